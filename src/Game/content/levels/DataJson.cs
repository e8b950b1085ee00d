using System.Globalization;
using System.Text.Json;

namespace Game.Content.Levels;

/// <summary>Where the faults of the hand-edited data files (levels, soldier catalogue) are placed; they are read with <see cref="Game.Core.GameJson.Data"/>.</summary>
internal static class DataJson
{
    /// <summary>" at line N" (1-based) for a parse fault that knows its line, otherwise empty.</summary>
    public static string AtLine(JsonException e) =>
        e.LineNumber is long line ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}") : "";
}
