using System.Numerics;

namespace Engine;

/// <summary>
/// Scripted input for tests and the autoplay bot. Set the state before a frame; the host reads it
/// when the frame begins. Hold a press for at least one frame so that it is seen.
/// </summary>
public sealed class ManualInput : IInputSource
{
    public InputSample state;
    private readonly HashSet<Key> _keys = new();
    private string _typed = "";

    public InputSample Sample() => state;
    public bool IsKeyDown(Key key) => _keys.Contains(key);
    public string TypedText() { var t = _typed; _typed = ""; return t; }

    public void MoveTo(Vector2 position) => state.position = position;
    public void Press(Vector2 position) { state.position = position; state.button0 = true; }
    public void Release() => state.button0 = false;
    public void Release(Vector2 position) { state.position = position; state.button0 = false; }
    public void SetButton(int button, bool down)
    {
        if (button == 0) state.button0 = down;
        else if (button == 1) state.button1 = down;
        else if (button == 2) state.button2 = down;
    }
    public void PadDown(GamepadButton button) { state.gamepad.connected = true; state.gamepad.buttons |= button; }
    public void PadUp(GamepadButton button) => state.gamepad.buttons &= ~button;
    public void PadStick(Vector2 stick) { state.gamepad.connected = true; state.gamepad.leftStick = stick; }
    public void KeyDown(Key key) => _keys.Add(key);
    public void KeyUp(Key key) => _keys.Remove(key);
    public void Type(string text) => _typed += text;
}
