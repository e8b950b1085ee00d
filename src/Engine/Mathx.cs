/*
 * Stateless helpers that clamp, interpolate, step towards a target and compare angles.
 */
using System.Numerics;

namespace Engine;

/// <summary>Small numeric helpers shared by the engine and the game.</summary>
public static class Mathx
{
    /// <summary>
    /// NaN fails both comparisons and is returned unchanged.
    /// </summary>
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// A near-zero range gives 0 instead of dividing by it; reversed ends work, so (10, 0, 7) gives
    /// 0.3.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0 : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float cur, float target, float maxDelta) =>
        MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;
    public static Vector3 MoveTowards(Vector3 cur, Vector3 target, float maxDelta)
    {
        var d = target - cur;
        float len = d.Length();
        // Landing exactly on the target prevents overshoot.
        return len <= maxDelta || len < 1e-9f ? target : cur + d / len * maxDelta;
    }
    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        // The remainder keeps its sign, within (-360, 360), so one turn corrects it: 350 to 10
        // gives -340, then 20.
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
