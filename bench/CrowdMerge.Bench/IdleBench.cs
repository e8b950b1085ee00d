using System.Diagnostics;
using System.Globalization;
using Desktop;
using Engine;
using Game.Content;
using Game.Flow;
using Raylib_cs;

namespace CrowdMerge.Bench;

/// <summary>
/// The game waiting on its start panel, as a player leaves it: the main scene drawn at 60 frames a second
/// as the program draws it, nothing pressed. In the same window and the same run, in turns: a bare window at
/// 60 frames a second (clear and present, nothing else), and the start panel with the still scenery drawn
/// afresh every frame (the picture of it off). Prints the processor time of the whole process (the software
/// rasteriser's threads included) as a share of one core for each, the game's against the bare window's,
/// and the frame rate the game kept. <c>--shots DIR</c> saves the same frame drawn afresh, with the picture
/// just made, and with the picture reused, to compare.
/// </summary>
public static class IdleBench
{
    private const int Width = 540;
    private const int Height = 960;

    private static double Ms(long ticks, int frames) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);

    public static int Run(string[] args)
    {
        double seconds = 3;
        int turns = 2;
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--seconds" when next != null: seconds = Math.Max(0.5, double.Parse(next, CultureInfo.InvariantCulture)); i++; break;
                case "--turns" when next != null: turns = Math.Max(1, int.Parse(next, CultureInfo.InvariantCulture)); i++; break;
                case "--shots" when next != null: shots = next; i++; break;
                default:
                    Console.Error.WriteLine($"idle: unknown argument '{args[i]}' (--seconds S, --turns N, --shots DIR)");
                    return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Crowd Merge idle bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("idle: no display (run it under xvfb-run)");
            return 1;
        }
        var assets = Game.Content.Soldiers.SoldierDataSource.FindAssetsDir() ?? "assets";
        var font = GameFont.Load(Path.Combine(assets, "fonts"), new Log());
        var renderer = new Renderer3D(font);
        var ui = new UiRenderer(font);
        var host = new EngineHost();
        host.UI.textMeasurer = ui.measurer;
        host.Screen.width = Width;
        host.Screen.height = Height;
        try
        {
            GameBootstrap.Register(host, new GameOptions { firstScene = "Main", assetsDir = assets });
            host.Scenes.LoadSceneNow("Main");
            if (SceneController.ins.formMain?.obj_btnStart == null) throw new InvalidOperationException("the main scene shows no start panel");
            Raylib.SetTargetFPS(60);
            int reused = 0, frames = 0;
            long simTicks = 0, sceneTicks = 0, uiTicks = 0;
            void GameFrame(bool tick)
            {
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                host.Screen.width = w;
                host.Screen.height = h;
                long t0 = Stopwatch.GetTimestamp();
                if (tick) host.Tick();
                long t1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                if (!ui.HidesScreen(host))
                {
                    renderer.DrawBackground(host, w, h);
                    renderer.DrawScene(host);
                }
                long t2 = Stopwatch.GetTimestamp();
                ui.Draw(host);
                long t3 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                simTicks += t1 - t0; sceneTicks += t2 - t1; uiTicks += t3 - t2;
                frames++;
                if (renderer.LastSceneryReused) reused++;
            }
            static void BareFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Raylib.EndDrawing();
            }
            // The scene's fade from black and the first layout settle first.
            for (int i = 0; i < 90; i++) GameFrame(true);

            var self = Process.GetCurrentProcess();
            (double cpu, double fps) Turn(Action frame)
            {
                frame();
                self.Refresh();
                var cpu0 = self.TotalProcessorTime;
                var sw = Stopwatch.StartNew();
                int n = 0;
                while (sw.Elapsed.TotalSeconds < seconds) { frame(); n++; }
                double wall = sw.Elapsed.TotalSeconds;
                self.Refresh();
                return ((self.TotalProcessorTime - cpu0).TotalSeconds / wall, n / wall);
            }
            double game = 0, gameFps = 0, bare = 0, redraw = 0, redrawFps = 0;
            int gameFrames = 0, gameReused = 0;
            long gameSim = 0, gameScene = 0, gameUi = 0;
            for (int t = 0; t < turns; t++)
            {
                renderer.reuseStillScenery = true;
                int f0 = frames, r0 = reused;
                long s0 = simTicks, sc0 = sceneTicks, u0 = uiTicks;
                var g = Turn(() => GameFrame(true));
                gameSim += simTicks - s0; gameScene += sceneTicks - sc0; gameUi += uiTicks - u0;
                gameFrames += frames - f0;
                gameReused += reused - r0;
                game += g.cpu; gameFps += g.fps;
                bare += Turn(BareFrame).cpu;
                renderer.reuseStillScenery = false;
                var r = Turn(() => GameFrame(true));
                redraw += r.cpu; redrawFps += r.fps;
            }
            game /= turns; gameFps /= turns; bare /= turns; redraw /= turns; redrawFps /= turns;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"idle game_cpu={100 * game:0.0}% bare_cpu={100 * bare:0.0}% ratio={game / bare:0.00} game_fps={gameFps:0.0} reused_frames={100.0 * gameReused / Math.Max(1, gameFrames):0}% redraw_cpu={100 * redraw:0.0}% redraw_ratio={redraw / bare:0.00} redraw_fps={redrawFps:0.0} seconds={seconds * turns:0.0} sim_ms={Ms(gameSim, gameFrames):0.00} scene_ms={Ms(gameScene, gameFrames):0.00} ui_ms={Ms(gameUi, gameFrames):0.00}"));

            if (shots != null)
            {
                // One moment of the game drawn three ways, the clock held: afresh, into a new picture, from it.
                Directory.CreateDirectory(shots);
                GameFrame(true);
                foreach (var (name, reuse) in new[] { ("idle-redrawn", false), ("idle-kept", true), ("idle-reused", true) })
                {
                    renderer.reuseStillScenery = reuse;
                    if (name == "idle-kept") renderer.ForgetStillScenery();
                    GameFrame(false);
                    var img = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(img, Path.Combine(shots, name + ".png"));
                    Raylib.UnloadImage(img);
                }
            }
            return 0;
        }
        finally
        {
            host.Dispose();
            ui.Dispose();
            renderer.Dispose();
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
    }
}
