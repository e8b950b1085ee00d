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

/// <summary>
/// One run of the game on the desktop: sets up the data folder, log and preferences, builds the engine
/// host and the game, and runs the frame loop in a window or headless until the window closes, the
/// frame budget is spent, or the process is asked to stop. A clean stop tells the game it quits, saves
/// the preferences and disposes the host.
/// </summary>
public sealed unsafe partial class DesktopGame : IDisposable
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
            // The one place the program picks the game's outside clients: the local ones, window or headless.
            clients = LocalClients,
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

    /// <summary>The desktop's outside clients, made from the run's settings: see <see cref="Platform.Local.LocalPlatform"/>.</summary>
    public static PlatformServices LocalClients(GameSettings settings, string dataDir, EngineHost host) =>
        global::Platform.Local.LocalPlatform.Create(settings, dataDir, host);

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
