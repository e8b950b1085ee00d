namespace Engine;

/// <summary>Buttons of the first gamepad, named by their place on a common pad (A below, B right, X left, Y above).</summary>
[Flags]
public enum GamepadButton : ushort
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    Start = 1 << 4,
    Select = 1 << 5,
    LeftShoulder = 1 << 6,
    RightShoulder = 1 << 7,
    DpadLeft = 1 << 8,
    DpadRight = 1 << 9,
    DpadUp = 1 << 10,
    DpadDown = 1 << 11,
}
