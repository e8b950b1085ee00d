using System.Runtime;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Gives memory back around a scene load: once the old scene's objects are gone and before the new scene
/// is built (<see cref="BetweenScenes"/>), so the two never take memory at once, and after the load, when
/// what the load itself made is garbage (<see cref="AfterLoad"/>): each time one compacting collection of
/// the managed heap (the frame is a load's anyway), then the C heap hands its free pages back to the
/// system (Linux). Between loads, play allocates nothing, so nothing else is needed.
/// </summary>
internal static class MemoryTrim
{
    private static bool s_noTrim = !OperatingSystem.IsLinux();

    public static void BetweenScenes(string _) => AfterLoad();

    public static void AfterLoad()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (s_noTrim) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_noTrim = true; } // not glibc
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
