using System.Globalization;
using Engine;
using Game.Content;
using Game.Platform;
using Game.Services;
using Platform.Local;

namespace Desktop;

/// <summary>
/// <c>--replay FILE</c>: plays a recording again headless, frame for frame, in a data folder of its own
/// made from what the recording noted (the player's own folder is never touched). Each frame is given
/// the recorded clock, input, screen, focus changes, developer switch and outside answers, and the state
/// it leaves is compared with the recorded one: the replay stops at the first frame that differs and says
/// whether the build or the shipped data differ from the recording's. With <c>--check</c> it goes on past
/// differences and checks the game's rules every frame instead (a recording of a broken rule is then a
/// regression test: after the mend, the same input must keep every rule).
/// </summary>
internal static class RunReplay
{
    /// <summary>Exit codes: 0 replayed to the end, 1 a frame differed (or, checking, a rule broke), 2 the file cannot be read.</summary>
    public static int Run(DesktopOptions options, string assetsDir, TextWriter stdout, TextWriter stderr)
    {
        RunRecording rec;
        try
        {
            rec = RunRecording.Read(options.replay!);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"crowdmerge: cannot replay {options.replay}: {e.Message}");
            return 2;
        }
        var differences = new List<string>();
        if (rec.build != RunRecording.BuildId()) differences.Add("the build");
        if (rec.levelsHash != RunRecording.HashFolder(Path.Combine(assetsDir, "levels"))) differences.Add("the level set");
        else if (rec.assetsHash != RunRecording.HashFolder(assetsDir)) differences.Add("the shipped data");
        string made = differences.Count == 0 ? "the same build and data as the recording"
            : string.Join(" and ", differences) + (differences.Count == 1 ? " differs" : " differ") + " from the recording's";
        if (differences.Count > 0) stderr.WriteLine($"replay: {made}");

        var dir = Path.Combine(Path.GetTempPath(), "crowdmerge-replay-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        bool keepFolder = false;
        var wall = new FrameWallClock(rec.clockStart);
        using var logFile = new FileLogSink(Path.Combine(dir, "game.log"), new SystemWallClock());
        try
        {
            if (rec.prefsText != null) File.WriteAllText(Path.Combine(dir, "prefs.json"), rec.prefsText);
            if (rec.settingsText != null) File.WriteAllText(Path.Combine(dir, GameSettings.FileName), rec.settingsText);
            if (rec.attributionId != null) File.WriteAllText(Path.Combine(dir, LocalAttributionClient.IdFileName), rec.attributionId);
            var bootLog = new Log();
            bootLog.AddSink(logFile);
            var clock = new ReplayClock();
            var input = new ReplayInput();
            var prefs = PreferenceStore.Open(Path.Combine(dir, "prefs.json"), bootLog, wall);
            using var host = new EngineHost(clock, wall, prefs, input);
            host.Log.AddSink(logFile);
            wall.time = host.Time;
            host.Application.platform = OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";
            host.Application.isEditor = false;
            if (rec.frames.Count > 0)
            {
                host.Screen.width = rec.frames[0].width;
                host.Screen.height = rec.frames[0].height;
            }
            Game.Core.Util.rng = new Random(rec.seed);
            var game = new GameOptions { dataDir = dir, assetsDir = assetsDir, firstScene = rec.scene, popup = rec.popup };
            var settings = SettingsLoader.Load(assetsDir, dir, host.Log);
            var services = global::Platform.Local.LocalPlatform.Create(settings, dir, host.WallClock, host.Log, AnalyticsIdentity.FromPrefs(host.Prefs, host.Application.platform, host.Log));
            var network = new RecordedNetwork(null);
            var geoIp = new RecordedGeoIp(null);
            services.network = network;
            services.geoIp = geoIp;
            game.services = services;
            var rules = options.check ? new Game.Flow.PlayRules() : null;
            rules?.Attach(host);
            var state = new SceneState { skip = RunRecorder.IsDriver };
            GameBootstrap.Register(host, game);
            if (!host.Scenes.IsRegistered(game.firstScene))
            {
                stderr.WriteLine($"replay: the recording starts in scene '{game.firstScene}', which this build does not have");
                return 1;
            }
            if (!GameBootstrap.Start(host, game))
            {
                stderr.WriteLine($"replay: the scene '{game.firstScene}' could not be built (the replay's log is in {dir})");
                keepFolder = true;
                return 1;
            }
            int firstDiffering = -1;
            ulong last = 0;
            for (int i = 0; i < rec.frames.Count; i++)
            {
                var f = rec.frames[i];
                host.Screen.width = f.width;
                host.Screen.height = f.height;
                if (f.pause >= 0) host.NotifyPause(f.pause == 1);
                if (f.developer >= 0 && Game.Flow.GameManager.Exists) Game.Flow.GameManager.ins.isCheat = f.developer == 1;
                if (f.geoIp is { } g) geoIp.HandOver(new WebResponse((WebRequestResult)g.result, g.error, g.body));
                clock.now = f.clock;
                input.frame = f;
                network.BeginFrame(f.network);
                host.Tick();
                last = state.Of(host);
                if (last != f.state && firstDiffering < 0)
                {
                    firstDiffering = i + 1;
                    if (rules == null)
                    {
                        keepFolder = true;
                        stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"replay: frame {i + 1} of {rec.frames.Count} differs from the recording (state {last:x16}, recorded {f.state:x16}); this is {made}. The replay's log is in {dir}"));
                        return 1;
                    }
                }
                if (rules?.Check(host) is { } broken)
                {
                    keepFolder = true;
                    stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: frame {i + 1} breaks {broken}. The replay's log is in {dir}"));
                    return 1;
                }
            }
            if (firstDiffering > 0)
                stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: the state first differed from the recording at frame {firstDiffering}; every rule held to the end"));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay frames={rec.frames.Count} state={last:x16}"));
            return 0;
        }
        finally
        {
            logFile.Dispose();
            if (!keepFolder)
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
            }
        }
    }
}
