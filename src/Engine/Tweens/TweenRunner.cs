using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// Makes and advances the tweens of one host, reached as <see cref="EngineHost.Tweens"/>. It runs once
/// per frame in the host's post-update phase, after Update and the routines and before LateUpdate.
/// Tweens made during that phase (from tween callbacks) first move in the next frame; tweens made at
/// any other time move in the next tween phase. Stepping allocates nothing: tweens live in one list,
/// killed ones are compacted out in place, and recyclable ones go back to a pool.
/// </summary>
public sealed class TweenRunner
{
    private readonly EngineHost _host;
    private readonly List<Tween> _tweens = new(64);
    private readonly Stack<Tween> _pool = new();
    // Tweens that followed a path keep its buffers; they are handed out for paths first.
    private readonly Stack<Tween> _pathPool = new();
    private bool _dirty;

    /// <summary>The ease new tweens get (OutQuad unless changed).</summary>
    public Ease defaultEase = Ease.OutQuad;
    /// <summary>Whether new tweens are killed once complete (true unless changed).</summary>
    public bool defaultAutoKill = true;
    /// <summary>Whether new tweens go back to the pool when killed (false unless changed); see <see cref="Tween.SetRecyclable"/>.</summary>
    public bool defaultRecyclable;

    internal TweenRunner(EngineHost host) { _host = host; }

    /// <summary>Number of live tweens (sequences count once, their children not at all).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!t.Killed && t.owner == null) n++;
            }
            return n;
        }
    }

    /// <summary>Number of finished tween objects waiting to be reused.</summary>
    public int PooledCount => _pool.Count + _pathPool.Count;

    // ---- value tweens ----

    /// <summary>Moves a number from its current value (read by <paramref name="getter"/> when the tween starts) to <paramref name="endValue"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(duration);
        t.SetupFloat(getter, setter, endValue);
        return t;
    }

    /// <summary>Moves a vector from its current value to <paramref name="endValue"/>.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(duration);
        t.SetupVector(getter, setter, endValue);
        return t;
    }

    /// <summary>Moves a colour (all four channels) from its current value to <paramref name="endValue"/>.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(duration);
        t.SetupColor(getter, setter, endValue, alphaOnly: false);
        return t;
    }

    /// <summary>Fades only the alpha of a colour to <paramref name="endAlpha"/>; red, green and blue stay as they are at the start.</summary>
    public Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(duration);
        t.SetupColor(getter, setter, new Color(0, 0, 0, endAlpha), alphaOnly: true);
        return t;
    }

    /// <summary>Moves a number from <paramref name="from"/> to <paramref name="to"/>; no getter is needed. The start value is set at once.</summary>
    public Tween FromTo(Action<float> setter, float from, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(duration);
        t.SetupFloat(null, setter, to);
        t.From(from);
        return t;
    }

    /// <summary>Moves a vector from <paramref name="from"/> to <paramref name="to"/>; the start value is set at once.</summary>
    public Tween FromTo(Action<Vector3> setter, Vector3 from, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(duration);
        t.SetupVector(null, setter, to);
        t.From(from);
        return t;
    }

    /// <summary>Moves a colour from <paramref name="from"/> to <paramref name="to"/>; the start value is set at once.</summary>
    public Tween FromTo(Action<Color> setter, Color from, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(duration);
        t.SetupColor(null, setter, to, alphaOnly: false);
        t.From(from);
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> (as the tween's OnComplete) once <paramref name="delay"/> seconds have passed.</summary>
    public Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Rent(0f);
        t.kind = Tween.Kind.None;
        t.SetDelay(delay).OnComplete(callback);
        return t;
    }

    /// <summary>Makes an empty <see cref="TweenSequence"/> to fill with tweens and callbacks.</summary>
    public TweenSequence Sequence()
    {
        var s = new TweenSequence();
        s.Init(this, 0f);
        s.kind = Tween.Kind.Sequence;
        s.SetEase(Ease.Linear);
        Add(s);
        return s;
    }

    // ---- killing ----

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/> (a transform stands for its object).
    /// With <paramref name="complete"/> each first jumps to its end and runs OnComplete. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        target = NormalizeTarget(target)!;
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.owner != null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween at once without completing it: no OnComplete runs and values stay where they are. Returns how many were killed.</summary>
    public int KillAll()
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.owner != null) continue;
            t.KillQuietly();
            n++;
        }
        return n;
    }

    /// <summary>True when a live tween has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        target = NormalizeTarget(target)!;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.Killed && t.owner == null && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    internal static object? NormalizeTarget(object? target) => target is Transform tr ? tr.gameObject : target;

    // ---- internals ----

    internal Tween Rent(float duration, bool forPath = false)
    {
        Tween t;
        if (forPath && _pathPool.Count > 0) t = _pathPool.Pop();
        else if (_pool.Count > 0) t = _pool.Pop();
        else if (_pathPool.Count > 0) t = _pathPool.Pop();
        else t = new Tween();
        t.Init(this, duration);
        Add(t);
        return t;
    }

    private void Add(Tween t)
    {
        t.inList = true;
        _tweens.Add(t);
    }

    /// <summary>Puts a killed tween that was restarted back into the list (it may still be there).</summary>
    internal void Revive(Tween t)
    {
        if (t.owner != null || t.inList) return;
        Add(t);
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>Advances every live tween by this frame's time; the host calls it in the post-update phase.</summary>
    internal void Step()
    {
        // The unrounded steps, so that tweens add up time as exactly as the clock does.
        double dt = _host.Time.frameDeltaAsDouble;
        double realDt = _host.Time.unscaledDeltaAsDouble;
        int count = _tweens.Count; // tweens made during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.owner != null) { _dirty = true; continue; }
            if (t.TargetGone) { t.KillQuietly(); continue; }
            try
            {
                t.Advance(t.IsUnscaled ? realDt : dt);
            }
            catch (Exception e)
            {
                t.KillQuietly();
                _host.Faults.Report(t.Target, "tween", e);
            }
        }
        if (_dirty) Compact();
    }

    private void Compact()
    {
        _dirty = false;
        int w = 0;
        int n = _tweens.Count;
        for (int r = 0; r < n; r++)
        {
            var t = _tweens[r];
            if (t.Killed || t.owner != null)
            {
                t.inList = false;
                if (t.Killed && t.owner == null && t.IsRecyclable && t.GetType() == typeof(Tween))
                {
                    t.ResetForPool();
                    (t.HasPathBuffers ? _pathPool : _pool).Push(t);
                }
                continue;
            }
            _tweens[w++] = t;
        }
        if (w < n) _tweens.RemoveRange(w, n - w);
    }
}
