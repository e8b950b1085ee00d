/*
 * Checks emission, motion, ageing and playback of particle systems by counting and inspecting live
 * particles. `Make` builds each system with a fixed seed and no steady emission, and the test's
 * setup then overrides what it needs. Some tests let the host's frames drive the system; others
 * call `Simulate` with chosen steps, mostly with play on awake turned off, so that the elapsed
 * time is known exactly.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Particles;

public class ParticleSystemTests
{
    private static ParticleSystem Make(EngineHost host, Action<ParticleSystem> setup, bool play = true)
    {
        var go = host.CreateObject("Fx");
        ParticleSystem ps;
        // The settings go in before the build scope closes, because `playOnAwake` acts when the
        // component wakes and has to find them in place.
        using (host.BeginBuild())
        {
            ps = go.AddComponent<ParticleSystem>();
            ps.playOnAwake = play;
            ps.randomSeed = 7;
            ps.emissionRate = 0;
            // Runs last, so a test can override the defaults above, including the zero emission
            // rate.
            setup(ps);
        }
        return ps;
    }

    /// <summary>
    /// The expected count is the smaller of burst and capacity: 100 into 40 gives 40. A zero burst
    /// emits nothing.
    /// </summary>
    [Theory]
    [InlineData(30, 1000, 30)]
    [InlineData(100, 40, 40)]
    [InlineData(0, 1000, 0)]
    public void ABurstEmitsItsCountUpToTheCapacity(int burst, int capacity, int expected)
    {
        using var host = new EngineHost();
        var ps = Make(host, p => { p.burstCount = burst; p.maxParticles = capacity; p.looping = false; });
        host.Tick();
        host.Tick();
        Assert.Equal(expected, ps.particleCount);
    }

    /// <summary>
    /// Emission ends at 0.2 s but particles live 0.5 s, so between the two the system plays without
    /// emitting.
    /// </summary>
    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeAndTheSystemStops()
    {
        using var host = new EngineHost();
        var ps = Make(host, p => { p.burstCount = 20; p.startLifetime = 0.5f; p.duration = 0.2f; p.looping = false; });
        host.RunSeconds(0.3f);
        Assert.Equal(20, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        // About 0.3 s of a 0.5 s life is 0.6; the range allows for frame steps.
        Assert.All(ps.particles.ToArray(), p => Assert.InRange(p.normalizedAge, 0.5f, 0.7f));
        host.RunSeconds(0.25f);
        // By 0.55 s the particles have passed their 0.5 s, and with none left the system stops
        // playing by itself.
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    /// <summary>
    /// In balance, births match deaths: 50 per second living 0.5 s keeps 25 alive. The run lasts
    /// past several 0.7 s cycles, so a gap or a surplus at a cycle's end would show.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.5f, 25)]
    [InlineData(10f, 2f, 20)]
    [InlineData(100f, 0.1f, 10)]
    public void ASteadyRateKeepsRateTimesLifetimeAlive(float rate, float lifetime, int expected)
    {
        using var host = new EngineHost();
        var ps = Make(host, p => { p.emissionRate = rate; p.startLifetime = lifetime; p.duration = 0.7f; });
        host.RunSeconds(lifetime + 1.5f);
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
    }

    /// <summary>
    /// 20 per second for 0.5 s gives 10, plus the burst of 3. The 1.0 s step overshoots the cycle,
    /// so emission must be cut off at 0.5 s within the step. Particles live 10 s, so none die
    /// before the count.
    /// </summary>
    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.33f)]
    [InlineData(0.05f)]
    public void ANonLoopingCycleEmitsRateTimesDurationOnce(float step)
    {
        using var host = new EngineHost();
        var ps = Make(host, p => { p.emissionRate = 20; p.duration = 0.5f; p.startLifetime = 10f; p.looping = false; p.burstCount = 3; }, play: false);
        ps.Play();
        for (float t = 0; t < 2f; t += step) ps.Simulate(step);
        Assert.Equal(13, ps.particleCount);
        Assert.False(ps.isEmitting);
    }

    /// <summary>
    /// The 1.5 s step crosses two cycle ends, at 0.6 and 1.2 s, and outlasts the 0.8 s lifetime. It
    /// must therefore also account for particles that are born and die inside it.
    /// </summary>
    [Fact]
    public void OneLargeStepMatchesManySmallOnes()
    {
        using var host = new EngineHost();
        var big = Make(host, p => { p.emissionRate = 40; p.startLifetime = 0.8f; p.burstCount = 5; p.duration = 0.6f; p.startSpeed = 0; });
        var small = Make(host, p => { p.emissionRate = 40; p.startLifetime = 0.8f; p.burstCount = 5; p.duration = 0.6f; p.startSpeed = 0; });
        big.Simulate(1.5f);
        for (int i = 0; i < 90; i++) small.Simulate(1.5f / 90);
        Assert.InRange(big.particleCount, small.particleCount - 1, small.particleCount + 1);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f - 9.81f * 0.5f * 0.25f)]
    public void ParticlesFlyAtTheirSpeedAndFallByTheGravityModifier(float gravityModifier, float expectedY)
    {
        using var host = new EngineHost();
        var ps = Make(host, p =>
        {
            // Zero angle and radius send the particles straight up from the origin, so height is
            // all that changes.
            p.burstCount = 5; p.startSpeed = 2f; p.coneAngle = 0; p.shapeRadius = 0; p.gravityModifier = gravityModifier;
            p.startLifetime = 5f; p.looping = false;
        }, play: false);
        ps.Play();
        ps.Simulate(0.5f);
        foreach (var p in ps.particles)
        {
            Assert.Equal(expectedY, p.position.Y, 2);
            Assert.Equal(0f, p.position.X, 3);
        }
    }

    [Fact]
    public void SizeAndColourChangeOverLife()
    {
        using var host = new EngineHost();
        var ps = Make(host, p =>
        {
            p.burstCount = 3; p.startLifetime = 1f; p.startSize = 1f; p.endSize = 0f;
            p.startColor = new Color(1, 0, 0, 1); p.endColor = new Color(0, 0, 1, 0); p.looping = false;
        }, play: false);
        ps.Play();
        // Half of a 1 s life, so size, red and alpha have fallen from 1 to 0.5 while blue has
        // risen from 0 to 0.5.
        ps.Simulate(0.5f);
        foreach (var p in ps.particles)
        {
            Assert.Equal(0.5f, p.size, 3);
            Assert.Equal(0.5f, p.color.r, 3);
            Assert.Equal(0.5f, p.color.b, 3);
            Assert.Equal(0.5f, p.color.a, 3);
        }
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void LocalParticlesFollowTheEmitterAndWorldParticlesStay(ParticleSimulationSpace space, float expectedWorldX)
    {
        using var host = new EngineHost();
        var ps = Make(host, p => { p.burstCount = 4; p.startSpeed = 0; p.shapeRadius = 0; p.startLifetime = 5; p.simulationSpace = space; p.looping = false; }, play: false);
        ps.Play();
        ps.Simulate(0.1f);
        // The emitter moves after the burst. With no speed of their own, particles change world
        // position only if they are carried along.
        ps.transform.position = new Vector3(10, 0, 0);
        ps.Simulate(0.1f);
        foreach (var p in ps.particles)
            Assert.Equal(expectedWorldX, Vector3.Transform(p.position, ps.particleToWorld).X, 3);
    }

    [Fact]
    public void ShapesBoundWhereParticlesStartAndWhichWayTheyGo()
    {
        using var host = new EngineHost();
        var sphere = Make(host, p => { p.shape = ParticleShape.Sphere; p.shapeRadius = 2f; p.burstCount = 200; p.startLifetime = 5; p.looping = false; }, play: false);
        var cone = Make(host, p => { p.shape = ParticleShape.Cone; p.shapeRadius = 0.5f; p.coneAngle = 30f; p.burstCount = 200; p.startLifetime = 5; p.looping = false; }, play: false);
        // Emitted directly and not stepped afterwards, so the positions read below are still the
        // starting ones.
        sphere.Emit(200);
        cone.Emit(200);
        foreach (var p in sphere.particles)
        {
            Assert.True(p.position.Length() <= 2f + 1e-4f);
            // A velocity pointing away from the centre has a non-negative product with the
            // position.
            Assert.True(Vector3.Dot(p.position, p.velocity) >= -1e-4f, "outwards");
        }
        float minCos = MathF.Cos(30f * MathF.PI / 180f) - 1e-4f;
        foreach (var p in cone.particles)
        {
            // The cone starts its particles on a flat disc at Y = 0 and sends them upwards around
            // the Y axis.
            Assert.Equal(0f, p.position.Y);
            Assert.True(new Vector2(p.position.X, p.position.Z).Length() <= 0.5f + 1e-4f);
            Assert.True(Vector3.Normalize(p.velocity).Y >= minCos);
        }
        // The spread is used, not just its axis.
        Assert.Contains(cone.particles.ToArray(), p => Vector3.Normalize(p.velocity).Y < 0.95f);
    }

    [Fact]
    public void StopLetsParticlesLiveOutAndClearRemovesThem()
    {
        using var host = new EngineHost();
        var ps = Make(host, p => { p.emissionRate = 100; p.startLifetime = 0.5f; });
        host.RunSeconds(0.3f);
        int alive = ps.particleCount;
        // About 30 are expected from 100 per second over 0.3 s; 20 leaves a margin and shows there
        // is something to die out.
        Assert.True(alive > 20);
        ps.Stop();
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        host.RunSeconds(0.1f);
        Assert.InRange(ps.particleCount, 1, alive);
        // 0.6 s after the stop, even the youngest particle has passed its 0.5 s lifetime.
        host.RunSeconds(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        host.RunSeconds(0.2f);
        // `Clear` removes the particles but leaves emission running, unlike `Stop` with `clear`,
        // which also ends playback at once.
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isEmitting);
        ps.Stop(clear: true);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void PlayOnAwakeFollowsActivationAndDeactivationClears()
    {
        using var host = new EngineHost();
        var idle = Make(host, p => p.burstCount = 5, play: false);
        var auto = Make(host, p => { p.burstCount = 5; p.looping = false; });
        host.RunFrames(3);
        Assert.False(idle.isPlaying);
        Assert.Equal(0, idle.particleCount);
        Assert.Equal(5, auto.particleCount);
        auto.gameObject.SetActive(false);
        // Checked without running a frame: deactivation itself empties the system.
        Assert.Equal(0, auto.particleCount);
        auto.gameObject.SetActive(true);
        host.RunFrames(2);
        // Activating again starts a new cycle, so even this non-looping system gives its burst a
        // second time.
        Assert.Equal(5, auto.particleCount);
    }

    /// <summary>
    /// Both systems get the same seed from `Make` and the same steps here, so positions must match
    /// in value and order. A random source shared between them would break this.
    /// </summary>
    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        using var host = new EngineHost();
        var a = Make(host, p => { p.shape = ParticleShape.Sphere; p.burstCount = 10; p.looping = false; }, play: false);
        var b = Make(host, p => { p.shape = ParticleShape.Sphere; p.burstCount = 10; p.looping = false; }, play: false);
        a.Play(); b.Play();
        a.Simulate(0.3f); b.Simulate(0.3f);
        Assert.Equal(a.particles.ToArray().Select(p => p.position), b.particles.ToArray().Select(p => p.position));
    }

    [Fact]
    public void PlayingAllocatesNothing()
    {
        using var host = new EngineHost();
        var ps = Make(host, p => { p.emissionRate = 200; p.burstCount = 50; p.startLifetime = 0.4f; p.duration = 0.3f; p.gravityModifier = 1; p.simulationSpace = ParticleSimulationSpace.World; });
        // Warm-up, so that one-time allocations from starting and first use fall outside the
        // measurement.
        host.RunFrames(60);
        // Counts this thread alone, so other tests running in parallel don't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: 200 per second living 0.4 s keeps about 80 alive, more
        // than the burst of 50 alone could give.
        Assert.True(ps.particleCount > 50);
    }
}
