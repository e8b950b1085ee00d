using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Engine;
using Engine.UI;
using Game.Content;
using Game.Platform;
using Raylib_cs;
using Render;

namespace Desktop;

/// <summary>The window loop: the window opened while the game is prepared on a worker, the frame drawn each turn, the window's place and full screen.</summary>
public sealed unsafe partial class DesktopGame
{
    private int RunWindow()
    {
        StartupWork.Begin(_bootLog, AssetsDir);
        // The font's glyphs are rasterised while the window opens; only its texture waits for the window.
        var fontWork = Task.Run(() => GameFont.Prepare(Path.Combine(AssetsDir, "fonts"), _bootLog));
        // So are the UI's masks, the shapes' vertices, and the host with the first scene and its first
        // frame, which need no window either; what the window owns (the font's measures, the sound
        // device, the photographer, the input) is handed over after.
        var masks = UiRenderer.RasterizeMasks();
        var iconWork = Task.Run(GameIcon.PaintForWindow);
        ShapeMeshes.BeginBuilding();
        var asked = (_options.width, _options.height);
        var gameWork = Task.Run(() => PrepareGame(asked));
        StartupTrace.Mark("workers started");
        s_raylibLog = _bootLog;
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The native library saves a screenshot on F12 into the working directory it finds when the
        // window opens; that is the data folder, not wherever the program was started from. Every path
        // the game uses is absolute.
        Directory.SetCurrentDirectory(_options.dataDir);
        StartupTrace.Mark("window asked");
        Raylib.InitWindow(_options.width, _options.height, Title);
        StartupTrace.Mark("window open");
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("crowdmerge: could not open a window (no display? use --headless)");
            _bootLog.Error("Could not open a window");
            // The game made meanwhile is dropped unsaved; what it logged is kept.
            try { gameWork.Wait(); }
            catch (AggregateException) { } // without a window it would not have run anyway
            if (gameWork.IsCompletedSuccessfully)
            {
                var dropped = gameWork.Result;
                dropped.held.Open();
                dropped.host.Dispose();
            }
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back, close popup)
        GameIcon.SetOnWindow(iconWork.GetAwaiter().GetResult());
        PlaceWindow();

