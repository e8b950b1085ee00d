using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// Tween shortcuts on a <see cref="Transform"/>. Each one makes a tween on the transform's host whose
/// target is the transform's game object, so it dies quietly with the object and
/// <see cref="KillTweens"/> stops it. Start values are read when the tween starts (after its delay).
/// Tweens keep running while the object is inactive. None of these allocate once a tween object is
/// available from the pool.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenMove(this Transform t, Vector3 end, float duration) =>
        Make(t, Tween.Kind.Position, new Vector4(end, 0), duration);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Make(t, Tween.Kind.LocalPosition, new Vector4(end, 0), duration);

    /// <summary>Moves only the world X coordinate to <paramref name="end"/>.</summary>
    public static Tween TweenMoveX(this Transform t, float end, float duration) => Make(t, Tween.Kind.PositionAxis, new Vector4(end, 0, 0, 0), duration, 0);
    /// <summary>Moves only the world Y coordinate to <paramref name="end"/>.</summary>
    public static Tween TweenMoveY(this Transform t, float end, float duration) => Make(t, Tween.Kind.PositionAxis, new Vector4(end, 0, 0, 0), duration, 1);
    /// <summary>Moves only the world Z coordinate to <paramref name="end"/>.</summary>
    public static Tween TweenMoveZ(this Transform t, float end, float duration) => Make(t, Tween.Kind.PositionAxis, new Vector4(end, 0, 0, 0), duration, 2);

    /// <summary>Moves only the local X coordinate to <paramref name="end"/>; the other coordinates stay free for other code.</summary>
    public static Tween TweenLocalMoveX(this Transform t, float end, float duration) => Make(t, Tween.Kind.LocalPositionAxis, new Vector4(end, 0, 0, 0), duration, 0);
    /// <summary>Moves only the local Y coordinate to <paramref name="end"/>; the other coordinates stay free for other code.</summary>
    public static Tween TweenLocalMoveY(this Transform t, float end, float duration) => Make(t, Tween.Kind.LocalPositionAxis, new Vector4(end, 0, 0, 0), duration, 1);
    /// <summary>Moves only the local Z coordinate to <paramref name="end"/>; the other coordinates stay free for other code.</summary>
    public static Tween TweenLocalMoveZ(this Transform t, float end, float duration) => Make(t, Tween.Kind.LocalPositionAxis, new Vector4(end, 0, 0, 0), duration, 2);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees), the short way or beyond 360° as <paramref name="mode"/> says.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = t.Host.Tweens.Rent(duration);
        tw.SetupRotation(Tween.Kind.Rotation, t, euler, mode);
        return tw;
    }

    /// <summary>Turns the local rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = t.Host.Tweens.Rent(duration);
        tw.SetupRotation(Tween.Kind.LocalRotation, t, euler, mode);
        return tw;
    }

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Make(t, Tween.Kind.Scale, new Vector4(end, 0), duration);

    /// <summary>Scales the local scale to <paramref name="end"/> on every axis.</summary>
    public static Tween TweenScale(this Transform t, float end, float duration) =>
        Make(t, Tween.Kind.Scale, new Vector4(end, end, end, 0), duration);

    /// <summary>
    /// Turns the object to look at the world point <paramref name="point"/>: freely, or about one axis only
    /// (<see cref="AxisConstraint.Y"/> keeps it upright and turns it across the ground). Re-aim it every
    /// frame without allocating with <see cref="Tween.ChangeEndValue(Vector3, bool)"/>.
    /// </summary>
    public static Tween TweenLookAt(this Transform t, Vector3 point, float duration, AxisConstraint axisConstraint = AxisConstraint.None)
    {
        var tw = t.Host.Tweens.Rent(duration);
        tw.SetupLookAt(t, point, axisConstraint);
        return tw;
    }

    /// <summary>
    /// Moves along a path that starts at the object's world position and passes through
    /// <paramref name="waypoints"/>, at a steady speed along the path (before the ease). With
    /// <paramref name="orientToPath"/> the forward axis follows the direction of travel.
    /// With <see cref="Tween.SetRelative"/> the waypoints are offsets from the start.
    /// The tween's <see cref="Tween.Path"/> tells the path's length and where it goes.
    /// </summary>
    public static Tween TweenPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType = PathType.CatmullRom, bool orientToPath = false)
    {
        var tw = t.Host.Tweens.Rent(duration, forPath: true);
        tw.SetupPath(t, waypoints, pathType, orientToPath, local: false);
        return tw;
    }

    /// <summary>As <see cref="TweenPath(Transform, ReadOnlySpan{Vector3}, float, PathType, bool)"/>, in local coordinates.</summary>
    public static Tween TweenLocalPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType = PathType.CatmullRom, bool orientToPath = false)
    {
        var tw = t.Host.Tweens.Rent(duration, forPath: true);
        tw.SetupPath(t, waypoints, pathType, orientToPath, local: true);
        return tw;
    }

    /// <summary>
    /// Moves along a ready-made world-space <paramref name="path"/> from its first point to its last (the
    /// object jumps to the first point). With <see cref="Tween.SetRelative"/> the path is shifted so it
    /// starts where the object is. The path is shared, not copied: several objects may follow it.
    /// </summary>
    public static Tween TweenPath(this Transform t, MotionPath path, float duration, bool orientToPath = false)
    {
        var tw = t.Host.Tweens.Rent(duration);
        tw.SetupPath(t, path, orientToPath, local: false);
        return tw;
    }

    /// <summary>Kills every tween of this transform's object; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => t.Host.Tweens.Kill(t.gameObject, complete);

    private static Tween Make(Transform t, Tween.Kind kind, Vector4 end, float duration, int axis = 0)
    {
        var tw = t.Host.Tweens.Rent(duration);
        tw.SetupTransform(kind, t, end, axis);
        return tw;
    }
}
