/*
 * Runs crowd agents through a real EngineHost and checks where they end up: reaching a goal,
 * following a marker, keeping apart, turning, and standing still. The nested Crowd owns the host
 * and an AgentSystem object, and each test adds agents and markers through it, lets simulated time
 * pass with RunSeconds or RunFrames, then reads the transforms. Movement depends on the system
 * object being active, which one test switches on and off. Disposing the Crowd disposes the host.
 */
using System.Numerics;
using Engine;
using Engine.Agents;

namespace Engine.Tests.Agents;

public class AgentTests
{
    private sealed class Crowd : IDisposable
    {
        public readonly EngineHost host = new();
        public readonly GameObject system;

        /// <summary>
        /// The system object is created in both cases and merely deactivated when systemOn is
        /// false, so a test can switch it on later through the system field.
        /// </summary>
        public Crowd(bool systemOn = true)
        {
            system = host.CreateObject("AgentSystem");
            system.AddComponent<AgentSystem>();
            system.SetActive(systemOn);
        }

        public CrowdAgent Agent(Vector3 at, float radius = 0.5f, float speed = 2f, float turnSpeed = 360f)
        {
            var go = host.CreateObject("Agent");
            go.transform.position = at;
            var a = go.AddComponent<CrowdAgent>();
            a.radius = radius;
            a.speed = speed;
            a.turnSpeed = turnSpeed;
            return a;
        }

        public Transform Marker(Vector3 at)
        {
            var go = host.CreateObject("Target");
            go.transform.position = at;
            return go.transform;
        }

        /// <summary>
        /// The follow component goes on the agent's own object; the target is held as a Transform,
        /// so moving the marker moves the goal.
        /// </summary>
        public static AgentFollow Follow(CrowdAgent a, Transform target)
        {
            var f = a.gameObject.AddComponent<AgentFollow>();
            f.target = target;
            return f;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Leaves height out, because agents may stand at another Y than their goal, as with 0.62
    /// against 0 in the first test.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => Vector3.Distance(Mathx.Flat(a), Mathx.Flat(b));

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    [InlineData(true, 1.5f)]
    [InlineData(false, 1.5f)]
    public void AnAgentWalksToItsFollowTargetOrDestinationAndStopsAtTheStoppingDistance(bool follow, float stoppingDistance)
    {
        using var c = new Crowd();
        var a = c.Agent(new Vector3(0, 0.62f, 0));
        a.stoppingDistance = stoppingDistance;
        // Ten units from the start (8 and 6 are the sides of a right triangle), so at 2 units per
        // second the walk takes 5 seconds, or 4.25 with a stopping distance of 1.5. The 7 seconds
        // run below cover both.
        var goal = new Vector3(8, 0, 6);
        if (follow) Crowd.Follow(a, c.Marker(goal));
        else a.SetDestination(goal);

        c.host.RunSeconds(1f);
        // 2 units per second, straight at the goal.
        Assert.Equal(2f, FlatDistance(a.transform.position, Vector3.Zero), 1);
        c.host.RunSeconds(6f);

        Assert.Equal(stoppingDistance, FlatDistance(a.transform.position, goal), 2);
        // The goal lies at Y = 0, yet the agent must keep its own height.
        Assert.Equal(0.62f, a.transform.position.Y, 4);
        // It faces the way it walked: towards the goal.
        var heading = Mathx.Flat(a.transform.forward);
        Assert.True(Vector3.Dot(Vector3.Normalize(heading), Vector3.Normalize(goal)) > 0.99f);
    }

    [Fact]
    public void AFollowerKeepsUpWithAMovingTargetAndStandsWhenTheTargetIsGone()
    {
        using var c = new Crowd();
        var a = c.Agent(Vector3.Zero, speed: 3f);
        var target = c.Marker(new Vector3(0, 0, 5));
        var f = Crowd.Follow(a, target);
        c.host.RunSeconds(2f);
        // By now the agent has had time for 6 units and needed 5, so it has arrived and must set
        // off again.
        target.position = new Vector3(-6, 0, 5);
        c.host.RunSeconds(4f);
        Assert.True(FlatDistance(a.transform.position, target.position) < 0.05f);

        c.host.Destroy(target.gameObject);
        // One frame lets the loss of the target take effect before the resting position is
        // sampled; after that the position must match exactly.
        c.host.Tick();
        var p = a.transform.position;
        c.host.RunSeconds(1f);
        Assert.Equal(p, a.transform.position);
    }

    [Fact]
    public void AgentsCrowdingOnePointKeepApartByTheirRadii()
    {
        using var c = new Crowd();
        var target = c.Marker(Vector3.Zero);
        var agents = new List<CrowdAgent>();
        for (int i = 0; i < 30; i++)
        {
            float angle = i * MathF.Tau / 30f;
            // Neighbours on the circle start about 1.67 apart, more than the largest sum of two
            // radii, 1.2, so an overlap at the end must come from the crowding. Mixed radii make
            // the needed gap differ by pair: 0.8, 1.0 or 1.2.
            var a = c.Agent(new Vector3(MathF.Cos(angle) * 8f, 0, MathF.Sin(angle) * 8f), radius: i % 3 == 0 ? 0.6f : 0.4f);
            Crowd.Follow(a, target);
            agents.Add(a);
        }
        c.host.RunSeconds(10f);

        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                float d = FlatDistance(agents[i].transform.position, agents[j].transform.position);
                // Allows 5% of overlap, so a 0.4 and a 0.6 agent may come as close as 0.95.
                Assert.True(d >= (agents[i].radius + agents[j].radius) * 0.95f, $"agents {i} and {j} overlap: {d}");
            }
        // They gathered round the point instead of being thrown off.
        Assert.All(agents, a => Assert.True(FlatDistance(a.transform.position, Vector3.Zero) < 4f));
    }

