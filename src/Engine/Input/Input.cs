using System.Numerics;

namespace Engine;

/// <summary>Keys the game and its developer aids read.</summary>
public enum Key
{
    None = 0, Space, Escape, Enter, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>What an input source reports for one frame.</summary>
public struct InputSample
{
    /// <summary>Pointer position in pixels from the top-left corner of the screen.</summary>
    public Vector2 position;
    /// <summary>Primary (0), secondary (1) and middle (2) buttons held.</summary>
    public bool button0, button1, button2;
    /// <summary>Scroll wheel movement this frame.</summary>
    public float wheel;
}

/// <summary>Where pointer and key state comes from: the window, or a script.</summary>
public interface IInputSource
{
    /// <summary>Reads the pointer for the frame that is beginning.</summary>
    InputSample Sample();
    /// <summary>True while <paramref name="key"/> is held.</summary>
    bool IsKeyDown(Key key);
    /// <summary>Characters typed since the last frame, for text inputs.</summary>
    string TypedText();
}

/// <summary>
/// The primary pointer (mouse or first touch) and the keys, sampled once per frame by the host.
/// "Down" and "up" are true only in the frame in which the state changed.
/// </summary>
public sealed class Input
{
    private InputSample _now, _prev;
    private readonly bool[] _keysNow = new bool[(int)Key.F12 + 1];
    private readonly bool[] _keysPrev = new bool[(int)Key.F12 + 1];

    public IInputSource Source { get; set; }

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
    }
}
