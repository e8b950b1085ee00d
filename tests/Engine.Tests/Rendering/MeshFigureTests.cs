/*
 * Checks when a figure's parts version changes, by building a small object tree, making one named
 * change to it and comparing the version before and after. The table of changes supplies the names
 * and the expected outcomes, and the switch in the theory turns a name into the actual operation.
 * A separate test follows the host's list of figures as one of them is destroyed.
 */
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>
/// A renderer keeps a figure's parts between frames and collects them again only when the figure's parts
/// version moves, so every change to what is beneath it must move it, and nothing outside it may.
/// </summary>
public class MeshFigureTests
{
    private sealed class Rig
    {
        public readonly EngineHost host = new();
        public readonly MeshFigure figure, other;
        public readonly Transform model, pivot, outside;
        public readonly MeshRenderer arm;

        public Rig()
        {
            // The tree is Soldier, Model with the watched figure, ArmR, then Arm with the
            // renderer. Outside and OtherModel are separate roots, so they lie beyond the watched
            // figure.
            var soldier = host.CreateObject("Soldier").transform;
            model = host.CreateObject("Model", soldier).transform;
            figure = model.gameObject.AddComponent<MeshFigure>();
            pivot = host.CreateObject("ArmR", model).transform;
            arm = host.CreateObject("Arm", pivot).AddComponent<MeshRenderer>();
            outside = host.CreateObject("Outside").transform;
            other = host.CreateObject("OtherModel").AddComponent<MeshFigure>();
        }
    }

    /// <summary>
    /// A name here must match a case label exactly; one that matches none runs the default branch
    /// instead of failing.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "a renderer added deep beneath", true },
        { "a renderer beneath destroyed", true },
        { "an object with a renderer moved in", true },
        { "an object with a renderer moved out", true },
        { "the figure's renderer moved to the other figure", true },
        { "a renderer added outside", false },
        { "the soldier above the figure moved", false },
        { "a part beneath hidden", false },
        { "a part beneath moved and coloured", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ThePartsVersionMovesExactlyWhenTheRenderersBeneathChange(string change, bool moves)
    {
        var rig = new Rig();
        using var host = rig.host;
        // Building the rig already adds renderers, so the baseline is read after a tick has run on
        // the finished tree.
        host.Tick();
        int before = rig.figure.partsVersion;
        switch (change)
        {
            case "a renderer added deep beneath":
                host.CreateObject("Blade", host.CreateObject("Weapon", rig.pivot).transform).AddComponent<MeshRenderer>();
                break;
            case "a renderer beneath destroyed":
                host.Destroy(rig.arm.gameObject);
                // The tick lets the destruction take effect before the version is compared.
                host.Tick();
                break;
            case "an object with a renderer moved in":
                var loose = host.CreateObject("Loose", rig.outside);
                loose.AddComponent<MeshRenderer>();
                // The baseline is read again once the loose object has its renderer, so that the
                // move alone can account for a difference.
                before = rig.figure.partsVersion;
                loose.transform.SetParent(rig.pivot);
                break;
            case "an object with a renderer moved out":
                // The pivot carries no renderer itself; its child does, so the figure must notice
                // what a moved subtree contains.
                rig.pivot.SetParent(rig.outside);
                break;
            case "the figure's renderer moved to the other figure":
                // Both ends of the move are checked: the gaining figure here, the losing one by
                // the assertion after the switch.
                int otherBefore = rig.other.partsVersion;
                rig.arm.transform.SetParent(rig.other.transform);
                Assert.NotEqual(otherBefore, rig.other.partsVersion);
                break;
            case "a renderer added outside":
                host.CreateObject("Tree", rig.outside).AddComponent<MeshRenderer>();
                break;
            case "the soldier above the figure moved":
                // The whole figure travels with its parent, so the set of renderers beneath it
                // stays the same.
                rig.model.parent!.SetParent(rig.outside);
                break;
            case "a part beneath hidden":
                rig.pivot.gameObject.SetActive(false);
                break;
            default:
                rig.pivot.localPosition = new System.Numerics.Vector3(1, 2, 3);
                rig.arm.color = Color.Rgb(10, 20, 30);
                break;
        }
        Assert.Equal(moves, rig.figure.partsVersion != before);
    }

    [Fact]
    public void FiguresAreListedWhileTheyLive()
    {
        var rig = new Rig();
        using var host = rig.host;
        Assert.Equal(2, Live(host));
        // This destroys the figure component, not the object that carries it.
        host.Destroy(rig.figure);
        host.Tick();
        Assert.Equal(1, Live(host));
    }

    private static int Live(EngineHost host)
    {
        int n = 0;
        // Null entries are skipped, so the count holds whether or not a destroyed figure leaves a
        // gap in the list.
        foreach (var f in host.Rendering.figures) if (f != null) n++;
        return n;
    }
}
