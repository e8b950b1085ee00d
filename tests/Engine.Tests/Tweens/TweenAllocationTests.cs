/*
 * Checks that steady tween work allocates no managed memory, once with look-ats re-aimed every
 * frame and once with bursts of short recycled tweens. Each test first runs the same work
 * unmeasured, so that one-time allocations fall before the first reading of the thread's byte
 * count.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void ReaimingLookAtsEveryFrameAllocatesNothing()
    {
        using var host = TweenFixture.Host();
        const int fighters = 40;
        var bodies = new Transform[fighters];
        var aims = new Tween[fighters];
        for (int i = 0; i < fighters; i++)
        {
            bodies[i] = host.CreateObject("fighter").transform;
            bodies[i].position = new Vector3(i, 0, 0);
            // Without auto-kill the aims outlive their 12 frames and can be re-aimed throughout.
            aims[i] = bodies[i].TweenLookAt(Vector3.UnitZ, 0.2f, AxisConstraint.Y).SetAutoKill(false);
        }
        // Running tweens of other kinds share the frames.
        for (int i = 0; i < fighters; i++)
            bodies[i].TweenScale(1.2f, 0.3f).SetLoops(-1, LoopType.Yoyo);

        void Frame(int frame)
        {
            var enemy = new Vector3(MathF.Sin(frame * 0.02f) * 20f, 0, 15f);
            for (int i = 0; i < fighters; i++) aims[i].ChangeEndValue(enemy);
            host.Tick();
        }

        for (int f = 0; f < 30; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 30; f < 130; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each fighter still has one look-at and one endless scale, 80 in all.
        Assert.Equal(2 * fighters, host.Tweens.ActiveCount);
        // The aims really follow the enemy.
        var last = new Vector3(MathF.Sin(129 * 0.02f) * 20f, 0, 15f);
        // Frame 129 was the last one run. A dot above 0.99 lets the aim trail by about 8 degrees.
        var dir = Vector3.Normalize(Mathx.Flat(last - bodies[0].position));
        Assert.True(Vector3.Dot(bodies[0].forward, dir) > 0.99f);
    }

    [Fact]
    public void RecycledFireAndForgetTweensAllocateNothingOnceWarm()
    {
        using var host = TweenFixture.Host();
        host.Tweens.defaultRecyclable = true;
        var coins = new Transform[20];
        for (int i = 0; i < coins.Length; i++) coins[i] = host.CreateObject("coin").transform;
        // Built once out here, since an array made inside Burst would be counted.
        var waypoints = new[] { new Vector3(0, 2, 1), new Vector3(0, 0, 2) };

        void Burst()
        {
            for (int i = 0; i < coins.Length; i++)
            {
                coins[i].position = Vector3.Zero;
                coins[i].TweenPath(waypoints, 0.1f, PathType.CatmullRom, orientToPath: true);
                coins[i].TweenScale(0.5f, 0.1f).SetDelay(0.02f);
            }
            // Ten frames outlast the longest tween, 0.02 + 0.1 s, so all 40 are finished before
            // the next burst needs them.
            host.RunFrames(10);
        }

        Burst();
        Burst();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Burst();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, host.Tweens.ActiveCount);
        Assert.Equal(new Vector3(0, 0, 2), coins[3].position);
    }
}
