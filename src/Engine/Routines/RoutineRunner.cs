using System.Collections;

namespace Engine;

/// <summary>
/// Runs the routines of one host. A routine runs at once when started, up to its first wait, and
/// resumes in the routine phase of a later frame (end-of-frame waits resume in the end-of-frame phase
/// of the same frame). A routine never takes two steps in one frame except through an end-of-frame wait.
/// </summary>
public sealed class RoutineRunner
{
    private readonly EngineHost _host;
    private readonly List<Routine> _routines = new();
    private bool _anyDone;

    /// <summary>
    /// A wait due this close after the frame's time ends in that frame: the seconds asked for are a float,
    /// and a frame that lands a rounding error short of the due time must not add a whole frame.
    /// </summary>
    internal const double DueTolerance = 1e-4;

    internal RoutineRunner(EngineHost host) { _host = host; }

    /// <summary>Number of routines that are waiting.</summary>
    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        owner.routineCount++;
        _routines.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.owner.routineCount--;
        _anyDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.routineCount == 0) return;
        foreach (var r in _routines)
            if (r.owner == owner && !r.IsDone) Stop(r);
    }

    /// <summary>Stops every routine of every behaviour (the host is shutting down).</summary>
    internal void Clear()
    {
        foreach (var r in _routines) if (!r.IsDone) Stop(r);
        _routines.Clear();
    }

    internal void ResumeFrame() => Resume(endOfFramePhase: false, fixedPhase: false);
    internal void ResumeEndOfFrame() => Resume(endOfFramePhase: true, fixedPhase: false);
    internal void ResumeFixed() => Resume(endOfFramePhase: false, fixedPhase: true);

    private void Resume(bool endOfFramePhase, bool fixedPhase)
    {
        int frame = _host.Time.frameCount;
        int count = _routines.Count; // routines started during this pass wait for a later pass
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (endOfFramePhase) { if (!r.endOfFrame) continue; }
            else if (fixedPhase) { if (!r.fixedStep) continue; }
            else
            {
                if (r.endOfFrame || r.fixedStep || r.lastStepFrame == frame) continue;
                bool ready;
                // A wait's condition is the routine's own code: when it throws, the routine ends there.
                try { ready = Ready(r); }
                catch (Exception e)
                {
                    var top = r.stack.Peek();
                    Stop(r);
                    _host.Faults.Report(r.owner, RoutineName(top), e);
                    continue;
                }
                if (!ready) continue;
            }
            Step(r);
        }
        if (_anyDone)
        {
            _routines.RemoveAll(static r => r.IsDone);
            _anyDone = false;
        }
    }

    private bool Ready(Routine r)
    {
        switch (r.waitingOn)
        {
            case null: return true;
            case WaitForSeconds: return _host.Time.timeAsDouble >= r.resumeAt - DueTolerance;
            case WaitForSecondsRealtime: return _host.Time.realtimeSinceStartupAsDouble >= r.resumeAt - DueTolerance;
            case WaitUntil u: return u.condition();
            case WaitWhile w: return !w.condition();
            case Routine other: return other.IsDone;
            default: return true;
        }
    }

    private void Step(Routine r)
    {
        r.lastStepFrame = _host.Time.frameCount;
        r.endOfFrame = false;
        r.fixedStep = false;
        r.waitingOn = null;
        while (!r.IsDone)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Stop(r);
                _host.Faults.Report(r.owner, RoutineName(top), e);
                return;
            }
            if (r.IsDone) return; // the routine stopped itself or its owner
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Stop(r); return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case WaitForSeconds s:
                    r.waitingOn = s;
                    r.resumeAt = _host.Time.timeAsDouble + s.seconds;
                    return;
                case WaitForSecondsRealtime rs:
                    r.waitingOn = rs;
                    r.resumeAt = _host.Time.realtimeSinceStartupAsDouble + rs.seconds;
                    return;
                case WaitForEndOfFrame:
                    r.endOfFrame = true;
                    return;
                case WaitForFixedUpdate:
                    r.fixedStep = true;
                    return;
                default:
                    r.waitingOn = y;
                    return;
            }
        }
    }

    /// <summary>"Name (routine)" for an iterator method Name (its compiler-made type is "&lt;Name&gt;d__N").</summary>
    private static string RoutineName(IEnumerator body)
    {
        var type = body.GetType().Name;
        int open = type.IndexOf('<'), close = type.IndexOf('>');
        return (close > open + 1 ? type.Substring(open + 1, close - open - 1) : type) + " (routine)";
    }
}
