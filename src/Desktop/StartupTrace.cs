using System.Globalization;

namespace Desktop;

/// <summary>
/// For finding where the start-up's time goes: when the environment variable <see cref="Variable"/> names
/// a file, the steps up to the first frame are noted with the moment each was reached (microseconds of the
/// system clock since 1970, as in <see cref="FirstFrameStamp"/>) and the thread that reached it, and the
/// list is written there once the first frame has been drawn. Without the variable a step costs a check.
/// </summary>
internal static class StartupTrace
{
    public const string Variable = "CROWDMERGE_STARTUP_TRACE";

    private static readonly string? s_path = Environment.GetEnvironmentVariable(Variable);
    private static readonly List<string> s_lines = new();

    public static void Mark(string step)
    {
        if (string.IsNullOrEmpty(s_path)) return;
        long now = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        lock (s_lines) s_lines.Add(string.Create(CultureInfo.InvariantCulture, $"{now} {Environment.CurrentManagedThreadId} {step}"));
    }

    /// <summary>Writes the steps noted so far; a file that cannot be written is skipped.</summary>
    public static void Flush()
    {
        if (string.IsNullOrEmpty(s_path)) return;
        try { lock (s_lines) File.WriteAllLines(s_path, s_lines); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
