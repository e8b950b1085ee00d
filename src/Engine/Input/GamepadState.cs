using System.Numerics;

namespace Engine;

/// <summary>
/// The first gamepad as one frame saw it: a plain value, so a script can set it and a recording can keep it
/// byte for byte.
/// </summary>
public struct GamepadState
{
    /// <summary>True while a gamepad is plugged in.</summary>
    public bool connected;
    /// <summary>The buttons held.</summary>
    public GamepadButton buttons;
    /// <summary>The left stick, each axis from -1 to 1; x to the right, y upwards.</summary>
    public Vector2 leftStick;

    public readonly bool Holds(GamepadButton button) => (buttons & button) != 0;
}
