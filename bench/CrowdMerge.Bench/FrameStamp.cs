using System.Globalization;

namespace CrowdMerge.Bench;

/// <summary>
/// What the runtime did during one frame besides the game's own work: the collections that ran and how long
/// they paused the program, and the methods the JIT compiled (tier-up recompiles and on-stack replacement
/// included) with the time it spent. A slow frame with none of these is slow in the game's code.
/// </summary>
public struct FrameStamp
{
    private int _gc0, _gc1, _gc2;
    private long _jitMethods, _jitBefore;
    private TimeSpan _pause, _jitTime, _ownJitTime;

    public static FrameStamp Begin() => new()
    {
        _gc0 = GC.CollectionCount(0),
        _gc1 = GC.CollectionCount(1),
        _gc2 = GC.CollectionCount(2),
        _pause = GC.GetTotalPauseDuration(),
        _jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(false),
        _jitTime = System.Runtime.JitInfo.GetCompilationTime(false),
        _ownJitTime = System.Runtime.JitInfo.GetCompilationTime(true),
    };

    /// <summary>Turns the start counts into what happened since <see cref="Begin"/>.</summary>
    public void End()
    {
        _gc0 = GC.CollectionCount(0) - _gc0;
        _gc1 = GC.CollectionCount(1) - _gc1;
        _gc2 = GC.CollectionCount(2) - _gc2;
        _pause = GC.GetTotalPauseDuration() - _pause;
        _jitBefore = _jitMethods;
        _jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(false) - _jitMethods;
        _jitTime = System.Runtime.JitInfo.GetCompilationTime(false) - _jitTime;
        _ownJitTime = System.Runtime.JitInfo.GetCompilationTime(true) - _ownJitTime;
    }

    /// <summary>The stamp as fields named <paramref name="prefix"/>_…: collections by generation, their pause, and the methods compiled and the JIT's time on every thread and on this one.</summary>
    public readonly string Fields(string prefix) => string.Create(CultureInfo.InvariantCulture,
        $"{prefix}_gc={_gc0}/{_gc1}/{_gc2} {prefix}_gc_pause_ms={_pause.TotalMilliseconds:0.000} {prefix}_jit_methods={_jitMethods} {prefix}_jit_ms={_jitTime.TotalMilliseconds:0.000} {prefix}_own_jit_ms={_ownJitTime.TotalMilliseconds:0.000}");

    /// <summary>
    /// The runtime's count of compiled methods when the frame began: with DOTNET_JitStdOutFile and
    /// DOTNET_JitDisasmSummary=1 the methods listed after this number are the ones the frame compiled.
    /// </summary>
    public readonly long jitCountBefore => _jitBefore;
}
