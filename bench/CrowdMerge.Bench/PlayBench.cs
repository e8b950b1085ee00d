using System.Diagnostics;
using System.Globalization;

namespace CrowdMerge.Bench;

/// <summary>
/// Real play in the window: publishes the game and the bare window (as <c>startup</c> does, unless
/// <c>--no-publish</c>), lets the bot play <c>--levels N</c> levels (3 unless given) of the published game
/// with <c>--frame-stats</c>, then keeps the bare window drawing cleared frames for <c>--bare-seconds S</c>
/// (60 unless given) as the anchor. While each runs, its peak resident memory (VmHWM) is read from
/// /proc. <c>play</c> prints both programs' frame statistics (the game's slow frames listed) and the
/// memory line; <c>memory</c> prints the memory line alone:
/// <c>memory game_peak_rss_mb=… bare_peak_rss_mb=… ratio=…</c>.
/// </summary>
public static class PlayBench
{
    public static int Run(string[] args, bool memoryOnly)
    {
        int levels = 3;
        double bareSeconds = 60;
        bool publish = true;
        string name = memoryOnly ? "memory" : "play";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Length) levels = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--bare-seconds" && i + 1 < args.Length) bareSeconds = Math.Max(1, double.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--no-publish") publish = false;
            else
            {
                Console.Error.WriteLine($"{name}: unknown argument '{args[i]}' (--levels N, --bare-seconds S, --no-publish)");
                return 2;
            }
        }
        var root = StartupBench.RepoRoot();
        var outDir = Path.Combine(root, "out", "bench");
        var game = Path.Combine(outDir, "crowdmerge", "crowdmerge");
        var bare = Path.Combine(outDir, "barewindow", "barewindow");
        if (publish)
        {
            if (!StartupBench.Publish(root, "src/Desktop", Path.Combine(outDir, "crowdmerge"))) return 1;
            if (!StartupBench.Publish(root, "bench/BareWindow", Path.Combine(outDir, "barewindow"))) return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "crowdmerge-play-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            var (gameCode, gameOut, gamePeak) = RunWatched(game, new[] { "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--frame-stats", "--data-dir", data });
            if (gameCode != 0)
            {
                Console.Error.WriteLine($"{name}: the game stopped with exit {gameCode}");
                return 1;
            }
            var (bareCode, bareOut, barePeak) = RunWatched(bare, new[] { "--seconds", bareSeconds.ToString(CultureInfo.InvariantCulture) });
            if (bareCode != 0)
            {
                Console.Error.WriteLine($"{name}: the bare window stopped with exit {bareCode}");
                return 1;
            }
            if (!memoryOnly)
            {
                foreach (var line in Lines(gameOut, "frame_stats ", "slow_frame ")) Console.WriteLine("play_game " + line);
                foreach (var line in Lines(bareOut, "frame_stats ")) Console.WriteLine("play_bare " + line);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory game_peak_rss_mb={gamePeak / 1024.0:0.0} bare_peak_rss_mb={barePeak / 1024.0:0.0} ratio={(double)gamePeak / Math.Max(1, barePeak):0.00} levels={levels}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static IEnumerable<string> Lines(string text, params string[] prefixes) =>
        text.Split('\n').Where(l => prefixes.Any(p => l.StartsWith(p, StringComparison.Ordinal)));

    /// <summary>Runs the program to its end; its exit code, standard output and peak resident memory in KiB.</summary>
    private static (int code, string stdout, long peakKb) RunWatched(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        long peak = 0;
        var status = $"/proc/{p.Id}/status";
        // The peak only grows, so the last reading before the exit is the figure.
        while (!p.WaitForExit(100)) peak = Math.Max(peak, PeakKb(status));
        _ = stderr.Result;
        return (p.ExitCode, stdout.Result, peak);
    }

    private static long PeakKb(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { } // the process has just gone
        return 0;
    }
}
