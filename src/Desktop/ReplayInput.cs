using Engine;

namespace Desktop;

/// <summary>The pointer, keys and typed text of one recorded frame, handed to the host as its input.</summary>
internal sealed class ReplayInput : IInputSource
{
    public RunRecording.Frame? frame;

    public InputSample Sample()
    {
        var f = frame;
        if (f == null) return default;
        return new InputSample
        {
            position = new System.Numerics.Vector2(f.x, f.y),
            button0 = (f.buttons & 1) != 0,
            button1 = (f.buttons & 2) != 0,
            button2 = (f.buttons & 4) != 0,
            wheel = f.wheel,
            gamepad = f.gamepad,
        };
    }

    public bool IsKeyDown(Key key) => frame != null && (int)key < 64 && (frame.keys & (1UL << (int)key)) != 0;

    public string TypedText() => frame?.typed ?? "";
}
