using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Finds out, before the window library is started, whether it will find a display: on Linux and the
/// BSDs it draws through X11, and when the X server cannot be reached it crashes the process instead of
/// failing. Windows and macOS always have one.
/// </summary>
internal static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";

    // The probe's connection, kept until the window has its own (Release): an X server left without
    // clients resets itself, as a virtual one started for the game alone does, and the window would
    // wait for that reset.
    private static IntPtr s_connection;
    private static IntPtr s_close;

    /// <summary>Why there is no display to open a window on, or null when there is one.</summary>
    public static string? WhyNone(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        // Left loaded: the window library loads the same one next.
        if (!NativeLibrary.TryLoad(X11Library, out var x11)) return $"the X11 library {X11Library} is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return $"the X11 library {X11Library} cannot open displays";
        return Probe(open, close) ? null : $"the display {display} cannot be opened";
    }

    // Opens the display named by DISPLAY (with the session's authority file), to be closed by Release.
    private static unsafe bool Probe(IntPtr open, IntPtr close)
    {
        var xOpen = (delegate* unmanaged<IntPtr, IntPtr>)open;
        var connection = xOpen(IntPtr.Zero);
        if (connection == IntPtr.Zero) return false;
        Release();
        s_connection = connection;
        s_close = close;
        return true;
    }

    /// <summary>Closes the probe's connection to the display, if it holds one; call it once the window is open (or could not be).</summary>
    public static unsafe void Release()
    {
        if (s_connection == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)s_close)(s_connection);
        s_connection = IntPtr.Zero;
    }
}
