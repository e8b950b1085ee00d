/*
 * Checks how local and world poses follow from each other through a hierarchy: Euler angles,
 * reparenting, and writes made after world values were read. Many tests read a position first and
 * change an ancestor afterwards, because a world value remembered from that read would then be out
 * of date. The order of reads and writes is therefore part of each such test, and a read whose
 * result is discarded still matters.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors in the components.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // turning right about Y
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitching about X tips forward down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForwardTheEngineWay(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new EngineHost();
        var t = host.CreateObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    /// <summary>
    /// Compares rotations and not the angles themselves, because different triples can describe the
    /// same rotation.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 0)]
    [InlineData(0, 0, 275)]
    [InlineData(350, 190, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var back = Quat.Euler(Quat.ToEuler(q));
        Assert.True(Quat.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void ChildFollowsParentAndSetParentCanKeepWorldPose()
    {
        using var host = new EngineHost();
        var parent = host.CreateObject("p").transform;
        var child = host.CreateObject("c", parent).transform;
        child.localPosition = new Vector3(0, 0, 2);
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        // The parent's quarter turn points its forward along +X, so the child's local (0, 0, 2)
        // becomes (2, 0, 0), added to the parent's (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);

        // Keeping the local pose instead puts the old world offset in the turned parent's frame.
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), child.localPosition);
        // Under the same turn local +X points along world -Z: (12, 0, 0) becomes (0, 0, -12), plus
        // the parent's (10, 0, 0).
        Near(new Vector3(10, 0, -12), child.position);
    }

    /// <summary>
    /// The child's own active flag is left alone throughout; only its place in the hierarchy
    /// changes the result, and detaching it brings it back.
    /// </summary>
    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesTheChild()
    {
        using var host = new EngineHost();
        var hidden = host.CreateObject("hidden");
        hidden.SetActive(false);
        var child = host.CreateObject("c");
        child.transform.SetParent(hidden.transform);
        Assert.False(child.activeInHierarchy);
        child.transform.SetParent(null);
        Assert.True(child.activeInHierarchy);
    }

    /// <summary>
    /// Depths run from a single parent and child to 64 levels, so a change has to reach the leaf
    /// over any distance.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(64)]
    public void AChainFollowsAWriteAtAnyLevelMadeAfterItsWorldValuesWereRead(int depth)
    {
        using var host = new EngineHost();
        var chain = new Transform[depth];
        for (int i = 0; i < depth; i++)
        {
            chain[i] = host.CreateObject("t" + i, i == 0 ? null : chain[i - 1]).transform;
            chain[i].localPosition = new Vector3(1, 0, 0);
        }
        var leaf = chain[depth - 1];
        // Each level adds 1 along X, so the leaf stands at X = depth.
        Near(new Vector3(depth, 0, 0), leaf.position);
        for (int k = 0; k < depth; k++)
        {
            // Every level read, then one level written: the leaf and the levels between must follow.
            foreach (var t in chain) _ = t.position;
            // Level k and those below it move by 1 along Z. After this write levels 0 to k have
            // each added 1, so both the leaf and level k stand at Z = k + 1, while level k keeps X
            // = k + 1.
            chain[k].localPosition += new Vector3(0, 0, 1);
            Near(new Vector3(depth, 0, k + 1), leaf.position);
            Near(new Vector3(k + 1, 0, k + 1), chain[k].position);
        }
        // A turn of the root after a read carries the whole chain round it.
        chain[0].localEulerAngles = new Vector3(0, 90, 0);
        // The leaf's offset from the root, which stands at (1, 0, 1). A quarter turn about Y maps
        // (x, z) to (z, -x): at depth 5 the offset (4, 0, 4) becomes (4, 0, -4) and the leaf lands
        // on (5, 0, -3).
        var before = new Vector3(depth - 1, 0, depth - 1);
        Near(new Vector3(1, 0, 1) + new Vector3(before.Z, 0, -before.X), leaf.position);
        Near(new Vector3(1, 0, 0), leaf.forward);
        Near(leaf.position, leaf.localToWorldMatrix.Translation);
    }

    /// <summary>
    /// `a` is read between the two parent moves and `b` only after the second. Reading one sibling
    /// must not make the other look up to date.
    /// </summary>
    [Fact]
    public void SiblingsReadAtDifferentTimesBothFollowTheirParent()
    {
        using var host = new EngineHost();
        var parent = host.CreateObject("p").transform;
        var a = host.CreateObject("a", parent).transform;
        var b = host.CreateObject("b", parent).transform;
        a.localPosition = new Vector3(1, 0, 0);
        b.localPosition = new Vector3(-1, 0, 0);
        Near(new Vector3(1, 0, 0), a.position);
        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), a.position);
        parent.position = new Vector3(0, 7, 0);
        Near(new Vector3(-1, 7, 0), b.position);
        Near(new Vector3(1, 7, 0), a.position);
        // A write to one sibling leaves the other as it was.
        a.localPosition = new Vector3(2, 0, 0);
        Near(new Vector3(2, 7, 0), a.position);
        Near(new Vector3(-1, 7, 0), b.position);
    }

    /// <summary>
    /// The child has a grandchild, so each change of parent must also reach a level that was not
    /// itself reparented.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReparentedChildFollowsItsNewParentOnlyAfterItWasRead(bool worldPositionStays)
    {
        using var host = new EngineHost();
        var first = host.CreateObject("first").transform;
        var second = host.CreateObject("second").transform;
        first.position = new Vector3(10, 0, 0);
        second.position = new Vector3(0, 0, 5);
        var child = host.CreateObject("c", first).transform;
        child.localPosition = new Vector3(1, 0, 0);
        var grandchild = host.CreateObject("g", child).transform;
        grandchild.localPosition = new Vector3(0, 1, 0);
        Near(new Vector3(11, 0, 0), child.position);
        Near(new Vector3(11, 1, 0), grandchild.position);
        // Read for its effect alone: the new parent's world value has been worked out before the
        // child arrives.
        _ = second.position;

        child.SetParent(second, worldPositionStays);
        // Keeping the world pose leaves the child at (11, 0, 0); keeping the local one puts (1, 0,
        // 0) on the second parent's (0, 0, 5), giving (1, 0, 5).
        var at = worldPositionStays ? new Vector3(11, 0, 0) : new Vector3(1, 0, 5);
        Near(at, child.position);
        // The former parent moves, and neither child nor grandchild may follow it any more.
        first.position = new Vector3(20, 0, 0);
        Near(at, child.position);
        Near(at + Vector3.UnitY, grandchild.position);
        second.position += new Vector3(0, 0, 2);
        Near(at + new Vector3(0, 0, 2), child.position);
        Near(at + new Vector3(0, 1, 2), grandchild.position);

        child.SetParent(null, worldPositionStays);
        second.position += new Vector3(0, 0, 2);
        // Once detached, the child ignores the second parent's last move. It keeps its world
        // place, or, with the local pose kept, its world position equals its local (1, 0, 0).
        Near(worldPositionStays ? at + new Vector3(0, 0, 2) : child.localPosition, child.position);
    }
}
