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

    /// <summary>
    /// Replaces every list or object field of <paramref name="record"/> (and of the objects it holds)
    /// that reads as null by an empty one, as a text holding <c>null</c> there leaves it, and returns
    /// the dotted names of the fields it filled. Texts and the items inside lists are left as they are.
    /// </summary>
    public static List<string> FillNulls(object record)
    {
        var filled = new List<string>();
        FillNulls(record, "", filled, 0);
        return filled;
    }

    private static void FillNulls(object record, string prefix, List<string> filled, int depth)
    {
        if (depth > 16) return; // plain records are shallow; this only stops a runaway cycle
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var type = f.FieldType;
            if (!type.IsClass || type == typeof(string) || f.IsInitOnly) continue;
            var value = f.GetValue(record);
            if (value == null)
            {
                if (type.IsArray) value = Array.CreateInstance(type.GetElementType()!, 0);
                else if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null) continue;
                else value = Activator.CreateInstance(type)!;
                f.SetValue(record, value);
                filled.Add(prefix + f.Name);
            }
            if (value is not System.Collections.IEnumerable) FillNulls(value, prefix + f.Name + ".", filled, depth + 1);
        }
    }
}
