using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Reads the game's own files (settings, the record, levels, identifiers) only when they are regular files,
/// and never more than a given number of bytes of them. A FIFO, a device or a socket put in a file's place
/// would otherwise hold the start for ever (opening a FIFO waits for its other end) or fill the memory
/// (a link to /dev/zero never ends).
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// Throws <see cref="FileNotFoundException"/> when nothing is at <paramref name="path"/>, and an
    /// <see cref="IOException"/> naming what is there when it is not a regular file (links are followed).
    /// </summary>
    public static void CheckRegular(string path)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"{path} does not exist", path);
        // What cannot be looked up (a failing disk) is still opened: the open says whether it can be read.
        if (kind != FileKind.Regular && kind != FileKind.Unknown) throw new IOException($"{path} is {Describe(kind)}, not a regular file");
    }

    /// <summary>
    /// True when <paramref name="path"/> may be opened to append to without waiting: nothing there yet, a
    /// regular file or a device (/dev/null). A FIFO would hold the open until something reads it, and a
    /// folder or a socket cannot take lines at all.
    /// </summary>
    public static bool MayAppend(string path, out string? why)
    {
        var kind = KindOf(path);
        why = kind is FileKind.Missing or FileKind.Regular or FileKind.CharacterDevice or FileKind.BlockDevice or FileKind.Link or FileKind.Unknown
            ? null : $"{path} is {Describe(kind)}, not a regular file";
        return why == null;
    }

    /// <summary>The bytes of the regular file at <paramref name="path"/>; an <see cref="IOException"/> when it holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        CheckRegular(path);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (fs.CanSeek && fs.Length > maxBytes) throw TooLarge(path, maxBytes);
        // A file that grows while it is read is still cut off at the limit.
        var bytes = new MemoryStream();
        var buffer = new byte[Math.Min(81920, maxBytes + 1)];
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (bytes.Length + n > maxBytes) throw TooLarge(path, maxBytes);
            bytes.Write(buffer, 0, n);
        }
        return bytes.ToArray();
    }

    /// <summary>The text (UTF-8, a byte order mark honoured) of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/> long.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The lines of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/> long in all.</summary>
    public static string[] ReadAllLines(string path, long maxBytes)
    {
        var lines = new List<string>();
        using var reader = new StringReader(ReadAllText(path, maxBytes));
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine()) lines.Add(line);
        return lines.ToArray();
    }

    private static FileTooLargeException TooLarge(string path, long maxBytes) =>
        new($"{path} is larger than {maxBytes} bytes; it is not read");

    /// <summary>What a path names; <see cref="Unknown"/> when it could not be looked up (or is of no kind named here).</summary>
    public enum FileKind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Link, Unknown }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Link => "a link that leads nowhere",
        _ => "not a file",
    };

    /// <summary>What <paramref name="path"/> names, links followed.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var kind = LinuxKind(path);
            if (kind.HasValue) return kind.Value;
        }
        // Elsewhere the runtime tells a folder from a file, which is all it can tell.
        if (Directory.Exists(path)) return FileKind.Directory;
        if (File.Exists(path)) return FileKind.Regular;
        return new FileInfo(path).LinkTarget != null ? FileKind.Link : FileKind.Missing;
    }

    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const int ENOENT = 2, ENOTDIR = 20, ENOSYS = 38;

    private static FileKind? LinuxKind(string path)
    {
        // statx's record has the same layout on every Linux architecture: the mode is the 16 bits at offset 28.
        var buffer = new byte[256];
        int result;
        try { result = statx(AT_FDCWD, path, 0, STATX_TYPE, buffer); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOSYS) return null;
            if (errno is ENOENT or ENOTDIR)
                return new FileInfo(path).LinkTarget != null ? FileKind.Link : FileKind.Missing;
            return FileKind.Unknown;
        }
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}

/// <summary>A file holds more than its reader takes.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string message) : base(message) { }
}
