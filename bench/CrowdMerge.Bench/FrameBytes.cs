namespace CrowdMerge.Bench;

/// <summary>
/// The bytes one frame allocates on the calling thread. A background collection that pauses the thread
/// mid-frame (its closing pause, which starts no collection) retires the thread's allocation buffer, and
/// the unused rest of that buffer, up to some 8 KB, then reads as allocated: such a frame's figure is
/// not to be trusted, and <see cref="End"/> says so.
/// </summary>
public struct FrameBytes
{
    private long _bytes;
    private TimeSpan _paused;
    private int _collections;

    public void Begin()
    {
        _collections = GC.CollectionCount(0);
        _paused = GC.GetTotalPauseDuration();
        _bytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The bytes since <see cref="Begin"/>; false when a background collection's pause fell in between.</summary>
    public readonly bool End(out long bytes)
    {
        bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
        return GC.GetTotalPauseDuration() == _paused || GC.CollectionCount(0) != _collections;
    }
}
