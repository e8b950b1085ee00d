using System.Numerics;
using Engine;

namespace Game.Flow;

/// <summary>
/// A direction from the arrows (W/A/S/D too when asked), the gamepad's d-pad or its left stick, as steps: one
/// when it is first held, then one at each repeat while it stays held, as a held key repeats in a text field.
/// Directions are on screen: x to the right, y downwards; one axis at a time.
/// </summary>
public sealed class DirectionRepeat
{
    public const float StickDeadZone = 0.5f;
    public float repeatDelay = 0.4f, repeatEvery = 0.15f;

    private Vector2 _held;
    private float _repeatAt;

    /// <summary>The direction held this frame, or zero.</summary>
    public static Vector2 Held(Input input, bool letters)
    {
        var pad = input.gamepad;
        float x = 0, y = 0;
        if (input.GetKey(Key.Left) || (letters && input.GetKey(Key.A)) || pad.Holds(GamepadButton.DpadLeft) || pad.leftStick.X < -StickDeadZone) x -= 1;
        if (input.GetKey(Key.Right) || (letters && input.GetKey(Key.D)) || pad.Holds(GamepadButton.DpadRight) || pad.leftStick.X > StickDeadZone) x += 1;
        if (input.GetKey(Key.Up) || (letters && input.GetKey(Key.W)) || pad.Holds(GamepadButton.DpadUp) || pad.leftStick.Y > StickDeadZone) y -= 1;
        if (input.GetKey(Key.Down) || (letters && input.GetKey(Key.S)) || pad.Holds(GamepadButton.DpadDown) || pad.leftStick.Y < -StickDeadZone) y += 1;
        // A diagonal keeps the sideways part.
        if (x != 0 && y != 0) y = 0;
        return new Vector2(x, y);
    }

    /// <summary>True on the frame <paramref name="dir"/> is first held and at each repeat while it stays held (times in real seconds).</summary>
    public bool Step(Vector2 dir, float now)
    {
        if (dir == Vector2.Zero) { _held = Vector2.Zero; return false; }
        if (dir != _held)
        {
            _held = dir;
            _repeatAt = now + repeatDelay;
            return true;
        }
        if (now < _repeatAt) return false;
        _repeatAt = now + repeatEvery;
        return true;
    }
}
