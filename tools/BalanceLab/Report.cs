/*
 * Turns the added-up figures into a Markdown report with eight PNG plots beside it. Write is the
 * way in: it builds the summary table, then one table per profile, and then walks through Plots,
 * which draws and saves each picture as it is asked for and hands back the name and title for the
 * link. The report text is saved last, after the pictures. InOrder fixes the sequence of profiles
 * for tables and plots alike, and a profile's colour follows from its place among those drawn.
 */
using System.Globalization;
using System.Text;
using ScottPlot;

namespace BalanceLab;

/// <summary>Writes report.md and its PNG plots from the added-up figures.</summary>
public static class Report
{
    /// <summary>
    /// The place in this array is the sort rank; a profile with another name is still reported,
    /// after these.
    /// </summary>
    private static readonly string[] Order = { "expert", "casual", "new" };

    /// <summary>
    /// IndexOf gives -1 for an unlisted name, which would sort it first, so it is replaced by the
    /// array's length. Several unlisted profiles then share that rank and are ordered by name.
    /// </summary>
    private static IEnumerable<ProfileFigures> InOrder(SortedDictionary<string, ProfileFigures> all) =>
        all.Values.OrderBy(p => Array.IndexOf(Order, p.name) is int i && i >= 0 ? i : Order.Length).ThenBy(p => p.name, StringComparer.Ordinal);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string F(double v, string format = "0.0") => v.ToString(format, CultureInfo.InvariantCulture);
    /// <summary>
    /// Takes a share, not a percentage: 0.256 becomes "26 %".
    /// </summary>
    private static string Pct(double v) => F(v * 100, "0") + " %";

