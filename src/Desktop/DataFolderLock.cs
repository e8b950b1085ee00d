using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Holds an exclusive lock on <c>crowdmerge.lock</c> in the data folder while the game runs, so a second
/// copy on the same folder cannot overwrite the first one's record. The lock goes with the process, so
/// a crash never leaves the folder locked; the file itself stays.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "crowdmerge.lock";
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) { _file = file; }

    /// <summary>The lock, or null with <paramref name="inUse"/> true when another process holds it. Other failures throw.</summary>
    public static DataFolderLock? TryAcquire(string dataDir, out bool inUse)
    {
        inUse = false;
        var path = Path.Combine(dataDir, FileName);
        FileStream file;
        try
        {
            // On Unix the runtime takes a non-blocking flock for FileShare.None itself.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult == WouldBlock || e.HResult == WindowsSharingViolation)
        {
            inUse = true;
            return null;
        }
        if (!OperatingSystem.IsWindows())
        {
            // Taken again by hand: the runtime's own lock can be switched off by an environment setting.
            if (flock(file.SafeFileHandle.DangerousGetHandle().ToInt32(), LOCK_EX | LOCK_NB) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                file.Dispose();
                if (errno == WouldBlock) { inUse = true; return null; }
                throw new IOException($"cannot lock {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
        }
        return new DataFolderLock(file);
    }

    private static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    public void Dispose() => _file.Dispose();
}
