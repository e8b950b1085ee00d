using System.Text;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Reads the window's mouse, touch and keyboard for the engine. The first touch point, when there is
/// one, stands for the mouse with button 0 held. Positions are window pixels from the top-left corner.
/// The first gamepad the window library knows is read as well (its Y axis points down there, up here).
/// With <see cref="rawButtons"/> the buttons also count the clicks that began and ended between two
/// frames (<see cref="ButtonLatch"/>).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private readonly StringBuilder _typed = new();
    private readonly ButtonLatch[] _latches = { new(), new(), new() };

    /// <summary>Every press and release of the mouse buttons, heard below the window; null follows the window alone.</summary>
    internal XRawButtons? rawButtons;

    public InputSample Sample()
    {
        var s = new InputSample();
        rawButtons?.Take(_latches);
        bool left = _latches[0].Next(Raylib.IsMouseButtonDown(MouseButton.Left));
        if (Raylib.GetTouchPointCount() > 0)
        {
            s.position = Raylib.GetTouchPosition(0);
            s.button0 = true;
        }
        else
        {
            s.position = Raylib.GetMousePosition();
            s.button0 = left;
        }
        s.button1 = _latches[1].Next(Raylib.IsMouseButtonDown(MouseButton.Right));
        s.button2 = _latches[2].Next(Raylib.IsMouseButtonDown(MouseButton.Middle));
        s.wheel = Raylib.GetMouseWheelMove();
        s.gamepad = Gamepad();
        return s;
    }

    private static readonly (Raylib_cs.GamepadButton from, Engine.GamepadButton to)[] PadMap =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, Engine.GamepadButton.A),
        (Raylib_cs.GamepadButton.RightFaceRight, Engine.GamepadButton.B),
        (Raylib_cs.GamepadButton.RightFaceLeft, Engine.GamepadButton.X),
        (Raylib_cs.GamepadButton.RightFaceUp, Engine.GamepadButton.Y),
        (Raylib_cs.GamepadButton.MiddleRight, Engine.GamepadButton.Start),
        (Raylib_cs.GamepadButton.MiddleLeft, Engine.GamepadButton.Select),
        (Raylib_cs.GamepadButton.LeftTrigger1, Engine.GamepadButton.LeftShoulder),
        (Raylib_cs.GamepadButton.RightTrigger1, Engine.GamepadButton.RightShoulder),
        (Raylib_cs.GamepadButton.LeftFaceLeft, Engine.GamepadButton.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, Engine.GamepadButton.DpadRight),
        (Raylib_cs.GamepadButton.LeftFaceUp, Engine.GamepadButton.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, Engine.GamepadButton.DpadDown),
    };

    private static GamepadState Gamepad()
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return default;
        var g = new GamepadState { connected = true };
        foreach (var (from, to) in PadMap)
            if (Raylib.IsGamepadButtonDown(pad, from)) g.buttons |= to;
        g.leftStick = new System.Numerics.Vector2(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        return g;
    }

    public bool IsKeyDown(Key key)
    {
        // Alt+Enter switches full screen; that Enter is not the game's.
        if (key == Key.Enter && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))) return false;
        int i = (int)key;
        return i > 0 && i < KeyMap.Length && KeyMap[i] != KeyboardKey.Null && Raylib.IsKeyDown(KeyMap[i]);
    }

    public string TypedText()
    {
        int c = Raylib.GetCharPressed();
        if (c == 0) return "";
        _typed.Clear();
        // Drains the whole queue, dropping control characters below 32 and surrogates, on which
        // ConvertFromUtf32 would throw; 0x1F600 is appended as two chars.
        for (; c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        return _typed.ToString();
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        // The table ends at F12, so a Key with a larger value reads as up unless this length
        // grows.
        var map = new KeyboardKey[(int)Key.F12 + 1];
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        // These loops need both enums to number each run consecutively: i = 2 pairs Key.A + 2 with
        // KeyboardKey.A + 2.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        return map;
    }
}
