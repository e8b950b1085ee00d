using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Game.Core;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Kills the real program with SIGKILL at random moments while the bot plays (buying, merging, fighting,
/// spinning the wheel, opening chests), restarts it on the same data folder, and after every kill checks
/// the record on disk: it parses, it is the last save or the one before, its gold is not below 0, the
/// level and levels won never went back, and every purchase is whole in every save: gold spent exactly
/// when a purchase count rose by one, by that soldier's price, with the soldier on the grid.
/// <para>
/// The number of kills is <c>CROWDMERGE_KILLS</c> (100 unless set), the seed <c>CROWDMERGE_KILL_SEED</c>
/// (a new one unless set; it is in the summary), and the summary goes to the file named by
/// <c>CROWDMERGE_KILL_REPORT</c> as well as to the test's output. <c>scripts/killtest.sh N</c> sets them.
/// </para>
/// </summary>
public class KillTest
{
    private readonly ITestOutputHelper _out;

    public KillTest(ITestOutputHelper output) { _out = output; }

    // Each run opens one of these once the level is up, so that wheels and chests are among what a kill cuts.
    private static readonly string?[] Popups = { null, "LuckySpinTurning", "LuckyBoxOpened" };

    [Fact]
    public void KillsAtRandomMomentsNeverLeaveATornOrUnfairRecord()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("CROWDMERGE_KILLS"), out var k) && k > 0 ? k : 100;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("CROWDMERGE_KILL_SEED"), out var s) ? s : Environment.ProcessId ^ (int)(Stopwatch.GetTimestamp() & 0x7fffffff);
        var rng = new Random(seed);
        var data = Crowdmerge.TempDir("kill");
        var prefs = Path.Combine(data, "prefs.json");
        var gameLog = Path.Combine(data, "game.log");
        var stats = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var breaches = new List<string>();
        int saves = 0, beforeOrLast = 0, killedBeforeSaving = 0;
        string? onDisk = null;
        int maxLevel = 0, maxWon = 0;
        long logRead = 0;
        var clock = Stopwatch.StartNew();

        for (int i = 0; i < kills && breaches.Count == 0; i++)
        {
            var journal = Path.Combine(data, $"journal-{i}.txt");
            var args = new List<string> { "--headless", "--autoplay", "--data-dir", data };
            if (Popups[i % Popups.Length] is { } popup) args.AddRange(new[] { "--popup", popup });
            if (rng.Next(2) == 0) args.Add("--autoplay-ads");
            var env = new Dictionary<string, string?> { [DesktopGame.SaveJournalVariable] = journal };
            // The moment: after a random number of this run's saves (none: during the boot) and a random
            // part of the time to the next one, so that kills follow the play on a slow machine too; or at a
            // random moment within 2 s if that comes first, so that a run where saves are rare (a long
            // fight) is cut as well.
            int afterSaves = rng.Next(MaxSavesPerRun + 1);
            int extraMs = rng.Next(40);
            var cap = TimeSpan.FromMilliseconds(100 + rng.Next(1900));

            using (var run = Crowdmerge.Start(args, environment: env))
            {
                var waited = Stopwatch.StartNew();
                while (!run.HasExited && SavesIn(journal) < afterSaves && waited.Elapsed < cap) System.Threading.Thread.Sleep(1);
                if (waited.Elapsed < cap) System.Threading.Thread.Sleep(extraMs);
                Assert.False(run.HasExited, "the game stopped by itself\n" + run.Stderr);
                Process.GetProcessById(run.Id).Kill(); // SIGKILL
                Crowdmerge.WaitUntil(() => run.HasExited, TimeSpan.FromSeconds(20));
            }

            // What the run saved, in order, after the record it started from.
            var lines = File.Exists(journal) ? Journal(journal) : new List<string>();
            saves += lines.Count;
            var chain = new List<string>();
            if (onDisk != null) chain.Add(onDisk);
            chain.AddRange(lines);
            var cut = Activity(gameLog, ref logRead);
            stats[cut] = stats.GetValueOrDefault(cut) + 1;

            // The record on disk now: there, parsing, and the last save or the one before.
            if (!File.Exists(prefs))
            {
                if (chain.Count > 0) breaches.Add($"kill {i}: prefs.json is gone after {chain.Count} saves");
                killedBeforeSaving++;
                continue;
            }
            string disk = File.ReadAllText(prefs);
            bool isLast = chain.Count > 0 && disk == chain[^1];
            bool isBefore = chain.Count > 1 && disk == chain[^2];
            if (!isLast && !isBefore) breaches.Add($"kill {i}: the record on disk is neither the last save nor the one before");
            if (isBefore && !isLast) beforeOrLast++;
            if (lines.Count == 0) killedBeforeSaving++;
            for (int j = 1; j < chain.Count && breaches.Count == 0; j++)
                if (Torn(chain[j - 1], chain[j]) is { } why) breaches.Add($"kill {i}, save {j} of the run: {why}");
            if (RecordOf(disk) is not { } record) { breaches.Add($"kill {i}: the record on disk does not parse"); continue; }
            if (record.gold < 0) breaches.Add($"kill {i}: gold {record.gold} on disk");
            if (record.level < maxLevel || record.allLevelWin < maxWon)
                breaches.Add($"kill {i}: level {record.level} / won {record.allLevelWin} after {maxLevel} / {maxWon}");
            maxLevel = Math.Max(maxLevel, record.level);
            maxWon = Math.Max(maxWon, record.allLevelWin);
            onDisk = disk;
            File.Delete(journal);
        }

        var final = onDisk != null ? RecordOf(onDisk) : null;
        var summary = new StringBuilder();
        summary.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"killtest kills={kills} seed={seed} seconds={clock.Elapsed.TotalSeconds:0} saves={saves} breaches={breaches.Count}"));
        summary.AppendLine($"killtest on_disk_was_the_save_before_the_last={beforeOrLast} kills_before_any_save_of_the_run={killedBeforeSaving}");
        summary.AppendLine("killtest last_bot_step_before_the_kill " + string.Join(" ", stats.Select(kv => $"{kv.Key}={kv.Value}")));
        if (final != null)
            summary.AppendLine($"killtest final_record level={final.level} won={final.allLevelWin} gold={final.gold} bought={final.countBuyMeleeGold}+{final.countBuyRangerGold} grid={final.soldiersSaveMatrix.Count}");
        foreach (var b in breaches) summary.AppendLine("killtest breach: " + b);
        _out.WriteLine(summary.ToString());
        if (Environment.GetEnvironmentVariable("CROWDMERGE_KILL_REPORT") is { Length: > 0 } report) File.WriteAllText(report, summary.ToString());
        Assert.True(breaches.Count == 0, summary.ToString() + "data folder kept: " + data);
        // The kills must have cut play, not only the start.
        Assert.True(stats.Keys.Count(k => k is "buy" or "merge" or "chests" or "spin" or "fight") >= 3, summary.ToString());
        Directory.Delete(data, recursive: true);
    }

    private static string Prefs(int gold, int melee, params (int x, int y, SoldierType type, int level)[] grid)
    {
        var save = new GameSave { isNew = false, gold = gold, countBuyMeleeGold = melee };
        save.soldiersSaveMatrix = grid.Select(c => new SoldiersaveMatrix(c.x, c.y, c.type, c.level)).ToList();
        return JsonSerializer.Serialize(new Dictionary<string, string> { ["GameSave"] = JsonFields.ToJson(save) });
    }

    public static IEnumerable<object?[]> Pairs()
    {
        var one = (0, 2, SoldierType.Melee, 1);
        var two = (1, 2, SoldierType.Melee, 1);
        var merged = (1, 2, SoldierType.Melee, 2);
        yield return new object?[] { Prefs(500, 0, one), Prefs(400, 1, one, two), null };                       // a whole purchase
        yield return new object?[] { Prefs(500, 1, one, two), Prefs(500, 1, merged), null };                    // a merge
        yield return new object?[] { Prefs(500, 0, one), Prefs(400, 0, one), "100 gold spent without a purchase" }; // the count saved late
        yield return new object?[] { Prefs(500, 0, one), Prefs(400, 1, one), "a Melee bought with gold is not on the grid" }; // the grid saved late
        yield return new object?[] { Prefs(500, 1, one), Prefs(500, 2, one, two), "a Melee bought for 0 gold instead of 405" };
        yield return new object?[] { Prefs(500, 1, one), Prefs(-5, 1, one), "gold -5" };
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheCheckBetweenTwoSavesSeesATornPurchase(string before, string after, string? why) =>
        Assert.Equal(why, Torn(before, after));

    /// <summary>The most saves a run makes before its kill; a level of play makes some fifty.</summary>
    private const int MaxSavesPerRun = 150;

    /// <summary>The number of complete lines in the journal so far.</summary>
    private static int SavesIn(string journal)
    {
        try
        {
            using var fs = new FileStream(journal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            int n = 0, b;
            var buffer = new byte[65536];
            while ((b = fs.Read(buffer, 0, buffer.Length)) > 0)
                n += buffer.AsSpan(0, b).Count((byte)'\n');
            return n;
        }
        catch (FileNotFoundException) { return 0; }
    }

    /// <summary>The complete lines of a journal, each the text of one save (a line cut by the kill is not one).</summary>
    private static List<string> Journal(string path)
    {
        var text = File.ReadAllText(path);
        var list = new List<string>();
        int start = 0;
        for (int nl = text.IndexOf('\n'); nl >= 0; nl = text.IndexOf('\n', start))
        {
            list.Add(JsonSerializer.Deserialize<string>(text.AsSpan(start, nl - start))!);
            start = nl + 1;
        }
        return list;
    }

    private static GameSave? RecordOf(string prefsText)
    {
        try
        {
            using var doc = JsonDocument.Parse(prefsText);
            if (!doc.RootElement.TryGetProperty("GameSave", out var saved) || saved.ValueKind != JsonValueKind.String) return null;
            return JsonFields.FromJson<GameSave>(saved.GetString()!);
        }
        catch (JsonException) { return null; }
    }

    /// <summary>Why the save <paramref name="b"/> cannot follow <paramref name="a"/>; null when it can.</summary>
    internal static string? Torn(string a, string b)
    {
        var x = RecordOf(a);
        var y = RecordOf(b);
        if (x == null || y == null) return "a save does not parse";
        int melee = y.countBuyMeleeGold - x.countBuyMeleeGold, ranger = y.countBuyRangerGold - x.countBuyRangerGold;
        int spent = x.gold - y.gold;
        if (y.gold < 0) return $"gold {y.gold}";
        if (y.level < x.level || y.allLevelWin < x.allLevelWin) return $"level {x.level} -> {y.level}, won {x.allLevelWin} -> {y.allLevelWin}";
        if (melee < 0 || ranger < 0) return "a purchase count went back";
        if (melee + ranger > 1) return "two purchases in one save";
        if (melee + ranger == 0)
            return spent > 0 ? $"{spent} gold spent without a purchase" : null;
        var type = melee == 1 ? SoldierType.Melee : SoldierType.Range;
        int price = DataManager.PriceOf(melee == 1 ? x.countBuyMeleeGold : x.countBuyRangerGold);
        if (spent != price) return $"a {type} bought for {spent} gold instead of {price}";
        if (Strength(y, type) < Strength(x, type) + 1) return $"a {type} bought with gold is not on the grid";
        return null;
    }

    // Merging keeps it, buying or an arrival adds: each soldier counts 2^(level - 1) level-1 soldiers.
    private static long Strength(GameSave save, SoldierType type) =>
        save.soldiersSaveMatrix.Where(r => r.type == type).Sum(r => 1L << Math.Clamp(r.level - 1, 0, 40));

    /// <summary>The bot's last step in the log lines this run added: what the kill cut.</summary>
    private static string Activity(string gameLog, ref long read)
    {
        string last = "boot";
        if (!File.Exists(gameLog)) return last;
        using var fs = new FileStream(gameLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        long from = Math.Min(read, fs.Length);
        fs.Seek(from, SeekOrigin.Begin);
        using var reader = new StreamReader(fs);
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            int at = line.IndexOf("autoplay: ", StringComparison.Ordinal);
            if (at < 0) continue;
            var step = line[(at + 10)..];
            last = step.StartsWith("buy", StringComparison.Ordinal) ? "buy"
                : step.StartsWith("merge", StringComparison.Ordinal) || step.StartsWith("a new soldier", StringComparison.Ordinal) ? "merge"
                : step.StartsWith("fight", StringComparison.Ordinal) ? "fight"
                : step.StartsWith("the lucky spin", StringComparison.Ordinal) || step.Contains("LuckySpin", StringComparison.Ordinal) ? "spin"
                : step.StartsWith("the lucky box", StringComparison.Ordinal) || step.Contains("LuckyBox", StringComparison.Ordinal) ? "chests"
                : step.StartsWith("level", StringComparison.Ordinal) && step.Contains("starts", StringComparison.Ordinal) ? "road"
                : step.StartsWith("claim", StringComparison.Ordinal) || step.StartsWith("close the advert", StringComparison.Ordinal) ? "advert"
                : step.StartsWith("report", StringComparison.Ordinal) || step.StartsWith("level won", StringComparison.Ordinal) || step.StartsWith("level lost", StringComparison.Ordinal) ? "level_end"
                : "other";
        }
        read = fs.Length;
        return last;
    }
}
