using System.Numerics;
using Engine;

namespace Game.Content.ArenaLook;

/// <summary>Makes the can-merge marker breathe: its disc swells and brightens in a slow pulse while shown.</summary>
public sealed class MergeGlow : Behaviour
{
    public MeshRenderer? disc;
    public Color color = Color.Rgb(255, 190, 20, 215);
    /// <summary>Pulses per second.</summary>
    public float rate = 1.2f;

    private Vector3 _scale;

    protected override void Awake()
    {
        if (disc != null) _scale = disc.transform.localScale;
    }

    protected override void Update()
    {
        if (disc == null) return;
        float k = 0.5f + 0.5f * MathF.Sin(Host.Time.time * rate * MathF.Tau);
        disc.color = color.WithAlpha(color.a * (0.75f + 0.25f * k));
        float s = 0.92f + 0.1f * k;
        disc.transform.localScale = new Vector3(_scale.X * s, _scale.Y, _scale.Z * s);
    }
}
