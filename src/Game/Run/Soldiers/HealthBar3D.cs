using System.Numerics;
using Engine;

namespace Game.Run.Soldiers;

/// <summary>
/// A health bar drawn in the world from two thin boxes, read and set like a slider: <see cref="value"/>
/// between <see cref="minValue"/> and <see cref="maxValue"/>. The fill box shrinks towards the bar's
/// left end as the value drops.
/// </summary>
public sealed class HealthBar3D : Component
{
    /// <summary>The box that shows the filled part; its full size is <see cref="width"/> along local X.</summary>
    public Transform? fill;
    /// <summary>Length of the full bar along local X.</summary>
    public float width = 1f;
    public float minValue;

    private float _max = 1f;
    private float _value = 1f;

    public float maxValue
    {
        get => _max;
        set { _max = value; Refresh(); }
    }

    /// <summary>The shown value, kept between <see cref="minValue"/> and <see cref="maxValue"/>.</summary>
    public float value
    {
        get => _value;
        set { _value = value; Refresh(); }
    }

    /// <summary>The filled share of the bar, 0 to 1.</summary>
    public float normalizedValue => _max > minValue ? (_value - minValue) / (_max - minValue) : 0f;

    // Clamps here rather than in the setters, so a lowered maximum also pulls the value down.
    private void Refresh()
    {
        _value = Math.Clamp(_value, minValue, MathF.Max(minValue, _max));
        if (fill == null) return;
        float share = normalizedValue;
        var s = fill.localScale;
        // A box of zero length would vanish oddly under lighting; keep a sliver and hide it instead.
        fill.localScale = new Vector3(MathF.Max(1e-3f, width * share), s.Y, s.Z);
        var p = fill.localPosition;
        fill.localPosition = new Vector3(-width * 0.5f * (1f - share), p.Y, p.Z);
        var r = fill.gameObject.GetComponent<MeshRenderer>();
        if (r != null) r.visible = share > 0f;
    }
}
