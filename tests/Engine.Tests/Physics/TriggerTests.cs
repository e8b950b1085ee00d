/*
 * Checks when trigger enters are reported, to which objects, and how they respond to layers,
 * removal and changes made inside callbacks. The usual scene is a still trigger at the origin and
 * a kinematic runner with a ContactLog. Walk moves the runner by its transform and ticks the host
 * after each move, so physics sees the positions along the way. The logs record enters alone for
 * triggers, so leaving is proved by coming back and getting a second entry.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Moves the runner as a tween would: by its transform, once per frame.</summary>
    private static void Walk(EngineHost host, GameObject runner, Vector3 from, Vector3 to, int frames)
    {
        // Counting from 1 makes the last fraction exactly 1, so the runner ends at the target. The
        // start point is not ticked, and zero frames would do nothing.
        for (int f = 1; f <= frames; f++)
        {
            runner.transform.position = Vector3.Lerp(from, to, f / (float)frames);
            host.Tick();
        }
    }

    [Theory]
    [InlineData(Shape.Sphere, Shape.Box)]
    [InlineData(Shape.Capsule, Shape.Box)]
    [InlineData(Shape.Box, Shape.Box)]
    [InlineData(Shape.Sphere, Shape.Sphere)]
    [InlineData(Shape.Sphere, Shape.Capsule)]
    [InlineData(Shape.Capsule, Shape.Capsule)]
    [InlineData(Shape.Box, Shape.Sphere)]
    public void EnterFiresOncePerEntryAndAgainAfterLeavingAndComingBack(Shape runnerShape, Shape gateShape)
    {
        using var host = new EngineHost();
        var gate = Make(host, "Gate", Vector3.Zero, gateShape, 2f, trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var runner = Make(host, "Runner", new Vector3(0, 0, -6), runnerShape, 0.8f, body: Body.Kinematic);
        var runnerLog = runner.AddComponent<ContactLog>();

        Walk(host, runner, new Vector3(0, 0, -6), new Vector3(0, 0, 0), 30);
        Walk(host, runner, Vector3.Zero, new Vector3(0, 0, 0.3f), 10); // lingering inside reports nothing more
        // Both sides are compared as whole lists, so a repeated enter while lingering would fail,
        // as would a collision entry.
        Assert.Equal(new[] { "Trigger:Gate" }, runnerLog.events);
        Assert.Equal(new[] { "Trigger:Runner" }, gateLog.events);

        Walk(host, runner, new Vector3(0, 0, 0.3f), new Vector3(0, 0, 6), 30);
        Walk(host, runner, new Vector3(0, 0, 6), Vector3.Zero, 30);
        // The first visit plus the return after leaving makes 2.
        Assert.Equal(2, runnerLog.Count("Trigger:Gate"));
        Assert.Equal(2, gateLog.Count("Trigger:Runner"));
    }

    [Theory]
    [InlineData(Body.None, Body.None, 0)]
    [InlineData(Body.Kinematic, Body.None, 1)]
    [InlineData(Body.None, Body.Kinematic, 1)]
    [InlineData(Body.Dynamic, Body.None, 1)]
    [InlineData(Body.Kinematic, Body.Kinematic, 1)]
    public void ATriggerPairNeedsABodyOnOneSide(Body runnerBody, Body gateBody, int expected)
    {
        using var host = new EngineHost();
        var gate = Make(host, "Gate", Vector3.Zero, Shape.Box, 2f, trigger: true, body: gateBody);
        var runner = Make(host, "Runner", new Vector3(0, 0, -5), Shape.Sphere, 1f, body: runnerBody);
        // Gravity would pull the dynamic runner off its path. Objects made with Body.None have no
        // Rigidbody, hence the null check.
        foreach (var rb in new[] { gate.GetComponent<Rigidbody>(), runner.GetComponent<Rigidbody>() })
            if (rb != null) rb.useGravity = false;
        var log = runner.AddComponent<ContactLog>();
        Walk(host, runner, new Vector3(0, 0, -5), Vector3.Zero, 20);
        Assert.Equal(expected, log.Count("Trigger:Gate"));
    }

    [Fact]
    public void CallbacksReachTheBodysObjectWhenTheColliderSitsOnAChild()
    {
        using var host = new EngineHost();
        Make(host, "Key", Vector3.Zero, Shape.Sphere, 1f, trigger: true);
        var soldier = host.CreateObject("Soldier");
        soldier.transform.position = new Vector3(5, 0, 0);
        var rb = soldier.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var bodyLog = soldier.AddComponent<ContactLog>();
        // The child carries the collider and its own log while the parent carries the body, so the
        // two logs tell the receivers apart.
        var model = host.CreateObject("Model", soldier.transform);
        var modelLog = model.AddComponent<ContactLog>();
        AddShape(model, Shape.Sphere, 1f);

        // The collider finds its body by way of the parent, since the model has no Rigidbody
        // itself.
        Assert.Same(rb, model.GetComponent<Collider>()!.attachedRigidbody);
        Walk(host, soldier, new Vector3(5, 0, 0), Vector3.Zero, 20);
        // Moving the parent takes the child's collider along, and one entry must reach the body's
        // object as well as the collider's object.
        Assert.Equal(new[] { "Trigger:Key" }, bodyLog.events);
        Assert.Equal(new[] { "Trigger:Key" }, modelLog.events);
    }

    [Fact]
    public void IgnoredLayersNeverMeet()
    {
        using var host = new EngineHost();
        int soldiers = host.Physics.layers.Add("Soldier");
        int traps = host.Physics.layers.Add("Trap");
        host.Physics.IgnoreLayerCollision("Soldier", "Trap");
        // Asked with the layers in the opposite order to show that the setting holds both ways.
        Assert.True(host.Physics.GetIgnoreLayerCollision(traps, soldiers));
        var trap = Make(host, "Trap", Vector3.Zero, Shape.Box, 2f, trigger: true);
        trap.layer = traps;
        // Stays on the default layer as a control: its entry proves that the runner can still set
        // off triggers, so the trap's silence comes from the ignored pair.
        var gate = Make(host, "Gate", new Vector3(0, 0, 4), Shape.Box, 2f, trigger: true);
        var runner = Make(host, "Runner", new Vector3(0, 0, -5), Shape.Sphere, 1f, body: Body.Kinematic);
        runner.layer = soldiers;
        var log = runner.AddComponent<ContactLog>();

        Walk(host, runner, new Vector3(0, 0, -5), new Vector3(0, 0, 5), 40);
        Assert.Equal(new[] { "Trigger:Gate" }, log.events);

        // Passing false lifts the rule again, and the way back then has to report the trap.
        host.Physics.IgnoreLayerCollision(soldiers, traps, false);
        Walk(host, runner, new Vector3(0, 0, 5), new Vector3(0, 0, -5), 40); // starts inside the gate, so only the trap is new
        Assert.Equal(new[] { "Trigger:Gate", "Trigger:Trap" }, log.events);
    }

    public enum Removal { DisableCollider, DeactivateObject, DeactivateParent, DestroyCollider, DestroyObject }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DestroyObject)]
    public void ARemovedTriggerReportsNothingAndARestoredOneReportsAgain(Removal how)
    {
        using var host = new EngineHost();
        var road = host.CreateObject("Road");
        var gate = Make(host, "Gate", Vector3.Zero, Shape.Box, 2f, trigger: true);
        // Parenting the gate lets the DeactivateParent case switch it off without touching the
        // gate itself.
        gate.transform.SetParent(road.transform);
        var col = gate.GetComponent<Collider>()!;
        var runner = Make(host, "Runner", new Vector3(0, 0, -5), Shape.Sphere, 1f, body: Body.Kinematic);
        var log = runner.AddComponent<ContactLog>();
        host.Tick();
        // The gate and the runner; the road has no collider and does not count.
        Assert.Equal(2, host.Physics.colliderCount);

        switch (how)
        {
            case Removal.DisableCollider: col.enabled = false; break;
            case Removal.DeactivateObject: gate.SetActive(false); break;
            case Removal.DeactivateParent: road.SetActive(false); break;
            case Removal.DestroyCollider: host.Destroy(col); break;
            case Removal.DestroyObject: host.Destroy(gate); break;
        }
        host.Tick();
        // Checks that the collider has left the physics world, not merely that its callbacks are
        // silent.
        Assert.Equal(1, host.Physics.colliderCount);
        Walk(host, runner, new Vector3(0, 0, -5), Vector3.Zero, 20);
        Assert.Empty(log.events);

        // Destroyed colliders cannot be switched back on, so the second half applies to the other
        // three cases.
        if (how is Removal.DestroyCollider or Removal.DestroyObject) return;
        switch (how)
        {
            case Removal.DisableCollider: col.enabled = true; break;
            case Removal.DeactivateObject: gate.SetActive(true); break;
            default: road.SetActive(true); break;
        }
        // The runner still stands inside the gate from the walk. Restoring the collider must count
        // as a new entry, without the runner moving.
        host.RunFrames(3);
        Assert.Equal(new[] { "Trigger:Gate" }, log.events);
    }

    [Fact]
    public void ADelayedDestroyStopsCallbacksOnceItTakesEffect()
    {
        using var host = new EngineHost();
        var key = Make(host, "Key", Vector3.Zero, Shape.Sphere, 1f, trigger: true);
        var runner = Make(host, "Runner", new Vector3(0, 0, -4), Shape.Sphere, 1f, body: Body.Kinematic);
        var log = runner.AddComponent<ContactLog>();
        host.Destroy(key, 0.5f);

        Walk(host, runner, new Vector3(0, 0, -4), Vector3.Zero, 10); // reaches the key before the delay ends
        // Backs out again, so that the later walk would be a fresh entry if the key were still
        // there.
        Walk(host, runner, Vector3.Zero, new Vector3(0, 0, -4), 10);
        Assert.Equal(1, log.Count("Trigger:Key"));
        // Half a second more is enough for the delay to run out, however much of it the two walks
        // used.
        host.RunSeconds(0.5f);
        Assert.True(key.IsDestroyed);
        Walk(host, runner, new Vector3(0, 0, -4), Vector3.Zero, 10);
        Assert.Equal(1, log.Count("Trigger:Key"));
    }

    [Fact]
    public void AGateClosedByTheFirstRunnerIsNotEnteredByOthersInTheSameStep()
    {
        using var host = new EngineHost();
        var gate = Make(host, "Gate", Vector3.Zero, Shape.Box, 4f, trigger: true);
        var gateCol = gate.GetComponent<Collider>()!;
        int applied = 0;
        var logs = new List<ContactLog>();
        for (int i = 0; i < 5; i++)
        {
            // Runners stand at x -1 to 1, inside the gate's half width of 2, and start at z -5,
            // clear of it.
            var r = Make(host, "Runner" + i, new Vector3(i * 0.5f - 1, 0, -5), Shape.Sphere, 0.5f, body: Body.Kinematic);
            var log = r.AddComponent<ContactLog>();
            // The first runner to be told disables the collider from inside the callback, while
            // the other overlaps of that step may still be waiting to be reported.
            log.onTrigger = other => { if (other == gateCol) { applied++; gateCol.enabled = false; } };
            logs.Add(log);
        }
        host.Tick();
        foreach (var l in logs) l.transform.position += new Vector3(0, 0, 5); // all arrive in the same step
        host.RunFrames(3);
        Assert.Equal(1, applied);
        // Counts callbacks delivered, where applied counts the reaction. Both must be 1, so an
        // overlap is dropped once its collider has been disabled.
        Assert.Equal(1, logs.Sum(l => l.Count("Trigger:Gate")));
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndOtherReceiversStillRun()
    {
        using var host = new EngineHost();
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        Make(host, "Key", Vector3.Zero, Shape.Sphere, 1f, trigger: true);
        // Starts 0.2 from the key's centre, already overlapping, so the enter comes without any
        // movement.
        var runner = Make(host, "Runner", new Vector3(0, 0, 0.2f), Shape.Sphere, 1f, body: Body.Kinematic);
        var bad = runner.AddComponent<ContactLog>();
        bad.onTrigger = _ => throw new InvalidOperationException("boom");
        // Added to the same object after the throwing log, so it gets its entry only if the
        // exception is caught for each receiver and does not end the whole delivery.
        var good = runner.AddComponent<ContactLog>();
        host.RunFrames(3);
        Assert.Equal(new[] { "Trigger:Key" }, good.events);
        Assert.Contains(sink.Messages(LogLevel.Error), m => m.Contains("boom"));
    }
}
