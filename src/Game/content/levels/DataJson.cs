using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Content.Levels;

/// <summary>How the hand-edited data files (levels, soldier catalogue) are read, and how their faults are placed.</summary>
internal static class DataJson
{
    // Public fields, as the data classes have; comments and trailing commas are allowed because people
    // edit these by hand, and unknown keys are refused so a misspelt field is reported, not ignored.
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    /// <summary>" at line N" (1-based) for a parse fault that knows its line, otherwise empty.</summary>
    public static string AtLine(JsonException e) =>
        e.LineNumber is long line ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}") : "";
}
