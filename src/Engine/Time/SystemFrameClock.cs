using System.Diagnostics;

namespace Engine;

/// <summary>The monotonic system clock, for the real window.</summary>
public sealed class SystemFrameClock : IFrameClock
{
#pragma warning disable RS0030 // The one place the system clock is read for frame time.
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
#pragma warning restore RS0030
}
