/*
 * Feeds a hand-driven gamepad into an engine host, ticks it frame by frame, and compares what the
 * input service then reports for buttons, stick and connection.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public class GamepadInputTests
{
    [Fact]
    public void PressesAreSeenOnTheirFrameAloneAndTheStickAsSet()
    {
        var pad = new ManualInput();
        using var host = new EngineHost(new ManualClock(1.0 / 60), input: pad);
        var input = host.Input;
        host.Tick();
        Assert.False(input.gamepad.connected);

        // (frame's change, expected held, down, up) for button A while X stays held throughout.
        pad.PadDown(GamepadButton.X);
        // A change is made before the tick and read after it, so the two rows that change nothing
        // show the down and up edges lasting a single tick.
        var steps = new (Action change, bool held, bool down, bool up)[]
        {
            (() => pad.PadDown(GamepadButton.A), true, true, false),
            (() => { }, true, false, false),
            (() => pad.PadUp(GamepadButton.A), false, false, true),
            (() => { }, false, false, false),
        };
        foreach (var (change, held, down, up) in steps)
        {
            change();
            host.Tick();
            Assert.Equal((held, down, up), (input.GetGamepadButton(GamepadButton.A), input.GetGamepadButtonDown(GamepadButton.A), input.GetGamepadButtonUp(GamepadButton.A)));
            Assert.True(input.GetGamepadButton(GamepadButton.X));
        }
        // X was pressed before the loop's first tick, so its down edge has passed although the
        // button is still held.
        Assert.False(input.GetGamepadButtonDown(GamepadButton.X));

        pad.PadStick(new Vector2(-0.5f, 1f));
        host.Tick();
        Assert.True(input.gamepad.connected);
        Assert.Equal(new Vector2(-0.5f, 1f), input.gamepad.leftStick);
    }
}
