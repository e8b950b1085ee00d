using System.Numerics;

namespace Engine;

/// <summary>
/// The primary pointer (mouse or first touch), the keys and the first gamepad, sampled once per frame by
/// the host. "Down" and "up" are true only in the frame in which the state changed.
/// </summary>
public sealed class Input
{
    private InputSample _now, _prev;
    private readonly bool[] _keysNow = new bool[(int)Key.F12 + 1];
    private readonly bool[] _keysPrev = new bool[(int)Key.F12 + 1];

    public IInputSource Source { get; set; }

    /// <summary>Called once a frame right after the pointer and keys are sampled, whichever source gave them (a run recorder reads them here).</summary>
    public Action<Input>? sampled;

    internal Input(IInputSource source) { Source = source; }

    /// <summary>The pointer position in pixels from the top-left corner of the screen.</summary>
    public Vector2 mousePosition => _now.position;
    /// <summary>The pointer movement since the last frame, in pixels.</summary>
    public Vector2 mouseDelta => _now.position - _prev.position;
    public float mouseWheel => _now.wheel;
    /// <summary>Characters typed this frame.</summary>
    public string typedText { get; private set; } = "";

    public bool GetMouseButton(int button) => Button(_now, button);
    public bool GetMouseButtonDown(int button) => Button(_now, button) && !Button(_prev, button);
    public bool GetMouseButtonUp(int button) => !Button(_now, button) && Button(_prev, button);

    public bool GetKey(Key key) => _keysNow[(int)key];
    public bool GetKeyDown(Key key) => _keysNow[(int)key] && !_keysPrev[(int)key];
    public bool GetKeyUp(Key key) => !_keysNow[(int)key] && _keysPrev[(int)key];

    /// <summary>The first gamepad this frame.</summary>
    public GamepadState gamepad => _now.gamepad;
    public bool GetGamepadButton(GamepadButton b) => _now.gamepad.Holds(b);
    public bool GetGamepadButtonDown(GamepadButton b) => _now.gamepad.Holds(b) && !_prev.gamepad.Holds(b);
    public bool GetGamepadButtonUp(GamepadButton b) => !_now.gamepad.Holds(b) && _prev.gamepad.Holds(b);

    private static bool Button(in InputSample s, int b) => b switch { 0 => s.button0, 1 => s.button1, 2 => s.button2, _ => false };

    internal void BeginFrame(ScreenInfo screen)
    {
        _prev = _now;
        _now = Source.Sample();
        for (int i = 1; i < _keysNow.Length; i++)
        {
            _keysPrev[i] = _keysNow[i];
            _keysNow[i] = Source.IsKeyDown((Key)i);
        }
        typedText = Source.TypedText();
        sampled?.Invoke(this);
    }
}
