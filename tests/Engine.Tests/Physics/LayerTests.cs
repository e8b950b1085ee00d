/*
 * Checks how layer numbers map to names and how layer masks behave as bit sets. The tests build a
 * fresh Layers where they need one, so names added by one test cannot reach another. Adding names
 * moves through the user slots first and then the unnamed low ones.
 */
using Engine;

namespace Engine.Tests.Physics;

public class LayerTests
{
    [Theory]
    [InlineData(0, "Default")]
    [InlineData(1, "TransparentFX")]
    [InlineData(2, "Ignore Raycast")]
    [InlineData(4, "Water")]
    [InlineData(5, "UI")]
    public void BuiltInLayersAreNamed(int layer, string name)
    {
        var layers = new Layers();
        Assert.Equal(name, layers.LayerToName(layer));
        Assert.Equal(layer, layers.NameToLayer(name));
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("")]
    public void UnknownNamesHaveNoLayer(string name) => Assert.Equal(-1, new Layers().NameToLayer(name));

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(32)]
    public void UnnamedOrOutOfRangeLayersHaveAnEmptyName(int layer) => Assert.Equal("", new Layers().LayerToName(layer));

    [Fact]
    public void GameLayersAreAddedFromTheFirstUserLayerAndNamedOnce()
    {
        var layers = new Layers();
        Assert.Equal(8, layers.Add("SoldierRaycastArena"));
        Assert.Equal(9, layers.Add("Ground"));
        Assert.Equal(8, layers.Add("SoldierRaycastArena"));
        Assert.Equal("Ground", layers.LayerToName(9));
        // Bits 8, 9 and 0 give 256 + 512 + 1 = 769, so the order of the names passed in does not
        // matter.
        Assert.Equal((1 << 8) | (1 << 9) | 1, layers.GetMask("SoldierRaycastArena", "Ground", "Default").value);
    }

    [Fact]
    public void WhenUserLayersRunOutTheFreeLowLayersAreUsedThenItFails()
    {
        var layers = new Layers();
        // Fills the 24 slots from 8 to 31. With 0, 1, 2, 4 and 5 already named, 3, 6 and 7 are
        // what is left.
        for (int i = 8; i < 32; i++) Assert.Equal(i, layers.Add("L" + i));
        Assert.Equal(3, layers.Add("Extra3"));
        Assert.Equal(6, layers.Add("Extra6"));
        Assert.Equal(7, layers.Add("Extra7"));
        Assert.Throws<InvalidOperationException>(() => layers.Add("OneTooMany"));
    }

    [Fact]
    public void NamingMistakesAreRefused()
    {
        var layers = new Layers();
        Assert.Throws<ArgumentException>(() => layers.GetMask("Grnd"));
        // "UI" already names layer 5, and a name may belong to one layer at a time.
        Assert.Throws<ArgumentException>(() => layers.Set(12, "UI"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Set(32, "X"));
        layers.Set(12, "Road");
        Assert.Equal(12, layers.NameToLayer("Road"));
    }

    /// <summary>
    /// C# takes an int shift count modulo 32, so 1 &lt;&lt; 32 is 1 and 1 &lt;&lt; -1 is bit 31.
    /// Without a range check both outside rows would come out true.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    public void MaskContainsOnlyRealLayers(int layer, bool expected) => Assert.Equal(expected, LayerMask.Everything.Contains(layer));

    [Fact]
    public void MaskBuildsAndConverts()
    {
        LayerMask m = LayerMask.FromLayer(3).With(5);
        Assert.Equal(0b101000, (int)m);
        Assert.False(m.Without(5).Contains(5));
        Assert.True(m.Contains(3));
        Assert.Equal(LayerMask.Nothing, m.Without(3).Without(5));
    }
}
