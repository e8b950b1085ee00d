using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// The random player: a few seeds for a few minutes of game time each keep every rule (with consent
/// asked, offline, and with the developer switches on from the start), and a broken rule ends the run
/// with the rule named and a recording that breaks it again when replayed.
/// </summary>
public class MonkeyTests
{
    /// <summary>Three minutes of game time at the fixed step.</summary>
    private const string Frames = "10800";

    [Theory]
    [InlineData(11, null)]
    [InlineData(12, """{ "isCDPR_CCPA": true }""")]
    [InlineData(13, """{ "network": "offline" }""")]
    [InlineData(14, """{ "isCheat": true, "adSimulator": { "fillRate": 0.5, "displayFailureRate": 0.3 } }""")]
    // Popups that random play reaches only now and then, opened at the start: the monkey plays on from them.
    [InlineData(15, null, "LuckyBox")]
    [InlineData(16, null, "Lose")]
    public void ASeedPlaysForMinutesAndKeepsEveryRule(int seed, string? settings, string? popup = null)
    {
        var data = Path.Combine(Crowdmerge.TempDir("monkey"), "data");
        Directory.CreateDirectory(data);
        if (settings != null) File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        var args = new List<string> { "--headless", "--monkey", "--seed", seed.ToString(), "--frames", Frames, "--data-dir", data };
        if (popup != null) args.AddRange(new[] { "--popup", popup });
        var r = Crowdmerge.Run(args, TimeSpan.FromMinutes(5));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        if (popup != null) Assert.Matches($@"(?m)^monkey saw: .*\b{popup}\b", r.Stdout);
        var m = Regex.Match(r.Stdout, $@"^monkey seed={seed} frames={Frames} minutes=3\.0 controls=(\d+) screens=\d+ wins=\d+ losses=\d+ developer_flips=\d+ result=ok$", RegexOptions.Multiline);
        Assert.True(m.Success, r.Stdout);
        // It pressed more than the start button: it went round the screens.
        Assert.True(int.Parse(m.Groups[1].Value) >= 5, r.Stdout);
        Assert.Empty(Directory.GetFiles(data, "*.replay"));
    }

    [Fact]
    public void ABrokenRuleEndsTheRunNamedAndItsRecordingBreaksItAgain()
    {
        var data = Path.Combine(Crowdmerge.TempDir("monkey-breach"), "data");
        Directory.CreateDirectory(data);
        // A record whose saved grid holds a soldier beyond the grid's five columns (the arena passes it over
        // and the next save of the grid drops it; the rule names it as soon as the record is read).
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{ "GameSave": "{\"isNew\":false,\"level\":2,\"allLevelWin\":2,\"soldiersSaveMatrix\":[{\"x\":7,\"y\":0,\"type\":0,\"level\":1}]}" }""");
        var r = Crowdmerge.Run(new[] { "--headless", "--monkey", "--seed", "7", "--frames", "600", "--data-dir", data }, TimeSpan.FromMinutes(2));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("breaks grid: the saved grid holds Melee level 1 at (7, 0)", r.Stderr);
        Assert.Contains("result=breach", r.Stdout);
        var file = Path.Combine(data, "monkey-7.replay");
        Assert.True(File.Exists(file), r.Stderr);

        var replay = Crowdmerge.Run(new[] { "--replay", file, "--check" }, TimeSpan.FromMinutes(2));
        Assert.Equal(1, replay.ExitCode);
        Assert.Matches(@"replay: frame \d+ breaks grid: the saved grid holds Melee level 1 at \(7, 0\)", replay.Stderr);
    }
}
