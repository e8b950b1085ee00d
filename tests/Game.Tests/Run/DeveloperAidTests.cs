using System.Numerics;
using Engine;
using Engine.UI;
using Game.Flow;
using Game.Tests.Core;

namespace Game.Tests.Run;

[Collection("GameContext")]
public class DeveloperAidTests
{
    [Fact]
    public void TheFrameTimeReadOutSettlesAtSixtyFramesAndF3ShowsAndHidesIt()
    {
        using var w = new RunWorld(RunLevels.Numbered(1));
        var fps = w.host.FindObjectOfType<FPSScript>()!;
        var label = fps.text!;
        Assert.False(label.gameObject.activeSelf);
        w.input.KeyDown(Key.F3);
        w.host.Tick();
        w.input.KeyUp(Key.F3);
        Assert.True(label.gameObject.activeSelf);
        w.host.RunFrames(200);
        Assert.Equal("16.7 ms (60 fps)", label.text);
        w.input.KeyDown(Key.F3);
        w.host.Tick();
        w.input.KeyUp(Key.F3);
        Assert.False(label.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, false, 3f)]
    [InlineData(false, true, -3f)]
    [InlineData(true, true, 0f)]
    public void TestPushesTheBodyWhileAButtonIsHeldAndStopsItOnRelease(bool primary, bool secondary, float perStep)
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var input = (ManualInput)fx.host.Input.Source;
        var go = fx.host.CreateObject("Pushed");
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        go.AddComponent<Test>().rb = rb;
        fx.host.Tick();
        input.SetButton(0, primary);
        input.SetButton(1, secondary);
        fx.host.RunSeconds(0.1f);
        Assert.Equal(perStep * 5f, rb.velocity.X, 3);
        input.SetButton(0, false);
        input.SetButton(1, false);
        fx.host.RunSeconds(0.1f);
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void ADragGivesTheOffsetFromWhereItBegan()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var input = (ManualInput)fx.host.Input.Source;
        var touch = fx.host.CreateObject("Touch").AddComponent<TouchRotateSingle>();
        fx.host.Tick();
        input.Press(new Vector2(100, 100));
        fx.host.Tick();
        input.MoveTo(new Vector2(130, 70));
        fx.host.Tick();
        input.MoveTo(new Vector2(160, 40));
        fx.host.Tick();
        Assert.Equal(new Vector3(60, 0, -60), TouchRotateSingle.eulerRotation);
        Assert.Equal(new Vector3(60, 0, 60), TouchRotateSingle.eulerRotation_Forward);
        Assert.Equal(new Vector3(100, 100, 0), touch.mousePos);
        input.Release();
        fx.host.Tick();
        Assert.False(touch.dragging);
    }
}
