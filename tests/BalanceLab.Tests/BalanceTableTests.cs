/*
 * Checks how play reports in CSV form are turned into balance figures per player profile. Two
 * tests hand single lines to BalanceTable.Parse; the others write one file per player into a
 * temporary folder, pass it through BalanceTable.ReadFolder and BalanceTable.Add, and compare the
 * result with figures worked out by hand from those lines. The last test carries the same chain on
 * into Report.Write and reads back the Markdown and its pictures.
 */
using BalanceLab;

namespace BalanceLab.Tests;

public class BalanceTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and ReadFolder meets no player left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cm-balance-" + Guid.NewGuid().ToString("N"));

    public BalanceTableTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private const string Header = "level,attempt,result,runners_at_arena,enemy_hp,damage_percent,gold_before,gold_after,seconds,grid_stall,gold_stall,profile";

    /// <summary>
    /// One file stands for one player. No header is added, so a caller that wants one passes it as
    /// the first line.
    /// </summary>
    private void Player(string name, params string[] lines) =>
        File.WriteAllLines(Path.Combine(_dir, name), lines);

    [Theory]
    [InlineData("3,2,lose,14,5565,62.6,860,1360,33.8,0,1,casual", 3, 2, false, 33.8, false, true, "casual")]
    [InlineData("1,1,win,25,200,100.0,200,340,68.6,1,0,new", 1, 1, true, 68.6, true, false, "new")]
    // A report written before the stall and profile columns existed is the expert's.
    [InlineData("8,1,lose,22,69800,74.2,12921,1927,81.2", 8, 1, false, 81.2, false, false, "expert")]
    public void AReportLineReadsWithOrWithoutTheLaterColumns(string line, int level, int attempt, bool won, double seconds, bool grid, bool gold, string profile)
    {
        var a = BalanceTable.Parse(line)!;
        Assert.Equal((level, attempt, won, seconds, grid, gold, profile), (a.Level, a.Try, a.Won, a.Seconds, a.GridStall, a.GoldStall, a.Profile));
    }

    /// <summary>
    /// The header has all twelve columns but no number for the level, the third row stops after
    /// three columns, and the last has a letter for the attempt.
    /// </summary>
    [Theory]
    [InlineData(Header)]
    [InlineData("")]
    [InlineData("1,1,win")]
    [InlineData("1,x,win,25,200,100.0,200,340,68.6,0,0,casual")]
    public void HeadersBlanksAndBrokenLinesAreSkipped(string line) => Assert.Null(BalanceTable.Parse(line));

    [Fact]
    public void LevelsAreCountedByProgressAcrossReplaysOfTheLastFileAndRunsEndedMidLevel()
    {
        Player("a.csv", Header,
            "1,1,win,20,200,100,200,300,60,0,0,casual",
            "2,1,lose,10,900,50,300,400,30,0,1,casual",
            "2,2,lose,12,900,60,400,500,30,1,0,casual",
            "2,3,win,15,900,100,500,900,60,0,0,casual");
        // The last level file is replayed: each win there is a new level of progress. The run ends in a loss.
        Player("b.csv",
            "1,1,win,25,200,100,200,340,60,0,0,casual",
            "2,1,win,25,900,100,340,800,60,0,0,casual",
            "2,1,lose,5,900,20,800,850,120,0,1,casual");
        Player("c.csv", "1,1,win,25,200,100,200,340,60,0,0,expert");
        var all = BalanceTable.Add(BalanceTable.ReadFolder(_dir));

        Assert.Equal(new[] { "casual", "expert" }, all.Keys);
        var casual = all["casual"];
        Assert.Equal(2, casual.players);
        var l1 = casual.levels[1];
        Assert.Equal((2, 2, 2, 0), (l1.players, l1.firstTry, l1.attempts, l1.losses));
        var l2 = casual.levels[2];
        // Three attempts by a and one by b make 4; a lost 2 of them, hence the rate of 2 / 4
        // below, and only b won at the first try.
        Assert.Equal((2, 1, 4, 2), (l2.players, l2.firstTry, l2.attempts, l2.losses));
        Assert.Equal(0.5, l2.LossRate);
        Assert.Equal(new[] { 3, 1 }, l2.attemptsToEnd);
        // With two players the median is the mean of both: (3 + 1) / 2 = 2.
        Assert.Equal(2, l2.MedianAttempts);
        Assert.Equal(3, l2.MostAttempts);
        Assert.Equal((1, 1), (l2.gridStalls, l2.goldStalls));
        // Player b's level 3 is its third file line: a loss that ended the run, counted with the one attempt spent.
        var l3 = casual.levels[3];
        Assert.Equal((1, 0, 1, 1), (l3.players, l3.firstTry, l3.attempts, l3.losses));
        Assert.Equal(new[] { 1 }, l3.attemptsToEnd);
        Assert.Equal(2.0, l3.MinutesPerPlayer);
        // Counts players, not stalls: a has one stall of each kind, b only the gold one on its
        // last line.
        Assert.Equal((1, 2), (casual.playersGridStalled, casual.playersGoldStalled));
        // Player a spent 60 + 30 + 30 + 60 = 180 s and b 60 + 60 + 120 = 240 s. Sorting makes the
        // check independent of player order.
        Assert.Equal(new[] { 3.0, 4.0 }, casual.totalMinutes.Order());
        Assert.Equal(1, all["expert"].players);
    }

    [Fact]
    public void APlayerWhoReplaysOneLevelTenTimesIsCountedStuck()
    {
        // Ten losses here and nine in the next file sit on either side of the limit for being
        // stuck; separate profiles keep the two results apart.
        Player("new.csv", new[] { "1,1,win,25,200,100,200,340,60,0,0,new" }
            .Concat(Enumerable.Range(1, 10).Select(i => $"2,{i},lose,20,900,10,340,400,30,0,0,new")).ToArray());
        Player("casual.csv", new[] { "1,1,win,25,200,100,200,340,60,0,0,casual" }
            .Concat(Enumerable.Range(1, 9).Select(i => $"2,{i},lose,20,900,10,340,400,30,0,0,casual")).ToArray());
        var all = BalanceTable.Add(BalanceTable.ReadFolder(_dir));
        Assert.Equal(1, all["new"].playersStuck);
        Assert.Equal(0, all["casual"].playersStuck);
    }

    [Fact]
    public void TheReportHasATableRowPerLevelAndEveryPlotItNames()
    {
        Player("a.csv", "1,1,win,20,200,100,200,300,60,0,0,casual", "2,1,lose,10,900,50,300,400,30,0,1,casual", "2,2,win,15,900,100,400,900,60,0,0,casual");
        var outDir = Path.Combine(_dir, "out");
        var path = Report.Write(BalanceTable.Add(BalanceTable.ReadFolder(_dir)), outDir, "a note");
        var md = File.ReadAllText(path);
        Assert.Contains("a note", md);
        // Averages over both attempts at level 2: runners (10 + 15) / 2 = 12.5, gold before (300 +
        // 400) / 2 = 350, gold after (400 + 900) / 2 = 650. The time is a sum, 30 + 60 = 90 s, or
        // 1.50 minutes.
        Assert.Contains("| 2 | 1 | 0 % | 50 % | 2 | 2 | 12.5 | 350 | 650 | 1.50 | 0 | 1 |", md);
        var pictures = System.Text.RegularExpressions.Regex.Matches(md, @"\]\(([a-z]+\.png)\)").Select(m => m.Groups[1].Value).ToList();
        Assert.True(pictures.Count >= 7);
        foreach (var png in pictures)
        {
            var bytes = File.ReadAllBytes(Path.Combine(outDir, png));
            // Bytes 1 to 3 of the PNG signature spell its name; the size check comes first, so a
            // short file fails without an index error.
            Assert.True(bytes.Length > 1000 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G', png + " is not a PNG");
        }
    }
}
