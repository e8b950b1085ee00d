using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>Finds the built crowdmerge program and runs it as a child process.</summary>
internal static class Crowdmerge
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    private static readonly Lazy<string> RepoRootLazy = new(FindRepoRoot);
    private static readonly Lazy<string> BinaryLazy = new(FindOrBuildBinary);

    public static string RepoRoot => RepoRootLazy.Value;

    /// <summary>The crowdmerge apphost of the same configuration as these tests.</summary>
    public static string Binary => BinaryLazy.Value;

    public static Result Run(IEnumerable<string> args, TimeSpan timeout, string? wrapper = null, IReadOnlyList<string>? wrapperArgs = null)
    {
        var psi = new ProcessStartInfo(wrapper ?? Binary)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (wrapper != null)
        {
            foreach (var a in wrapperArgs ?? Array.Empty<string>()) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(Binary);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"{Path.GetFileName(psi.FileName)} {string.Join(' ', psi.ArgumentList)} did not finish within {timeout.TotalSeconds:0} s\n{stderr}");
        }
        p.WaitForExit(); // drain the output readers
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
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
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "crowdmerge.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"No crowdmerge.slnx above {AppContext.BaseDirectory}");
    }

    private static string FindOrBuildBinary()
    {
        // The tests live in tests/Desktop.Tests/bin/<Configuration>/<framework>/.
        var frameworkDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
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
            var log = build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0 || !File.Exists(binary))
                throw new InvalidOperationException($"Could not build {binary}:\n{log}");
        }
        return binary;
    }
}
