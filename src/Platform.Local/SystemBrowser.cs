using System.ComponentModel;
using System.Diagnostics;
using Engine;
using Game.Platform;

namespace Platform.Local;

/// <summary>
/// Opens web pages with the system's opener (xdg-open; open on macOS). Only absolute http and https
/// addresses are passed on, as a single argument to a program started without a shell, so an address
/// can never become a command, an option or a local file.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    private readonly string _opener;
    private readonly Log _log;

    public SystemBrowser(Log log, string? opener = null)
    {
        _log = log;
        _opener = opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    /// <summary>The address as it will be handed over, or null when it is not an absolute http(s) address (<see cref="WebAddress"/>).</summary>
    public static string? Check(string? url) => WebAddress.Check(url);

    public bool OpenUrl(string url)
    {
        var checkedUrl = Check(url);
        if (checkedUrl == null)
        {
            _log.Warning($"Browser: refused to open '{Printable(url)}': only absolute http and https addresses are opened");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(_opener) { UseShellExecute = false, RedirectStandardInput = false };
            start.ArgumentList.Add(checkedUrl);
            using var process = Process.Start(start);
            if (process == null)
            {
                _log.Error($"Browser: {_opener} did not start");
                return false;
            }
            _log.Info($"Browser: opening {checkedUrl}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"Browser: cannot start {_opener}: {e.Message}");
            return false;
        }
    }

    private static string Printable(string? text)
    {
        if (text == null) return "";
        var s = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return s.Length > 200 ? s[..200] + "…" : s;
    }
}
