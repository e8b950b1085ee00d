using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Engine;
using Engine.UI;
using Game.Content;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// One run of the game on the desktop: sets up the data folder, log and preferences, builds the engine
/// host and the game, and runs the frame loop in a window or headless until the window closes, the
/// frame budget is spent, or the process is asked to stop. A clean stop tells the game it quits, saves
/// the preferences and disposes the host.
/// </summary>
public sealed unsafe class DesktopGame : IDisposable
{
    private const string Title = "Crowd Merge";
    /// <summary>Frames a second drawn while the game is paused behind its veil.</summary>
    private const int AwayFps = 20;

    private readonly DesktopOptions _options;
    private readonly FileLogSink _file;
    private readonly Log _bootLog = new();
    private readonly SerialSink _fileSink;
    private readonly SerialSink _consoleSink;
    private volatile bool _stopRequested;
    private readonly QuitWatchdog _watchdog;

    /// <summary>The environment variable naming the file every save appends its text to first.</summary>
    public const string SaveJournalVariable = "CROWDMERGE_SAVE_JOURNAL";

    /// <summary>Seconds a quit request may wait for the frame loop to answer before the process ends without it.</summary>
    public const double QuitGraceSeconds = 3.0;
    private readonly List<PosixSignalRegistration> _signals = new();
    private Task? _signalWork;
    private XRawButtons? _rawButtons;
    /// <summary>With --record (and every monkey run): writes down the run so that --replay can play it again.</summary>
    private RunRecorder? _recorder;
    private Game.Flow.MonkeyPlayer? _monkey;
    private Game.Flow.PlayRules? _rules;
    /// <summary>The first rule a monkey run broke, which ends it.</summary>
    private string? _breach;
    private PausedVeil? _veil;
    private readonly PortraitFrame _frame = new();
    /// <summary>The window's place and size out of full screen, kept while it covers the monitor.</summary>
    private WindowPlacement? _windowed;

    private static Log? s_raylibLog;
    private static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    public DesktopGame(DesktopOptions options)
    {
        _options = options;
        _file = new FileLogSink(Path.Combine(options.dataDir, "game.log"), new SystemWallClock());
        _fileSink = new SerialSink(_file);
        _consoleSink = new SerialSink(new ConsoleLogSink(LogLevel.Warning));
        _bootLog.AddSink(_fileSink);
        _bootLog.AddSink(_consoleSink);
        _watchdog = new QuitWatchdog(TimeSpan.FromSeconds(QuitGraceSeconds), SayForcedStop, Environment.Exit);
    }

