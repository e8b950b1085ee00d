using Engine;
using Game.Core;

namespace Game.Tests;

/// <summary>A fresh headless host with a movable calendar clock, an optional preference file and a captured log.</summary>
public sealed class GameFixture : IDisposable
{
    public readonly EngineHost host;
    public readonly ManualWallClock wall;
    public readonly MemoryLogSink log = new();
    public readonly string dir;
    /// <summary>
    /// Set by a test that makes game code throw on purpose. Otherwise an exception the host caught in a
    /// component (it logs it and goes on) fails the test when the fixture is disposed.
    /// </summary>
    public bool faultsExpected;

    public GameFixture(DateTime? now = null, bool prefsOnDisk = true, string? dataDir = null)
    {
        wall = new ManualWallClock(now ?? new DateTime(2026, 12, 22, 12, 0, 0));
        dir = dataDir ?? Path.Combine(Path.GetTempPath(), "cm-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var bootLog = new Log();
        var prefs = prefsOnDisk ? PreferenceStore.Open(Path.Combine(dir, "prefs.json"), bootLog, wall) : null;
        host = new EngineHost(wallClock: wall, prefs: prefs);
        host.Log.AddSink(log);
    }

    /// <summary>Sends every sound request of this host to <paramref name="sink"/>: from now on when a scene's sound manager is up, else across scene loads.</summary>
    public void RecordSounds(Action<SoundEffect> sink)
    {
        if (GameSounds.Exists)
        {
            GameSounds.ins.player = sink;
            return;
        }
        var go = host.CreateObject("Sounds");
        host.DontDestroyOnLoad(go);
        go.AddComponent<GameSounds>().player = sink;
    }

    public string PrefsPath => Path.Combine(dir, "prefs.json");

    public T Add<T>(string name) where T : Component, new() => host.CreateObject(name).AddComponent<T>();

    public void Dispose()
    {
        host.Dispose();
        long faults = host.Faults.total;
        if (faults > 0 && !faultsExpected)
            Assert.Fail($"Game code threw {faults} time(s) during the test; first: {log.Messages(LogLevel.Error).FirstOrDefault()}");
    }
}
