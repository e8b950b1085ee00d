/*
 * Makes scene builders and sceneLoaded listeners throw, then checks what is destroyed, what is
 * logged and whether frames go on. Both tests start from Host, which gives them a log sink to read
 * and a keeper object that outlives scene changes. The keeper's update count is set against the
 * host's frame count, so a frame lost to a fault would show.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>A scene builder or a scene-loaded listener that throws is a fault in the game: the host goes on.</summary>
public class SceneFaultTests
{
    private sealed class Counter : Behaviour
    {
        public bool sawAwake;
        public int updates;
        protected override void Awake() => sawAwake = true;
        protected override void Update() => updates++;
    }

    /// <summary>Listens for scene loads from a component, and throws when told to.</summary>
    private sealed class Listener : Behaviour
    {
        public bool broken;
        public readonly List<string> heard = new();
        public void OnLoaded(string scene)
        {
            // Noted before the throw, so the list shows that the listener was called even when it
            // fails.
            heard.Add(scene);
            if (broken) throw new InvalidOperationException("broken listener");
        }
    }

    /// <summary>
    /// The homes list collects one object per build of the Home scene, which lets a test tell the
    /// replaced build from the current one.
    /// </summary>
    private static (EngineHost host, MemoryLogSink sink, Counter keeper) Host(List<GameObject> homes)
    {
        var host = new EngineHost();
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        var keeper = host.CreateObject("Keeper").AddComponent<Counter>();
        host.DontDestroyOnLoad(keeper.gameObject);
        host.Scenes.Register("Home", h => homes.Add(h.CreateObject("home-thing")));
        return (host, sink, keeper);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABuilderThatThrowsLeavesNothingOfItsSceneAndTheGameGoesOn(bool async)
    {
        var homes = new List<GameObject>();
        var (host, sink, keeper) = Host(homes);
        // The host comes out of a tuple, so this extra variable is what disposes it at the end of
        // the test.
        using var _ = host;
        var made = new List<GameObject>();
        Counter? halfBuilt = null;
        host.Scenes.Register("Arena", h =>
        {
            var root = h.CreateObject("arena-root");
            made.Add(root);
            made.Add(h.CreateObject("cell", root.transform));
            halfBuilt = root.AddComponent<Counter>();
            var saved = h.CreateObject("marked-to-survive");
            // This mark carries an object through a scene change, but it does not save one whose
            // own scene failed to build.
            h.DontDestroyOnLoad(saved);
            made.Add(saved);
            throw new InvalidOperationException("missing grid");
        });
        var loads = new List<string>();
        host.Scenes.sceneLoaded += loads.Add;
        Assert.True(host.Scenes.LoadSceneNow("Home"));
        host.Tick();

        // LoadSceneAsync only asks for the load, and the tick carries it out. The builder's
        // exception must not escape from either path.
        if (async) { host.Scenes.LoadSceneAsync("Arena"); host.Tick(); }
        // A load at once tells its caller (the start of the program) that there is no scene to run.
        else Assert.False(host.Scenes.LoadSceneNow("Arena"));
        host.RunFrames(3);

        Assert.True(homes[0].IsDestroyed); // the scene it replaced is gone as with any load
        Assert.All(made, go => Assert.True(go.IsDestroyed, go.name));
        Assert.False(halfBuilt!.sawAwake); // destroyed before it woke
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(host.Time.frameCount, keeper.updates); // every frame ran on
        Assert.Equal(new[] { "Home" }, loads); // the failed scene is not announced as loaded
        // One fault but two error lines: the exception itself, and then a summary of the clean-up,
        // which is not counted as a fault.
        Assert.Equal(1, host.Faults.total);
        var errors = sink.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("building scene 'Arena' failed: System.InvalidOperationException: missing grid", errors[0]);
        Assert.Contains("   at ", errors[0]);
        // The three are the root, its child and the marked object, so children count singly. The
        // object from Home is not among them.
        Assert.Equal("Scene 'Arena' failed to build: the 3 objects it had made were destroyed", errors[1]);

        // Another load still works.
        host.Scenes.LoadSceneAsync("Home");
        host.RunFrames(2);
        // Skipping the first build, there must be exactly one more, and it must be alive.
        Assert.False(Assert.Single(homes.Skip(1)).IsDestroyed);
        Assert.Equal(new[] { "Home", "Home" }, loads);
    }

    [Fact]
    public void AListenerThatThrowsIsLoggedWithTheSceneAndTheOtherListenersStillHearIt()
    {
        var homes = new List<GameObject>();
        var (host, sink, keeper) = Host(homes);
        using var _ = host;
        var heard = new List<string>();
        host.Scenes.sceneLoaded += s => heard.Add("first " + s);
        var broken = keeper.gameObject.AddComponent<Listener>();
        broken.broken = true;
        // Sits between two working listeners: the one before shows that the load was announced,
        // the one after that the throw did not cut the round short.
        host.Scenes.sceneLoaded += broken.OnLoaded;
        host.Scenes.sceneLoaded += s => heard.Add("last " + s);

        host.Scenes.LoadSceneNow("Home");
        // Loading the scene that is already running still replaces it, so the first home object is
        // destroyed and the second lives.
        host.Scenes.LoadSceneAsync("Home");
        host.RunFrames(3);

        Assert.Equal(new[] { "first Home", "last Home", "first Home", "last Home" }, heard);
        Assert.Equal(new[] { "Home", "Home" }, broken.heard);
        Assert.Equal(new[] { true, false }, homes.Select(h => h.IsDestroyed));
        Assert.Equal(host.Time.frameCount, keeper.updates);
        // Two loads make two faults, but the same failure from the same listener is written to the
        // log only once.
        Assert.Equal(2, host.Faults.total);
        var error = Assert.Single(sink.Messages(LogLevel.Error)); // the repeat is counted
        // The listener is a method of a component, so the message can give its type and the object
        // it sits on.
        Assert.StartsWith("Listener.sceneLoaded listener for scene 'Home' on 'Keeper' failed: System.InvalidOperationException: broken listener", error);
    }
}
