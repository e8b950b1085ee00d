/*
 * Replays each recording in the Replays folder through the real program with --check, one test
 * case per file, and expects a clean exit with no broken rule reported.
 */
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>Every recorded run that once broke a play rule (tests/Desktop.Tests/Replays) keeps every rule to its end now.</summary>
public class MonkeyReplayTests
{
    /// <summary>
    /// Only the file name is passed on, so test names do not depend on where the repository lies.
    /// </summary>
    public static IEnumerable<object[]> Recordings() =>
        Directory.GetFiles(Path.Combine(Crowdmerge.RepoRoot, "tests", "Desktop.Tests", "Replays"), "*.replay.gz")
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => new object[] { Path.GetFileName(f) });

    [Theory]
    [MemberData(nameof(Recordings))]
    public void AReplayOfAnOnceBrokenRuleKeepsEveryRuleToItsEnd(string name)
    {
        var file = Path.Combine(Crowdmerge.RepoRoot, "tests", "Desktop.Tests", "Replays", name);
        var r = Crowdmerge.Run(new[] { "--replay", file, "--check" }, TimeSpan.FromMinutes(4));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Matches(new Regex(@"^replay frames=\d+ state=[0-9a-f]{16}$", RegexOptions.Multiline), r.Stdout);
        Assert.DoesNotContain("breaks", r.Stderr);
    }
}