    private void ListenForStop()
    {
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; RequestStop(); };
        // A closed terminal (SIGHUP) is a request to quit like any other, so the quit save runs.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            _signals.Add(PosixSignalRegistration.Create(signal, ctx => { ctx.Cancel = true; RequestStop(); }));
    }

    /// <summary>Asks the frame loop to stop, which saves and quits; the watchdog ends a loop that does not answer.</summary>
    private void RequestStop()
    {
        _stopRequested = true;
        _watchdog.Requested();
    }

    private void SayForcedStop(string text)
    {
        // The file log may be what holds the loop: it gets a moment, not a wait.
        Task.Run(() => _fileSink.Write(LogLevel.Error, text)).Wait(TimeSpan.FromMilliseconds(500));
        try { Console.Error.WriteLine($"crowdmerge: {text}"); }
        catch (IOException) { }
    }

    /// <summary>Runs the game and returns the process exit code.</summary>
    public int Run()
    {
        // On a worker: starting the runtime's signal handling takes a few milliseconds the window need not wait for.
        _signalWork = Task.Run(ListenForStop);
        StartupTrace.Mark("signals");
        _bootLog.Info($"{BuildInfo.Label} starting: data {_options.dataDir}, {(_options.headless ? "headless" : $"window {_options.width}x{_options.height}")}");
        if (_options.monkey) _options.seed ??= Random.Shared.Next(1, int.MaxValue);
        string? recordTo = _options.record ?? (_options.monkey ? Path.Combine(_options.dataDir, $"monkey-{_options.seed}.replay") : null);
        if (recordTo != null)
        {
            try
            {
                string driver = _options.monkey ? $"monkey {_options.seed}" : _options.autoplay ? "autoplay" : "player";
                _recorder = RunRecorder.Begin(recordTo, _options, AssetsDir, DateTime.Now, driver);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"crowdmerge: cannot write the recording {recordTo}: {e.Message}");
                return 2;
            }
        }
        int code = _options.headless ? RunHeadless() : RunWindow();
        if (_recorder != null)
        {
            _recorder.Finish();
            if (_options.record != null) Console.Out.WriteLine($"record frames={_recorder.frames} state={_recorder.lastState:x16}");
            _bootLog.Info($"Recorded {_recorder.frames} frames into {_recorder.path}");
        }
        if (_monkey != null) code = SayMonkey(code);
        return code;
    }

    /// <summary>The monkey's closing lines; a broken rule keeps its recording and makes the exit code 1.</summary>
    private int SayMonkey(int code)
    {
        var m = _monkey!;
        int frames = _recorder?.frames ?? 0;
        Console.Out.WriteLine($"monkey seed={_options.seed} frames={frames} minutes={frames / 3600.0:0.0} controls={m.pressed.Count} screens={m.seen.Count} wins={m.wins} losses={m.losses} developer_flips={m.developerFlips} result={(_breach == null ? "ok" : "breach")}");
        Console.Out.WriteLine($"monkey saw: {string.Join(", ", m.seen)}");
        _bootLog.Info($"monkey: pressed {string.Join(", ", m.pressed)}");
        if (_breach != null)
        {
            Console.Error.WriteLine($"monkey: frame {frames} breaks {_breach}");
            Console.Error.WriteLine($"monkey: the run is recorded in {_recorder!.path} (crowdmerge --replay FILE plays it again)");
            _bootLog.Error($"monkey: frame {frames} breaks {_breach}");
            return 1;
        }
        // A run that kept every rule leaves no recording behind unless one was asked for.
        if (_options.record == null && _recorder != null)
        {
            try { File.Delete(_recorder.path); }
            catch (IOException) { }
        }
        return code;
    }

    /// <summary>Runs one frame, with the recorder's notes before and after it.</summary>
    private void Step(EngineHost host)
    {
        _monkey?.BeforeFrame(host);
        _recorder?.BeforeFrame(host);
        host.Tick();
        _recorder?.AfterFrame(host);
        if (_rules != null && _breach == null) _breach = _rules.Check(host);
    }

    private (EngineHost host, GameOptions game) MakeHost(IFrameClock clock, IInputSource input, Log bootLog, params ILogSink[] sinks)
    {
        IWallClock wall = _recorder != null ? _recorder.wallClock : new SystemWallClock();
        var prefs = PreferenceStore.Open(Path.Combine(_options.dataDir, "prefs.json"), bootLog, wall);
        // For the kill test: every save's text goes to this file first (see PreferenceStore.journalPath).
        if (Environment.GetEnvironmentVariable(SaveJournalVariable) is { Length: > 0 } journal) prefs.journalPath = journal;
        var host = new EngineHost(clock, wall, prefs, input);
        foreach (var sink in sinks) host.Log.AddSink(sink);
        host.Application.platform = OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";
        host.Application.isEditor = false;
        host.Screen.width = _options.width;
        host.Screen.height = _options.height;
        var game = new GameOptions
        {
            dataDir = _options.dataDir,
            assetsDir = AssetsDir,
            autoplay = _options.autoplay,
            autoplayAds = _options.autoplayAds,
            levels = _options.levels,
            reportFile = _options.report,
            botProfile = _options.botProfile,
            botSeed = _options.botSeed,
            popup = _options.popup,
        };
        if (_options.scene != null) game.firstScene = _options.scene;
        _recorder?.Attach(host, game, clock is LatchedClock latched ? () => latched.last : () => clock.Now);
        if (_options.monkey)
        {
            var hands = new ManualInput();
            host.Input.Source = hands;
            _monkey = new Game.Flow.MonkeyPlayer(_recorder!.seed, hands);
            _rules = new Game.Flow.PlayRules();
            _rules.Attach(host);
        }
        return (host, game);
    }

    /// <summary>Registers the game's scenes; false when the asked-for first scene does not exist (<see cref="SayUnknownScene"/>).</summary>
    private static bool CheckScene(EngineHost host, GameOptions game)
    {
        GameBootstrap.Register(host, game);
        return host.Scenes.IsRegistered(game.firstScene);
    }

    private void SayUnknownScene(GameOptions game)
    {
        Console.Error.WriteLine($"crowdmerge: unknown scene '{game.firstScene}'");
        _fileSink.Write(LogLevel.Error, $"Unknown scene '{game.firstScene}'");
    }

    /// <summary>Says why no level can be played (the game would show an empty road).</summary>
    private void SayNoPlayableLevel(string problem)
    {
        Console.Error.WriteLine($"crowdmerge: {problem}");
        _fileSink.Write(LogLevel.Error, problem);
    }

    /// <summary>Says that the game cannot start because its first scene could not be built.</summary>
    private void SayFirstSceneFailed(GameOptions game)
    {
        var text = $"the scene '{game.firstScene}' could not be built, so the game cannot start (the fault is in {Path.Combine(_options.dataDir, "game.log")})";
        Console.Error.WriteLine($"crowdmerge: {text}");
        _fileSink.Write(LogLevel.Error, text);
    }

    private int RunHeadless()
    {
        var (host, game) = MakeHost(new ManualClock(1.0 / 60.0), new ManualInput(), _bootLog, _fileSink, _consoleSink);
        int code = 0;
        try
        {
            if (!CheckScene(host, game))
            {
                SayUnknownScene(game);
                return 2;
            }
            if (RunScene.NoPlayableLevel(host, game.assetsDir) is { } problem)
            {
                SayNoPlayableLevel(problem);
                return 1;
            }
            if (!GameBootstrap.Start(host, game))
            {
                SayFirstSceneFailed(game);
                return 1;
            }
            int frames = 0;
            var stats = _options.frameStats ? new FrameStats() : null;
            while (!_stopRequested && _breach == null && !host.Application.quitRequested && (_options.frames == 0 || frames < _options.frames))
            {
                stats?.Begin(Marks(host));
                Step(host);
                stats?.End(Marks(host));
                frames++;
            }
            _watchdog.Answered();
            code = host.Application.quitRequested ? host.Application.exitCode : 0;
            if (stats != null) PrintFrameStats(stats, host.Log);
            _bootLog.Info($"Headless run stopped after {frames} frames ({host.Time.time:0.##} s of game time)");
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
        }
        return code;
    }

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
                (host.Pictures.renderer as TemplatePhotographer)?.Prepare(Game.Run.SoldierPortraits.View);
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

    private static FrameStats.Marks Marks(EngineHost host) =>
        new(host.Scenes.loadCount, host.Rendering.staticVersion, host.Pictures.Count, host.Scenes.activeScene, host.ObjectCount);

    /// <summary>The frame statistics of <c>--frame-stats</c>, on standard output; their summary line goes to the log too.</summary>
    private static void PrintFrameStats(FrameStats stats, Log log)
    {
        string report = stats.Report() + MemoryLine();
        Console.Out.Write(report);
        Console.Out.Flush();
        log.Info(report[..report.IndexOf('\n')]);
    }

    /// <summary>The process's peak and present resident memory and the managed heap's share, for <c>--frame-stats</c>.</summary>
    private static string MemoryLine()
    {
        long peakKb = 0, rssKb = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peakKb = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rssKb = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // not Linux: the peak is not known
        var gc = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"memory peak_rss_mb={peakKb / 1024.0:0.0} rss_mb={rssKb / 1024.0:0.0} gc_heap_mb={gc.HeapSizeBytes / 1048576.0:0.0} gc_committed_mb={gc.TotalCommittedBytes / 1048576.0:0.0} collections={GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}\n");
    }

    private static bool SaveScreenshot(string path, Log log)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot: cannot create the folder for {path}: {e.Message}");
            return false;
        }
        // The window's own pixels: the library's screen capture scales its size by the monitor's scale,
        // which the window's pixels already follow.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        var image = new Raylib_cs.Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        bool ok = Raylib.ExportImage(image, path);
        Raylib.MemFree(pixels);
        if (ok) log.Info($"Screenshot saved to {path}");
        else log.Error($"Screenshot: could not write {path}");
        return ok;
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

    private void Quit(EngineHost host, GameOptions game)
    {
        try
        {
            host.NotifyQuit();
        }
        catch (Exception e)
        {
            host.Log.Error($"Quitting failed: {e}");
        }
        host.Prefs.Save();
        host.Dispose();
        // The analytics writer finishes its queue; whatever the game logged while quitting is written too.
        game.services?.Close();
        _bootLog.Info("crowdmerge stopped");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        var log = s_raylibLog;
        if (log == null) return;
        string message;
        try { message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args); }
        catch { message = new string(text); }
        var lv = (TraceLogLevel)level;
        log.Write(lv >= TraceLogLevel.Error ? LogLevel.Error : lv == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info, "raylib: " + message);
    }

    public void Dispose()
    {
        _signalWork?.GetAwaiter().GetResult();
        foreach (var s in _signals) s.Dispose();
        _file.Dispose();
    }

    /// <summary>
    /// The input of a host made on a worker before the window exists: nothing pressed, no keys. It is not
    /// scripted input, so the autoplay bot brings its own instead of taking this one over.
    /// </summary>
    private sealed class NoInputYet : IInputSource
    {
        public static readonly NoInputYet instance = new();
        public InputSample Sample() => default;
        public bool IsKeyDown(Key key) => false;
        public string TypedText() => "";
    }

    /// <summary>
    /// Holds the lines of a host made on a worker until the window writes them (<see cref="WriteUpTo"/>,
    /// <see cref="Open"/>) after its own, in their order; once open it passes lines straight on.
    /// </summary>
    private sealed class HeldSink : ILogSink
    {
        private readonly ILogSink[] _to;
        private readonly List<(LogLevel level, string message)> _lines = new();
        private int _written;
        private bool _open;

        public HeldSink(params ILogSink[] to) { _to = to; }

        public int Count { get { lock (_lines) return _lines.Count; } }

        public void Write(LogLevel level, string message)
        {
            lock (_lines)
            {
                if (_open) Forward(level, message);
                else _lines.Add((level, message));
            }
        }

        /// <summary>Writes the held lines before line <paramref name="count"/> that are not written yet.</summary>
        public void WriteUpTo(int count)
        {
            lock (_lines)
            {
                for (; _written < Math.Min(count, _lines.Count); _written++) Forward(_lines[_written].level, _lines[_written].message);
            }
        }

        /// <summary>Writes every held line not written yet and passes later ones straight on.</summary>
        public void Open()
        {
            lock (_lines)
            {
                if (_open) return;
                WriteUpTo(_lines.Count);
                _lines.Clear();
                _open = true;
            }
        }

        private void Forward(LogLevel level, string message)
        {
            foreach (var sink in _to) sink.Write(level, message);
        }
    }

    /// <summary>Lets the boot log and the host's log share one sink without interleaving lines.</summary>
    private sealed class SerialSink : ILogSink
    {
        private readonly ILogSink _inner;
        private readonly object _gate = new();
        public SerialSink(ILogSink inner) { _inner = inner; }
        public void Write(LogLevel level, string message) { lock (_gate) _inner.Write(level, message); }
    }
}
