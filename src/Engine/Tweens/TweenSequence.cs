namespace Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks played as one tween, made by <see cref="TweenRunner.Sequence"/>.
/// <see cref="Append"/> puts a tween after everything so far, <see cref="Join"/> runs one alongside the
/// last appended or joined tween, <see cref="Insert"/> places one at a given time; callbacks and empty
/// intervals can be placed the same way. A tween put into a sequence leaves the runner and is driven
/// only by the sequence: its own pause, restart and auto-kill no longer apply, but its delay, loops,
/// ease and callbacks do. Children take their start values when the sequence reaches them.
/// <para>
/// The sequence itself is a <see cref="Tween"/>: delay, loops, unscaled time, target, callbacks,
/// pause, restart, complete and kill work on it as on any tween. It always plays its timeline at an
/// even pace (its ease is not used) and every loop replays the timeline from the start, whatever loop
/// type is set. Build it completely before it starts.
/// </para>
/// </summary>
public sealed class TweenSequence : Tween
{
    private sealed class Entry
    {
        public Tween? tween;
        public Action? callback;
        public float at;
        public bool fired;
    }

    private readonly List<Entry> _entries = new();
    private float _end;
    private float _lastStart;
    private float _length;

    internal TweenSequence() { }

    /// <summary>Length of the timeline in seconds (one loop, without the sequence's own delay).</summary>
    public float TimelineLength => _length;

    /// <summary>Puts <paramref name="tween"/> after everything placed so far.</summary>
    public TweenSequence Append(Tween tween)
    {
        float at = _end;
        Place(tween, at);
        _lastStart = at;
        return this;
    }

    /// <summary>Runs <paramref name="tween"/> at the same time as the last appended or joined tween.</summary>
    public TweenSequence Join(Tween tween)
    {
        Place(tween, _lastStart);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atTime"/> seconds into the timeline.</summary>
    public TweenSequence Insert(float atTime, Tween tween)
    {
        Place(tween, MathF.Max(0f, atTime));
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing after everything placed so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        CheckNotStarted();
        _end += MathF.Max(0f, seconds);
        _lastStart = _end;
        Grow(_end);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> after everything placed so far.</summary>
    public TweenSequence AppendCallback(Action callback) => InsertCallback(_end, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atTime"/> seconds.</summary>
    public TweenSequence InsertCallback(float atTime, Action callback)
    {
        CheckNotStarted();
        ArgumentNullException.ThrowIfNull(callback);
        atTime = MathF.Max(0f, atTime);
        _entries.Add(new Entry { callback = callback, at = atTime });
        Grow(atTime);
        return this;
    }

    private void Place(Tween tween, float at)
    {
        CheckNotStarted();
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        if (tween.owner != null) throw new ArgumentException("The tween is already in a sequence", nameof(tween));
        if (tween.Killed) throw new ArgumentException("The tween was killed", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("A tween that loops forever cannot be placed in a sequence", nameof(tween));
        if (tween.SpeedBased) throw new ArgumentException("A speed-based tween has no known length to place in a sequence", nameof(tween));
        if (tween.runner != runner) throw new ArgumentException("The tween belongs to another host", nameof(tween));
        tween.owner = this;
        runner?.MarkDirty();
        _entries.Add(new Entry { tween = tween, at = at });
        float end = at + tween.Span;
        if (end > _end) _end = end;
        Grow(end);
    }

    private void Grow(float end)
    {
        if (end > _length) _length = end;
        SetLength(_length);
    }

    private void CheckNotStarted()
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot be changed once it started");
    }

    private protected override void Capture() { }

    private protected override void Render(double raw, bool backward)
    {
        bool atEnd = raw >= 1;
        double time = raw * _length;
        int version = VersionStamp;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // Places within the tolerance of the timeline's time count as reached, so the float places
            // never hold a child or a callback back a frame.
            if (e.callback != null)
            {
                if (e.fired || (time < e.at - DueTolerance && !atEnd)) continue;
                e.fired = true;
                e.callback();
                if (VersionStamp != version || Killed) return;
                continue;
            }
            var t = e.tween!;
            if (t.Killed || t.IsComplete) continue;
            if (t.TargetGone) { t.KillQuietly(); continue; }
            if (atEnd || time - e.at >= t.Span - DueTolerance) t.CompleteCore();
            else if (time >= e.at - DueTolerance)
            {
                double dt = time - e.at - t.TotalElapsed;
                t.Advance(dt > 0 ? dt : 0, driven: true);
            }
            if (VersionStamp != version || Killed) return;
        }
    }

    private protected override void ResetLoopValues() => Rewind();

    // Rewinding already put every child back at its start.
    private protected override void RenderStart() { }

    private protected override void JumpToLoop(int k) => Rewind();

    private protected override void NextLoop() => Rewind();

    private protected override void WasKilled()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].tween?.KillQuietly();
    }

    // Children go back in reverse order, so where two of them move the same value the earliest wins.
    private void Rewind()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            e.fired = false;
            e.tween?.RewindOwned();
        }
    }
}
