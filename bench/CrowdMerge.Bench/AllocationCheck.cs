using System.Globalization;

namespace CrowdMerge.Bench;

/// <summary>
/// Play allocates nothing per frame: a headless scenario's steady bytes per frame against its budget, one
/// line each, so that a regression shows in the output and in the exit code. Bytes are counted, not timed,
/// so the figure does not depend on the machine.
/// </summary>
public static class AllocationCheck
{
    /// <param name="untrusted">Steady frames left out because a background collection paused them (see <see cref="FrameBytes"/>).</param>
    public static bool Report(string scenario, double bytesPerFrame, double budget, int untrusted)
    {
        bool ok = bytesPerFrame <= budget;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"alloc_check {scenario} steady_bytes_per_frame={bytesPerFrame:0.0} budget={budget:0.0} gc_paused_frames_left_out={untrusted} {(ok ? "ok" : "OVER")}"));
        return ok;
    }
}
