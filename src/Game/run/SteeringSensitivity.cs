using Engine;

namespace Game.Run;

/// <summary>
/// The player's steering sensitivity: how far the crowd slides for a swipe, in steps around the tuned gain.
/// The middle step is the tuned gain, where the crowd moves about half as far as the finger across the
/// screen; the highest is about one to one. Kept under its own preference key, apart from the saved game.
/// </summary>
public static class SteeringSensitivity
{
    public const string PrefKey = "SteeringSensitivity";
    /// <summary>Factors on the tuned gain, slowest first; the middle one is the tuned gain itself.</summary>
    public static readonly float[] Factors = { 0.6f, 0.8f, 1f, 1.4f, 1.8f };
    public static int DefaultStep => Factors.Length / 2;

    /// <summary>The stored step, or the middle one; a stored value out of range counts as the middle one.</summary>
    public static int Step(PreferenceStore prefs)
    {
        int s = prefs.GetInt(PrefKey, DefaultStep);
        return s >= 0 && s < Factors.Length ? s : DefaultStep;
    }

    public static float Factor(PreferenceStore prefs) => Factors[Step(prefs)];

    /// <summary>Stores <paramref name="step"/> (kept in range) at once and hands it to the scene's controller.</summary>
    public static void Set(EngineHost host, int step)
    {
        step = Math.Clamp(step, 0, Factors.Length - 1);
        host.Prefs.SetInt(PrefKey, step);
        host.Prefs.Save();
        if (Controller.Exists) Controller.ins.steeringFactor = Factors[step];
    }
}
