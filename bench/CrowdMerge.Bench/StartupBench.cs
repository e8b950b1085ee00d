using System.Diagnostics;
using System.Globalization;
using Desktop;

namespace CrowdMerge.Bench;

/// <summary>
/// Start to first drawn frame. Publishes the game and a bare Raylib window (bench/BareWindow: one cleared
/// frame in a window of the game's size) with the README's publish command, then starts each of them
/// in turn, the game with its default first scene, and reads the moment its first frame was drawn from
/// the stamp the program writes (<see cref="FirstFrameStamp"/>). The system clock is read just before
/// the process is started and the stamp uses the same clock. A first start of each is not counted (it
/// fills the file cache); medians of the rest are printed with their ratio. Then the game is started
/// <c>--main-runs</c> times more (3 unless given; 0 leaves it out) and left to run until its main scene
/// has drawn a frame (the loading screen's timers take most of it), and that median is printed too.
/// With <c>--phases</c> the game's runs also write their start-up steps (<c>CROWDMERGE_STARTUP_TRACE</c>),
/// and the median moment of each step is printed.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = 11, mainRuns = 3;
        bool publish = true, phases = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--main-runs" && i + 1 < args.Length) mainRuns = Math.Max(0, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--no-publish") publish = false;
            else if (args[i] == "--phases") phases = true;
            else
            {
                Console.Error.WriteLine($"startup: unknown argument '{args[i]}' (--runs N, --main-runs N, --phases, --no-publish)");
                return 2;
            }
        }
        var root = RepoRoot();
        var outDir = Path.Combine(root, "out", "bench");
        var game = Path.Combine(outDir, "crowdmerge", "crowdmerge");
        var bare = Path.Combine(outDir, "barewindow", "barewindow");
        if (publish)
        {
            if (!Publish(root, "src/Desktop", Path.Combine(outDir, "crowdmerge"))) return 1;
            if (!Publish(root, "bench/BareWindow", Path.Combine(outDir, "barewindow"))) return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "crowdmerge-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        // A desktop's X server stays up between programs, but a virtual one resets itself whenever its last
        // client leaves, and the next program to connect waits for that reset. The bench keeps a connection
        // of its own open through the runs, so that no start waits for one.
        if (DisplayProbe.WhyNone(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine($"startup: {noDisplay}; run it under xvfb-run");
            return 1;
        }
        try
        {
            var gameArgs = new[] { "--frames", "1", "--data-dir", data };
            if (First(game, gameArgs, data) < 0 || First(bare, Array.Empty<string>(), data) < 0) return 1;
            var gameMs = new List<double>();
            var bareMs = new List<double>();
            var steps = new Dictionary<string, List<double>>();
            for (int i = 0; i < runs; i++)
            {
                gameMs.Add(First(game, gameArgs, data, phases ? steps : null));
                bareMs.Add(First(bare, Array.Empty<string>(), data));
            }
            if (gameMs.Any(t => t < 0) || bareMs.Any(t => t < 0)) return 1;
            double g = Median(gameMs), b = Median(bareMs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup game_ms={g:0} bare_ms={b:0} ratio={g / b:0.00} runs={runs} game_min_ms={gameMs.Min():0} bare_min_ms={bareMs.Min():0}"));
            foreach (var (step, ms) in steps.Select(kv => (kv.Key, Median(kv.Value))).OrderBy(p => p.Item2))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup_step ms={ms:0.0} step={step}"));
            if (mainRuns > 0)
            {
                // Ten seconds of frames at the game's 60 per second: the main scene comes after about seven.
                var mainArgs = new[] { "--frames", "600", "--data-dir", data };
                var mainMs = new List<double>();
                for (int i = 0; i < mainRuns; i++) mainMs.Add(First(game, mainArgs, data, stampVariable: FirstFrameStamp.MainSceneVariable));
                if (mainMs.Any(t => t < 0)) return 1;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"startup main_scene_ms={Median(mainMs):0} runs={mainRuns} min_ms={mainMs.Min():0} max_ms={mainMs.Max():0}"));
            }
            return 0;
        }
        finally
        {
            DisplayProbe.Release();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Milliseconds from starting <paramref name="exe"/> to the stamp <paramref name="stampVariable"/> names
    /// (its first drawn frame unless told otherwise); -1 when it wrote none. With <paramref name="steps"/> the
    /// moments of the program's start-up steps are added to it.
    /// </summary>
    private static double First(string exe, string[] args, string data, Dictionary<string, List<double>>? steps = null,
        string stampVariable = FirstFrameStamp.Variable)
    {
        var stamp = Path.Combine(data, "first-frame.stamp");
        var trace = Path.Combine(data, "startup.trace");
        File.Delete(stamp);
        File.Delete(trace);
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[stampVariable] = stamp;
        if (steps != null) psi.Environment[StartupTrace.Variable] = trace;
        long started = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (!File.Exists(stamp))
        {
            Console.Error.WriteLine($"startup: {Path.GetFileName(exe)} drew no frame (exit {p.ExitCode}): {err.Trim()}");
            return -1;
        }
        long drawn = long.Parse(File.ReadAllText(stamp), CultureInfo.InvariantCulture);
        if (steps != null && File.Exists(trace))
            foreach (var line in File.ReadAllLines(trace))
            {
                // "<microseconds> <thread> <step>"
                var parts = line.Split(' ', 3);
                if (parts.Length < 3) continue;
                if (!steps.TryGetValue(parts[2], out var list)) steps[parts[2]] = list = new List<double>();
                list.Add((long.Parse(parts[0], CultureInfo.InvariantCulture) - started) / 1000.0);
            }
        return (drawn - started) / 1000.0;
    }

    internal static bool Publish(string root, string project, string output)
    {
        // The README's command, into the benchmark's own folder.
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-o", output }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine($"startup: publishing {project} failed:\n{text}");
        return false;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "crowdmerge.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no crowdmerge.slnx above " + AppContext.BaseDirectory);
    }
}
