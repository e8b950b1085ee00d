using Engine;

namespace Game.Run;

/// <summary>
/// Runners built while the level loads and kept hidden under one holder, so that a gate hands out ready
/// runners instead of building a soldier's objects on its frame. A runner is built, woken and hidden before
/// it ever runs a frame, so one taken out is what a fresh copy of the template is: its first frame (its
/// Start) is still ahead of it.
/// </summary>
public sealed class RunnerPool
{
    /// <summary>Most runners kept ready: a level asking for more builds the rest at its gates.</summary>
    public const int MaxRunners = 120;

    private readonly List<GameObject> _ready = new();
    private Template? _template;
    private Transform? _holder;

    /// <summary>Runners ready to be taken.</summary>
    public int count
    {
        get
        {
            Prune();
            return _ready.Count;
        }
    }

    /// <summary>
    /// Keeps <paramref name="wanted"/> runners of <paramref name="template"/> ready (at most <see cref="MaxRunners"/>)
    /// under <paramref name="holder"/>, which should stand still: hidden runners moving with it would still be
    /// carried along. Runners of another template or under another holder are destroyed.
    /// </summary>
    public void Fill(Template template, Transform holder, int wanted)
    {
        if (template != _template || holder != _holder) Clear();
        _template = template;
        _holder = holder;
        Prune();
        wanted = Math.Clamp(wanted, 0, MaxRunners);
        var host = holder.gameObject.Host;
        while (_ready.Count < wanted)
        {
            var go = host.Instantiate(template, holder);
            // Hidden before its first frame: its Start waits for the gate that shows it.
            go.SetActive(false);
            _ready.Add(go);
        }
    }

    /// <summary>A hidden runner of <paramref name="template"/> still under the holder, or null when none is ready.</summary>
    public GameObject? Take(Template template)
    {
        if (template != _template) return null;
        // Taken from the end, passing over runners gone with their holder: a gate taking many in one frame
        // does not walk the whole list for each.
        while (_ready.Count > 0)
        {
            var go = _ready[^1];
            _ready.RemoveAt(_ready.Count - 1);
            if (!go.IsDestroyed) return go;
        }
        return null;
    }

    /// <summary>Destroys the runners still waiting.</summary>
    public void Clear()
    {
        foreach (var go in _ready)
            if (!go.IsDestroyed) go.Host.Destroy(go);
        _ready.Clear();
    }

    // The holder goes with its level: runners destroyed with it are no longer ready.
    private void Prune()
    {
        for (int i = _ready.Count - 1; i >= 0; i--)
            if (_ready[i].IsDestroyed) _ready.RemoveAt(i);
    }
}
