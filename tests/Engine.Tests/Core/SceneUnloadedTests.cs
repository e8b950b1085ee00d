using Engine;

namespace Engine.Tests.Core;

public class SceneUnloadedTests
{
    /// <summary>
    /// Between the old scene's end and the new one's build, listeners see neither: the moment the program
    /// gives memory back. A listener that throws is reported and the load goes on.
    /// </summary>
    [Fact]
    public void TheOldSceneIsGoneAndTheNewNotYetBuiltWhenItIsRaised()
    {
        using var host = new EngineHost();
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        GameObject? home = null, arena = null;
        host.Scenes.Register("Home", h => home = h.CreateObject("Home"));
        host.Scenes.Register("Arena", h => arena = h.CreateObject("Arena"));
        var seen = new List<string>();
        host.Scenes.sceneUnloaded += name => seen.Add($"{name}: home {(home == null ? "none" : home.IsDestroyed ? "gone" : "live")}, arena {(arena == null ? "none" : "made")}");
        host.Scenes.sceneUnloaded += _ => throw new InvalidOperationException("broken listener");
        host.Scenes.sceneLoaded += name => seen.Add("loaded " + name);

        Assert.True(host.Scenes.LoadSceneNow("Home"));
        host.Scenes.LoadSceneAsync("Arena");
        host.RunFrames(2);

        Assert.Equal(new[] { "Home: home none, arena none", "loaded Home", "Arena: home gone, arena none", "loaded Arena" }, seen);
        Assert.False(arena!.IsDestroyed);
        Assert.Equal(2, host.Faults.total);
        Assert.All(sink.Messages(LogLevel.Error), m => Assert.Contains("sceneUnloaded listener", m));
        Assert.Equal(2, sink.Messages(LogLevel.Error).Count());
    }
}
