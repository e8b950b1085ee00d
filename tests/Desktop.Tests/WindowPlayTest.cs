using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Threading;

namespace Desktop.Tests;

/// <summary>
/// The published program played through its first two levels with real input under a virtual X server:
/// fast clicks and held clicks on the buttons, a drag to steer, a drag that merges two soldiers, the
/// fight, the claim with its advert, and on to the next level. What happens is read from the game's
/// analytics file, as a player would see it on screen; the saved record shows level 3 at the end.
/// </summary>
[Collection(GameInProcess.Name)] // it reads the layout from the game run in-process (ScreenSpots)
public class WindowPlayTest
{
    // The game under a virtual X server of its own; the X display's name and its key are written out for xdotool.
    private const string Wrapper = """
        printf '%s\n%s\n' "$DISPLAY" "$XAUTHORITY" > "$DISPLAY_FILE.part" && mv "$DISPLAY_FILE.part" "$DISPLAY_FILE"
        shift
        exec "$PUBLISHED" "$@"
        """;

    [Fact]
    public void RealClicksAndDragsPlayLevelsOneAndTwoAndTheRecordShowsLevelThree()
    {
        var xvfb = Crowdmerge.FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "xvfb-run is missing: install the xvfb and xauth packages (bash scripts/test.sh does this when run as root)");
        Assert.True(Crowdmerge.FindOnPath("xdotool") != null, "xdotool is missing: install the xdotool package (bash scripts/test.sh does this when run as root)");
        var spots = new Dictionary<string, Vector2>();
        foreach (var name in new[] { "Btn_Start", "Btn_BuyMelee", "Btn_BuyRanger", "Btn_Fight", "Btn_Claim", "AdClose", "NewCharacterOk" })
            spots[name] = ScreenSpots.Of(name);
        for (int lv = 1; lv <= 2; lv++)
            for (int cx = 0; cx < 5; cx++)
                for (int cy = 0; cy < 3; cy++)
                {
                    spots[$"Cell{cx}{cy}@{lv}"] = ScreenSpots.Of($"Cell{cx}{cy}@{lv}");
                    spots[$"Floor{cx}{cy}@{lv}"] = ScreenSpots.Of($"Floor{cx}{cy}@{lv}");
                }

