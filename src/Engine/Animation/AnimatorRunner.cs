namespace Engine;

/// <summary>
/// Advances the host's enabled animators once per frame, in the post-update phase after the tweens,
/// by the frame's game time (or real time for animators that ask for it). Animators enabled during the
/// pass start advancing in the next frame.
/// </summary>
public sealed class AnimatorRunner
{
    private readonly EngineHost _host;
    private readonly SlotList<Animator> _animators = new();

    internal AnimatorRunner(EngineHost host) { _host = host; }

    /// <summary>Number of enabled animators.</summary>
    public int Count => _animators.Count;

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Step()
    {
        float dt = _host.Time.deltaTime, unscaled = _host.Time.unscaledDeltaTime;
        int n = _animators.SlotCount;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a == null || !a.isActiveAndEnabled) continue;
            a.Advance(a.useUnscaledTime ? unscaled : dt);
        }
        _animators.Compact();
    }

}
