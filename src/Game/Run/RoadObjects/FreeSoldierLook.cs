using Engine;

namespace Game.Run.RoadObjects;

/// <summary>
/// Shows a free soldier standing on the road in grey until a runner picks it up; then it takes its own
/// colours again. The grey keeps each part's shading, so the soldier still reads as one.
/// </summary>
public sealed class FreeSoldierLook : Component
{
    public static readonly Color Grey = Color.Rgb(150, 150, 156);

    private readonly List<(MeshRenderer renderer, Color color)> _own = new();

    public bool isGrey { get; private set; }

    /// <summary>Greys every part under the object, remembering its colour.</summary>
    public void MakeGrey()
    {
        if (isGrey) return;
        _own.Clear();
        Collect(transform);
        foreach (var (r, c) in _own)
        {
            float l = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
            var g = Color.Lerp(new Color(l, l, l, c.a), Grey, 0.5f);
            r.color = g.WithAlpha(c.a);
        }
        isGrey = true;
    }

    /// <summary>Gives every part its own colour back.</summary>
    public void Restore()
    {
        if (!isGrey) return;
        foreach (var (r, c) in _own)
            if (!r.IsDestroyed) r.color = c;
        _own.Clear();
        isGrey = false;
    }

    private void Collect(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer mr) _own.Add((mr, mr.color));
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }
}
