using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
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
        Near(new Vector3(12, 0, 0), child.position);

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);

        // Keeping the local pose instead puts the old world offset in the turned parent's frame.
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), child.localPosition);
        Near(new Vector3(10, 0, -12), child.position);
    }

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
}
