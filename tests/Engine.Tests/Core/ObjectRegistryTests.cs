using Engine;

namespace Engine.Tests.Core;

public class ObjectRegistryTests
{
    /// <summary>Makes an object when its owner is destroyed, while the registry is being emptied.</summary>
    private sealed class Heir : Behaviour
    {
        public string heir = "";
        protected override void OnDestroy() => Host.CreateObject(heir);
    }

    private static List<string> Roots(EngineHost host)
    {
        var roots = new List<GameObject>();
        host.GetRootObjects(roots);
        return roots.Select(r => r.name).ToList();
    }

    [Fact]
    public void DestroyingObjectsHereAndThereKeepsTheOthersInCreationOrder()
    {
        using var host = new EngineHost();
        var made = Enumerable.Range(0, 10).Select(i => host.CreateObject("R" + i)).ToList();
        var child = host.CreateObject("Child", made[4].transform);
        foreach (int i in new[] { 0, 4, 5, 9 }) host.Destroy(made[i]);
        host.Tick();
        Assert.Equal(new[] { "R1", "R2", "R3", "R6", "R7", "R8" }, Roots(host));
        Assert.Equal(6, host.ObjectCount);
        Assert.True(child.IsDestroyed);
        host.CreateObject("New");
        // A second round finds the survivors where the first round's compaction moved them.
        host.Destroy(made[6]);
        host.Destroy(made[2]);
        host.Tick();
        Assert.Equal(new[] { "R1", "R3", "R7", "R8", "New" }, Roots(host));
        Assert.Equal(5, host.ObjectCount);
    }

    [Fact]
    public void AnObjectMadeWhileTheSceneClosesIsKeptAndFound()
    {
        using var host = new EngineHost();
        host.Scenes.Register("A", h =>
        {
            for (int i = 0; i < 5; i++) h.CreateObject("A" + i);
            h.CreateObject("Dying").AddComponent<Heir>().heir = "Heir";
        });
        host.Scenes.Register("B", h => h.CreateObject("B0"));
        host.Scenes.LoadSceneNow("A");
        host.Scenes.LoadSceneNow("B");
        // The heir was made during the close, before the new scene was built.
        Assert.Equal(new[] { "Heir", "B0" }, Roots(host));
        Assert.Equal(2, host.ObjectCount);
        Assert.Equal(2, host.FindObjectsOfType<Transform>().Count);
    }
}
