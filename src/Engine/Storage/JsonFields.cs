using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// JSON of public fields, the way saved records are stored: public instance fields in declaration
/// order, compact, enums as integers; properties are left out. Reading keeps the defaults of missing
/// keys and ignores unknown ones.
/// </summary>
public static class JsonFields
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(static info =>
        {
            if (info.Kind != JsonTypeInfoKind.Object) return;
            for (int i = info.Properties.Count - 1; i >= 0; i--)
                if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
        });
        return new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses <paramref name="json"/>; throws <see cref="JsonException"/> on text that is not valid JSON.</summary>
    public static T FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options)
        ?? throw new JsonException("the text holds null");
}
