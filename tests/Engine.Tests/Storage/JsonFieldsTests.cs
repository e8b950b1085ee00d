/*
 * Pins down how JsonFields maps objects to JSON text and back using public fields only. The sample
 * classes start with values such as 200 and 9, so a kept default can be told from a value that was
 * read or zeroed. FillNulls is a separate step after FromJson: it replaces null lists and objects
 * with fresh ones and returns their paths.
 */
using System.Text.Json;
using Engine;

namespace Engine.Tests.Storage;

public class JsonFieldsTests
{
    public enum Kind { A = 0, B = 1 }

    public sealed class Item
    {
        public int x;
        public Kind kind;
        /// <summary>
        /// C# drops the implicit parameterless constructor once another one is declared, so it is
        /// written out.
        /// </summary>
        public Item() { }
        public Item(int x, Kind kind) { this.x = x; this.kind = kind; }
    }

    public sealed class Record
    {
        public bool flag = true;
        public int number = 200;
        public string text = "hi";
        public List<Item> items = new();
        public int Property { get; set; } = 9;
    }

    [Fact]
    public void WritesPublicFieldsInOrderCompactWithEnumsAsIntegers()
    {
        var r = new Record { flag = false, items = { new Item(3, Kind.B) } };
        Assert.Equal("{\"flag\":false,\"number\":200,\"text\":\"hi\",\"items\":[{\"x\":3,\"kind\":1}]}", JsonFields.ToJson(r));
    }

    [Theory]
    [InlineData("{}", true, 200)]
    [InlineData("{\"number\":5}", true, 5)]
    [InlineData("{\"flag\":false,\"unknown\":[1,2],\"Property\":1}", false, 200)]
    public void MissingKeysKeepDefaultsAndUnknownKeysAreIgnored(string json, bool flag, int number)
    {
        var r = JsonFields.FromJson<Record>(json);
        Assert.Equal(flag, r.flag);
        Assert.Equal(number, r.number);
        // The third case supplies Property as 1, yet 9 stays: a property counts as an unknown key.
        Assert.Equal(9, r.Property);
    }

    [Theory]
    [InlineData("{\"number\":")]
    [InlineData("not json")]
    [InlineData("null")]
    public void InvalidTextThrowsAJsonError(string json)
    {
        // The text null is valid JSON but must throw too, instead of handing back a null record.
        // ThrowsAny also accepts types derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => JsonFields.FromJson<Record>(json));
    }

    public sealed class Outer
    {
        public string? note;
        public int[] numbers = { 1 };
        public Record inner = new();
        public List<Item?> list = new();
    }

    [Fact]
    public void NullListsAndObjectsReadBackAsEmptyAndAreNamed()
    {
        var o = JsonFields.FromJson<Outer>("{\"note\":null,\"numbers\":null,\"inner\":{\"items\":null,\"number\":4},\"list\":[null]}");
        // Nested fields are named by a dotted path, in field order.
        Assert.Equal(new[] { "numbers", "inner.items" }, JsonFields.FillNulls(o));
        Assert.Empty(o.numbers);
        Assert.Empty(o.inner.items);
        Assert.Equal(4, o.inner.number);
        // Texts and list items stay as they were read.
        Assert.Null(o.note);
        Assert.Null(Assert.Single(o.list));

        o = JsonFields.FromJson<Outer>("{\"inner\":null}");
        Assert.Equal(new[] { "inner" }, JsonFields.FillNulls(o));
        // The replacement is a newly built Record with its own defaults, hence 200.
        Assert.Equal(200, o.inner.number);
        Assert.Empty(JsonFields.FillNulls(o));
    }
}
