/*
 * Pins down what SceneryLayer.Next answers to a run of views, one call standing for one frame:
 * Draw for a view that differs from the last, Keep when the same view comes twice running, Reuse
 * while the view matches the kept picture. The answer depends on the calls before it, so the order
 * of calls is part of each test. Kept() brings a layer to the point where Still is held, and the
 * other views are copies of Still with one field changed.
 */
using System.Numerics;

namespace Desktop.Tests;

public class SceneryLayerTests
{
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay above Still, and
    /// Still above Changes, or the views would be built from null or empty values.
    /// </summary>
    private static readonly object Host = new();

    private static readonly SceneryView Still = new(Host, 3, new Vector3(0, 6, -8), Vector3.Normalize(new Vector3(0, -0.5f, 1)), Vector3.UnitY,
        60f, 0.3f, 300f, 540, 960, new Vector4(0.3f, 0.5f, 0.9f, 1f), new Vector4(0.8f, 0.9f, 1f, 1f));

    private static SceneryLayer Kept()
    {
        var layer = new SceneryLayer();
        Assert.Equal(SceneryLayer.Use.Draw, layer.Next(Still));
        Assert.Equal(SceneryLayer.Use.Keep, layer.Next(Still));
        return layer;
    }

    [Fact]
    public void AViewIsDrawnUntilItHoldsStillThenKeptOnceAndReused()
    {
        var layer = Kept();
        for (int i = 0; i < 3; i++) Assert.Equal(SceneryLayer.Use.Reuse, layer.Next(Still));
    }

    /// <summary>
    /// Some steps are tiny, such as 0.0001 along Z, so a comparison with a tolerance would fail
    /// here.
    /// </summary>
    private static readonly Dictionary<string, SceneryView> Changes = new()
    {
        ["another host"] = Still with { host = new object() },
        ["scenery baked again"] = Still with { bakeVersion = 4 },
        ["camera moved a hair"] = Still with { position = Still.position + new Vector3(0, 0, 0.0001f) },
        ["camera turned"] = Still with { forward = Vector3.Normalize(Still.forward + new Vector3(0.001f, 0, 0)) },
        ["camera rolled"] = Still with { up = Vector3.Normalize(new Vector3(0.01f, 1, 0)) },
        ["lens zoomed"] = Still with { fieldOfView = 61f },
        ["near plane"] = Still with { near = 0.5f },
        ["far plane"] = Still with { far = 200f },
        ["window resized"] = Still with { width = 600 },
        ["window taller"] = Still with { height = 1000 },
        ["sky top changed"] = Still with { skyTop = new Vector4(0.3f, 0.5f, 0.8f, 1f) },
        ["sky bottom changed"] = Still with { skyBottom = new Vector4(0.8f, 0.9f, 0.9f, 1f) },
    };

    public static TheoryData<string> Moves => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(Moves))]
    public void AnyChangeToTheViewDropsThePictureUntilTheNewViewHoldsStill(string change)
    {
        var moved = Changes[change];
        var layer = Kept();
        Assert.True(SceneryLayer.Use.Draw == layer.Next(moved), change);
        Assert.True(SceneryLayer.Use.Keep == layer.Next(moved), change);
        Assert.True(SceneryLayer.Use.Reuse == layer.Next(moved), change);
        // The picture is now of the new view: going back draws the old one afresh.
        Assert.True(SceneryLayer.Use.Draw == layer.Next(Still), change);
    }

    [Fact]
    public void AViewThatMovesEveryFrameIsAlwaysDrawnAndNeverKept()
    {
        var layer = new SceneryLayer();
        for (int i = 0; i < 10; i++)
            Assert.Equal(SceneryLayer.Use.Draw, layer.Next(Still with { position = new Vector3(0, 6, -8 + 0.1f * i) }));
    }

    [Fact]
    public void ComingBackToTheKeptViewReusesItsPicture()
    {
        var layer = Kept();
        // One Draw of another view leaves the kept picture in place; only a second still frame
        // there would replace it.
        Assert.Equal(SceneryLayer.Use.Draw, layer.Next(Still with { position = new Vector3(1, 6, -8) }));
        Assert.Equal(SceneryLayer.Use.Reuse, layer.Next(Still));
    }

    [Fact]
    public void AForgottenPictureIsMadeAgainOnTheNextStillFrame()
    {
        var layer = Kept();
        layer.Forget();
        // Keep, not Draw: forgetting drops the picture but not the memory that Still was the last
        // view seen.
        Assert.Equal(SceneryLayer.Use.Keep, layer.Next(Still));
        Assert.Equal(SceneryLayer.Use.Reuse, layer.Next(Still));
    }
}
