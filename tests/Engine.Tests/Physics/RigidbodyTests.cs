/*
 * Checks how bodies move and touch: falling and resting, constraints, forces, drag, separation of
 * overlaps, and the enter, stay and exit callbacks. Tests about exact numbers call Simulate with a
 * chosen step and compare with the formula worked out by hand. Tests about behaviour over time use
 * RunSeconds or RunFrames on the host and accept a range. ContactLog components added before the
 * run record the callbacks, and their order matters as much as their counts.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Used both as the argument to Simulate and inside the expected speeds, so the two stay in
    /// agreement if it changes.
    /// </summary>
    private const float Step = 1f / 50f;

    [Theory]
    [InlineData(Shape.Sphere, 0.5f)]   // radius 0.5
    [InlineData(Shape.Box, 0.5f)]      // half height 0.5
    [InlineData(Shape.Capsule, 1f)]    // height 2
    public void ADynamicBodyFallsOntoBoxGroundAndRests(Shape shape, float restHeight)
    {
        using var host = new EngineHost();
        Ground(host, topY: 0f);
        var body = Make(host, "Body", new Vector3(1, 3, 2), shape, 1f, body: Body.Dynamic);
        var rb = body.GetComponent<Rigidbody>()!;

        host.RunSeconds(0.3f);
        // Free fall covers about 0.44 units in 0.3 s (half of 9.81 times 0.09), so a drop of 0.2
        // leaves ample room.
        Assert.True(body.transform.position.Y < 3f - 0.2f, "it falls");
        host.RunSeconds(3f);
        var p = body.transform.position;
        Assert.InRange(p.Y, restHeight - 0.02f, restHeight + 0.02f);
        // One 1/50 s step of gravity adds about 0.2 to the speed, so the limit lets a resting body
        // carry roughly that much.
        Assert.InRange(MathF.Abs(rb.velocity.Y), 0f, 0.25f);
        // Resolving the ground contact must push straight up, with no sideways drift.
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(2f, p.Z, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ALyingCapsuleRestsOnItsSide(int direction)
    {
        using var host = new EngineHost();
        Ground(host, topY: 0f);
        var body = Make(host, "Log", new Vector3(0, 2, 0), Shape.Capsule, 1f, body: Body.Dynamic);
        ((CapsuleCollider)body.GetComponent<Collider>()!).direction = direction;
        host.RunSeconds(2.5f);
        // Lying down, the centre rests one radius (0.5) above the ground; upright it would rest at
        // 1, so ignoring the direction fails here.
        Assert.InRange(body.transform.position.Y, 0.48f, 0.52f);
    }

    [Fact]
    public void ABodyThatLeavesTheGroundsEdgeFalls()
    {
        using var host = new EngineHost();
        Ground(host, topY: 0f, halfWidth: 2f);
        var body = Make(host, "Body", new Vector3(0, 0.5f, 0), Shape.Sphere, 1f, body: Body.Dynamic);
        var rb = body.GetComponent<Rigidbody>()!;
        host.RunSeconds(0.5f);
        Assert.InRange(body.transform.position.Y, 0.45f, 0.55f);
        // The edge is at z 2, reached after about half a second at speed 4. The remaining 1.5 s of
        // free fall is about 11 units, far past the -3 checked below.
        rb.velocity = new Vector3(0, 0, 4);
        host.RunSeconds(2f);
        Assert.True(body.transform.position.Z > 2.5f);
        Assert.True(body.transform.position.Y < -3f, $"fell to {body.transform.position.Y}");
    }

    /// <summary>
    /// NoGravity is a dynamic body with useGravity off, which separates a lack of gravity from
    /// being kinematic.
    /// </summary>
    public enum Setup { Kinematic, NoGravity, Dynamic }

    [Theory]
    [InlineData(Setup.Kinematic, false)]
    [InlineData(Setup.NoGravity, false)]
    [InlineData(Setup.Dynamic, true)]
    public void OnlyDynamicBodiesWithGravityFall(Setup setup, bool falls)
    {
        using var host = new EngineHost();
        var body = Make(host, "Body", new Vector3(0, 5, 0), Shape.Sphere, 1f, body: setup == Setup.Kinematic ? Body.Kinematic : Body.Dynamic);
        body.GetComponent<Rigidbody>()!.useGravity = setup != Setup.NoGravity;
        host.RunSeconds(1f);
        // One second of free fall is about 4.9 units, so a falling body ends near 0, well below 4.
        Assert.Equal(falls, body.transform.position.Y < 4f);
        if (!falls) Assert.Equal(5f, body.transform.position.Y, 5);
    }

    [Fact]
    public void AKinematicBodyIgnoresForcesAndIsNeverPushed()
    {
        using var host = new EngineHost();
        Ground(host, topY: 0f);
        // At height 0.2 a ball of radius 0.5 sinks 0.3 into the ground, so any separation would
        // visibly lift it.
        var body = Make(host, "Body", new Vector3(0, 0.2f, 0), Shape.Sphere, 1f, body: Body.Kinematic);
        var rb = body.GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        host.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(0.2f, body.transform.position.Y, 5);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionY, true, false, true)]
    [InlineData(RigidbodyConstraints.FreezePositionX, false, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, true, true, false)]
    [InlineData(RigidbodyConstraints.FreezePosition, false, false, false)]
    [InlineData(RigidbodyConstraints.FreezeRotation, true, true, true)]
    public void FrozenAxesDoNotMove(RigidbodyConstraints constraints, bool xMoves, bool yMoves, bool zMoves)
    {
        using var host = new EngineHost();
        var body = Make(host, "Body", new Vector3(0, 10, 0), Shape.Sphere, 1f, body: Body.Dynamic);
        var rb = body.GetComponent<Rigidbody>()!;
        rb.constraints = constraints;
        // X and Z get a starting speed and Y is left to gravity, so an axis that is not frozen has
        // a reason to move.
        rb.velocity = new Vector3(2, 0, 3);
        var rotation = body.transform.rotation;
        host.RunSeconds(1f);
        var p = body.transform.position;
        Assert.Equal(xMoves, MathF.Abs(p.X) > 0.5f);
        Assert.Equal(yMoves, p.Y < 9f);
        Assert.Equal(zMoves, MathF.Abs(p.Z) > 0.5f);
        // Compared without tolerance: a frozen coordinate must keep its exact value, not merely
        // stay close.
        if (!xMoves) Assert.Equal(0f, p.X);
        if (!yMoves) Assert.Equal(10f, p.Y);
        // Checked in every row, since nothing in this scene should turn the ball, whether rotation
        // is frozen or not.
        Assert.Equal(rotation, body.transform.rotation);
    }

    [Fact]
    public void AFrozenBodyIsNotPushedAlongItsFrozenAxes()
    {
        using var host = new EngineHost();
        Ground(host, topY: 0f);
        // Overlaps the ground by 0.2. Separation would raise an unfrozen ball to 0.5, but the
        // frozen Y axis has to win.
        var body = Make(host, "Body", new Vector3(0, 0.3f, 0), Shape.Sphere, 1f, body: Body.Dynamic);
        body.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
        host.RunSeconds(0.5f);
        Assert.Equal(0.3f, body.transform.position.Y, 5);
    }

    /// <summary>
    /// For force 10 and mass 2: Force gives 10 / 2 * 0.02 = 0.1, Acceleration skips the mass and
    /// gives 0.2, Impulse skips the time and gives 5, and VelocityChange skips both and gives 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 10f / 2f * Step)]
    [InlineData(ForceMode.Acceleration, 10f, 2f, 10f * Step)]
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]
    public void AddForceModes(ForceMode mode, float force, float mass, float expectedSpeed)
    {
        using var host = new EngineHost();
        var body = Make(host, "Body", Vector3.Zero, Shape.Sphere, 1f, body: Body.Dynamic);
        var rb = body.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.mass = mass;
        rb.AddForce(new Vector3(force, 0, 0), mode);
        host.Physics.Simulate(Step);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
        host.Physics.Simulate(Step);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4); // a force lasts one step only
    }

    [Fact]
    public void DragSlowsABodyDown()
    {
        using var host = new EngineHost();
        var body = Make(host, "Body", Vector3.Zero, Shape.Sphere, 1f, body: Body.Dynamic);
        var rb = body.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.drag = 5f;
        rb.velocity = new Vector3(10, 0, 0);
        host.Physics.Simulate(Step);
        // Drag takes away the fraction drag * step: 5 * 0.02 = 0.1, so 10 becomes 9 after one
        // step.
        Assert.Equal(10f * (1f - 5f * Step), rb.velocity.X, 4);
    }

    [Fact]
    public void GravityIsSettable()
    {
        using var host = new EngineHost();
        Assert.Equal(new Vector3(0, -9.81f, 0), host.Physics.gravity);
        host.Physics.gravity = new Vector3(0, 0, -2);
        var rb = Make(host, "Body", Vector3.Zero, Shape.Sphere, 1f, body: Body.Dynamic).GetComponent<Rigidbody>()!;
        // A single step of half a second: -2 * 0.5 = -1 on Z. The zero on Y shows that the default
        // gravity was replaced, not added to.
        host.Physics.Simulate(0.5f);
        Assert.Equal(new Vector3(0, 0, -1), rb.velocity);
    }

    [Fact]
    public void MovePositionTakesEffectAtTheNextFixedStep()
    {
        using var host = new EngineHost();
        var body = Make(host, "Body", Vector3.Zero, Shape.Sphere, 1f, body: Body.Kinematic);
        var rb = body.GetComponent<Rigidbody>()!;
        rb.MovePosition(new Vector3(3, 0, 0));
        // The call only stores a target; the transform keeps its old position until a step runs.
        Assert.Equal(Vector3.Zero, body.transform.position);
        host.Physics.Simulate(Step);
        Assert.Equal(new Vector3(3, 0, 0), body.transform.position);
    }

    [Fact]
    public void TwoDynamicBodiesArePushedApartByTheirMasses()
    {
        using var host = new EngineHost();
        // The centres are 0.8 apart and the radii add up to 1, so the overlap is 0.2. It is shared
        // by inverse mass: for masses 1 and 3 that is 0.15 and 0.05, and one step must remove it
        // completely.
        var a = Make(host, "A", new Vector3(-0.4f, 0, 0), Shape.Sphere, 1f, body: Body.Dynamic);
        var b = Make(host, "B", new Vector3(0.4f, 0, 0), Shape.Sphere, 1f, body: Body.Dynamic);
        a.GetComponent<Rigidbody>()!.useGravity = false;
        var rbB = b.GetComponent<Rigidbody>()!;
        rbB.useGravity = false;
        rbB.mass = 3f;
        host.Physics.Simulate(Step);
        float gap = b.transform.position.X - a.transform.position.X;
        Assert.Equal(1f, gap, 3);
        // The light body moves three times as far as the heavy one.
        Assert.Equal(-0.4f - 0.15f, a.transform.position.X, 3);
        Assert.Equal(0.4f + 0.05f, b.transform.position.X, 3);
    }

    [Fact]
    public void CollisionEnterStayExitSequenceReachesBothSides()
    {
        using var host = new EngineHost();
        var ground = Ground(host, topY: 0f);
        var groundLog = ground.AddComponent<ContactLog>();
        var body = Make(host, "Ball", new Vector3(0, 1.5f, 0), Shape.Sphere, 1f, body: Body.Dynamic);
        var ballLog = body.AddComponent<ContactLog>();

        // The ball falls 1 unit in about 0.45 s, which leaves about a second of rest to collect
        // stay entries.
        host.RunSeconds(1.5f);
        Assert.Equal("Enter:Ground", ballLog.events[0]);
        Assert.Equal("Enter:Ball", groundLog.events[0]);
        // A resting ball must not flicker between touching and not touching, which would add extra
        // enter or exit entries here.
        Assert.True(ballLog.events.Skip(1).All(e => e == "Stay:Ground"));
        Assert.True(ballLog.Count("Stay:Ground") > 10);

        // Made kinematic first so that gravity cannot bring it back to the ground after the jump.
        body.GetComponent<Rigidbody>()!.isKinematic = true;
        body.transform.position = new Vector3(0, 5, 0);
        host.RunFrames(3);
        Assert.Equal("Exit:Ground", ballLog.events[^1]);
        Assert.Equal("Exit:Ball", groundLog.events[^1]);
        Assert.Equal(1, ballLog.Count("Exit:Ground"));
        // Each entry on one side needs its partner on the other, stays included.
        Assert.Equal(ballLog.events.Count, groundLog.events.Count);
    }

    [Fact]
    public void ContactWithADestroyedColliderEndsWithExitOnTheOtherSide()
    {
        using var host = new EngineHost();
        var ground = Ground(host, topY: 0f);
        var body = Make(host, "Ball", new Vector3(0, 0.5f, 0), Shape.Sphere, 1f, body: Body.Dynamic);
        var log = body.AddComponent<ContactLog>();
        host.RunSeconds(0.2f);
        Assert.Equal("Enter:Ground", log.events[0]);
        // The delay lets contact go on for a while, so the exit comes from the destruction and not
        // from the ball moving off. The log still reads the ground's name when that exit arrives.
        host.Destroy(ground, 0.1f);
        host.RunSeconds(0.3f);
        Assert.Equal(1, log.Count("Exit:Ground"));
        int stays = log.Count("Stay:Ground");
        host.RunSeconds(0.3f);
        // An unchanged count shows that the ended pair is really forgotten and does not keep
        // reporting stays.
        Assert.Equal(stays, log.Count("Stay:Ground"));
        Assert.True(body.transform.position.Y < 0.3f, "with the ground gone it falls");
    }

    [Fact]
    public void TurningAColliderIntoATriggerEndsTheContactAndLetsItDropThrough()
    {
        using var host = new EngineHost();
        Ground(host, topY: 0f);
        var body = Make(host, "Runner", new Vector3(0, 0.5f, 0), Shape.Sphere, 1f, body: Body.Dynamic);
        var log = body.AddComponent<ContactLog>();
        host.RunSeconds(0.3f);
        var rb = body.GetComponent<Rigidbody>()!;
        body.GetComponent<Collider>()!.isTrigger = true;
        // At 50 units per second or more the ball travels over 25 units in half a second, so
        // passing -10 proves that the ground no longer holds it.
        rb.AddForce(new Vector3(0, -50, 0), ForceMode.VelocityChange);
        host.RunSeconds(0.5f);
        Assert.Equal(1, log.Count("Exit:Ground"));
        // The ground is still solid; one trigger collider in the pair is enough to turn the
        // contact into a trigger enter.
        Assert.Equal(1, log.Count("Trigger:Ground"));
        Assert.True(body.transform.position.Y < -10f);
    }
}
