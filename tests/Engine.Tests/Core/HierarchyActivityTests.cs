using Engine;

namespace Engine.Tests.Core;

// Showing or hiding walks only the parts where some component listens; the parts without one work out
// their activity when asked. These cases check that both halves still tell the same story.
public class HierarchyActivityTests
{
    private sealed class Listener : Behaviour
    {
        public List<string>? log;
        public Action? onDisable;
        protected override void OnEnable() => log?.Add("+" + gameObject.name);
        protected override void OnDisable() { log?.Add("-" + gameObject.name); onDisable?.Invoke(); }
    }

    // root
    //   plain
    //     deep          (listener)
    //       deeper
    //   mid             (listener)
    //     plainLeaf
    //     last          (listener)
    private sealed class Tree
    {
        public readonly EngineHost host = new();
        public readonly List<string> log = new();
        public readonly GameObject root, plain, deep, deeper, mid, plainLeaf, last;

        public Tree()
        {
            root = host.CreateObject("root");
            plain = host.CreateObject("plain", root.transform);
            deep = host.CreateObject("deep", plain.transform);
            deeper = host.CreateObject("deeper", deep.transform);
            mid = host.CreateObject("mid", root.transform);
            plainLeaf = host.CreateObject("plainLeaf", mid.transform);
            last = host.CreateObject("last", mid.transform);
            foreach (var go in new[] { deep, mid, last }) go.AddComponent<Listener>().log = log;
            log.Clear();
        }

        public GameObject[] all => new[] { root, plain, deep, deeper, mid, plainLeaf, last };
        public bool[] active => all.Select(g => g.activeInHierarchy).ToArray();
    }

    [Fact]
    public void HidingAndShowingTellsEveryListenerInTreeOrderAndEveryPartReadsItsActivity()
    {
        var w = new Tree();
        using var host = w.host;
        Assert.All(w.active, Assert.True);
        w.root.SetActive(false);
        Assert.Equal(new[] { "-deep", "-mid", "-last" }, w.log);
        Assert.All(w.active, Assert.False);
        w.root.SetActive(true);
        Assert.Equal(new[] { "-deep", "-mid", "-last", "+deep", "+mid", "+last" }, w.log);
        Assert.All(w.active, Assert.True);

        // A part hidden itself stays hidden, and silent, while its ancestors come and go.
        w.mid.SetActive(false);
        w.log.Clear();
        w.root.SetActive(false);
        w.root.SetActive(true);
        Assert.Equal(new[] { "-deep", "+deep" }, w.log);
        Assert.Equal(new[] { true, true, true, true, false, false, false }, w.active);
    }

    [Fact]
    public void PartsReadTheirActivityAfterMovesBetweenShownAndHiddenParents()
    {
        var w = new Tree();
        using var host = w.host;
        var hidden = host.CreateObject("hidden");
        hidden.SetActive(false);
        _ = w.active; // every part has worked out its activity once

        w.plain.transform.SetParent(hidden.transform);
        Assert.Equal(new[] { "-deep" }, w.log);
        Assert.Equal(new[] { true, false, false, false, true, true, true }, w.active);

        // Moving a hidden subtree between hidden parents tells no one.
        var hidden2 = host.CreateObject("hidden2");
        hidden2.SetActive(false);
        w.plain.transform.SetParent(hidden2.transform);
        Assert.Single(w.log);

        w.plain.transform.SetParent(w.root.transform);
        Assert.Equal(new[] { "-deep", "+deep" }, w.log);
        Assert.All(w.active, Assert.True);

        // A listener that joins a part that had none is told from then on (the moved part is now the last child).
        var late = w.deeper.AddComponent<Listener>();
        late.log = w.log;
        w.root.SetActive(false);
        Assert.Equal(new[] { "-deep", "+deep", "-mid", "-last", "-deep", "-deeper" }, w.log);
    }

    [Fact]
    public void ADestroyedListenerIsNoLongerToldAndTheOthersStillAre()
    {
        var w = new Tree();
        using var host = w.host;
        host.Destroy(w.deep.GetComponent<Listener>());
        host.Tick();
        w.log.Clear();
        w.root.SetActive(false);
        Assert.Equal(new[] { "-mid", "-last" }, w.log);
        Assert.False(w.deeper.activeInHierarchy);

        // A destroyed part keeps the activity it had when it went.
        host.Destroy(w.plainLeaf);
        host.Tick();
        w.root.SetActive(true);
        Assert.False(w.plainLeaf.activeInHierarchy);
        Assert.True(w.last.activeInHierarchy);
    }

    [Fact]
    public void AListenerThatHidesAPartNotYetReachedDuringAHideLeavesItToldOnce()
    {
        var w = new Tree();
        using var host = w.host;
        w.deep.GetComponent<Listener>()!.onDisable = () => w.last.SetActive(false);
        w.root.SetActive(false);
        Assert.Equal(new[] { "-deep", "-last", "-mid" }, w.log);
        w.root.SetActive(true);
        Assert.Equal(new[] { "-deep", "-last", "-mid", "+deep", "+mid" }, w.log);
        Assert.False(w.last.activeInHierarchy);
        Assert.True(w.plainLeaf.activeInHierarchy);
    }

    [Fact]
    public void APartReadByAListenerThatMovedTheClockDuringAHideFollowsItsParentToAShownOne()
    {
        // top (listener)
        //   holder
        //     plainPart
        //     scenery  (static renderer: heard, but it reads no activity)
        using var host = new EngineHost();
        var top = host.CreateObject("top");
        var holder = host.CreateObject("holder", top.transform);
        var plainPart = host.CreateObject("plainPart", holder.transform);
        host.CreateObject("scenery", holder.transform).AddComponent<MeshRenderer>().isStatic = true;
        var other = host.CreateObject("other");
        host.CreateObject("otherChild", other.transform);
        // While top's hide is on its way down, its listener hides an object with children (the clock moves)
        // and reads a part that the walk has not reached.
        top.AddComponent<Listener>().onDisable = () => { other.SetActive(false); _ = plainPart.activeInHierarchy; };
        top.SetActive(false);
        Assert.False(plainPart.activeInHierarchy);

        holder.transform.SetParent(host.CreateObject("shown").transform);
        Assert.True(holder.activeInHierarchy);
        Assert.True(plainPart.activeInHierarchy);
    }

    [Fact]
    public void AStaticRendererDeepUnderPlainPartsIsSeenGoingAndComing()
    {
        using var host = new EngineHost();
        var top = host.CreateObject("top");
        var leaf = host.CreateObject("leaf", host.CreateObject("middle", top.transform).transform);
        var mr = leaf.AddComponent<MeshRenderer>();
        mr.isStatic = true; // marked after it was added
        int before = host.Rendering.staticVersion;
        top.SetActive(false);
        Assert.True(host.Rendering.staticVersion > before);
        before = host.Rendering.staticVersion;
        top.SetActive(true);
        Assert.True(host.Rendering.staticVersion > before);

        mr.isStatic = false;
        before = host.Rendering.staticVersion;
        top.SetActive(false);
        top.SetActive(true);
        Assert.Equal(before, host.Rendering.staticVersion);
    }
}