    [Fact]
    public void SpeedZeroStandsStillAndAWalkerGivesWayToIt()
    {
        using var c = new Crowd();
        var stander = c.Agent(new Vector3(0, 0, 0), speed: 0f);
        var far = c.Marker(new Vector3(0, 0, 20));
        // The stander has somewhere to go, so its zero speed is what holds it in place.
        Crowd.Follow(stander, far);
        // A walker sent to the very spot where the agent stands.
        var walker = c.Agent(new Vector3(0.05f, 0, -4), speed: 2f);
        walker.SetDestination(Vector3.Zero);

        c.host.RunSeconds(6f);

        Assert.Equal(Vector3.Zero, stander.transform.position);
        Assert.Equal(Vector3.Zero, stander.velocity);
        // Both radii are the default 0.5, so the walker ends touching the stander, 1 unit short of
        // its destination.
        Assert.Equal(1f, FlatDistance(walker.transform.position, stander.transform.position), 2);

        // Speed back above 0 and it walks again.
        stander.speed = 2f;
        c.host.RunSeconds(1f);
        Assert.True(stander.transform.position.Z > 1.5f);
    }

    [Fact]
    public void ARadiusOfZeroNeitherPushesNorIsPushed()
    {
        using var c = new Crowd();
        var fallen = c.Agent(Vector3.Zero, radius: 0f, speed: 0f);
        var walker = c.Agent(new Vector3(0, 0, -3), speed: 2f);
        walker.SetDestination(Vector3.Zero);
        c.host.RunSeconds(3f);
        Assert.Equal(Vector3.Zero, fallen.transform.position);
        // With a radius of zero on the other agent the walker reaches the very spot, where two
        // agents of radius 0.5 would stay 1 apart.
        Assert.True(FlatDistance(walker.transform.position, Vector3.Zero) < 0.01f);
    }

    [Fact]
    public void NoAgentMovesWhileTheSystemObjectIsInactive()
    {
        using var c = new Crowd(systemOn: false);
        var target = c.Marker(new Vector3(10, 0, 0));
        var agents = new[] { c.Agent(Vector3.Zero), c.Agent(new Vector3(0, 0, 2)) };
        foreach (var a in agents) Crowd.Follow(a, target);

        c.host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, agents[0].transform.position);
        Assert.Equal(new Vector3(0, 0, 2), agents[1].transform.position);
        Assert.False(c.host.Agents.isRunning);

        // The agents got their targets while the system was off; switching it on must be enough to
        // set them moving.
        c.system.SetActive(true);
        c.host.RunSeconds(1f);
        Assert.All(agents, a => Assert.True(a.transform.position.X > 1.5f));

        c.system.SetActive(false);
        var held = agents[0].transform.position;
        c.host.RunSeconds(1f);
        Assert.Equal(held, agents[0].transform.position);
    }

    /// <summary>
    /// The yaw is turn speed times seconds, 90 × 0.5 = 45 and 180 × 0.25 = 45, both short of the
    /// full 90 so that the rate is what gets measured.
    /// </summary>
    [Theory]
    [InlineData(90f, 0.5f, 45f)]
    [InlineData(180f, 0.25f, 45f)]
    [InlineData(0f, 1f, 0f)]
    public void AnAgentTurnsTowardsItsHeadingAtItsTurnSpeed(float turnSpeed, float seconds, float expectedYaw)
    {
        using var c = new Crowd();
        // Facing +Z, sent along +X: a quarter turn to make.
        var a = c.Agent(Vector3.Zero, speed: 0.5f, turnSpeed: turnSpeed);
        a.SetDestination(new Vector3(100, 0, 0));
        c.host.RunSeconds(seconds);
        Assert.Equal(expectedYaw, a.transform.eulerAngles.Y, 0);
    }

    [Fact]
    public void SteadyStepsWith65AgentsAllocateNothing()
    {
        using var c = new Crowd();
        var targets = new[] { c.Marker(new Vector3(-5, 0, 10)), c.Marker(new Vector3(5, 0, 10)) };
        var agents = new List<CrowdAgent>();
        for (int i = 0; i < 65; i++)
        {
            // A grid of 13 by 5, spaced 1.1 apart. Radii run from 0.35 to 0.5, so no two agents
            // overlap at the start.
            var a = c.Agent(new Vector3((i % 13) * 1.1f - 7, 0, (i / 13) * 1.1f - 10), radius: 0.35f + (i % 4) * 0.05f, speed: 1.5f);
            if (i % 5 == 0) a.speed = 0f;
            Crowd.Follow(a, targets[i % 2]);
            agents.Add(a);
        }
        // Warm-up: allocations made once, such as buffers growing to size, must happen before the
        // first reading.
        c.host.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        c.host.RunFrames(240);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Guards against a zero that was measured with agents missing from the system.
        Assert.Equal(65, c.host.Agents.Count);
    }
}
