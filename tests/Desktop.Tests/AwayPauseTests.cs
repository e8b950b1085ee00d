using System.Numerics;
using Engine;
using Game.Content;
using Game.Core;
using Game.Run;

namespace Desktop.Tests;

/// <summary>The pause while the player is away, driven the way the window loop drives it, on the real game.</summary>
[Collection(GameInProcess.Name)]
public class AwayPauseTests
{
    /// <summary>The main scene on a clock that the window would stop, stepped by window frames of 1/60 s.</summary>
    private sealed class World : IDisposable
    {
        public readonly ManualClock real = new();
        public readonly PausableClock clock;
        public readonly EngineHost host;
        public readonly AwayPause away;
        public readonly MemoryLogSink log = new();
        public readonly string dir = Crowdmerge.TempDir("away");
        private bool _focused = true;

        public World()
        {
            clock = new PausableClock(real);
            var prefs = PreferenceStore.Open(Path.Combine(dir, "prefs.json"), new Log(), new SystemWallClock());
            host = new EngineHost(clock, prefs: prefs);
            host.Log.AddSink(log);
            away = new AwayPause(clock, () => host.Audio, host.Log);
            GameBootstrap.Start(host, new GameOptions { dataDir = dir, firstScene = "Main" });
            Frames(3, focused: true);
        }

        /// <summary>One window frame: a change of focus is reported to the game, then the pause decides whether the game runs its frame.</summary>
        public void Frame(bool focused, bool minimised = false, bool pressed = false, bool held = false)
        {
            real.Advance(1.0 / 60.0);
            bool present = focused && !minimised;
            if (present != _focused) host.NotifyPause(!present);
            _focused = present;
            if (away.Step(focused, minimised, pressed, held)) host.Tick();
        }

        public void Frames(int n, bool focused, bool minimised = false)
        {
            for (int i = 0; i < n; i++) Frame(focused, minimised);
        }

        public void Dispose() => host.Dispose();
    }

    private static Vector3[] CrowdPositions() =>
        Player.ins.soldiers.Select(s => s.transform.position).Prepend(Player.ins.containerArmy.position).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AwayTheRunStandsStillAndSilentThenGoesOnFromWhereItStopped(bool minimised)
    {
        using var w = new World();
        Player.ins.StartRun();
        w.Frames(60, focused: true);
        var music = SoundManager.ins.bgMusic!.source!;
        Assert.True(music.isPlaying, "the road's music plays during the run");
        var before = CrowdPositions();
        double gameTime = w.host.Time.timeAsDouble;
        var prefsFile = Path.Combine(w.dir, "prefs.json");
        File.Delete(prefsFile);

        // Five seconds away, then back without pressing anything: the veil stays.
        w.Frames(300, focused: minimised, minimised: minimised);
        w.Frames(30, focused: true);
        Assert.True(w.away.IsAway);
        Assert.Equal(before, CrowdPositions());
        Assert.Equal(gameTime, w.host.Time.timeAsDouble);
        Assert.False(music.isPlaying);
        Assert.True(music.isPaused);
        Assert.True(File.Exists(prefsFile), "the record is saved as the player leaves");
        Assert.Contains(w.log.Messages(LogLevel.Info), m => m.Contains("the game is paused"));

        // A click: held for a few frames, the game waits for its release.
        w.Frame(focused: true, pressed: true, held: true);
        w.Frame(focused: true, held: true);
        Assert.Equal(before, CrowdPositions());
        w.Frame(focused: true);
        Assert.False(w.away.IsAway);
        w.Frames(59, focused: true);
        Assert.NotEqual(before, CrowdPositions());
        // One second of play since the click, none of the time away.
        Assert.Equal(gameTime + 1.0, w.host.Time.timeAsDouble, 6);
        Assert.True(music.isPlaying);
    }

    [Theory]
    // f focused, u unfocused, m minimised, p a press in the window (held), h still held, r released (focused).
    // Each step's expectation: + the game runs its frame, - it does not.
    [InlineData("uuf", "+++")] // a window that never had the focus is not one the player left
    [InlineData("fuuff", "+----")]
    [InlineData("fupr", "+--+")]
    [InlineData("fuphhr", "+----+")]
    [InlineData("fupur", "+----")] // leaving again before letting go keeps the veil
    [InlineData("fmpr", "+--+")]
    [InlineData("umr", "+--")]
    [InlineData("fuprufpr", "+--+--" + "-+")]
    public void TheVeilLiftsOnlyOnAPressLetGoInTheFocusedWindow(string steps, string expected)
    {
        var log = new Log();
        var away = new AwayPause(new PausableClock(new ManualClock()), () => new SilentAudioBackend(), log);
        var got = string.Concat(steps.Select(s => s switch
        {
            'f' => away.Step(true, false, false, false),
            'u' => away.Step(false, false, false, false),
            'm' => away.Step(false, true, false, false),
            'p' => away.Step(true, false, true, true),
            'h' => away.Step(true, false, false, true),
            'r' => away.Step(true, false, false, false),
            _ => throw new ArgumentException(steps),
        } ? '+' : '-'));
        Assert.Equal(expected, got);
    }
}
