using System.Diagnostics.CodeAnalysis;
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
/// <remarks>
/// The program reads and writes its records through the JSON contexts generated at build time (one per
/// assembly, listing the record types it stores): <see cref="CreateOptions"/> puts this form over such a
/// context, and the overloads taking a <see cref="JsonTypeInfo{T}"/> use it. Nothing of that is looked up
/// by reflection, so it works in a native build. The overloads without one fall back to reflection, for
/// records that have no context (tests and tools); a native build cannot use them.
/// </remarks>
public static class JsonFields
{
    private const string NeedsReflection = "Reads the record's fields by reflection; the program passes the type information of its generated JSON context.";

    private static JsonSerializerOptions? _reflected;

    /// <summary>The stored form over <paramref name="resolver"/> (a generated context, or reflection).</summary>
    public static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver resolver) => new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = resolver.WithAddedModifier(FieldsOnly),
    };

    /// <summary>Leaves out every property: only fields are stored.</summary>
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is PropertyInfo) info.Properties.RemoveAt(i);
    }

    [RequiresUnreferencedCode(NeedsReflection)]
    [RequiresDynamicCode(NeedsReflection)]
    private static JsonSerializerOptions Reflected() => _reflected ??= CreateOptions(new DefaultJsonTypeInfoResolver());

    public static string ToJson<T>(T value, JsonTypeInfo<T> type) => JsonSerializer.Serialize(value, type);

    /// <summary>Parses <paramref name="json"/>; throws <see cref="JsonException"/> on text that is not valid JSON.</summary>
    public static T FromJson<T>(string json, JsonTypeInfo<T> type) => JsonSerializer.Deserialize(json, type)
        ?? throw new JsonException("the text holds null");

    /// <summary>As <see cref="ToJson{T}(T, JsonTypeInfo{T})"/>, for a type that has no generated context.</summary>
    [RequiresUnreferencedCode(NeedsReflection)]
    [RequiresDynamicCode(NeedsReflection)]
    public static string ToJson<T>(T value) => ToJson(value, (JsonTypeInfo<T>)Reflected().GetTypeInfo(typeof(T)));

    /// <summary>As <see cref="FromJson{T}(string, JsonTypeInfo{T})"/>, for a type that has no generated context.</summary>
    [RequiresUnreferencedCode(NeedsReflection)]
    [RequiresDynamicCode(NeedsReflection)]
    public static T FromJson<T>(string json) => FromJson(json, (JsonTypeInfo<T>)Reflected().GetTypeInfo(typeof(T)));

    /// <summary>As <see cref="FillNulls(object, JsonTypeInfo)"/>, for a type that has no generated context.</summary>
    [RequiresUnreferencedCode(NeedsReflection)]
    [RequiresDynamicCode(NeedsReflection)]
    public static List<string> FillNulls(object record) => FillNulls(record, Reflected().GetTypeInfo(record.GetType()));

    /// <summary>
    /// Replaces every list or object field of <paramref name="record"/> (and of the objects it holds)
    /// that reads as null by an empty one, as a text holding <c>null</c> there leaves it, and returns
    /// the dotted names of the fields it filled. Texts and the items inside lists are left as they are.
    /// <paramref name="type"/> is the record's type information, which also says how to make the empty values.
    /// </summary>
    public static List<string> FillNulls(object record, JsonTypeInfo type)
    {
        var filled = new List<string>();
        FillNulls(record, type, "", filled, 0);
        return filled;
    }

    private static void FillNulls(object record, JsonTypeInfo type, string prefix, List<string> filled, int depth)
    {
        if (depth > 16) return; // plain records are shallow; this only stops a runaway cycle
        foreach (var p in type.Properties)
        {
            if (p.Get == null || p.Set == null || p.PropertyType == typeof(string) || p.PropertyType.IsValueType) continue;
            var inner = type.Options.GetTypeInfo(p.PropertyType);
            var value = p.Get(record);
            if (value == null)
            {
                value = Empty(inner);
                if (value == null) continue;
                p.Set(record, value);
                filled.Add(prefix + p.Name);
            }
            if (inner.Kind == JsonTypeInfoKind.Object) FillNulls(value, inner, prefix + p.Name + ".", filled, depth + 1);
        }
    }

    /// <summary>An empty list, dictionary or object of the type; null for one that cannot be made empty.</summary>
    private static object? Empty(JsonTypeInfo type)
    {
        // Read from text, so that arrays, lists and records are all made by the code that reads them.
        string? text = type.Kind switch
        {
            JsonTypeInfoKind.Enumerable => "[]",
            JsonTypeInfoKind.Dictionary => "{}",
            JsonTypeInfoKind.Object when type.CreateObject != null => "{}",
            _ => null,
        };
        return text == null ? null : JsonSerializer.Deserialize(text, type);
    }
}