        var dir = Crowdmerge.TempDir("window-play");
        var data = Path.Combine(dir, "data");
        var displayFile = Path.Combine(dir, "display");
        var env = new Dictionary<string, string?> { ["DISPLAY_FILE"] = displayFile, ["PUBLISHED"] = Crowdmerge.Published };
        var wrapperArgs = new[] { "-a", "-s", "-screen 0 1080x1920x24", "sh", "-c", Wrapper, "sh" };
        var args = new[] { "--data-dir", data, "--window", "540x960" };
        using var game = Crowdmerge.Start(args, xvfb, wrapperArgs, env);
        var x = new XInput(displayFile, game);
        var play = new Player(data, x, spots);
        try
        {
            for (int level = 1; level <= 2; level++) play.Level(level);
            Assert.True(play.WaitForEvent("level_start", "3", TimeSpan.FromSeconds(60)), "level 3 did not start");
        }
        finally
        {
            x.Quit();
        }
        var r = game.Wait(TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        using var save = JsonDocument.Parse(prefs.RootElement.GetProperty("GameSave").GetString()!);
        Assert.Equal(3, save.RootElement.GetProperty("level").GetInt32());
        Assert.Equal(3, save.RootElement.GetProperty("allLevelWin").GetInt32());
        // The merge took: the grid kept for the next level holds a soldier above level 1.
        Assert.Contains(save.RootElement.GetProperty("soldiersSaveMatrix").EnumerateArray(), c => c.GetProperty("level").GetInt32() >= 2);
        Assert.DoesNotContain(File.ReadLines(Path.Combine(data, "game.log")), l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>One level, the way a player goes through it.</summary>
    private sealed class Player
    {
        private readonly string _analytics, _log;
        private readonly XInput _x;
        private readonly Dictionary<string, Vector2> _at;

        public Player(string data, XInput x, Dictionary<string, Vector2> at)
        {
            _analytics = Path.Combine(data, "analytics.jsonl");
            _log = Path.Combine(data, "game.log");
            _x = x;
            _at = at;
        }

        public void Level(int level)
        {
            string id = level.ToString(CultureInfo.InvariantCulture);
            Assert.True(WaitForEvent("level_start", id, TimeSpan.FromSeconds(90)), $"level {level} did not start");
            // The start panel slides in after the scene's fade: pressed (a fast click) until the crowd
            // runs through its first gate.
            int gates = Log("Gate");
            Assert.True(Until(TimeSpan.FromSeconds(40), () =>
            {
                _x.FastClick(_at["Btn_Start"]);
                return Until(TimeSpan.FromSeconds(3), () => { Thread.Sleep(200); return Log("Gate") > gates; });
            }), $"level {level}: the run did not start");
            // A little steering, back to the middle of the road.
            _x.Drag(new Vector2(270, 700), new Vector2(330, 700), 300);
            _x.Drag(new Vector2(330, 700), new Vector2(270, 700), 300);
            // In the arena, a soldier dragged onto its twin merges with it (the game logs each drop); until
            // then the same drag, one way and back, is steering on the road. The grid is the saved one (full
            // of level-1 soldiers from the road on a fresh record); pairs of equal soldiers are merged, and
            // the first soldier of a new level is presented in a popup, which is closed.
            var (grid, newest) = SavedGrid();
            var merges = PlanMerges(grid, newest, 7);
            Assert.NotEmpty(merges);
            int drops = Log("Check");
            var first = merges[0];
            bool there = Until(TimeSpan.FromSeconds(90), () =>
            {
                _x.Drag(_at[$"Cell{first.from}@{level}"], _at[$"Floor{first.to}@{level}"], 500);
                Thread.Sleep(1500);
                if (Log("Check") > drops) return true;
                _x.Drag(_at[$"Cell{first.to}@{level}"], _at[$"Floor{first.from}@{level}"], 500);
                Thread.Sleep(1500);
                return Log("Check") > drops;
            });
            Assert.True(there, $"level {level}: no soldier could be dragged in the arena");
            foreach (var (from, to, fresh) in merges)
            {
                if ((from, to) != (first.from, first.to))
                {
                    _x.Drag(_at[$"Cell{from}@{level}"], _at[$"Floor{to}@{level}"], 400);
                    Thread.Sleep(1200);
                }
                if (fresh)
                {
                    Thread.Sleep(2500);
                    _x.FastClick(_at["NewCharacterOk"]);
                    Thread.Sleep(1500);
                }
            }
            // A ranged soldier for gold (a held click), then free melee soldiers (fast clicks) into the
            // cells the merges freed.
            int spent = Count("spend_virtual_currency");
            _x.HeldClick(_at["Btn_BuyRanger"]);
            bool bought = Until(TimeSpan.FromSeconds(10), () => { Thread.Sleep(250); return Count("spend_virtual_currency") > spent; });
            // On a fresh record level 1 has the gold and, after its merges, the room.
            if (level == 1) Assert.True(bought, "level 1: no soldier was bought");
            for (int i = 0; i < merges.Count; i++)
            {
                Thread.Sleep(700);
                _x.FastClick(_at["Btn_BuyMelee"]);
            }
            Thread.Sleep(1500);
            _x.FastClick(_at["Btn_Fight"]);
            Assert.True(WaitForEvent("level_end", id, TimeSpan.FromSeconds(90)), $"level {level}: the fight did not end");
            Assert.True(WaitForEvent("level_win", id, TimeSpan.FromSeconds(5)), $"level {level} was lost");
            Thread.Sleep(4000);
            int shown = Count("ads_reward_show");
            Assert.True(Until(TimeSpan.FromSeconds(40), () =>
            {
                if (Count("ads_reward_show") > shown) return true;
                // An interstitial may come before the popup: its close button is pressed once it shows.
                _x.FastClick(_at["AdClose"]);
                Thread.Sleep(700);
                _x.FastClick(_at["Btn_Claim"]);
                Thread.Sleep(1500);
                return false;
            }), $"level {level}: the claim did not show its advert");
            // The rewarded advert counts down 5 s; then it is closed (as is any interstitial after it).
            Thread.Sleep(6000);
            string next = (level + 1).ToString(CultureInfo.InvariantCulture);
            Until(TimeSpan.FromSeconds(40), () =>
            {
                if (Started(next)) return true;
                _x.FastClick(_at["AdClose"]);
                Thread.Sleep(2000);
                return Started(next);
            });
        }

        /// <summary>
        /// The grid as the record keeps it (all 15 cells level-1 melee soldiers when it keeps none: the road
        /// fills the grid), and the highest level reached per type.
        /// </summary>
        private (Dictionary<(int x, int y), (int type, int level)> grid, int[] newest) SavedGrid()
        {
            var grid = new Dictionary<(int, int), (int, int)>();
            int[] newest = { 1, 1 };
            var prefs = Path.Combine(Path.GetDirectoryName(_log)!, "prefs.json");
            if (File.Exists(prefs))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
                if (doc.RootElement.TryGetProperty("GameSave", out var text))
                {
                    using var save = JsonDocument.Parse(text.GetString()!);
                    newest[0] = save.RootElement.GetProperty("newestMeleeId").GetInt32();
                    newest[1] = save.RootElement.GetProperty("newestRangeId").GetInt32();
                    foreach (var c in save.RootElement.GetProperty("soldiersSaveMatrix").EnumerateArray())
                        grid[(c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32())] = (c.GetProperty("type").GetInt32(), c.GetProperty("level").GetInt32());
                }
            }
            if (grid.Count == 0)
                for (int x = 0; x < 5; x++)
                    for (int y = 0; y < 3; y++) grid[(x, y)] = (0, 1);
            return (grid, newest);
        }

        /// <summary>Pairs of equal soldiers to merge, lowest levels first, at most <paramref name="most"/>; each says whether it makes a level never reached.</summary>
        private static List<(string from, string to, bool fresh)> PlanMerges(Dictionary<(int x, int y), (int type, int level)> grid, int[] newest, int most)
        {
            var plan = new List<(string, string, bool)>();
            foreach (var group in grid.GroupBy(c => c.Value).OrderBy(g => g.Key.level))
            {
                // Back rows first, each pair dropped onto its cell further back: a merged soldier is bigger and
                // would stand in front of the soldiers behind it.
                var cells = group.Select(c => c.Key).OrderByDescending(c => c.y).ThenBy(c => c.x).ToList();
                for (int i = 0; i + 1 < cells.Count && plan.Count < most; i += 2)
                {
                    var (type, lv) = group.Key;
                    bool fresh = lv + 1 > newest[type];
                    if (fresh) newest[type] = lv + 1;
                    plan.Add(($"{cells[i + 1].x}{cells[i + 1].y}", $"{cells[i].x}{cells[i].y}", fresh));
                }
            }
            return plan;
        }

        /// <summary>How many lines of the game's log read exactly <paramref name="text"/>.</summary>
        private int Log(string text)
        {
            try { return File.ReadLines(_log).Count(l => l.EndsWith("[INFO] " + text, StringComparison.Ordinal)); }
            catch (IOException) { return 0; }
        }

        private bool Started(string level) => Events(withLevel: true).Contains("level_start " + level);

        private int Count(string name) => Events().Count(e => e == name);

        public bool WaitForEvent(string name, string level, TimeSpan timeout) =>
            Until(timeout, () => { var found = Events(withLevel: true).Contains(name + " " + level); if (!found) Thread.Sleep(250); return found; });

        /// <summary>The names of the events so far, with the level they name when asked.</summary>
        private List<string> Events(bool withLevel = false)
        {
            var names = new List<string>();
            if (!File.Exists(_analytics)) return names;
            string[] lines;
            try { lines = File.ReadAllLines(_analytics); }
            catch (IOException) { return names; }
            foreach (var line in lines)
            {
                try
                {
                    using var doc = JsonDocument.Parse(line);
                    var e = doc.RootElement;
                    if (!e.TryGetProperty("name", out var n)) continue;
                    string name = n.GetString() ?? "";
                    if (withLevel && e.TryGetProperty("params", out var ps) && ps.ValueKind == JsonValueKind.Array)
                        foreach (var p in ps.EnumerateArray())
                            if (p[0].GetString() == "level_id") name += " " + p[2].GetString();
                    names.Add(name);
                }
                catch (JsonException) { } // a line being written
            }
            return names;
        }

        private static bool Until(TimeSpan timeout, Func<bool> step)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout) if (step()) return true;
            return false;
        }
    }

    /// <summary>Real pointer input into the game's window through xdotool.</summary>
    private sealed class XInput
    {
        private readonly string _display, _authority;
        private readonly string _window;
        private readonly Crowdmerge.Running _game;

        public XInput(string displayFile, Crowdmerge.Running game)
        {
            _game = game;
            Assert.True(Crowdmerge.WaitUntil(() => File.Exists(displayFile), TimeSpan.FromSeconds(30)), "the virtual X server did not start\n" + game.Stderr);
            var lines = File.ReadAllLines(displayFile);
            _display = lines[0];
            _authority = lines.Length > 1 ? lines[1] : "";
            _window = Run("search", "--sync", "--name", "^Crowd Merge$").Split('\n')[0].Trim();
            Run("windowfocus", "--sync", _window);
        }

        public void FastClick(Vector2 at) => Run("mousemove", "--window", _window, X(at), Y(at), "click", "1");

        public void HeldClick(Vector2 at)
        {
            Run("mousemove", "--window", _window, X(at), Y(at), "mousedown", "1");
            Thread.Sleep(80);
            Run("mouseup", "1");
        }

        public void Drag(Vector2 from, Vector2 to, int ms)
        {
            Run("mousemove", "--window", _window, X(from), Y(from), "mousedown", "1");
            const int steps = 10;
            for (int i = 1; i <= steps; i++)
            {
                Thread.Sleep(ms / steps);
                Run("mousemove", "--window", _window, X(Vector2.Lerp(from, to, i / (float)steps)), Y(Vector2.Lerp(from, to, i / (float)steps)));
            }
            Thread.Sleep(60);
            Run("mouseup", "1");
        }

        /// <summary>Asks the game to quit the way a closed terminal does; it saves first.</summary>
        public void Quit()
        {
            if (!_game.HasExited) Process.Start("kill", new[] { "-TERM", FindGamePid() })?.WaitForExit();
        }

        private string FindGamePid() => Run("getwindowpid", _window).Trim();

        private static string X(Vector2 p) => ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture);
        private static string Y(Vector2 p) => ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture);

        private string Run(params string[] args)
        {
            var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = _display;
            if (_authority.Length > 0) psi.Environment["XAUTHORITY"] = _authority;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode} {error}");
            return output;
        }
    }
}
