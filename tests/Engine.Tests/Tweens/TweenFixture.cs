namespace Engine.Tests.Tweens;

/// <summary>Hosts for tween tests: the default manual clock (1/60 s a frame), already past its first frame.</summary>
internal static class TweenFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>A fresh host that has run one frame, so every later Tick moves time by one frame.</summary>
    public static EngineHost Host()
    {
        var host = new EngineHost();
        host.Tick(); // the first frame has no elapsed time
        return host;
    }

    public static EngineHost Host(out MemoryLogSink log)
    {
        var host = Host();
        log = new MemoryLogSink();
        host.Log.AddSink(log);
        return host;
    }

    /// <summary>A plain value for number tweens to move.</summary>
    public sealed class Box
    {
        public float value;
    }
}
