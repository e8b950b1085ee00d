using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>Finds the built crowdmerge program and runs it as a child process.</summary>
internal static class Crowdmerge
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    private static readonly Lazy<string> RepoRootLazy = new(FindRepoRoot);
    private static readonly Lazy<string> BinaryLazy = new(FindOrBuildBinary);
    private static readonly Lazy<string> PublishedLazy = new(Publish);

    public static string RepoRoot => RepoRootLazy.Value;

    /// <summary>The crowdmerge apphost of the same configuration as these tests.</summary>
    public static string Binary => BinaryLazy.Value;

    /// <summary>The program as the README publishes it (Release, compiled ahead of time), in a folder of this test run.</summary>
    public static string Published => PublishedLazy.Value;

    /// <summary>Runs the program to its end. <paramref name="environment"/> sets (or, with null, removes) variables.</summary>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, string? wrapper = null, IReadOnlyList<string>? wrapperArgs = null,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDir = null)
    {
        using var running = Start(args, wrapper, wrapperArgs, environment, workingDir);
        return running.Wait(timeout);
    }

    /// <summary>Starts the program and returns while it runs.</summary>
    public static Running Start(IEnumerable<string> args, string? wrapper = null, IReadOnlyList<string>? wrapperArgs = null,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDir = null)
    {
        // With a wrapper the command becomes wrapper, wrapper arguments, program, program
        // arguments; without one, just the last two. The order in which ArgumentList is filled
        // below makes this so.
        var psi = new ProcessStartInfo(wrapper ?? Binary)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDir ?? Path.GetTempPath(),
        };
        if (wrapper != null)
        {
            foreach (var a in wrapperArgs ?? Array.Empty<string>()) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(Binary);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The settings start with a copy of the tests' own environment, so variables not named
        // here are passed on as they are.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return new Running(psi);
    }

    /// <summary>A started program whose output is being collected.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _p;
        /// <summary>
        /// Filled by the process's reader callbacks on other threads while a test may be reading,
        /// so each builder is used only under a lock on itself.
        /// </summary>
        private readonly StringBuilder _stdout = new();
        private readonly StringBuilder _stderr = new();

        public Running(ProcessStartInfo psi)
        {
            _p = new Process { StartInfo = psi };
            // A null Data marks the end of the stream and is no line. AppendLine ends each line
            // itself, so the last one gets a line break even if the program wrote none.
            _p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) _stdout.AppendLine(e.Data); };
            _p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
            _p.Start();
            // A program that reads its input sees the end at once instead of waiting for it.
            _p.StandardInput.Close();
            _p.BeginOutputReadLine();
            _p.BeginErrorReadLine();
        }

        public int Id => _p.Id;
        public bool HasExited => _p.HasExited;
        /// <summary>
        /// May be read while the program runs, and then gives the lines received so far.
        /// </summary>
        public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }

        public Result Wait(TimeSpan timeout)
        {
            if (!_p.WaitForExit(timeout))
            {
                // The whole tree, because with a wrapper the started process is only the parent of
                // the program.
                _p.Kill(entireProcessTree: true);
                _p.WaitForExit();
                throw new TimeoutException($"{Path.GetFileName(_p.StartInfo.FileName)} {string.Join(' ', _p.StartInfo.ArgumentList)} did not finish within {timeout.TotalSeconds:0} s\n{Stderr}");
            }
            // The wait with a time limit can return before the last lines have arrived; this one
            // also waits for both streams to end.
            _p.WaitForExit(); // drain the output readers
            lock (_stdout) return new Result(_p.ExitCode, _stdout.ToString(), Stderr);
        }

        public void Dispose()
        {
            // Reached while the program still runs when a test leaves early, for example on a
            // failed assertion; after a completed Wait only the handle is released.
            if (!_p.HasExited)
            {
                _p.Kill(entireProcessTree: true);
                _p.WaitForExit();
            }
            _p.Dispose();
        }
    }

    /// <summary>Waits until <paramref name="done"/> holds; false when <paramref name="timeout"/> passed first.</summary>
    public static bool WaitUntil(Func<bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the clock, so one that already holds gives true even with
        // a zero timeout. The wait can overrun by a pause and a check.
        while (!done())
        {
            if (clock.Elapsed > timeout) return false;
            System.Threading.Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>
    /// Runs the program in a real window under a virtual X server of phone shape, once more when another
    /// X server took the display number; fails the test when xvfb-run is missing.
    /// </summary>
    public static Result RunInWindow(string[] args, TimeSpan timeout)
    {
        var xvfb = FindOnPath("xvfb-run");
        Xunit.Assert.True(xvfb != null, "xvfb-run is missing: install the xvfb and xauth packages (bash scripts/test.sh does this when run as root)");
        var xvfbArgs = new[] { "-a", "-s", "-screen 0 1080x1920x24" };
        var r = Run(args, timeout, xvfb, xvfbArgs);
        // Tried again only when the virtual server itself failed, so a failure of the program is
        // returned as it is. Each try has the full timeout.
        if (r.ExitCode != 0 && r.Stderr.Contains("Xvfb failed to start")) r = Run(args, timeout, xvfb, xvfbArgs);
        return r;
    }

    /// <summary>
    /// Runs <paramref name="script"/> (a shell script whose "$@" is the program and its arguments, which drives
    /// it with xdotool) under a virtual X server of <paramref name="screen"/>, once more when another X server
    /// took the display number; fails the test when xvfb-run or xdotool is missing.
    /// </summary>
    public static Result RunScriptInWindow(string script, string[] args, IReadOnlyDictionary<string, string?> environment,
        string screen = "1080x1920x24", string? workingDir = null)
    {
        var xvfb = FindOnPath("xvfb-run");
        Xunit.Assert.True(xvfb != null, "xvfb-run is missing: install the xvfb and xauth packages (bash scripts/test.sh does this when run as root)");
        Xunit.Assert.True(FindOnPath("xdotool") != null, "xdotool is missing: install the xdotool package (bash scripts/test.sh does this when run as root)");
        var wrapperArgs = new[] { "-a", "-s", $"-screen 0 {screen}", "sh", "-c", script, "sh" };
        var r = Run(args, TimeSpan.FromMinutes(2), xvfb, wrapperArgs, environment, workingDir);
        if (r.ExitCode != 0 && r.Stderr.Contains("Xvfb failed to start")) r = Run(args, TimeSpan.FromMinutes(2), xvfb, wrapperArgs, environment, workingDir);
        return r;
    }

    /// <summary>A fresh empty folder under the system temp folder.</summary>
    public static string TempDir(string tag)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"crowdmerge-test-{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would make a relative path and search the current folder.
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static string FindRepoRoot()
    {
        // Climbs from the test output folder until the solution file is found; the parent of the
        // root is null, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "crowdmerge.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"No crowdmerge.slnx above {AppContext.BaseDirectory}");
    }

    private static string Publish()
    {
        var outDir = TempDir("published");
        var publish = Process.Start(new ProcessStartInfo("dotnet", $"publish \"{Path.Combine(RepoRoot, "src", "Desktop")}\" -c Release -o \"{outDir}\" --nologo")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var log = publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        var binary = Path.Combine(outDir, OperatingSystem.IsWindows() ? "crowdmerge.exe" : "crowdmerge");
        if (publish.ExitCode != 0 || !File.Exists(binary)) throw new InvalidOperationException($"Could not publish the program:\n{log}");
        return binary;
    }

    private static string FindOrBuildBinary()
    {
        // The tests live in tests/Desktop.Tests/bin/<Configuration>/<framework>/.
        var frameworkDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // Both names are taken from the tests' own path: from bin/Release/X the program is looked
        // for in src/Desktop/bin/Release/X, so the two projects must share the framework folder
        // name.
        string framework = frameworkDir.Name;
        string configuration = frameworkDir.Parent?.Name ?? "Debug";
        var outDir = Path.Combine(RepoRoot, "src", "Desktop", "bin", configuration, framework);
        var binary = Path.Combine(outDir, OperatingSystem.IsWindows() ? "crowdmerge.exe" : "crowdmerge");
        if (!File.Exists(binary))
        {
            var build = Process.Start(new ProcessStartInfo("dotnet", $"build \"{Path.Combine(RepoRoot, "src", "Desktop")}\" -c {configuration}")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Read to the end before waiting, since a build that fills the output pipe would
            // otherwise block and never exit.
            var log = build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            // The file is checked as well, because a build can succeed and still put its output in
            // another folder.
            if (build.ExitCode != 0 || !File.Exists(binary))
                throw new InvalidOperationException($"Could not build {binary}:\n{log}");
        }
        return binary;
    }
}
