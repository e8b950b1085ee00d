using System.Globalization;

namespace Desktop;

/// <summary>
/// For the start-up benchmark: when the environment variable <see cref="Variable"/> names a file, the
/// moment the first frame has been drawn is written there, as microseconds of the system clock since
/// 1970. The benchmark notes the same clock when it starts the process, so the difference is the time
/// from start to first frame, measured the same way for the game and for a bare window. The game writes
/// the moment the main scene first drew a frame the same way to the file <see cref="MainSceneVariable"/> names.
/// </summary>
public static class FirstFrameStamp
{
    public const string Variable = "CROWDMERGE_FIRST_FRAME_STAMP";
    public const string MainSceneVariable = "CROWDMERGE_MAIN_FRAME_STAMP";

    /// <summary>Writes the stamp when asked for; a file that cannot be written is skipped (it only serves the benchmark).</summary>
    public static void Write(string variable = Variable)
    {
        long now = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        var path = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(path)) return;
        try { File.WriteAllText(path, now.ToString(CultureInfo.InvariantCulture)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
