namespace Engine;

/// <summary>
/// Advances the host's enabled animators once per frame, in the post-update phase after the tweens,
/// by the frame's game time (or real time for animators that ask for it). Animators enabled during the
/// pass start advancing in the next frame.
/// </summary>
public sealed class AnimatorRunner
{
    private readonly EngineHost _host;
    private readonly List<Animator?> _animators = new();
    private int _lastFrame = -1;
    private bool _holes;

    internal AnimatorRunner(EngineHost host) { _host = host; }

    /// <summary>Number of enabled animators.</summary>
    public int Count { get; private set; }

    internal void Add(Animator a)
    {
        if (a.runnerIndex >= 0) return;
        a.runnerIndex = _animators.Count;
        _animators.Add(a);
        Count++;
    }

    internal void Remove(Animator a)
    {
        int i = a.runnerIndex;
        if (i < 0) return;
        _animators[i] = null;
        a.runnerIndex = -1;
        _holes = true;
        Count--;
    }

    internal void Step()
    {
        // A system list reshuffled mid-frame must not advance animators twice.
        if (_host.Time.frameCount == _lastFrame) return;
        _lastFrame = _host.Time.frameCount;
        float dt = _host.Time.deltaTime, unscaled = _host.Time.unscaledDeltaTime;
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a == null || !a.isActiveAndEnabled) continue;
            a.Advance(a.useUnscaledTime ? unscaled : dt);
        }
        if (_holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a == null) continue;
            a.runnerIndex = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = false;
    }
}
