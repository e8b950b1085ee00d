using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop;
using Engine;
using Game.Content;
using Game.Content.Levels;
using Game.Flow;
using Game.Run;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Game.Data;

namespace CrowdMerge.Bench;

/// <summary>
/// The drawn game in a real window under the current display: the main scene on a real level's road
/// with its scenery (the road objects left out, so the crowd keeps its size), N runners sent down it by
/// the same swiping bot as the run benchmark, drawn by the game's renderer and UI exactly as the program
/// draws a frame, uncapped. In the same window and the same run it draws an anchor, a plain and honest
/// version of the same frame (<see cref="PlainFigureAnchor"/>: the same sky, ground, road and scenery,
/// and each runner a walking six-part figure of 140 triangles, culled on the CPU, one instanced call per
/// part mesh). The game and the anchor take turns in three chunks, so load from other work on the machine
/// falls on both alike. Prints one line per crowd size: mean fps, the 5th-percentile fps (from the
/// 95th-percentile frame time) and the anchor's mean fps; their ratio is the figure to compare between
/// runs; the triangles of both. The processor time per frame of the whole process (rasteriser threads
/// included) is printed for both as well: on a busy machine it shows the work a frame takes more steadily
/// than the frame rate does. After the drawn run the same run is ticked headless, so that the drawn
/// game's simulation (median tick) is printed beside the headless median, with the time the renderer
/// spent gathering what to draw.
/// </summary>
public static class WindowBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Chunks = 3;

    public static int Run(string[] args)
    {
        var opts = new Options(args);
        if (opts.error != null)
        {
            Console.Error.WriteLine(opts.error);
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Crowd Merge bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("window: no display (run it under xvfb-run)");
            return 1;
        }
        var assets = Game.Content.Soldiers.SoldierDataSource.FindAssetsDir() ?? "assets";
        var font = GameFont.Load(Path.Combine(assets, "fonts"), new Log());
        var renderer = new Renderer3D(font);
        var uiRenderer = new UiRenderer(font);
        var anchor = new PlainFigureAnchor();
        try
        {
            foreach (int n in opts.sizes)
            {
                var r = Measure(n, opts, renderer, anchor, uiRenderer, assets);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"window runners={n} fps={r.fps:0.0} p5_fps={r.p5:0.0} anchor_fps={r.anchorFps:0.0} ratio={r.fps / r.anchorFps:0.00} cpu_ms={r.cpuMs:0.00} anchor_cpu_ms={r.anchorCpuMs:0.00} frames={r.frames} instances={r.instances} triangles={r.triangles} draws={r.draws} merged_figures={r.merged} anchor_figures={r.anchorInstances} anchor_triangles={r.anchorTriangles} sim_ms={r.simMs:0.00} sim_median_ms={r.simMedianMs:0.000} headless_sim_ms={r.headlessSimMs:0.000} sim_ratio={r.simMedianMs / r.headlessSimMs:0.00} gather_ms={r.gatherMs:0.00} gather_alone_ms={r.gatherAloneMs:0.00} scene_ms={r.sceneMs:0.00} ui_ms={r.uiMs:0.00} present_ms={r.presentMs:0.00} crowd={r.crowd}"));
            }
        }
        finally
        {
            anchor.Dispose();
            uiRenderer.Dispose();
            renderer.Dispose();
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
        return 0;
    }

    private sealed class Options
    {
        public readonly List<int> sizes = new();
        public int frames = 600;
        public int warmup = 90;
        public int level = 10;
        public string? shots;
        public bool census;
        /// <summary>Parts of the frame left out, to see what each costs: scenery, track, ui, sky, shadows, texts, merge (far figures drawn part by part), or the objects of the level of a name.</summary>
        public readonly HashSet<string> without = new();
        public string? error;

        public Options(string[] args)
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                string? next = i + 1 < args.Length ? args[i + 1] : null;
                switch (a)
                {
                    case "--frames" when next != null: frames = Math.Max(Chunks * 10, Int(next)); i++; break;
                    case "--warmup" when next != null: warmup = Math.Max(10, Int(next)); i++; break;
                    case "--level" when next != null: level = Int(next); i++; break;
                    case "--shots" when next != null: shots = next; i++; break;
                    case "--census": census = true; break;
                    case "--without" when next != null: without.UnionWith(next.Split(',')); i++; break;
                    default:
                        if (int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) sizes.Add(n);
                        else error = $"window: unknown argument '{a}' (sizes, --frames N, --warmup N, --level N, --shots DIR, --census, --without scenery,track,ui,sky,shadows,texts,merge,NAME)";
                        break;
                }
            }
            if (sizes.Count == 0) sizes.AddRange(new[] { 100, 300, 600 });
        }

        private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
    }

    private readonly record struct Result(double fps, double p5, double anchorFps, double cpuMs, double anchorCpuMs, int frames, int instances, int triangles, int draws, int anchorInstances, int anchorTriangles, double simMs, double simMedianMs, double headlessSimMs, double gatherMs, double gatherAloneMs, double sceneMs, double uiMs, double presentMs, int crowd, int merged = 0);

    /// <summary>The main scene on the benchmark's level with its run started; the parts named in --without left out.</summary>
    private static (EngineHost host, Player player, ManualInput input) Start(int crowd, Options opts, UiRenderer uiRenderer, string assets)
    {
        var host = new EngineHost();
        host.UI.textMeasurer = uiRenderer.measurer;
        host.Screen.width = Width;
        host.Screen.height = Height;
        try
        {
            GameBootstrap.Register(host, new GameOptions { firstScene = "Main", assetsDir = assets });
            host.Scenes.LoadSceneNow("Main");
            LevelManager.ins.levelsData = Catalogue(assets, opts.level, crowd);
            host.Tick();
            var player = Player.ins;
            var level = LevelManager.ins.currentLevel!.transform;
            foreach (var part in new[] { "Scenery", "Track" })
                if (opts.without.Contains(part.ToLowerInvariant())) level.Find(part)?.gameObject.SetActive(false);
            // Any other name hides every object of the level so named (Ground, Patch, Prop, Cloud, Road, Pillar...).
            foreach (var t in level.gameObject.GetComponentsInChildren<Engine.Transform>(includeInactive: true))
                if (opts.without.Contains(t.gameObject.name.ToLowerInvariant())) t.gameObject.SetActive(false);
            if (opts.without.Contains("texts"))
                foreach (var tm in host.Rendering.texts)
                    if (tm != null) tm.color = tm.color.WithAlpha(0f);
            var input = (ManualInput)host.Input.Source;
            StartButton.Press(host, input);
            return (host, player, input);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>The bot's swipe, side to side across the lower screen: its phase goes on by a fixed step each frame.</summary>
    private static Vector2 Swipe(ref float sway)
    {
        sway += 0.02f;
        return new(Width * (0.5f + 0.3f * MathF.Sin(sway)), Height * 0.7f);
    }

    /// <summary>
    /// The same run ticked without drawing, as many frames as the drawn one: the median tick, against which
    /// the drawn game's simulation is read (what drawing adds to it: matrices read, caches cooled).
    /// </summary>
    private static double HeadlessSimulation(int crowd, Options opts, UiRenderer uiRenderer, string assets)
    {
        var (host, _, input) = Start(crowd, opts, uiRenderer, assets);
        try
        {
            int frames = opts.warmup + opts.frames;
            var times = new List<double>(opts.frames);
            float sway = 0f;
            var sw = new Stopwatch();
            for (int i = 1; i <= frames; i++)
            {
                input.Press(Swipe(ref sway));
                sw.Restart();
                host.Tick();
                if (i > opts.warmup) times.Add(sw.Elapsed.TotalMilliseconds);
            }
            return Median(times);
        }
        finally
        {
            host.Dispose();
        }
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        return values[values.Count / 2];
    }

    private static Result Measure(int crowd, Options opts, Renderer3D renderer, PlainFigureAnchor anchor, UiRenderer uiRenderer, string assets)
    {
        // Drawn first and headless after, so that both run on code the drawn run's warm-up has compiled.
        var drawn = MeasureDrawn(crowd, opts, renderer, anchor, uiRenderer, assets);
        return drawn with { headlessSimMs = HeadlessSimulation(crowd, opts, uiRenderer, assets) };
    }

    private static Result MeasureDrawn(int crowd, Options opts, Renderer3D renderer, PlainFigureAnchor anchor, UiRenderer uiRenderer, string assets)
    {
        var (host, player, input) = Start(crowd, opts, uiRenderer, assets);
        try
        {
            bool sky = !opts.without.Contains("sky"), ui = !opts.without.Contains("ui");
            renderer.shadowOpacity = opts.without.Contains("shadows") ? 0f : 0.4f;
            renderer.mergeFarFigures = !opts.without.Contains("merge");
            float sway = 0f;
            var sim = new Stopwatch();
            double simTotal = 0, gatherTotal = 0, sceneTotal = 0, uiTotal = 0, presentTotal = 0;
            int simFrames = 0;
            var simTimes = new List<double>(opts.frames);
            void GameFrame(bool timeSim)
            {
                input.Press(Swipe(ref sway));
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                host.Screen.width = w;
                host.Screen.height = h;
                sim.Restart();
                host.Tick();
                if (timeSim) { double t = sim.Elapsed.TotalMilliseconds; simTotal += t; simTimes.Add(t); simFrames++; }
                sim.Restart();
                Raylib.BeginDrawing();
                if (sky) renderer.DrawBackground(host, w, h);
                else Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                renderer.DrawScene(host);
                double scene = sim.Elapsed.TotalMilliseconds;
                if (ui) uiRenderer.Draw(host);
                double uiDone = sim.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
                // The main thread's share: the scene pass (gathering, vertex work and binning of the software
                // rasteriser), the UI, and the wait for the rasteriser and the copy to the screen.
                if (timeSim) { gatherTotal += renderer.LastGatherMilliseconds; sceneTotal += scene; uiTotal += uiDone - scene; presentTotal += sim.Elapsed.TotalMilliseconds - uiDone; }
            }

            for (int i = 0; i < opts.warmup; i++) GameFrame(false);
            anchor.Capture(host, player);
            if (opts.census) Census(host, renderer);
            for (int i = 0; i < opts.warmup / 3; i++) anchor.Frame(renderer);

            int per = opts.frames / Chunks;
            var gameTimes = new List<double>(per * Chunks);
            int instances = 0, triangles = 0, draws = 0, merged = 0;
            double gameTotal = 0, anchorTotal = 0;
            // Processor time of the whole process (the software rasteriser's threads included) is steadier than
            // wall time on a busy machine, and says how much work a frame is.
            TimeSpan gameCpu = TimeSpan.Zero, anchorCpu = TimeSpan.Zero;
            var self = Process.GetCurrentProcess();
            var sw = new Stopwatch();
            for (int c = 0; c < Chunks; c++)
            {
                // One frame untimed first, so that the switch between the two is not counted.
                GameFrame(false);
                self.Refresh();
                var cpu0 = self.TotalProcessorTime;
                sw.Restart();
                var last = sw.Elapsed;
                for (int i = 0; i < per; i++)
                {
                    GameFrame(true);
                    var now = sw.Elapsed;
                    gameTimes.Add((now - last).TotalMilliseconds);
                    last = now;
                }
                gameTotal += sw.Elapsed.TotalSeconds;
                (instances, triangles, draws, merged) = (renderer.LastInstanceCount, renderer.LastTriangleCount, renderer.LastDrawCalls, renderer.LastMergedFigureCount);
                self.Refresh();
                gameCpu += self.TotalProcessorTime - cpu0;

                anchor.Frame(renderer);
                self.Refresh();
                cpu0 = self.TotalProcessorTime;
                sw.Restart();
                for (int i = 0; i < per; i++) anchor.Frame(renderer);
                anchorTotal += sw.Elapsed.TotalSeconds;
                self.Refresh();
                anchorCpu += self.TotalProcessorTime - cpu0;
            }
            if (opts.shots != null)
            {
                Directory.CreateDirectory(opts.shots);
                GameFrame(false);
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, Path.Combine(opts.shots, $"window-{crowd}.png"));
                Raylib.UnloadImage(img);
                anchor.Frame(renderer);
                img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, Path.Combine(opts.shots, $"anchor-{crowd}.png"));
                Raylib.UnloadImage(img);
            }
            // The gather on its own: ticked frames gathered but not drawn, so that its own cost shows apart from
            // what the rasteriser's threads do to the caches of a drawn frame.
            var gatherAlone = new List<double>(per);
            for (int i = 0; i < per; i++)
            {
                input.Press(Swipe(ref sway));
                host.Tick();
                gatherAlone.Add(renderer.GatherOnly(host));
            }
            double gatherAloneMs = Median(gatherAlone);
            gameTimes.Sort();
            double p95 = gameTimes[Math.Min(gameTimes.Count - 1, (int)(gameTimes.Count * 0.95))];
            int frames = per * Chunks;
            return new Result(frames / gameTotal, 1000.0 / p95, frames / anchorTotal, gameCpu.TotalMilliseconds / frames, anchorCpu.TotalMilliseconds / frames, frames,
                instances, triangles, draws, anchor.InstanceCount, anchor.TriangleCount, simTotal / Math.Max(1, simFrames), Median(simTimes), 0, gatherTotal / Math.Max(1, simFrames), gatherAloneMs, sceneTotal / Math.Max(1, simFrames), uiTotal / Math.Max(1, simFrames), presentTotal / Math.Max(1, simFrames), player.baseSoldiers.Count, merged);
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>Prints how many renderers the frame has in view, by the object they belong to two levels under their root.</summary>
    private static void Census(EngineHost host, Renderer3D renderer)
    {
        var counts = new SortedDictionary<string, (int all, int seen, int triangles)>(StringComparer.Ordinal);
        foreach (var mr in host.Rendering.renderers)
        {
            if (mr == null || !mr.gameObject.activeInHierarchy || !mr.visible) continue;
            var path = new List<string>();
            for (var t = mr.transform; t != null; t = t.parent) path.Insert(0, t.gameObject.name);
            string key = string.Join("/", path.Take(Math.Min(path.Count - 1, path[0] == "Map" ? 4 : 2))) + (mr.isStatic ? " (static)" : "");
            var world = mr.transform.localToWorldMatrix;
            bool seen = renderer.DetailLevel(world, mr.shape, out int level);
            var c = counts.GetValueOrDefault(key);
            counts[key] = (c.all + 1, c.seen + (seen ? 1 : 0), c.triangles + (seen ? renderer.Triangles(mr.shape, level) : 0));
        }
        foreach (var (key, c) in counts) Console.WriteLine($"census {key}: renderers={c.all} in_view={c.seen} triangles={c.triangles}");
    }

    /// <summary>A real level's road and scenery, without its road objects, starting with <paramref name="crowd"/> runners.</summary>
    private static LevelData Catalogue(string assets, int levelNumber, int crowd)
    {
        var all = LevelCatalogue.Load(assets);
        var file = all.LevelOrHighest(levelNumber, out _) ?? throw new InvalidOperationException("no levels in " + assets);
        file.crowdStart = crowd;
        file.objects.Clear();
        var data = new LevelData();
        data.Levels[1] = file;
        return data;
    }
}
