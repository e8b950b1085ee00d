namespace Engine;

/// <summary>The source of real time that a host reads once per frame.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since an arbitrary start, never decreasing.</summary>
    double Now { get; }
}
