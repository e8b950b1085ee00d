using System.Numerics;
using Engine;
using Engine.UI;

namespace Desktop;

/// <summary>
/// A 64-bit fingerprint of a host's state after a frame: the clock, the preference store (the saved
/// record and the consent keys) and every object of the scene, in order, with its name, activity,
/// local pose, its components' kinds and enabled flags, and the text of its labels. Two runs fed the same
/// input and outside answers give the same fingerprint frame by frame; the first frame where they part
/// is where a build or its data made a difference. Objects for which <see cref="skip"/> holds (a bot
/// that plays through the pointer) are left out, with everything beneath them.
/// </summary>
internal sealed class SceneState
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    private ulong _h;

    /// <summary>Roots left out of the fingerprint.</summary>
    public Func<GameObject, bool>? skip;

    public ulong Of(EngineHost host)
    {
        _h = Offset;
        Add(host.Time.frameCount);
        Add(host.Time.timeAsDouble);
        foreach (var (key, value) in host.Prefs.Values)
        {
            Add(key);
            if (value is int i) Add(i);
            else Add(value.ToString() ?? "");
        }
        _roots.Clear();
        host.GetRootObjects(_roots);
        foreach (var root in _roots)
        {
            if (skip != null && skip(root)) continue;
            Add(root.transform);
        }
        return _h;
    }

    private void Add(Transform t)
    {
        var go = t.gameObject;
        Add(go.name);
        Add(go.activeSelf ? 1 : 0);
        Add(t.localPosition);
        var q = t.localRotation;
        Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
        Add(t.localScale);
        _components.Clear();
        go.GetComponents(_components);
        // The list is reused by the children below, so its entries are read before going down.
        int n = _components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _components[i];
            Add(c.GetType().Name);
            if (c is Behaviour b) Add(b.enabled ? 1 : 0);
            if (c is Text text) Add(text.text);
        }
        for (int i = 0; i < t.childCount; i++) Add(t.GetChild(i));
    }

    private void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    private void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));
    private void Add(double d) => Add(BitConverter.DoubleToInt64Bits(d));
    private void Add(int v) => Add((long)v);

    private void Add(long v)
    {
        for (int i = 0; i < 8; i++) { _h ^= (byte)(v >> (8 * i)); _h *= Prime; }
    }

    private void Add(string s)
    {
        foreach (char c in s) { _h ^= c; _h *= Prime; }
        _h ^= 0xFF; _h *= Prime; // ends the text, so "ab"+"c" and "a"+"bc" differ
    }
}
