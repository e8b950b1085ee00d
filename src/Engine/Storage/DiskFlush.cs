using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Pushes a written file to the disk and throws when that fails. The runtime's own
/// <c>Flush(flushToDisk: true)</c> ignores a failing fsync on Unix, which would let a save that never
/// reached the disk count as done.
/// </summary>
internal static class DiskFlush
{
    private const int EINVAL = 22;

    public static void Flush(FileStream fs)
    {
        if (OperatingSystem.IsWindows())
        {
            fs.Flush(flushToDisk: true);
            return;
        }
        if (fsync(fs.SafeFileHandle.DangerousGetHandle().ToInt32()) == 0) return;
        int errno = Marshal.GetLastPInvokeError();
        // The file system cannot sync this file at all; there is nothing more to wait for.
        if (errno == EINVAL || errno == ENOTSUP) return;
        throw new IOException($"flushing {fs.Name} to disk failed: {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    private static int ENOTSUP => OperatingSystem.IsLinux() ? 95 : 45;

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);
}
