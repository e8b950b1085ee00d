using System.Collections;

namespace Engine;

/// <summary>
/// A running step routine: an iterator that yields waits. Yield null (one frame), a <see cref="Wait"/>,
/// another iterator (run it to its end first) or a <see cref="Routine"/> (wait until it ends).
/// </summary>
public sealed class Routine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal double resumeAt;
    internal int lastStepFrame;
    internal bool endOfFrame;
    internal bool fixedStep;

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool IsDone { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body) { this.owner = owner; stack.Push(body); }
}