    /// <summary>
    /// Returns the path of report.md. A null note leaves out its paragraph; files of the same names
    /// in the folder are overwritten.
    /// </summary>
    public static string Write(SortedDictionary<string, ProfileFigures> all, string outDir, string? runNote)
    {
        // Must come before the plots, which save into this folder; an existing folder is left as
        // it is.
        Directory.CreateDirectory(outDir);
        var md = new StringBuilder();
        md.AppendLine("# Balance lab report");
        md.AppendLine();
        if (runNote != null)
        {
            md.AppendLine(runNote);
            md.AppendLine();
        }
        md.AppendLine("Levels are counted by progress: level n is the one a player plays after n - 1 wins (past the last level file the game");
        md.AppendLine("replays its highest one). Loss rate is losses per attempt; attempts are those a player spent on the level (to the win,");
        md.AppendLine("or all of them when the run ended there). A grid stall is a fight started with a full grid and no equal pair; a gold");
        md.AppendLine("stall is a loss after which the gold buys neither kind and no free soldier is left.");
        md.AppendLine();
        md.AppendLine("## Players");
        md.AppendLine();
        md.AppendLine("| profile | players | attempts | levels won (median) | play time, min (median) | grid stalls | gold stalls | stuck 10+ tries |");
        md.AppendLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var p in InOrder(all))
        {
            // The two stall columns count players who stalled at least once. In the level tables
            // below, the columns of the same name count attempts.
            md.AppendLine($"| {p.name} | {p.players} | {p.attemptLines} | {F(WonLevelsMedian(p), "0")} | {F(Median(p.totalMinutes))} | {p.playersGridStalled} | {p.playersGoldStalled} | {p.playersStuck} |");
        }
        md.AppendLine();
        foreach (var p in InOrder(all))
        {
            md.AppendLine($"## {p.name}");
            md.AppendLine();
            md.AppendLine("| level | players | won 1st try | loss rate | median attempts | most attempts | runners at arena | gold before | gold after | min / player | grid stalls | gold stalls |");
            md.AppendLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
            // The dictionary is sorted by level, so the rows come out ascending without a sort
            // here.
            foreach (var f in p.levels.Values)
                md.AppendLine($"| {f.level} | {f.players} | {Pct(f.FirstTryRate)} | {Pct(f.LossRate)} | {F(f.MedianAttempts, "0.#")} | {f.MostAttempts} | {F(f.MeanRunners)} | {F(f.MeanGoldBefore, "0")} | {F(f.MeanGoldAfter, "0")} | {F(f.MinutesPerPlayer, "0.00")} | {f.gridStalls} | {f.goldStalls} |");
            md.AppendLine();
        }
        md.AppendLine("## Plots");
        md.AppendLine();
        // Plots is an iterator, so this loop is what draws and saves the pictures; walking through
        // it a second time would draw them all again.
        foreach (var (file, title) in Plots(all, outDir)) md.AppendLine($"![{title}]({file})");
        var path = Path.Combine(outDir, "report.md");
        File.WriteAllText(path, md.ToString());
        return path;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count averages the middle two,
    /// so 1, 2, 4, 10 gives 3; an empty list gives 0.
    /// </summary>
    private static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = v.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>The median number of levels the profile's players won.</summary>
    private static double WonLevelsMedian(ProfileFigures p)
    {
        // Players who won level n: the count falls level by level; the median player won the last level at least half of them won.
        int half = (p.players + 1) / 2, best = 0;
        // Five players who won 1, 2, 3, 3 and 4 levels give win counts of 5, 4, 3 and 1; half is
        // 3, so the answer is level 3. With an even number of players this yields the upper of the
        // two middle values, not their mean. It stays 0 when fewer than half won level 1.
        foreach (var f in p.levels.Values)
            if (f.won >= half) best = Math.Max(best, f.level);
        return best;
    }

    private static IEnumerable<(string file, string title)> Plots(SortedDictionary<string, ProfileFigures> all, string outDir)
    {
        // A level without attempts has a loss rate of 0 and would show as a full win rate, but
        // Lines leaves out levels nobody played.
        yield return Lines(all, outDir, "winrate.png", "Win rate by level (wins per attempt)", "wins per attempt", (p, f) => 1 - f.LossRate, null);
        yield return Lines(all, outDir, "firsttry.png", "Players who win a level at their first attempt", "share of players", (p, f) => f.FirstTryRate, null);
        yield return Lines(all, outDir, "attempts.png", "Attempts a player spends on a level (median)", "attempts", (p, f) => f.MedianAttempts, null);
        // Gold grows by orders of magnitude over a run: drawn on a log scale.
        yield return Lines(all, outDir, "gold.png", "Gold before and after an attempt (mean, log scale)", "gold",
            (p, f) => Math.Log10(Math.Max(1, f.MeanGoldBefore)), "before", (p, f) => Math.Log10(Math.Max(1, f.MeanGoldAfter)), "after", logY: true);
        yield return Lines(all, outDir, "runners.png", "Runners that reach the arena (mean)", "runners", (p, f) => f.MeanRunners, null);
        yield return Lines(all, outDir, "minutes.png", "Minutes of play per player and level", "minutes", (p, f) => f.MinutesPerPlayer, null);
        // These are totals, not shares, so a profile with more players can draw higher for that
        // reason alone.
        yield return Lines(all, outDir, "stalls.png", "Stalls by level", "attempts", (p, f) => f.gridStalls, "grid", (p, f) => f.goldStalls, "gold");
        yield return PlayTime(all, outDir);
    }

    /// <summary>
    /// Used in turn and repeated from the start, so a fifth profile gets the first colour again.
    /// </summary>
    private static readonly Color[] Colors = { Colors0.Blue, Colors0.Orange, Colors0.Green, Colors0.Purple };

    private static class Colors0
    {
        public static readonly Color Blue = Color.FromHex("#1f77b4");
        public static readonly Color Orange = Color.FromHex("#ff7f0e");
        public static readonly Color Green = Color.FromHex("#2ca02c");
        public static readonly Color Purple = Color.FromHex("#9467bd");
    }

    /// <summary>
    /// Draws one line per profile, or a solid and a dashed one in the same colour when a second
    /// figure is given. With logY the callers must pass values that are already base-10 logarithms;
    /// the flag changes only the axis, not the data.
    /// </summary>
    private static (string, string) Lines(SortedDictionary<string, ProfileFigures> all, string outDir, string file, string title, string yLabel,
        Func<ProfileFigures, LevelFigures, double> first, string? firstName, Func<ProfileFigures, LevelFigures, double>? second = null, string? secondName = null,
        bool logY = false)
    {
        var plot = new Plot();
        if (logY)
        {
            // The plotted values are exponents, so the labels raise 10 to them: a tick at 3 reads
            // 1,000. Whole-number ticks keep the labels on powers of ten.
            plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
            {
                MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
                IntegerTicksOnly = true,
                LabelFormatter = y => Math.Pow(10, y).ToString("N0", CultureInfo.InvariantCulture),
            };
        }
        int c = 0;
        foreach (var p in InOrder(all))
        {
            var levels = p.levels.Values.Where(f => f.players > 0).ToArray();
            if (levels.Length == 0) continue;
            double[] xs = levels.Select(f => (double)f.level).ToArray();
            // The counter moves only for profiles that are drawn, so one skipped above uses up no
            // colour.
            var color = Colors[c++ % Colors.Length];
            var a = plot.Add.Scatter(xs, levels.Select(f => first(p, f)).ToArray());
            a.Color = color;
            a.LineWidth = 2;
            a.MarkerSize = 4;
            a.LegendText = firstName == null ? p.name : $"{p.name}, {firstName}";
            if (second != null)
            {
                var b = plot.Add.Scatter(xs, levels.Select(f => second(p, f)).ToArray());
                b.Color = color;
                b.LineWidth = 2;
                b.MarkerSize = 4;
                b.LinePattern = LinePattern.Dashed;
                b.LegendText = $"{p.name}, {secondName}";
            }
        }
        if (!logY)
        {
            // Every figure drawn is a count, share or mean of counts: the axis starts at 0.
            plot.Axes.AutoScale();
            // Reads the top that AutoScale has just set, so the order matters. The tiny minimum
            // keeps the axis from having zero height when all values are 0, as with a run without
            // stalls.
            plot.Axes.SetLimitsY(0, Math.Max(plot.Axes.GetLimits().Top, 1e-9));
        }
        plot.Title(title);
        plot.XLabel("level (by progress)");
        plot.YLabel(yLabel);
        plot.ShowLegend(Edge.Right);
        plot.SavePng(Path.Combine(outDir, file), 1000, 520);
        return (file, title);
    }

    /// <summary>
    /// Draws one column per profile at positions 0, 1, 2 and so on; a profile without times takes
    /// no position.
    /// </summary>
    private static (string, string) PlayTime(SortedDictionary<string, ProfileFigures> all, string outDir)
    {
        const string file = "playtime.png", title = "Total play time per player (minutes)";
        var plot = new Plot();
        int i = 0;
        var ticks = new List<Tick>();
        foreach (var p in InOrder(all))
        {
            var sorted = p.totalMinutes.Order().ToArray();
            if (sorted.Length == 0) continue;
            // The spread of the players as a bar from the fastest to the slowest quarter, with the median marked.
            double q1 = sorted[sorted.Length / 4], q3 = sorted[Math.Min(sorted.Length - 1, 3 * sorted.Length / 4)];
            // The bar floats from the lower to the upper quartile instead of rising from zero.
            // Quartiles are picked by index without interpolation: 8 players use sorted entries 2
            // and 6, and a single player gives a bar of no height.
            var bar = plot.Add.Bar(new Bar { Position = i, ValueBase = q1, Value = q3, FillColor = Colors[i % Colors.Length].WithAlpha(0.6) });
            // The median is a line between two points, 0.4 to each side of the column's centre,
            // with the markers hidden.
            var med = plot.Add.Scatter(new[] { i - 0.4, i + 0.4 }, new[] { Median(p.totalMinutes), Median(p.totalMinutes) });
            med.Color = Colors[i % Colors.Length];
            med.LineWidth = 3;
            med.MarkerSize = 0;
            // A thin vertical line joins the fastest and the slowest player, with a marker at each
            // end.
            var ends = plot.Add.Scatter(new[] { (double)i, i }, new[] { sorted[0], sorted[^1] });
            ends.Color = Color.FromHex("#555555");
            ends.MarkerSize = 8;
            ends.LineWidth = 1;
            ticks.Add(new Tick(i, $"{p.name} (n={sorted.Length})"));
            i++;
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        // Empty lists are filtered out first because Max throws on them; with no times at all the
        // top falls back to 1.
        double top = all.Values.Where(p => p.totalMinutes.Count > 0).Select(p => p.totalMinutes.Max()).DefaultIfEmpty(1).Max();
        // The last column stands at i - 1, so both sides get a margin of 0.6: three profiles span
        // -0.6 to 2.6. The factor leaves 8 % of space above the slowest player.
        plot.Axes.SetLimits(-0.6, i - 0.4, 0, top * 1.08);
        plot.Title(title + ": quartiles, median, fastest and slowest");
        plot.YLabel("minutes");
        plot.SavePng(Path.Combine(outDir, file), 800, 500);
        return (file, title);
    }
}
