using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> log = new();
        public Action<Recorder>? onUpdate;
        protected override void Awake() => log.Add("Awake");
        protected override void OnEnable() => log.Add("OnEnable");
        protected override void Start() => log.Add("Start");
        protected override void Update() { log.Add("Update"); onUpdate?.Invoke(this); }
        protected override void LateUpdate() => log.Add("LateUpdate");
        protected override void OnDisable() => log.Add("OnDisable");
        protected override void OnDestroy() => log.Add("OnDestroy");
    }

    [Fact]
    public void StartRunsInTheNextFrameNeverInsideTheCreatingCall()
    {
        using var host = new EngineHost();
        var r = host.CreateObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.log);
        host.Tick();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.log);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        using var host = new EngineHost();
        var r = host.CreateObject("a").AddComponent<Recorder>();
        host.Tick();
        r.log.Clear();
        r.onUpdate = self => { self.Destroy(self.gameObject); Assert.False(self.gameObject.IsDestroyed); };
        host.Tick();
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.log);
        Assert.True(r.gameObject.IsDestroyed);
    }
}
