using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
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

    private readonly DesktopOptions _options;
    private readonly FileLogSink _file;
    private readonly Log _bootLog = new();
    private readonly SerialSink _fileSink;
    private readonly SerialSink _consoleSink;
    private volatile bool _stopRequested;
    private readonly List<PosixSignalRegistration> _signals = new();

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
    }

    /// <summary>Runs the game and returns the process exit code.</summary>
    public int Run()
    {
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; _stopRequested = true; };
        // A closed terminal (SIGHUP) is a request to quit like any other, so the quit save runs.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            _signals.Add(PosixSignalRegistration.Create(signal, ctx => { ctx.Cancel = true; _stopRequested = true; }));
        _bootLog.Info($"crowdmerge starting: data {_options.dataDir}, {(_options.headless ? "headless" : $"window {_options.width}x{_options.height}")}");
        return _options.headless ? RunHeadless() : RunWindow();
    }

    private (EngineHost host, GameOptions game) MakeHost(IFrameClock clock, IInputSource input, ITextMeasurer? measurer = null)
    {
        var wall = new SystemWallClock();
        var prefs = PreferenceStore.Open(Path.Combine(_options.dataDir, "prefs.json"), _bootLog, wall);
        var host = new EngineHost(clock, wall, prefs, input);
        // The window measures text with the font it draws, from the first layout on.
        if (measurer != null) host.UI.textMeasurer = measurer;
        host.Log.AddSink(_fileSink);
        host.Log.AddSink(_consoleSink);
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
            popup = _options.popup,
        };
        if (_options.scene != null) game.firstScene = _options.scene;
        return (host, game);
    }

    /// <summary>Registers the game's scenes; false (with a message) when the asked-for first scene does not exist.</summary>
    private bool CheckScene(EngineHost host, GameOptions game)
    {
        GameBootstrap.Register(host, game);
        if (host.Scenes.IsRegistered(game.firstScene)) return true;
        Console.Error.WriteLine($"crowdmerge: unknown scene '{game.firstScene}'");
        _fileSink.Write(LogLevel.Error, $"Unknown scene '{game.firstScene}'");
        return false;
    }

    /// <summary>False (with a message) when no level can be played: the game would show an empty road.</summary>
    private bool CheckLevels(EngineHost host, GameOptions game)
    {
        var problem = RunScene.NoPlayableLevel(host, game.assetsDir);
        if (problem == null) return true;
        Console.Error.WriteLine($"crowdmerge: {problem}");
        _fileSink.Write(LogLevel.Error, problem);
        return false;
    }

    private int RunHeadless()
    {
        var (host, game) = MakeHost(new ManualClock(1.0 / 60.0), new ManualInput());
        int code = 0;
        try
        {
            if (!CheckScene(host, game)) return 2;
            if (!CheckLevels(host, game)) return 1;
            GameBootstrap.Start(host, game);
            int frames = 0;
            while (!_stopRequested && !host.Application.quitRequested && (_options.frames == 0 || frames < _options.frames))
            {
                host.Tick();
                frames++;
            }
            _bootLog.Info($"Headless run stopped after {frames} frames ({host.Time.time:0.##} s of game time)");
        }
        catch (Exception e)
        {
            host.Log.Error($"The game failed: {e}");
            code = 1;
        }
        finally
        {
            Quit(host);
        }
        return code;
    }

    private int RunWindow()
    {
        StartupWork.Begin(_bootLog, AssetsDir);
        // The font's glyphs are rasterised while the window opens; only its texture waits for the window.
        var fontWork = Task.Run(() => GameFont.Prepare(Path.Combine(AssetsDir, "fonts"), _bootLog));
        s_raylibLog = _bootLog;
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The native library saves a screenshot on F12 into the working directory it finds when the
        // window opens; that is the data folder, not wherever the program was started from. Every path
        // the game uses is absolute.
        Directory.SetCurrentDirectory(_options.dataDir);
        Raylib.InitWindow(_options.width, _options.height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("crowdmerge: could not open a window (no display? use --headless)");
            _bootLog.Error("Could not open a window");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back, close popup)
        FitToMonitor();

        var font = GameFont.Finish(fontWork.GetAwaiter().GetResult(), _bootLog);
        var renderer = new Renderer3D(font);
        var ui = new UiRenderer(font);
        var audio = new RaylibAudioBackend(_bootLog);
        var (host, game) = MakeHost(new SystemFrameClock(), new RaylibInput(), ui.measurer);
        host.Audio = audio;
        var photographer = new TemplatePhotographer(renderer);
        host.Pictures.renderer = photographer;
        int code = 0;
        try
        {
            if (!CheckScene(host, game)) return 2;
            if (!CheckLevels(host, game)) return 1;
            GameBootstrap.Start(host, game);
            code = WindowLoop(host, renderer, ui);
        }
        catch (Exception e)
        {
            host.Log.Error($"The game failed: {e}");
            code = 1;
        }
        finally
        {
            Quit(host);
            audio.Dispose();
            ui.Dispose();
            photographer.Dispose();
            renderer.Dispose();
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
            s_raylibLog = null;
        }
        return code;
    }

    private int WindowLoop(EngineHost host, Renderer3D renderer, UiRenderer ui)
    {
        int frames = 0;
        int fps = -1;
        bool? focused = null;
        // Frame rate over the run, after the first second of loading work.
        var clock = Stopwatch.StartNew();
        double settledAt = 0;
        while (!_stopRequested && !host.Application.quitRequested && !Raylib.WindowShouldClose())
        {
            int wantFps = host.Application.targetFrameRate > 0 ? host.Application.targetFrameRate : 60;
            if (wantFps != fps) { Raylib.SetTargetFPS(wantFps); fps = wantFps; }

            // Losing focus or being minimised pauses the game; only changes are reported.
            bool nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (focused.HasValue && focused.Value != nowFocused) host.NotifyPause(!nowFocused);
            focused = nowFocused;

            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            host.Screen.width = w;
            host.Screen.height = h;
            host.Tick();

            Raylib.BeginDrawing();
            renderer.DrawBackground(host, w, h);
            renderer.DrawScene(host);
            ui.Draw(host);
            Raylib.EndDrawing();
            frames++;

            if (frames == 60) settledAt = clock.Elapsed.TotalSeconds;
            if (frames == 1)
            {
                FirstFrameStamp.Write();
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                host.Log.Info($"First frame drawn {since.TotalSeconds:0.000} s after the process started");
            }
            if (_options.frames > 0 && frames >= _options.frames)
            {
                if (_options.screenshot != null && !SaveScreenshot(_options.screenshot, host.Log)) return 1;
                break;
            }
        }
        double settled = clock.Elapsed.TotalSeconds - settledAt;
        if (frames > 120 && settled > 0)
            host.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Window loop stopped after {frames} frames ({(frames - 60) / settled:0.0} fps after the first 60)"));
        else host.Log.Info($"Window loop stopped after {frames} frames");
        return 0;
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
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) log.Info($"Screenshot saved to {path}");
        else log.Error($"Screenshot: could not write {path}");
        return ok;
    }

    private void FitToMonitor()
    {
        if (_options.windowSizeGiven) return;
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        if (mh <= 0 || _options.height <= mh * 0.9f) return;
        float k = mh * 0.9f / _options.height;
        _options.width = Math.Max(64, (int)(_options.width * k));
        _options.height = Math.Max(64, (int)(_options.height * k));
        Raylib.SetWindowSize(_options.width, _options.height);
    }

    private void Quit(EngineHost host)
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
        foreach (var s in _signals) s.Dispose();
        _file.Dispose();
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
