/*
 * Tests ShapeArt masks in two ways: rasterized into a 48 by 48 byte buffer whose pixels are then
 * counted, and sampled at single points, where 1 is fully covered and 0 is empty. Icon shapes are
 * checked layer by layer, starting from the list that IsIcon selects. Ring, soft and disc masks
 * are requested by parameter or constant and compared through Sample or their mask numbers. Sample
 * points use coordinates in which the centre is zero and the outer edge lies at distance 1.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ShapeArtTests
{
    private const int Cell = 48, Margin = 2;

    public static TheoryData<ImageShape> Icons()
    {
        // Filters the enum at run time, so a shape that IsIcon accepts joins the theory without an
        // edit here.
        var data = new TheoryData<ImageShape>();
        foreach (var s in Enum.GetValues<ImageShape>()) if (ShapeArt.IsIcon(s)) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void EveryIconHasLayersThatDrawSomethingInsideTheCell(ImageShape shape)
    {
        var layers = ShapeArt.GetLayers(shape);
        Assert.NotEmpty(layers.ToArray());
        // One buffer serves all layers, so the counts below rely on RasterizeMask replacing what
        // the previous layer left.
        var px = new byte[Cell * Cell];
        int total = 0;
        foreach (var layer in layers)
        {
            ShapeArt.RasterizeMask(layer.mask, Cell, Margin, px);
            int covered = 0;
            for (int i = 0; i < px.Length; i++) if (px[i] > 127) covered++;
            Assert.True(covered > 0, $"{shape} has an empty layer");
            total += covered;
            // Nothing may reach the margin, where it would bleed into the next cell of an atlas.
            for (int k = 0; k < Cell; k++)
            {
                Assert.Equal(0, px[k]);
                // Row 47 starts at index 47 * 48 = 2256; with the three other checks this walks
                // the outermost pixel ring of the cell.
                Assert.Equal(0, px[(Cell - 1) * Cell + k]);
                Assert.Equal(0, px[k * Cell]);
                Assert.Equal(0, px[k * Cell + Cell - 1]);
            }
        }
        // The bottom layer is the silhouette: a reasonable part of the cell, neither a speck nor all of it.
        ShapeArt.RasterizeMask(layers[0].mask, Cell, Margin, px);
        int sil = 0;
        for (int i = 0; i < px.Length; i++) if (px[i] > 127) sil++;
        // With 2304 pixels the accepted range is 230 to 2073.
        Assert.InRange(sil, px.Length / 10, px.Length * 9 / 10);
    }

    [Fact]
    public void PlainShapesHaveNoLayersAndRingsFollowTheirThickness()
    {
        Assert.True(ShapeArt.GetLayers(ImageShape.RoundedRect).IsEmpty);
        Assert.False(ShapeArt.IsIcon(ImageShape.Ring));
        // A thickness of 0.1 leaves radius 0.7 in the hole, while 0.5 covers it, so thickness
        // grows inward from the edge.
        int thin = ShapeArt.RingMask(0.1f), thick = ShapeArt.RingMask(0.5f);
        Assert.Equal(1f, ShapeArt.Sample(thin, new Vector2(0.95f, 0)));
        Assert.Equal(0f, ShapeArt.Sample(thin, new Vector2(0.7f, 0)));
        Assert.Equal(1f, ShapeArt.Sample(thick, new Vector2(0.7f, 0)));
        Assert.Equal(0f, ShapeArt.Sample(thick, Vector2.Zero));
        Assert.Equal(ShapeArt.RingMask(0.5f), ShapeArt.RingMask(5f)); // clamped to the thickest
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.85f)]
    public void SoftMasksAreOpaqueInTheirCoreAndFadeToTheEdge(float core)
    {
        int m = ShapeArt.SoftMask(core);
        Assert.Equal(1f, ShapeArt.Sample(m, Vector2.Zero));
        Assert.Equal(1f, ShapeArt.Sample(m, new Vector2(core * 0.99f, 0)));
        Assert.Equal(0f, ShapeArt.Sample(m, new Vector2(1f, 0)));
        // Samples halfway between core and edge, for example at 0.75 for a core of 0.5, where the
        // fade should be near one half.
        float mid = ShapeArt.Sample(m, new Vector2((1 + core) * 0.5f, 0));
        Assert.InRange(mid, 0.4f, 0.6f);
        // Closer cores pick their own mask; far ones share the nearest.
        Assert.Equal(ShapeArt.SoftMask(0.85f), ShapeArt.SoftMask(0.99f));
    }

    [Fact]
    public void DiscMaskIsSmoothAtItsEdge()
    {
        var px = new byte[Cell * Cell];
        ShapeArt.RasterizeMask(ShapeArt.DiscMask, Cell, Margin, px);
        Assert.Equal(255, px[(Cell / 2) * Cell + Cell / 2]);
        int partial = 0;
        // A hard-edged disc would hold only 0 and 255 and count nothing here.
        foreach (var b in px) if (b > 10 && b < 245) partial++;
        Assert.True(partial > Cell, "an anti-aliased edge has partly covered pixels all round");
    }
}
