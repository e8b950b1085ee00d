namespace Engine;

/// <summary>
/// Simulates the host's enabled particle systems once per frame, in the post-update phase after the
/// tweens and the animators, by the frame's game time (or real time for systems that ask for it).
/// Systems enabled during the pass start in the next frame.
/// </summary>
public sealed class ParticleRunner
{
    private readonly EngineHost _host;
    private readonly SlotList<ParticleSystem> _systems = new();
    private uint _seed = 0x2545F491u;

    internal ParticleRunner(EngineHost host) { _host = host; }

    /// <summary>Number of enabled particle systems.</summary>
    public int Count => _systems.Count;

    /// <summary>Number of slots to walk with the indexer, for a renderer that draws the enabled systems.</summary>
    public int SlotCount => _systems.SlotCount;

    /// <summary>The enabled system in slot <paramref name="i"/>; null where one left since the last step.</summary>
    public ParticleSystem? this[int i] => _systems[i];

    /// <summary>A seed for a system that did not set its own; the sequence is the same in every run of the host.</summary>
    internal uint NextSeed()
    {
        _seed = _seed * 1664525u + 1013904223u;
        return _seed == 0 ? 1u : _seed;
    }

    internal void Add(ParticleSystem ps) => _systems.Add(ps);

    internal void Remove(ParticleSystem ps) => _systems.Remove(ps);

    internal void Step()
    {
        float dt = _host.Time.deltaTime, unscaled = _host.Time.unscaledDeltaTime;
        int n = _systems.SlotCount;
        for (int i = 0; i < n; i++)
        {
            var ps = _systems[i];
            if (ps == null || !ps.isActiveAndEnabled) continue;
            if (!ps.isPlaying && ps.particleCount == 0) continue;
            ps.Simulate(ps.useUnscaledTime ? unscaled : dt);
        }
        _systems.Compact();
    }

}
