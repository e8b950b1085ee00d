/*
 * Pins down the stored JSON form of records made of public fields: what gets written, how
 * incomplete, unknown or malformed input is read, and how nulls are replaced afterwards. The
 * theories hand a flag to small generic helpers, which choose between the reflection overloads and
 * those that take type information from the generated context. Reading and null filling are
 * separate steps: FromJson leaves nulls in the record, and FillNulls then repairs it in place and
 * returns the paths it filled.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace Engine.Tests.Storage;

/// <summary>The test records' JSON types made at build time, as the program's own records have them.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonFieldsTests.Record))]
[JsonSerializable(typeof(JsonFieldsTests.Outer))]
internal sealed partial class JsonFieldsTestJson : JsonSerializerContext
{
}

/// <summary>
/// Every case runs twice: through reflection (records without a context) and through the generated
/// context (what the program uses), which must give the same stored form.
/// </summary>
public class JsonFieldsTests
{
    private static readonly JsonSerializerOptions Generated = JsonFields.CreateOptions(JsonFieldsTestJson.Default);

    public static TheoryData<bool> BothWays => new() { false, true };

    /// <summary>
    /// GetTypeInfo returns the untyped base class, and the cast gives the typed form the overloads
    /// need.
    /// </summary>
    private static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)Generated.GetTypeInfo(typeof(T));
    private static string ToJson<T>(T value, bool generated) => generated ? JsonFields.ToJson(value, Info<T>()) : JsonFields.ToJson(value);
    private static T FromJson<T>(string json, bool generated) => generated ? JsonFields.FromJson(json, Info<T>()) : JsonFields.FromJson<T>(json);
    private static List<string> FillNulls<T>(T record, bool generated) where T : notnull =>
        generated ? JsonFields.FillNulls(record, Info<T>()) : JsonFields.FillNulls(record);

    public enum Kind { A = 0, B = 1 }

    public sealed class Item
    {
        public int x;
        public Kind kind;
        /// <summary>
        /// The serializer picks the public parameterless constructor when there are several, then
        /// sets the fields from the JSON.
        /// </summary>
        public Item() { }
        public Item(int x, Kind kind) { this.x = x; this.kind = kind; }
    }

    public sealed class Record
    {
        /// <summary>
        /// These defaults differ from false, 0 and null, so a kept default can be told from a field
        /// that was reset.
        /// </summary>
        public bool flag = true;
        public int number = 200;
        public string text = "hi";
        public List<Item> items = new();
        /// <summary>
        /// Present to show that properties take no part: it is absent from the written text, and a
        /// "Property" key leaves it at 9.
        /// </summary>
        public int Property { get; set; } = 9;
    }

    [Theory]
    [MemberData(nameof(BothWays))]
    public void WritesPublicFieldsInOrderCompactWithEnumsAsIntegers(bool generated)
    {
        // The braces after items add to the list the record already has; they do not assign a new
        // one.
        var r = new Record { flag = false, text = "é <b> \"q\"", items = { new Item(3, Kind.B) } };
        Assert.Equal("{\"flag\":false,\"number\":200,\"text\":\"é <b> \\\"q\\\"\",\"items\":[{\"x\":3,\"kind\":1}]}", ToJson(r, generated));
    }

    public static TheoryData<bool, string, bool, int> ReadCases()
    {
        var cases = new TheoryData<bool, string, bool, int>();
        foreach (bool generated in new[] { false, true })
        {
            cases.Add(generated, "{}", true, 200);
            cases.Add(generated, "{\"number\":5}", true, 5);
            cases.Add(generated, "{\"flag\":false,\"unknown\":[1,2],\"Property\":1}", false, 200);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void MissingKeysKeepDefaultsAndUnknownKeysAreIgnored(bool generated, string json, bool flag, int number)
    {
        var r = FromJson<Record>(json, generated);
        Assert.Equal(flag, r.flag);
        Assert.Equal(number, r.number);
        Assert.Equal(9, r.Property);
    }

    [Theory]
    [MemberData(nameof(BothWays))]
    public void InvalidTextThrowsAJsonError(bool generated)
    {
        // The last text is valid JSON, but a null record must be refused just as broken text is.
        // ThrowsAny also accepts exceptions derived from JsonException.
        foreach (var json in new[] { "{\"number\":", "not json", "null" })
            Assert.ThrowsAny<JsonException>(() => FromJson<Record>(json, generated));
    }

    public sealed class Outer
    {
        public string? note;
        /// <summary>
        /// Starts non-empty, so that a filled null can be told from a restored default.
        /// </summary>
        public int[] numbers = { 1 };
        public Record inner = new();
        public List<Item?> list = new();
    }

    [Theory]
    [MemberData(nameof(BothWays))]
    public void NullListsAndObjectsReadBackAsEmptyAndAreNamed(bool generated)
    {
        var o = FromJson<Outer>("{\"note\":null,\"numbers\":null,\"inner\":{\"items\":null,\"number\":4},\"list\":[null]}", generated);
        // Nested fields are named by a dotted path from the outer record.
        Assert.Equal(new[] { "numbers", "inner.items" }, FillNulls(o, generated));
        Assert.Empty(o.numbers);
        Assert.Empty(o.inner.items);
        Assert.Equal(4, o.inner.number);
        // Texts and list items stay as they were read.
        Assert.Null(o.note);
        Assert.Null(Assert.Single(o.list));

        o = FromJson<Outer>("{\"inner\":null}", generated);
        Assert.Equal(new[] { "inner" }, FillNulls(o, generated));
        // A null object is replaced by a new record with its own defaults, hence 200, whereas the
        // null array above became empty rather than { 1 }.
        Assert.Equal(200, o.inner.number);
        // The first call repaired the record itself, so a second finds nothing to fill.
        Assert.Empty(FillNulls(o, generated));
    }
}
