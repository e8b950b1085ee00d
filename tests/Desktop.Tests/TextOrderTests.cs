/*
 * Checks that Renderer3D.FarToNear lists indices by falling depth: depths 3, 12, 7 give 1, 2, 0.
 */
using Desktop;
using Render;

namespace Desktop.Tests;

public class TextOrderTests
{
    [Theory]
    [InlineData(new[] { 3f, 12f, 7f }, new[] { 1, 2, 0 })]
    [InlineData(new[] { 1f }, new[] { 0 })]
    [InlineData(new[] { 2f, 9f, 30f, 4f }, new[] { 2, 1, 3, 0 })]
    public void WorldTextsAreDrawnFromTheFarthestToTheNearest(float[] depth, int[] expected)
    {
        // The buffers are longer than the input, so only the first depth.Length entries of order
        // are compared.
        var keys = new float[8];
        var order = new int[8];
        Renderer3D.FarToNear(depth, keys, order, depth.Length);
        Assert.Equal(expected, order.Take(depth.Length));
    }
}
