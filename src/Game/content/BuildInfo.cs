using System.Reflection;

namespace Game.Content;

/// <summary>
/// The version of this build and the commit it was built from, as stamped into the assemblies at build
/// time (the informational version reads "1.1.0+&lt;sha&gt;"; a build made outside a checkout has no sha).
/// </summary>
public static class BuildInfo
{
    /// <summary>What stands for the commit when the build carries none.</summary>
    public const string UnknownCommit = "unknown";

    private static readonly (string version, string commit) Stamp =
        Parse(typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The version, such as "1.1.0".</summary>
    public static string Version => Stamp.version;

    /// <summary>The commit's short hash (7 characters), or <see cref="UnknownCommit"/>.</summary>
    public static string Commit => Stamp.commit;

    /// <summary>"crowdmerge 1.1.0 (abc1234)": what --version prints and the log's first line starts with.</summary>
    public static string Label => $"crowdmerge {Version} ({Commit})";

    /// <summary>Splits an informational version into the version and the commit's short hash.</summary>
    public static (string version, string commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("0.0.0", UnknownCommit);
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational.Trim(), UnknownCommit);
        string version = informational[..plus].Trim();
        // Build metadata may carry more than the sha ("sha.other"); the sha is its first part.
        string sha = informational[(plus + 1)..].Split('.')[0].Trim();
        if (sha.Length == 0) return (version, UnknownCommit);
        // A git sha is shortened as git shows it; a revision named some other way is shown as given.
        if (sha.All(Uri.IsHexDigit)) return (version, sha.Length > 7 ? sha[..7].ToLowerInvariant() : sha.ToLowerInvariant());
        return (version, sha);
    }
}
