/*
 * Checks which draw item UiRenderer.CoverIndex picks as hiding all that was drawn before it, with
 * -1 when none does. Screen() builds a panel at index 0 and the item under test at index 1, so a
 * cover gives 1. The items are filled in by hand, with their own matrix, size, alpha and clip, so
 * no layout runs.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Render;
using EColor = Engine.Color;

namespace Desktop.Tests;

public class UiCoverTests
{
    private const float W = 540, H = 960;

    /// <summary>
    /// The first three cases still cover the window; each of the others spoils the cover in one way
    /// only, so a failure points to a single condition.
    /// </summary>
    public enum Case { Cover, CoverBeyondEdges, Mirrored, SeeThrough, GroupFaded, GradientFadesOut, ShortByAPixel, Turned, Rounded, Circle, PartlyFilled, Clipped, Picture, Text }

    /// <summary>A screen of two items: a full-screen opaque black rectangle under test drawn over a panel.</summary>
    private static (UiDrawItem[] items, Rect[] clips) Screen(EngineHost host, Case c)
    {
        var under = host.CreateObject("panel").AddComponent<Image>();
        var go = host.CreateObject("cover");
        Graphic g;
        if (c == Case.Text) g = go.AddComponent<Text>();
        else
        {
            var img = go.AddComponent<Image>();
            img.color = EColor.black;
            // Nearly opaque is not enough, here or for the group's alpha below.
            if (c == Case.SeeThrough) img.color = new EColor(0, 0, 0, 0.99f);
            if (c == Case.GradientFadesOut) img.gradientBottom = new EColor(0, 0, 0, 0.5f);
            if (c == Case.Rounded) img.shape = ImageShape.RoundedRect;
            if (c == Case.Circle) img.shape = ImageShape.Circle;
            if (c == Case.PartlyFilled) { img.type = ImageType.Filled; img.fillAmount = 0.5f; }
            if (c == Case.Picture) img.texture = new RenderTexture(4, 4);
            g = img;
        }
        var m = Matrix4x4.Identity;
        var size = new Vector2(W, H);
        // Shifted by -10 and 20 larger, it runs from -10 to 550 across, past both edges.
        if (c == Case.CoverBeyondEdges) { m.M41 = -10; m.M42 = -10; size = new Vector2(W + 20, H + 20); }
        // X becomes 540 - X, so the left and right edges swap but the same area is covered.
        if (c == Case.Mirrored) { m.M11 = -1; m.M41 = W; }
        if (c == Case.ShortByAPixel) size = new Vector2(W, H - 1);
        // A slight turn is enough: the corner at (540, 0) moves to Y = 5.4 and bares a sliver of
        // the window's top edge.
        if (c == Case.Turned) { m.M12 = 0.01f; m.M21 = -0.01f; }
        var items = new[]
        {
            new UiDrawItem { graphic = under, matrix = Matrix4x4.Identity, size = new Vector2(100, 100), alpha = 1, clip = -1 },
            new UiDrawItem { graphic = g, matrix = m, size = size, alpha = c == Case.GroupFaded ? 0.99f : 1, clip = c == Case.Clipped ? 0 : -1 },
        };
        // A clip of -1 means unclipped; only the Clipped case points at this rectangle, which
        // leaves the lower half of the window open.
        return (items, new[] { new Rect(0, 0, W, H / 2) });
    }

    [Theory]
    [InlineData(Case.Cover, 1)]
    [InlineData(Case.CoverBeyondEdges, 1)]
    [InlineData(Case.Mirrored, 1)]
    [InlineData(Case.SeeThrough, -1)]
    [InlineData(Case.GroupFaded, -1)]
    [InlineData(Case.GradientFadesOut, -1)]
    [InlineData(Case.ShortByAPixel, -1)]
    [InlineData(Case.Turned, -1)]
    [InlineData(Case.Rounded, -1)]
    [InlineData(Case.Circle, -1)]
    [InlineData(Case.PartlyFilled, -1)]
    [InlineData(Case.Clipped, -1)]
    [InlineData(Case.Picture, -1)]
    [InlineData(Case.Text, -1)]
    public void OnlyAnOpaqueWholeScreenRectangleHidesWhatIsBeneath(Case c, int expected)
    {
        using var host = new EngineHost();
        var (items, clips) = Screen(host, c);
        Assert.Equal(expected, UiRenderer.CoverIndex(items, clips, W, H));
    }

    [Fact]
    public void TheLastCoverIsTheOneThatCountsAndWhatLiesOverItStillDraws()
    {
        using var host = new EngineHost();
        var (items, clips) = Screen(host, Case.Cover);
        // Covers sit at 0 and 2 with panels at 1 and 3, so an answer of 0 would mean the search
        // stopped at the wrong cover, and the panel at 3 must not undo the cover beneath it.
        var all = new[] { items[1], items[0], items[1], items[0] };
        Assert.Equal(2, UiRenderer.CoverIndex(all, clips, W, H));
    }
}
