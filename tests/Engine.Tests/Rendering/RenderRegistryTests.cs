/*
 * Checks the host's list of mesh renderers and texts, and the counter that rises when the static
 * renderers in view change. Every test builds its own EngineHost, adds objects through Part and,
 * where order matters, reads the list back as object names through Names. Destroy is followed by
 * Tick before anything is read, so the tests rely on removal being finished after a tick, not at
 * once. The version tests read staticVersion before the change and compare afterwards, so its
 * absolute value does not matter.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class RenderRegistryTests
{
    /// <summary>
    /// The flag is set once the component is already on its object, so adding a static part is two
    /// steps for the host: a new renderer, then a change of isStatic.
    /// </summary>
    private static MeshRenderer Part(EngineHost host, string name, Transform? parent = null, bool isStatic = false)
    {
        var r = host.CreateObject(name, parent).AddComponent<MeshRenderer>();
        r.isStatic = isStatic;
        return r;
    }

    private static List<string> Names(EngineHost host)
    {
        var names = new List<string>();
        // Null entries are skipped, so the tests compare the order of the renderers and not the
        // slots they sit in.
        foreach (var r in host.Rendering.renderers) if (r != null) names.Add(r.gameObject.name);
        return names;
    }

    [Fact]
    public void RenderersAndTextsAreListedInTheOrderAddedAndLeaveWhenDestroyed()
    {
        using var host = new EngineHost();
        var root = host.CreateObject("Root").transform;
        var a = Part(host, "A", root);
        Part(host, "B");
        // C is a child of A but is added after B. The expected A, B, C, D therefore proves order
        // of adding; a walk down the hierarchy would put C before B.
        var c = Part(host, "C", a.transform);
        Part(host, "D", root);
        var text = host.CreateObject("Label").AddComponent<TextMesh>();
        Assert.Equal(new[] { "A", "B", "C", "D" }, Names(host));
        Assert.Equal(1, host.Rendering.texts.Length);

        // Destroying a parent takes its children's renderers with it; the others keep their order.
        host.Destroy(a.gameObject);
        host.Destroy(text.gameObject);
        host.Tick();
        Assert.Equal(new[] { "B", "D" }, Names(host));
        Assert.Equal(0, host.Rendering.texts.Length);
        Assert.True(c.IsDestroyed);

        // A newcomer goes to the end, not into the gap left by A or C.
        Part(host, "E");
        Assert.Equal(new[] { "B", "D", "E" }, Names(host));
    }

    [Fact]
    public void RemovingOnlyTheComponentTakesItOffTheList()
    {
        using var host = new EngineHost();
        var r = Part(host, "A");
        host.Destroy(r);
        host.Tick();
        Assert.Empty(Names(host));
        Assert.False(r.gameObject.IsDestroyed);
    }

    /// <summary>
    /// These names choose both the set-up and the change below. A name without a matching switch
    /// branch changes nothing, so its test fails.
    /// </summary>
    public static TheoryData<string> StaticChanges => new() { "add static", "mark", "unmark", "hide parent", "show parent", "destroy", "reparent under hidden" };

    [Theory]
    [MemberData(nameof(StaticChanges))]
    public void ChangesToTheSeenStaticRenderersRaiseTheStaticVersion(string change)
    {
        using var host = new EngineHost();
        var parent = host.CreateObject("Scenery").transform;
        var hidden = host.CreateObject("Hidden");
        hidden.SetActive(false);
        var tree = Part(host, "Tree", parent, isStatic: true);
        var plain = Part(host, "Plain", parent);
        // Showing needs a hidden parent and unmarking needs a static renderer. Both are prepared
        // before the version is read, so the set-up cannot count as the change under test.
        if (change == "show parent") parent.gameObject.SetActive(false);
        if (change == "unmark") plain.isStatic = true;
        int before = host.Rendering.staticVersion;
        switch (change)
        {
            case "add static": Part(host, "Rock", parent, isStatic: true); break;
            case "mark": plain.isStatic = true; break;
            case "unmark": plain.isStatic = false; break;
            case "hide parent": parent.gameObject.SetActive(false); break;
            case "show parent": parent.gameObject.SetActive(true); break;
            case "destroy": host.Destroy(tree.gameObject); host.Tick(); break;
            // The tree's own active flag is untouched here; it drops out of view only because its
            // new parent is inactive.
            case "reparent under hidden": tree.transform.SetParent(hidden.transform); break;
        }
        Assert.True(host.Rendering.staticVersion > before, $"{change} did not raise the static version");
    }

    [Fact]
    public void DynamicRenderersComingAndGoingLeaveTheStaticVersionAlone()
    {
        using var host = new EngineHost();
        Part(host, "Tree", isStatic: true);
        int before = host.Rendering.staticVersion;
        var runner = Part(host, "Runner");
        runner.gameObject.SetActive(false);
        runner.gameObject.SetActive(true);
        runner.color = Color.white;
        host.Destroy(runner.gameObject);
        host.Tick();
        // Equality is strict: adding, hiding, showing, recolouring and destroying a dynamic
        // renderer must not raise the version even once.
        Assert.Equal(before, host.Rendering.staticVersion);
    }
}
