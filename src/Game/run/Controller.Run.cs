using System.Numerics;
using Engine;

namespace Game.Run;

public sealed partial class Controller
{
    /// <summary>Half-width of the band the outermost runners are kept in, either side of the path's centre line.</summary>
    public const float Band = 2.5f;

    /// <summary>
    /// How fast a held arrow key (or A/D) drags, in screen widths per second; with the scene's tuned gain a
    /// held key carries the crowd across the road about as fast as a brisk swipe.
    /// </summary>
    public float keyDragSpeed = 0.6f;

    /// <summary>
    /// Steering. A step that would carry the leftmost runner past the left bound (or the rightmost past the
    /// right one) is dropped whole, so the crowd stops short of the bound by less than one frame's step.
    /// Without a finger down, the arrow keys, A/D, the gamepad's d-pad and its left stick drag the same way.
    /// </summary>
    private void Steer()
    {
        var p = Alive(player) ? player : (Player.Exists ? Player.ins : null);
        if (p == null || p.baseSoldiers.Count == 0) return;
        var input = Host.Input;
        if (input.GetMouseButtonDown(0)) startpos = PointerViewport();
        if (!input.GetMouseButton(0))
        {
            SteerByKeys(p, input);
            return;
        }
        currentpos = PointerViewport();
        diff = currentpos - startpos;
        SteerBy(p, diff.X);
        startpos = currentpos;
    }

    /// <summary>Below this the gamepad's stick steers nothing, so a stick that does not centre exactly stays still.</summary>
    public const float SteerDeadZone = 0.2f;

    private void SteerByKeys(Player p, Input input)
    {
        var pad = input.gamepad;
        float dir = (input.GetKey(Key.Right) || input.GetKey(Key.D) || pad.Holds(GamepadButton.DpadRight) ? 1 : 0)
            - (input.GetKey(Key.Left) || input.GetKey(Key.A) || pad.Holds(GamepadButton.DpadLeft) ? 1 : 0);
        // The stick steers in proportion past its dead zone; keys and the d-pad at full speed.
        float stick = pad.leftStick.X;
        if (dir == 0 && MathF.Abs(stick) > SteerDeadZone)
            dir = MathF.Sign(stick) * MathF.Min(1f, (MathF.Abs(stick) - SteerDeadZone) / (1f - SteerDeadZone));
        if (dir != 0) SteerBy(p, dir * keyDragSpeed * Host.Time.smoothDeltaTime);
    }

    /// <summary>Slides the crowd for a drag of <paramref name="dx"/> (viewport widths) this frame, by the band rule.</summary>
    private void SteerBy(Player p, float dx)
    {
        p.SortBaseSoldiersX();
        float left = p.LocalX(p.baseSoldiers[0]);
        float right = p.LocalX(p.baseSoldiers[^1]);
        float dt = Host.Time.smoothDeltaTime;
        float gain = steerGain;
        float step = dx * gain * dt;
        bool blocked = false;
        if (dx < 0f && (MathF.Abs(dx) * gain * dt > MathF.Abs(left + Band) || left <= -Band)) blocked = true;
        if (dx > 0f && (MathF.Abs(dx) * gain * dt > MathF.Abs(right - Band) || right >= Band)) blocked = true;
        if (!blocked && dx != 0f) p.containerArmy.localPosition += new Vector3(step, 0f, 0f);
    }
}
