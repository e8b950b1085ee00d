/*
 * Draws popups one after another in a single raylib window and saves a PNG of each. Run parses the
 * arguments, opens the window and builds one font and set of renderers that all popups share. Each
 * popup then gets its own EngineHost, reseeded dice and empty data folder, so no saved file
 * carries over to the next picture. Bad arguments return 2, a missing display 1, and a finished
 * run 0.
 */
using System.Globalization;
using Desktop;
using Engine;
using Game.Content;
using Game.Flow;
using Raylib_cs;
using Game.Flow.Popups;
using Render;

namespace CrowdMerge.Bench;

/// <summary>
/// Every popup the program can open with --popup, drawn as the program draws it but on a fixed 1/60 s
/// step, so that two builds give the same picture of the same frame: one PNG per popup in DIR. Compare
/// two folders with "compare" to see whether a change altered what a screen looks like.
/// </summary>
public static class PopupShots
{
    /// <summary>
    /// The window and the host's screen both take this size, so layout and drawing agree.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    public static int Run(string[] args)
    {
        string? dir = null;
        int frames = 300;
        var only = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Null at the last argument, so a trailing "--frames" or "--only" falls through to the
            // default case and is refused.
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // At least 2, because the last two ticks are drawn: "--frames 1" gives no undrawn
                // ticks and two drawn ones.
                case "--frames" when next != null: frames = Math.Max(2, int.Parse(next, CultureInfo.InvariantCulture)); i++; break;
                case "--only" when next != null: only.AddRange(next.Split(',')); i++; break;
                default:
                    // The first bare word becomes the folder; a second one is an error.
                    if (dir == null && !args[i].StartsWith('-')) { dir = args[i]; break; }
                    Console.Error.WriteLine($"shots: unknown argument '{args[i]}' (DIR, --frames N, --only A,B)");
                    return 2;
            }
        }
        if (dir == null)
        {
            Console.Error.WriteLine("shots: give the folder to write the pictures into");
            return 2;
        }
        Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Crowd Merge popups");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("shots: no display (run it under xvfb-run)");
            return 1;
        }
        var assets = Game.Content.Soldiers.SoldierDataSource.FindAssetsDir() ?? "assets";
        var font = GameFont.Load(Path.Combine(assets, "fonts"), new Log());
        var renderer = new Renderer3D(font);
        var ui = new UiRenderer(font);
        var photographer = new TemplatePhotographer(renderer);
        try
        {
            foreach (var name in PopupNames())
            {
                // Names must match the registry's exactly, case included; without --only nothing
                // is skipped.
                if (only.Count > 0 && !only.Contains(name)) continue;
                string data = Path.Combine(Path.GetTempPath(), "crowdmerge-shots-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(data);
                // The game's shared dice, seeded, so that a wheel or a chest shows the same prize every time.
                Game.Core.Util.rng = new Random(1);
                var host = new EngineHost();
                try
                {
                    host.UI.textMeasurer = ui.measurer;
                    host.Screen.width = Width;
                    host.Screen.height = Height;
                    host.Pictures.renderer = photographer;
                    GameBootstrap.Register(host, new GameOptions { firstScene = "Main", assetsDir = assets, dataDir = data, popup = name });
                    host.Scenes.LoadSceneNow("Main");
                    // Only the end is drawn: with 300 frames, 298 ticks pass unseen, then two are
                    // drawn, about five seconds in at 1/60 s each.
                    for (int i = 0; i < frames - 2; i++) host.Tick();
                    for (int i = 0; i < 2; i++)
                    {
                        host.Tick();
                        Raylib.BeginDrawing();
                        if (!ui.HidesScreen(host))
                        {
                            renderer.DrawBackground(host, Width, Height);
                            renderer.DrawScene(host);
                        }
                        ui.Draw(host);
                        // The picture is taken on the last frame, before EndDrawing swaps the
                        // buffers.
                        if (i == 1)
                        {
                            var img = Raylib.LoadImageFromScreen();
                            Raylib.ExportImage(img, Path.Combine(dir, name + ".png"));
                            // The image's pixels lie in unmanaged memory, which the garbage
                            // collector does not free.
                            Raylib.UnloadImage(img);
                        }
                        Raylib.EndDrawing();
                    }
                    Console.WriteLine($"shots popup={name} frames={frames}");
                }
                finally
                {
                    // The host goes before its data folder; a folder that cannot be deleted for an
                    // IOException does not stop the remaining popups.
                    host.Dispose();
                    try { Directory.Delete(data, true); } catch (IOException) { }
                }
            }
            return 0;
        }
        finally
        {
            // Graphics resources are released while the window's context still exists, so
            // CloseWindow comes last.
            photographer.Dispose();
            ui.Dispose();
            renderer.Dispose();
            // An equal texture id means the font is raylib's built-in one, which CloseWindow frees
            // itself.
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
    }

    private static IEnumerable<string> PopupNames() => Game.Content.Popups.PopupRegistry.Names;
}
