/*
 * Pins down when the host calls a behaviour's lifecycle steps and when creation, destruction,
 * activation, scene loads and quitting take effect. Most tests put a Recorder or Counter on an
 * object, advance the host with Tick or RunFrames, and compare the recorded steps with the
 * expected order. Work started inside an Update is observed there but asserted after the tick,
 * because the host catches exceptions thrown by behaviours. Several tests clear the log or look
 * only at its last entry, so that just the transition in question is judged.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Lets a test run code in the middle of a frame, from inside this behaviour's Update; it
        /// is called after the step is logged.
        /// </summary>
        public Action<Recorder>? onUpdate;
        public int setInBuilder;
        /// <summary>
        /// Starts at -1 so that an Awake that has not run differs from one that ran before the
        /// field was set, which would leave 0.
        /// </summary>
        public int seenInAwake = -1;
        protected override void Awake() { log.Add("Awake"); seenInAwake = setInBuilder; }
        protected override void OnEnable() => log.Add("OnEnable");
        protected override void Start() => log.Add("Start");
        protected override void Update() { log.Add("Update"); onUpdate?.Invoke(this); }
        protected override void LateUpdate() => log.Add("LateUpdate");
        protected override void OnDisable() => log.Add("OnDisable");
        protected override void OnDestroy() => log.Add("OnDestroy");
    }

    private sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void StartRunsInTheNextFrameNeverInsideTheCreatingCall()
    {
        using var host = new EngineHost();
        var r = host.CreateObject("a").AddComponent<Recorder>();
        // Both steps have run by the time AddComponent returns; Start and the frame steps wait for
        // a tick.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.log);
        host.Tick();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.log);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrameAndIsNotUpdatedBeforeIt()
    {
        using var host = new EngineHost();
        Recorder? added = null;
        string[]? rightAfterAdding = null;
        var r = host.CreateObject("a").AddComponent<Recorder>();
        r.onUpdate = self =>
        {
            // Update runs again in the second tick, and without this guard it would add another
            // Recorder and replace the one being checked.
            if (added != null) return;
            added = self.gameObject.AddComponent<Recorder>();
            // Copied, because the log is a live list and would later include steps that ran after
            // the add.
            rightAfterAdding = added.log.ToArray();
        };
        host.Tick();
        // Checked outside Update: the host would catch a failed assertion thrown there.
        Assert.Equal(new[] { "Awake", "OnEnable" }, rightAfterAdding);
        // The rest of the first frame, LateUpdate included, has passed by now, and the new
        // component has still received nothing more.
        Assert.Equal(new[] { "Awake", "OnEnable" }, added!.log);
        host.Tick();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, added.log);
    }

    [Fact]
    public void DestroyDuringUpdateTakesEffectAtTheEndOfTheFrame()
    {
        using var host = new EngineHost();
        var r = host.CreateObject("a").AddComponent<Recorder>();
        var other = host.CreateObject("b").AddComponent<Counter>();
        host.Tick();
        // Drops the steps of the first frame, so the comparison below covers only the frame with
        // the destroy.
        r.log.Clear();
        bool? destroyedInUpdate = null;
        r.onUpdate = self =>
        {
            self.Destroy(self.gameObject);
            self.Destroy(other.gameObject);
            destroyedInUpdate = self.gameObject.IsDestroyed;
        };
        int before = other.updates;
        host.Tick();
        Assert.False(destroyedInUpdate);
        // LateUpdate still comes after the Update that asked for the destroy; the teardown steps
        // follow it.
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.log);
        Assert.True(r.gameObject.IsDestroyed);
        Assert.True(other.gameObject.IsDestroyed);
        // The other object was still updated in the frame it was destroyed (destroys wait for the frame's end).
        Assert.Equal(before + 1, other.updates);
        // A further frame must add nothing to the log: the destroyed component gets no more
        // updates and is not torn down twice.
        host.Tick();
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.log);
    }

    /// <summary>
    /// Frames last 1/60 s, so 0.5 s is 30 frames and 1 s is 60. The cases sit one frame to either
    /// side of that, which keeps rounding at the exact boundary from deciding the result.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 29, false)]
    [InlineData(0.5f, 31, true)]
    [InlineData(1.0f, 59, false)]
    [InlineData(1.0f, 61, true)]
    public void DestroyWithDelayWaitsGameSeconds(float delay, int frames, bool gone)
    {
        using var host = new EngineHost();
        var go = host.CreateObject("a");
        host.Destroy(go, delay);
        host.RunFrames(frames);
        Assert.Equal(gone, go.IsDestroyed);
    }

    [Fact]
    public void TemplateFieldsAreSetBeforeAwakeRuns()
    {
        using var host = new EngineHost();
        // The builder runs during Instantiate, and Awake is held back until it has finished. If
        // Awake ran inside AddComponent, both components would see 0 instead of 42 and 7. The
        // child shows that the delay covers nested objects too.
        var template = new Template("Soldier", root =>
        {
            var r = root.AddComponent<Recorder>();
            r.setInBuilder = 42;
            host.CreateObject("Child", root.transform).AddComponent<Recorder>().setInBuilder = 7;
        });
        var copy = host.Instantiate(template);
        Assert.Equal(42, copy.GetComponent<Recorder>()!.seenInAwake);
        Assert.Equal(7, copy.transform.GetChild(0).gameObject.GetComponent<Recorder>()!.seenInAwake);
    }

    [Fact]
    public void DeactivationDisablesTheSubtreeAndDefersAwakeOfInactiveObjects()
    {
        using var host = new EngineHost();
        var parent = host.CreateObject("p");
        var child = host.CreateObject("c", parent.transform);
        var r = child.AddComponent<Recorder>();
        host.Tick();
        parent.SetActive(false);
        Assert.Equal("OnDisable", r.log[^1]);
        Assert.False(child.activeInHierarchy);
        // Hiding the parent leaves the child's own flag set; only the combined state in the
        // hierarchy turns false.
        Assert.True(child.activeSelf);

        // Added below a hidden parent, so even Awake waits. Showing the parent then runs Awake and
        // OnEnable in that order.
        var late = host.CreateObject("late", parent.transform).AddComponent<Recorder>();
        Assert.Empty(late.log);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, late.log);
        Assert.Equal("OnEnable", r.log[^1]);
    }

    [Fact]
    public void DisabledBehaviourIsNotUpdatedAndStartWaitsUntilEnabled()
    {
        using var host = new EngineHost();
        var go = host.CreateObject("a");
        var c = go.AddComponent<Counter>();
        // Disabled before the first tick, so no update can slip in before the check for zero.
        c.enabled = false;
        host.RunFrames(3);
        Assert.Equal(0, c.updates);
        c.enabled = true;
        host.RunFrames(2);
        // Two frames give two updates, so the behaviour is updated from the first frame after it
        // is enabled.
        Assert.Equal(2, c.updates);
    }

    [Fact]
    public void SceneLoadHappensOnALaterFrameAndKeepsSurvivors()
    {
        using var host = new EngineHost();
        // Filled in by the scene builders when a scene loads, so they stay null until then.
        GameObject? fromA = null, keeper = null, fromB = null;
        host.Scenes.Register("A", h =>
        {
            fromA = h.CreateObject("a-thing");
            keeper = h.CreateObject("keeper");
            h.DontDestroyOnLoad(keeper);
        });
        host.Scenes.Register("B", h => fromB = h.CreateObject("b-thing"));
        host.Scenes.LoadSceneNow("A");
        host.Tick();
        host.Scenes.LoadSceneAsync("B");
        // The request alone changes nothing; the old scene is closed and the new one built during
        // the following tick.
        Assert.False(fromA!.IsDestroyed);
        host.Tick();
        Assert.True(fromA.IsDestroyed);
        Assert.False(keeper!.IsDestroyed);
        Assert.NotNull(fromB);
        Assert.Equal("B", host.Scenes.activeScene);
    }

    [Fact]
    public void DisposingTheHostDestroysEverything()
    {
        // Disposed by hand, because the disposal is the action under test and its effects are read
        // afterwards.
        var host = new EngineHost();
        var keeper = host.CreateObject("keeper");
        // Keeping an object across scene loads does not exempt it from the host's own shutdown.
        host.DontDestroyOnLoad(keeper);
        var r = keeper.AddComponent<Recorder>();
        host.Tick();
        host.Dispose();
        Assert.True(keeper.IsDestroyed);
        Assert.Equal("OnDestroy", r.log[^1]);
    }

    private sealed class QuitProbe : Behaviour
    {
        public int quits;
        protected override void OnApplicationQuit() => quits++;
    }

    [Fact]
    public void AQuitAskedForByGameCodeStillReachesEveryBehaviourOnce()
    {
        using var host = new EngineHost();
        var probe = host.CreateObject("p").AddComponent<QuitProbe>();
        host.Tick();
        // Set before the notification, so the flag being up already must not suppress the
        // callback. The second NotifyQuit must then add no second call.
        host.Application.quitRequested = true;
        host.NotifyQuit();
        host.NotifyQuit();
        Assert.Equal(1, probe.quits);
    }
}
