using System.Globalization;

namespace BalanceLab;

/// <summary>One line of a bot's report: one finished attempt at a level.</summary>
public sealed record Attempt(int Level, int Try, bool Won, int Runners, int EnemyHp, double Damage, int GoldBefore, int GoldAfter,
    double Seconds, bool GridStall, bool GoldStall, string Profile);

/// <summary>The figures of one profile at one level of the players' progress (the n-th level they won, counted from 1).</summary>
public sealed class LevelFigures
{
    public int level;
    /// <summary>Players who played it at least once.</summary>
    public int players;
    /// <summary>Players who won it at their first attempt.</summary>
    public int firstTry;
    /// <summary>Players who won it at all.</summary>
    public int won;
    public int attempts, losses;
    public readonly List<int> attemptsToEnd = new();
    public double goldBefore, goldAfter, runners, seconds;
    public int gridStalls, goldStalls;

    public double FirstTryRate => players == 0 ? 0 : (double)firstTry / players;
    /// <summary>Losses per attempt.</summary>
    public double LossRate => attempts == 0 ? 0 : (double)losses / attempts;
    public double MeanGoldBefore => attempts == 0 ? 0 : goldBefore / attempts;
    public double MeanGoldAfter => attempts == 0 ? 0 : goldAfter / attempts;
    public double MeanRunners => attempts == 0 ? 0 : runners / attempts;
    /// <summary>Minutes of play per player at this level, all attempts together.</summary>
    public double MinutesPerPlayer => players == 0 ? 0 : seconds / 60.0 / players;
    /// <summary>Median attempts a player spent here (to the win, or all of them when the run ended first).</summary>
    public double MedianAttempts => Median(attemptsToEnd);
    /// <summary>The most attempts any player spent here.</summary>
    public int MostAttempts => attemptsToEnd.Count == 0 ? 0 : attemptsToEnd.Max();

    public static double Median(List<int> values)
    {
        if (values.Count == 0) return 0;
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2.0;
    }
}

/// <summary>Everything the report says about one profile.</summary>
public sealed class ProfileFigures
{
    public string name = "";
    public int players;
    public readonly SortedDictionary<int, LevelFigures> levels = new();
    /// <summary>Minutes each player played in all.</summary>
    public readonly List<double> totalMinutes = new();
    /// <summary>Players who went into at least one fight with a stalled grid, and who were left after a loss with gold below every price.</summary>
    public int playersGridStalled, playersGoldStalled;
    /// <summary>Players who replayed one level 10 times or more.</summary>
    public int playersStuck;
    public long attemptLines;

    public LevelFigures At(int level)
    {
        if (!levels.TryGetValue(level, out var f)) levels[level] = f = new LevelFigures { level = level };
        return f;
    }
}

/// <summary>Reads report files (one per player) and adds them up by profile and level.</summary>
public static class BalanceTable
{
    public const int StuckAttempts = 10;

    /// <summary>One report line; null for a header, a blank or a line that does not read.</summary>
    public static Attempt? Parse(string line)
    {
        var f = line.Trim().Split(',');
        if (f.Length < 9 || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) return null;
        var inv = CultureInfo.InvariantCulture;
        try
        {
            return new Attempt(level, int.Parse(f[1], inv), f[2] == "win", int.Parse(f[3], inv), int.Parse(f[4], inv),
                double.Parse(f[5], inv), int.Parse(f[6], inv), int.Parse(f[7], inv), double.Parse(f[8], inv),
                f.Length > 9 && f[9] == "1", f.Length > 10 && f[10] == "1", f.Length > 11 ? f[11] : "expert");
        }
        catch (FormatException) { return null; }
        catch (OverflowException) { return null; }
    }

    /// <summary>The attempts of every *.csv under <paramref name="folder"/>, one list per file (a player).</summary>
    public static List<List<Attempt>> ReadFolder(string folder)
    {
        var players = new List<List<Attempt>>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.csv", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var list = File.ReadLines(path).Select(Parse).Where(a => a != null).Select(a => a!).ToList();
            if (list.Count > 0) players.Add(list);
        }
        return players;
    }

    /// <summary>
    /// Adds the players up. A player's levels are counted by progress: the level after their n-th win is
    /// level n + 1, also past the last level file, where the game replays its highest level.
    /// </summary>
    public static SortedDictionary<string, ProfileFigures> Add(IEnumerable<List<Attempt>> players)
    {
        var byProfile = new SortedDictionary<string, ProfileFigures>(StringComparer.Ordinal);
        foreach (var player in players)
        {
            string profile = player[0].Profile;
            if (!byProfile.TryGetValue(profile, out var p)) byProfile[profile] = p = new ProfileFigures { name = profile };
            p.players++;
            int stage = 1, tries = 0;
            bool gridStalled = false, goldStalled = false, stuck = false;
            double seconds = 0;
            foreach (var a in player)
            {
                var f = p.At(stage);
                if (tries == 0) f.players++;
                tries++;
                p.attemptLines++;
                f.attempts++;
                f.goldBefore += a.GoldBefore;
                f.goldAfter += a.GoldAfter;
                f.runners += a.Runners;
                f.seconds += a.Seconds;
                seconds += a.Seconds;
                if (a.GridStall) { f.gridStalls++; gridStalled = true; }
                if (a.GoldStall) { f.goldStalls++; goldStalled = true; }
                if (!a.Won)
                {
                    f.losses++;
                    continue;
                }
                if (tries == 1) f.firstTry++;
                f.won++;
                f.attemptsToEnd.Add(tries);
                if (tries >= StuckAttempts) stuck = true;
                stage++;
                tries = 0;
            }
            // A run that ended on a level not yet won counts what it spent there.
            if (tries > 0)
            {
                p.At(stage).attemptsToEnd.Add(tries);
                if (tries >= StuckAttempts) stuck = true;
            }
            p.totalMinutes.Add(seconds / 60.0);
            if (gridStalled) p.playersGridStalled++;
            if (goldStalled) p.playersGoldStalled++;
            if (stuck) p.playersStuck++;
        }
        return byProfile;
    }
}