        var font = GameFont.Finish(fontWork.GetAwaiter().GetResult(), _bootLog);
        StartupTrace.Mark("font");
        var renderer = new Renderer3D(font);
        StartupTrace.Mark("renderer 3d");
        var ui = new UiRenderer(font, masks);
        _veil = new PausedVeil(font);
        StartupTrace.Mark("renderers");
        var audio = new RaylibAudioBackend(_bootLog);
        var prepared = gameWork.GetAwaiter().GetResult();
        StartupTrace.Mark("game joined");
        var (host, game) = (prepared.host, prepared.game);
        // Its lines were held back so that the log reads as if it had been made here, after the window's;
        // those of its first frame come where the frame loop starts.
        prepared.held.WriteUpTo(prepared.builtLines);
        if (prepared.firstFrame == null) prepared.held.Open();
        // The window measures text with the font it draws, from the first layout on.
        host.UI.textMeasurer = ui.measurer;
        host.Audio = audio;
        // The window's input replaces only the worker's stand-in: the autoplay bot, made with the first
        // scene, has put its own scripted input in its place, and that must stay.
        var windowInput = new RaylibInput { rawButtons = XRawButtons.Start(_bootLog) };
        _rawButtons = windowInput.rawButtons;
        _veil.rawButtons = _rawButtons;
        if (host.Input.Source == NoInputYet.instance) host.Input.Source = windowInput;
        host.Screen.width = _options.width;
        host.Screen.height = _options.height;
        var photographer = new TemplatePhotographer(renderer);
        host.Pictures.renderer = photographer;
        host.Scenes.sceneUnloaded += MemoryTrim.BetweenScenes;
        StartupTrace.Mark("host ready");
        int code = 0;
        try
        {
            if (prepared.unknownScene)
            {
                SayUnknownScene(game);
                return 2;
            }
            if (prepared.noPlayableLevel != null)
            {
                SayNoPlayableLevel(prepared.noPlayableLevel);
                return 1;
            }
            if (prepared.firstSceneFailed)
            {
                SayFirstSceneFailed(game);
                return 1;
            }
            prepared.startFault?.Throw();
            code = WindowLoop(host, renderer, ui, prepared);
            if (code == 0 && host.Application.quitRequested) code = host.Application.exitCode;
        }
        catch (Exception e)
        {
            host.Log.Error($"The game failed: {e}");
            code = 1;
        }
        finally
        {
            _watchdog.Answered();
            Quit(host, game);
            audio.Dispose();
            ui.Dispose();
            photographer.Dispose();
            _rawButtons?.Dispose();
            renderer.Dispose();
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            _frame.Dispose();
            SavePlacement();
            Raylib.CloseWindow();
            s_raylibLog = null;
        }
        return code;
    }

    /// <summary>The host and first scene made on a worker while the window opens, with what the window says of them.</summary>
    private sealed class PreparedGame
    {
        public required EngineHost host;
        public required GameOptions game;
        /// <summary>Everything the host and its boot logged, for the window to write in its place.</summary>
        public required HeldSink held;
        /// <summary>How many of those lines were logged before the first frame.</summary>
        public int builtLines;
        public bool unknownScene;
        public string? noPlayableLevel;
        /// <summary>The first scene's build threw; the fault is in the held lines.</summary>
        public bool firstSceneFailed;
        /// <summary>What the first scene's build or first frame threw; thrown again where the frame loop would have caught it.</summary>
        public ExceptionDispatchInfo? startFault;
        /// <summary>The first frame, when it was run: the screen it was run for and the frame rate the game asked for before it.</summary>
        public (int width, int height, int targetFrameRate)? firstFrame;
    }

    /// <summary>
    /// Makes the host, registers the scenes, checks the levels, builds the first scene and runs its first
    /// frame for a screen of the window's asked-for size, touching nothing of the window: the sound device,
    /// the photographer and the font's measures are the window's to set after (the first scene's build and
    /// first frame play nothing, draw no picture and lay out no text), and the first frame sees no input,
    /// as the window has had none before its first frame is drawn.
    /// </summary>
    private PreparedGame PrepareGame((int width, int height) screen)
    {
        var held = new HeldSink(_fileSink, _consoleSink);
        var bootLog = new Log();
        bootLog.AddSink(held);
        // The window's clock stops while the player is away (AwayPause).
        IFrameClock clock = new PausableClock(new SystemFrameClock());
        if (_recorder != null) clock = new LatchedClock(clock);
        var (host, game) = MakeHost(clock, NoInputYet.instance, bootLog, held);
        var prepared = new PreparedGame { host = host, game = game, held = held };
        if (!CheckScene(host, game)) prepared.unknownScene = true;
        else if (RunScene.NoPlayableLevel(host, game.assetsDir) is { } problem) prepared.noPlayableLevel = problem;
        else
        {
            StartupTrace.Mark("scenes registered");
            try
            {
                if (!GameBootstrap.Start(host, game))
                {
                    prepared.firstSceneFailed = true;
                    prepared.builtLines = held.Count;
                    return prepared;
                }
                StartupTrace.Mark("first scene built");
                prepared.builtLines = held.Count;
                int fps = host.Application.targetFrameRate;
                host.Screen.width = screen.width;
                host.Screen.height = screen.height;
                Step(host);
                prepared.firstFrame = (screen.width, screen.height, fps);
                StartupTrace.Mark("first frame run");
            }
            catch (Exception e) { prepared.startFault = ExceptionDispatchInfo.Capture(e); }
        }
        if (prepared.firstFrame == null) prepared.builtLines = held.Count;
        return prepared;
    }

    private int WindowLoop(EngineHost host, Renderer3D renderer, UiRenderer ui, PreparedGame prepared)
    {
        int frames = 0;
        int fps = -1;
        bool mainDrawn = false;
        var pacer = new FramePacer();
        var stats = _options.frameStats ? new FrameStats() : null;
        int loads = host.Scenes.loadCount;
        bool? focused = null;
        // The bot is not a player who can step away: it plays on in a window without the focus.
        // Nor is the monkey, whose hands are scripted.
        var pausable = (PausableClock)(host.Clock is LatchedClock latched ? latched.inner : host.Clock);
        var away = _options.autoplay || _options.monkey ? null : new AwayPause(pausable, () => host.Audio, host.Log);
        // Frame rate over the run, after the first second of loading work.
        var clock = Stopwatch.StartNew();
        double settledAt = 0;
        while (!_stopRequested && _breach == null && !host.Application.quitRequested && !Raylib.WindowShouldClose())
        {
            // A first frame run while the window opened is drawn here: the rate is the one the game asked
            // for before it, and its log lines follow as they would have.
            var early = frames == 0 ? prepared.firstFrame : null;
            int askedFps = early?.targetFrameRate ?? host.Application.targetFrameRate;
            // The pacer waits out each frame itself; away from the window the frame rate drops.
            fps = away?.IsAway == true ? AwayFps : askedFps > 0 ? askedFps : 60;
            if (frames == 0) prepared.held.Open();
            stats?.Begin(Marks(host));

            // Losing focus or being minimised pauses the game; only changes are reported.
            bool nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (_rawButtons != null) _rawButtons.focused = nowFocused;
            if (focused.HasValue && focused.Value != nowFocused)
            {
                _recorder?.NotePause(!nowFocused);
                host.NotifyPause(!nowFocused);
            }
            focused = nowFocused;
            bool wasAway = away?.IsAway == true;
            var (pressed, held) = wasAway ? _veil!.ReadInput() : default;
            bool plays = away?.Step(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), pressed, held) ?? true;
            if (!wasAway && !plays) _veil!.ReadInput(); // what was pressed before the pause is not a press at the veil

            if (PortraitFrame.ToggleAsked()) ToggleFullscreen(host.Log);
            int ww = Raylib.GetRenderWidth(), wh = Raylib.GetRenderHeight();
            var (w, h) = PortraitFrame.GameSize(ww, wh, PortraitFrame.IsFullscreen);
            bool resized = frames > 0 && (w != host.Screen.width || h != host.Screen.height);
            host.Screen.width = w;
            host.Screen.height = h;
            // A window that opened at another size than asked for runs its first frame again for its own.
            if (plays && (early == null || early.Value.width != w || early.Value.height != h)) Step(host);
            if (frames == 0) StartupTrace.Mark("first tick");
            stats?.Ticked();

            Raylib.BeginDrawing();
            _frame.Begin(w, h, ww);
            renderer.drawingIntoPicture = _frame.DrawsIntoPicture;
            // Beneath an opaque full-screen cover (a fade's black) the sky and the scene would not show.
            if (!ui.HidesScreen(host))
            {
                renderer.DrawBackground(host, w, h);
                renderer.DrawScene(host);
            }
            if (frames == 0) StartupTrace.Mark("scene drawn");
            ui.Draw(host);
            _frame.End(ww, wh);
            if (!plays) _veil!.Draw(ww, wh);
            if (frames == 0) StartupTrace.Mark("ui drawn");
            stats?.Drawn();
            pacer.Present();
            stats?.Presented();
            frames++;
            if (host.Scenes.loadCount != loads)
            {
                loads = host.Scenes.loadCount;
                MemoryTrim.AfterLoad();
            }

            if (frames == 60) settledAt = clock.Elapsed.TotalSeconds;
            if (!mainDrawn && host.Scenes.activeScene == nameof(Game.Core.Scene.Main))
            {
                mainDrawn = true;
                FirstFrameStamp.Write(FirstFrameStamp.MainSceneVariable);
            }
            if (frames == 1)
            {
                FirstFrameStamp.Write();
                StartupTrace.Mark("first frame");
                StartupTrace.Flush();
                StartupWork.AfterFirstFrame();
                // The first screen may have drawn no shapes; their meshes and shaders are made now rather
                // than on the frame that first shows one.
                renderer.PrepareShapes();
                ui.PrepareAtlas();
                (host.Pictures.renderer as TemplatePhotographer)?.Prepare(Game.Roster.SoldierPortraits.View);
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                host.Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {since.TotalSeconds:0.000} s after the process started ({GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB allocated)"));
            }
            if (_options.frames > 0 && frames >= _options.frames)
            {
                stats?.End(Marks(host), resized, renderer.LastInstanceCount, renderer.LastTriangleCount);
                if (_options.screenshot != null && !SaveScreenshot(_options.screenshot, host.Log)) return 1;
                break;
            }
            stats?.End(Marks(host), resized, renderer.LastInstanceCount, renderer.LastTriangleCount);
            pacer.WaitAndPoll(fps);
        }
        if (stats != null) PrintFrameStats(stats, host.Log);
        double settled = clock.Elapsed.TotalSeconds - settledAt;
        if (frames > 120 && settled > 0)
            host.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Window loop stopped after {frames} frames ({(frames - 60) / settled:0.0} fps after the first 60)"));
        else host.Log.Info($"Window loop stopped after {frames} frames");
        return 0;
    }

    /// <summary>
    /// Opens the window where it was when the game last quit (moved onto a monitor if that one is gone), full
    /// screen if it was; the first time, at its usual size in the monitor's own pixel size (twice as many
    /// pixels on a monitor scaled to 200 %). A size given with --window is kept as it is.
    /// </summary>
    private void PlaceWindow()
    {
        if (_options.windowSizeGiven) return;
        var saved = WindowPlacement.Load(_options.dataDir, _bootLog);
        if (saved != null)
        {
            int m = MonitorAt(saved.x + saved.width / 2, saved.y + saved.height / 2);
            var mp = Raylib.GetMonitorPosition(m);
            var fit = saved.FitInto((int)mp.X, (int)mp.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            (_options.width, _options.height) = (fit.width, fit.height);
            Raylib.SetWindowSize(fit.width, fit.height);
            Raylib.SetWindowPosition(fit.x, fit.y);
            _bootLog.Info($"Window: opened as it was left, {fit}");
            if (fit.fullscreen)
            {
                _windowed = new WindowPlacement { x = fit.x, y = fit.y, width = fit.width, height = fit.height };
                ToggleFullscreen(_bootLog);
            }
            return;
        }
        var scale = Raylib.GetWindowScaleDPI();
        var (sw, sh) = WindowPlacement.Scaled(_options.width, _options.height, Math.Max(scale.X, scale.Y));
        if ((sw, sh) != (_options.width, _options.height))
        {
            _bootLog.Info(string.Create(CultureInfo.InvariantCulture, $"Window: the monitor is scaled {scale.X:0.##}x; the window opens at {sw}x{sh}"));
            (_options.width, _options.height) = (sw, sh);
            Raylib.SetWindowSize(sw, sh);
        }
        FitToMonitor();
    }

    /// <summary>The monitor holding the desktop point (x, y), else the window's own.</summary>
    private static int MonitorAt(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            if (x >= p.X && y >= p.Y && x < p.X + Raylib.GetMonitorWidth(m) && y < p.Y + Raylib.GetMonitorHeight(m)) return m;
        }
        return Raylib.GetCurrentMonitor();
    }

    private static WindowPlacement CurrentPlacement()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement { x = (int)p.X, y = (int)p.Y, width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight() };
    }

    /// <summary>Switches between the window and a borderless window over the whole monitor (F11, Alt+Enter).</summary>
    private void ToggleFullscreen(Log log)
    {
        bool leaving = PortraitFrame.IsFullscreen;
        if (!leaving) _windowed ??= CurrentPlacement();
        Raylib.ToggleBorderlessWindowed();
        if (leaving) _windowed = null;
        log.Info(leaving ? "Window: back from full screen" : "Window: full screen");
    }

    /// <summary>Keeps the window's place, size and full-screen state for the next start.</summary>
    private void SavePlacement()
    {
        if (!Raylib.IsWindowReady()) return;
        bool full = PortraitFrame.IsFullscreen;
        var placement = full && _windowed != null ? _windowed : CurrentPlacement();
        placement.fullscreen = full;
        placement.Save(_options.dataDir, _bootLog);
    }

    private void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        if (mh <= 0 || _options.height <= mh * 0.9f) return;
        float k = mh * 0.9f / _options.height;
        _options.width = Math.Max(64, (int)(_options.width * k));
        _options.height = Math.Max(64, (int)(_options.height * k));
        Raylib.SetWindowSize(_options.width, _options.height);
    }
}
