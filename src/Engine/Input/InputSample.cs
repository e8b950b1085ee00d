using System.Numerics;

namespace Engine;

/// <summary>What an input source reports for one frame: the pointer and the first gamepad.</summary>
public struct InputSample
{
    /// <summary>Pointer position in pixels from the top-left corner of the screen.</summary>
    public Vector2 position;
    /// <summary>Primary (0), secondary (1) and middle (2) buttons held.</summary>
    public bool button0, button1, button2;
    /// <summary>Scroll wheel movement this frame.</summary>
    public float wheel;
    /// <summary>The first gamepad; all zero when none is plugged in.</summary>
    public GamepadState gamepad;
}
