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
        Assert.Equal(9, r.Property);
    }

    [Theory]
    [InlineData("{\"number\":")]
    [InlineData("not json")]
    [InlineData("null")]
    public void InvalidTextThrowsAJsonError(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonFields.FromJson<Record>(json));
    }
}
