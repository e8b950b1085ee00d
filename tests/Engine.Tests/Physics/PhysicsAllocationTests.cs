/*
 * Measures the bytes the current thread allocates during physics steps and requires zero, once for
 * a moving crowd that crosses trigger gates and once for hidden colliders that are switched on
 * together. Both tests run unmeasured steps first, so one-time costs and growing tables fall
 * outside the measurement, then read the thread's allocation counter before and after the measured
 * steps. Callback counts are checked as well, because a world where nothing touches would also
 * allocate nothing.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Plain integers, so the callbacks add nothing to the bytes being measured.
        /// </summary>
        public int triggers, enters, stays, exits;
        protected internal override void OnTriggerEnter(Collider other) => triggers++;
        protected internal override void OnCollisionEnter(Collision c) => enters++;
        protected internal override void OnCollisionStay(Collision c) => stays++;
        protected internal override void OnCollisionExit(Collision c) => exits++;
    }

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        using var host = new EngineHost();
        var ground = host.CreateObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        // Centred at y -0.5 and 1 high, the ground has its top at y 0. Runners of radius 0.4 start
        // at y 0.5, so the kinematic ones hover 0.1 above it and the others drop onto it.
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        for (int g = 0; g < 20; g++)
        {
            var gate = host.CreateObject("Gate" + g);
            gate.transform.position = new Vector3(-40 + g * 4, 1, 0);
            var box = gate.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 2, 1);
            box.isTrigger = true;
        }
        var runners = new List<Transform>();
        var counters = new List<Counter>();
        for (int i = 0; i < 500; i++)
        {
            var r = host.CreateObject("Runner" + i);
            r.transform.position = new Vector3(-45 + (i % 50) * 1.8f, 0.5f, -10 + (i / 50) * 2f);
            r.AddComponent<SphereCollider>().radius = 0.4f;
            var rb = r.AddComponent<Rigidbody>();
            // Most runners are moved like tweened ones; some fall and rest on the ground.
            rb.isKinematic = i % 5 != 0;
            counters.Add(r.AddComponent<Counter>());
            runners.Add(r.transform);
        }

        var offsets = new Vector3[runners.Count];
        int frame = 0;
        void Frame()
        {
            // The swing of 12 units either way carries rows that start between z -10 and 8 through
            // the gates at z 0. One full swing takes about 63 frames.
            float z = MathF.Sin(frame++ * 0.1f) * 12f;
            for (int i = 0; i < runners.Count; i++)
            {
                // Every fifth runner, 100 of the 500, is left to the simulation so that it can
                // fall and rest.
                if (i % 5 == 0) continue;
                var p = runners[i].position;
                runners[i].position = new Vector3(p.X, 0.5f, -10 + (i / 50) * 2f + z);
            }
            host.Physics.Simulate(1f / 50f);
        }

        // At 0.1 radians a frame, 200 frames are about three full swings, so the measured part
        // repeats movement already seen.
        for (int i = 0; i < 200; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The sums use LINQ and lambdas, so they come after the second counter reading.
        Assert.True(counters.Sum(c => c.triggers) > 500, "runners kept crossing gates");
        Assert.True(counters.Sum(c => c.stays) > 1000, "resting bodies kept touching the ground");
        // 500 runners, 20 gates and the ground.
        Assert.Equal(521, host.Physics.colliderCount);
    }

    /// <summary>
    /// A pool of hidden soldiers that comes into play and closes in (a battle starting) finds the step's
    /// tables already sized for it: they follow the colliders that exist, not the ones in play.
    /// </summary>
    [Fact]
    public void HiddenCollidersThatComeIntoPlayTogetherAllocateNothing()
    {
        using var host = new EngineHost();
        var warm = host.CreateObject("Warm");
        warm.AddComponent<SphereCollider>().radius = 0.5f;
        warm.AddComponent<Rigidbody>().isKinematic = true;
        // Stepping one lone body gets first-call work done before the pool exists.
        host.Physics.Simulate(1f / 50f);
        var pool = new List<GameObject>();
        for (int i = 0; i < 300; i++)
        {
            var s = host.CreateObject("Soldier" + i);
            // Shoulder to shoulder, so each one touches its neighbours.
            s.transform.position = new Vector3(i % 20 * 0.7f, 0.5f, i / 20 * 0.7f);
            s.AddComponent<SphereCollider>().radius = 0.4f;
            // Moved to its own layer once made, as a runner joins the crowd's layer.
            s.layer = 5;
            s.AddComponent<Rigidbody>().isKinematic = true;
            s.AddComponent<Counter>();
            s.SetActive(false);
            pool.Add(s);
        }
        // The pool is still hidden in this step, which is the last chance for tables to grow
        // before the measurement.
        host.Physics.Simulate(1f / 50f);

        foreach (var s in pool) s.SetActive(true);
        // Read after the activation loop, so the cost of SetActive itself is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) host.Physics.Simulate(1f / 50f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(301, host.Physics.colliderCount);
        Assert.True(pool.Sum(s => s.GetComponent<Counter>()!.enters) > 300, "the soldiers touched each other");
    }
}
