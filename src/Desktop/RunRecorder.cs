using System.Text;
using Engine;
using Game.Content;
using Game.Platform;
using Game.Services;
using Platform.Local;

namespace Desktop;

/// <summary>
/// Records a run as it is played (<c>--record</c>, and every monkey run): notes what the run starts from,
/// gives the game a calendar clock, random numbers and outside answers that a replay can give again, and
/// writes one line per frame with the frame's outside facts and the state after it.
/// Call <see cref="BeforeFrame"/> and <see cref="AfterFrame"/> around every <see cref="EngineHost.Tick"/>.
/// </summary>
internal sealed class RunRecorder : IDisposable
{
    private readonly RunRecording _header;
    private readonly StreamWriter _out;
    private readonly StringBuilder _line = new();
    private readonly SceneState _state = new() { skip = IsDriver };
    private readonly RunRecording.Frame _frame = new();
    private RecordedNetwork? _network;
    private RecordedGeoIp? _geoIp;
    private Func<double> _clock = () => 0;
    private int _pause = -1;
    private bool _developerSeen;
    private bool _closed;

    public readonly FrameWallClock wallClock;
    public string path { get; }
    public int frames { get; private set; }
    public ulong lastState { get; private set; }
    public int seed => _header.seed;

    private RunRecorder(string path, RunRecording header)
    {
        this.path = path;
        _header = header;
        wallClock = new FrameWallClock(header.clockStart);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _out = new StreamWriter(path, false, new UTF8Encoding(false), 1 << 16);
    }

    /// <summary>
    /// Starts a recording into <paramref name="path"/>, noting the data folder's files before the game
    /// opens them. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be made.
    /// </summary>
    public static RunRecorder Begin(string path, DesktopOptions options, string assetsDir, DateTime now, string driver)
    {
        var header = new RunRecording
        {
            build = RunRecording.BuildId(),
            assetsHash = RunRecording.HashFolder(assetsDir),
            levelsHash = RunRecording.HashFolder(Path.Combine(assetsDir, "levels")),
            scene = options.scene ?? "Loading",
            popup = options.popup,
            driver = driver,
            seed = options.seed ?? Random.Shared.Next(1, int.MaxValue),
            clockStart = now,
            settingsText = WithoutAccountKey(ReadOrNull(Path.Combine(options.dataDir, GameSettings.FileName))),
            attributionId = ReadOrNull(Path.Combine(options.dataDir, LocalAttributionClient.IdFileName)),
        };
        return new RunRecorder(path, header);
    }

    private const long MaxNotedFile = 64 * 1024;

    /// <summary>
    /// A small file's text, or null. Pipes and devices show a length of 0 and are never opened (a pipe
    /// would hold the start for ever); a file that is empty or larger than any the game writes is not noted.
    /// </summary>
    private static string? ReadOrNull(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0 || info.Length > MaxNotedFile) return null;
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The settings without the ad account key, which is a secret and changes nothing a replay shows (the
    /// replay uses the shipped one). Text that is not a JSON object is kept as it is: the game ignores it.
    /// </summary>
    private static string? WithoutAccountKey(string? settings)
    {
        if (settings == null) return null;
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(settings) is System.Text.Json.Nodes.JsonObject o && o.Remove("MaxSdkKey")) return o.ToJsonString();
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return settings;
    }

    /// <summary>
    /// Hooks the host: seeds the game's random numbers, gives it the recorded calendar clock's frames, and
    /// makes its outside services with the network and geo-IP answers passing through the recording.
    /// <paramref name="frameClock"/> tells the clock time the frame just run was given.
    /// </summary>
    public void Attach(EngineHost host, GameOptions game, Func<double> frameClock)
    {
        wallClock.time = host.Time;
        _clock = frameClock;
        // The analytics identity is taken first: a first start makes its installation id in the store, so the
        // record the recording starts from already holds it and the replay reports under the same one.
        var identity = AnalyticsIdentity.FromPrefs(host.Prefs, host.Application.platform, host.Log);
        // The record the game starts from is the one the store has read.
        _header.prefsText = host.Prefs.Serialize();
        _header.WriteHeader(_out);
        Game.Core.Util.rng = new Random(_header.seed);
        var settings = SettingsLoader.Load(game.assetsDir, game.dataDir, host.Log);
        var services = global::Platform.Local.LocalPlatform.Create(settings, game.dataDir, host.WallClock, host.Log, identity);
        services.network = _network = new RecordedNetwork(services.network);
        services.geoIp = _geoIp = new RecordedGeoIp(services.geoIp);
        game.services = services;
        host.Input.sampled = Sampled;
    }

    /// <summary>Notes a pause (true) or resume the frame loop is about to tell the game of.</summary>
    public void NotePause(bool paused) => _pause = paused ? 1 : 0;

    /// <summary>Between frames: hands over outside answers due now and notes the screen and the developer switch.</summary>
    public void BeforeFrame(EngineHost host)
    {
        var f = _frame;
        f.pause = _pause;
        _pause = -1;
        f.developer = -1;
        if (Game.Flow.GameManager.Exists)
        {
            bool dev = Game.Flow.GameManager.ins.isCheat;
            if (dev != _developerSeen) f.developer = dev ? 1 : 0;
        }
        f.geoIp = null;
        if (_geoIp?.HandOverArrived() is { } answer) f.geoIp = ((int)answer.result, answer.error ?? "", answer.body);
        f.width = host.Screen.width;
        f.height = host.Screen.height;
    }

    private void Sampled(Input input)
    {
        var f = _frame;
        var p = input.mousePosition;
        f.x = p.X;
        f.y = p.Y;
        f.wheel = input.mouseWheel;
        f.gamepad = input.gamepad;
        f.buttons = (input.GetMouseButton(0) ? 1 : 0) | (input.GetMouseButton(1) ? 2 : 0) | (input.GetMouseButton(2) ? 4 : 0);
        ulong keys = 0;
        for (int k = 1; k <= (int)Key.F12 && k < 64; k++) if (input.GetKey((Key)k)) keys |= 1UL << k;
        f.keys = keys;
        f.typed = input.typedText;
    }

    /// <summary>After a frame: writes its line with the state it left.</summary>
    public void AfterFrame(EngineHost host)
    {
        if (_closed) return;
        var f = _frame;
        f.clock = _clock();
        f.network = _network?.heard;
        if (_network != null) _network.heard = null;
        f.state = lastState = _state.Of(host);
        _developerSeen = Game.Flow.GameManager.Exists && Game.Flow.GameManager.ins.isCheat;
        RunRecording.WriteFrame(_out, f, _line);
        frames++;
    }

    /// <summary>Writes the closing line and closes the file.</summary>
    public void Finish()
    {
        if (_closed) return;
        RunRecording.WriteEnd(_out, frames, lastState);
        _out.Dispose();
        _closed = true;
    }

    public void Dispose() => Finish();

    /// <summary>The autoplay bot plays through the pointer, which is recorded; its own object is not part of the game's state.</summary>
    internal static bool IsDriver(GameObject root) => root.GetComponent<Game.Flow.AutoplayBot>() != null;
}
