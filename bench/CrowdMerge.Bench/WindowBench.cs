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
/// draws a frame, uncapped. In the same window and the same run it draws an anchor: the same runners'
/// figure parts, frozen at one moment, as bare instanced meshes (the parts in view in that frame, with the
/// renderer's meshes picked by a fixed rule of the anchor's own and its lit shader, one call per mesh,
/// matrices uploaded every frame, nothing else on screen). The game and the
/// anchor take turns in three chunks, so load from other work on the machine falls on both alike.
/// Prints one line per crowd size: mean fps, the 5th-percentile fps (from the 95th-percentile frame
/// time) and the anchor's mean fps; their ratio is the figure to compare between runs. The processor time
/// per frame of the whole process (rasteriser threads included) is printed for both as well: on a busy
/// machine it shows the work a frame takes more steadily than the frame rate does.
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
        var anchor = new BareAnchor();
        try
        {
            foreach (int n in opts.sizes)
            {
                var r = Measure(n, opts, renderer, anchor, uiRenderer, assets);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"window runners={n} fps={r.fps:0.0} p5_fps={r.p5:0.0} anchor_fps={r.anchorFps:0.0} ratio={r.fps / r.anchorFps:0.00} cpu_ms={r.cpuMs:0.00} anchor_cpu_ms={r.anchorCpuMs:0.00} frames={r.frames} instances={r.instances} triangles={r.triangles} draws={r.draws} anchor_instances={r.anchorInstances} sim_ms={r.simMs:0.00} gather_ms={r.gatherMs:0.00} scene_ms={r.sceneMs:0.00} ui_ms={r.uiMs:0.00} present_ms={r.presentMs:0.00} crowd={r.crowd}"));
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
        /// <summary>Parts of the frame left out, to see what each costs: scenery, track, ui, sky, shadows, texts, or the objects of the level of a name.</summary>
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
                        else error = $"window: unknown argument '{a}' (sizes, --frames N, --warmup N, --level N, --shots DIR, --census, --without scenery,track,ui,sky,shadows,texts,NAME)";
                        break;
                }
            }
            if (sizes.Count == 0) sizes.AddRange(new[] { 100, 300, 600 });
        }

        private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
    }

    private readonly record struct Result(double fps, double p5, double anchorFps, double cpuMs, double anchorCpuMs, int frames, int instances, int triangles, int draws, int anchorInstances, double simMs, double gatherMs, double sceneMs, double uiMs, double presentMs, int crowd);

    private static Result Measure(int crowd, Options opts, Renderer3D renderer, BareAnchor anchor, UiRenderer uiRenderer, string assets)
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
            bool sky = !opts.without.Contains("sky"), ui = !opts.without.Contains("ui");
            renderer.shadowOpacity = opts.without.Contains("shadows") ? 0f : 0.4f;
            if (opts.without.Contains("texts"))
                foreach (var tm in host.Rendering.texts)
                    if (tm != null) tm.color = tm.color.WithAlpha(0f);
            var input = (ManualInput)host.Input.Source;
            StartButton.Press(host, input);

            float sway = 0f;
            var sim = new Stopwatch();
            double simTotal = 0, gatherTotal = 0, sceneTotal = 0, uiTotal = 0, presentTotal = 0;
            int simFrames = 0;
            void GameFrame(bool timeSim)
            {
                sway += 0.02f;
                input.Press(new Vector2(Width * (0.5f + 0.3f * MathF.Sin(sway)), Height * 0.7f));
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                host.Screen.width = w;
                host.Screen.height = h;
                sim.Restart();
                host.Tick();
                if (timeSim) { simTotal += sim.Elapsed.TotalMilliseconds; simFrames++; }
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
            anchor.Capture(host, player, renderer);
            if (opts.census) Census(host, renderer);
            for (int i = 0; i < opts.warmup / 3; i++) anchor.Frame();

            int per = opts.frames / Chunks;
            var gameTimes = new List<double>(per * Chunks);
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
                self.Refresh();
                gameCpu += self.TotalProcessorTime - cpu0;

                anchor.Frame();
                self.Refresh();
                cpu0 = self.TotalProcessorTime;
                sw.Restart();
                for (int i = 0; i < per; i++) anchor.Frame();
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
            }
            gameTimes.Sort();
            double p95 = gameTimes[Math.Min(gameTimes.Count - 1, (int)(gameTimes.Count * 0.95))];
            int frames = per * Chunks;
            return new Result(frames / gameTotal, 1000.0 / p95, frames / anchorTotal, gameCpu.TotalMilliseconds / frames, anchorCpu.TotalMilliseconds / frames, frames,
                renderer.LastInstanceCount, renderer.LastTriangleCount, renderer.LastDrawCalls, anchor.InstanceCount, simTotal / Math.Max(1, simFrames), gatherTotal / Math.Max(1, simFrames), sceneTotal / Math.Max(1, simFrames), uiTotal / Math.Max(1, simFrames), presentTotal / Math.Max(1, simFrames), player.baseSoldiers.Count);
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

    /// <summary>
    /// The anchor: the crowd's figure parts at one moment, drawn as instanced meshes with nothing else, with
    /// the renderer's lit shader and its fine and coarse meshes. Which of the two a part gets follows a rule
    /// of the anchor's own that never changes (coarse below 36 pixels across its bounding sphere: the rule the
    /// renderer had when the benchmark was written), so the anchor is a fixed amount of work that the game's
    /// own choices of detail can beat; parts outside the view are left out as the renderer leaves them out.
    /// </summary>
    private sealed class BareAnchor : IDisposable
    {
        private readonly ShapeMeshes _meshes = new();
        private readonly Shader _shader;
        private Material _material;
        private readonly int _litLoc;
        private const int Buckets = ShapeMeshes.ShapeCount * ShapeMeshes.Levels;
        /// <summary>The anchor's own, fixed rule for a part's mesh: the coarse one when its bounding sphere spans fewer pixels.</summary>
        private const float AnchorCoarseBelowPixels = 36f;
        private readonly List<Matrix4x4>[] _byShape = new List<Matrix4x4>[Buckets];
        private readonly Matrix4x4[][] _packed = new Matrix4x4[Buckets][];
        private Camera3D _camera;
        private float _near = 0.3f, _far = 1000f;
        private RColor _sky;

        public int InstanceCount { get; private set; }

        public BareAnchor()
        {
            for (int i = 0; i < _byShape.Length; i++) _byShape[i] = new List<Matrix4x4>();
            _shader = Raylib.LoadShaderFromMemory(RenderShaders.InstancedVertex, RenderShaders.LitFragment);
            unsafe
            {
                _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
                _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            }
            _litLoc = Raylib.GetShaderLocation(_shader, "lit");
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), Vector3.Normalize(new Vector3(0.35f, 1f, -0.45f)), ShaderUniformDataType.Vec3);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        /// <summary>Takes the crowd's parts in the view of the renderer's last frame.</summary>
        public void Capture(EngineHost host, Player player, Renderer3D renderer)
        {
            foreach (var l in _byShape) l.Clear();
            var parts = new List<MeshRenderer>();
            foreach (var s in player.baseSoldiers)
                if (s != null && !s.IsDestroyed) parts.AddRange(s.gameObject.GetComponentsInChildren<MeshRenderer>());
            InstanceCount = 0;
            foreach (var mr in parts)
            {
                if (!mr.visible || mr.color.a <= 0.004f) continue;
                var world = mr.transform.localToWorldMatrix;
                if (!renderer.InViewOfLastFrame(world, mr.shape, out float pixels)) continue;
                int level = pixels < AnchorCoarseBelowPixels ? ShapeMeshes.Coarse : ShapeMeshes.Fine;
                _byShape[(int)mr.shape * ShapeMeshes.Levels + level].Add(Pack(world, mr.color));
                InstanceCount++;
            }
            for (int i = 0; i < _byShape.Length; i++) _packed[i] = _byShape[i].ToArray();
            var cam = host.MainCamera!;
            var ct = cam.transform;
            _camera = new Camera3D
            {
                Position = Mirror(ct.position),
                Target = Mirror(ct.position + ct.forward),
                Up = Mirror(ct.up),
                FovY = cam.fieldOfView,
                Projection = CameraProjection.Perspective,
            };
            _near = cam.nearClipPlane;
            _far = cam.farClipPlane;
            var bg = cam.backgroundColor;
            _sky = new RColor((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), (byte)255);
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_sky);
            Rlgl.SetClipPlanes(_near, _far);
            Raylib.BeginMode3D(_camera);
            Raylib.SetShaderValue(_shader, _litLoc, 1f, ShaderUniformDataType.Float);
            for (int s = 0; s < _packed.Length; s++)
                if (_packed[s] is { Length: > 0 } items)
                    Raylib.DrawMeshInstanced(_meshes.Get((MeshShape)(s / ShapeMeshes.Levels), s % ShapeMeshes.Levels), _material, items, items.Length);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        private static Matrix4x4 Pack(Matrix4x4 m, Engine.Color c)
        {
            m.M12 = -m.M12; m.M13 = -m.M13;
            m.M21 = -m.M21; m.M31 = -m.M31; m.M41 = -m.M41;
            m.M14 = c.r; m.M24 = c.g; m.M34 = c.b; m.M44 = c.a;
            return Matrix4x4.Transpose(m);
        }

        private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

        public void Dispose()
        {
            _meshes.Dispose();
            Raylib.UnloadShader(_shader);
        }
    }
}
