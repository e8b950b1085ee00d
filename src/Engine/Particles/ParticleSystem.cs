using System.Numerics;

namespace Engine;

/// <summary>
/// Emits and moves simple particles: points with a velocity, a size and a colour that change over their
/// life. A system plays in cycles of <see cref="duration"/> seconds; each cycle emits
/// <see cref="burstCount"/> particles at <see cref="burstTime"/> and <see cref="emissionRate"/> particles
/// per second throughout; a looping system starts a new cycle when one ends, a non-looping one stops
/// emitting. Each particle starts in the <see cref="shape"/> at <see cref="startSpeed"/>, falls by
/// <see cref="gravityModifier"/> × the physics gravity, and dies after <see cref="startLifetime"/> seconds.
/// The host's <see cref="ParticleRunner"/> simulates enabled systems once per frame. Particle storage holds
/// <see cref="maxParticles"/> and is made once, so a playing system allocates nothing; particles beyond
/// that many are not emitted. With <see cref="playOnAwake"/> the system plays each time it is enabled;
/// disabling it stops it and clears its particles.
/// </summary>
public sealed class ParticleSystem : Behaviour, ISlotted
{
    private const float MaxSubstep = 0.05f;
    private static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _rateCarry;
    private bool _burstDone;
    private ParticleRandom _random;
    private bool _seeded;
    private bool _resizePending = true;
    int ISlotted.slotIndex { get; set; } = -1;

    /// <summary>Seconds in one cycle of emission.</summary>
    public float duration = 1f;
    /// <summary>Whether a new cycle starts when one ends.</summary>
    public bool looping = true;
    /// <summary>Play each time the system is enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 1f;
    /// <summary>Speed at emission, units per second.</summary>
    public float startSpeed = 5f;
    /// <summary>Size at emission; sizes go linearly to <see cref="endSize"/> over a particle's life.</summary>
    public float startSize = 1f;
    /// <summary>Size at the end of a particle's life.</summary>
    public float endSize = 1f;
    /// <summary>Colour at emission; colours go linearly to <see cref="endColor"/> over a particle's life.</summary>
    public Color startColor = Color.white;
    /// <summary>Colour at the end of a particle's life.</summary>
    public Color endColor = Color.white;
    /// <summary>Share of the physics gravity that pulls the particles (0: none, 1: full).</summary>
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    /// <summary>Most particles alive at once. A change takes effect at the next <see cref="Play"/>.</summary>
    public int maxParticles = 1000;
    /// <summary>Particles emitted per second while emitting.</summary>
    public float emissionRate = 10f;
    /// <summary>Particles emitted at once at <see cref="burstTime"/> of each cycle.</summary>
    public int burstCount;
    /// <summary>Seconds into each cycle at which the burst of <see cref="burstCount"/> particles is emitted.</summary>
    public float burstTime;
    /// <summary>The volume particles start in and the direction they leave it.</summary>
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Radius of the sphere, or of the cone's base disc, that particles start in.</summary>
    public float shapeRadius = 1f;
    /// <summary>Half-angle of the cone's spread, in degrees.</summary>
    public float coneAngle = 25f;
    /// <summary>Seed of the system's random numbers; 0 lets the host pick one (the same in every run).</summary>
    public uint randomSeed;
    /// <summary>Simulate by real time instead of game time.</summary>
    public bool useUnscaledTime;

    /// <summary>True from <see cref="Play"/> until emission has ended (by <see cref="Stop"/> or a finished non-looping cycle) and the last particle has died.</summary>
    public bool isPlaying => _playing;
    /// <summary>True while new particles are being emitted.</summary>
    public bool isEmitting => _emitting;
    /// <summary>Number of live particles.</summary>
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;
    /// <summary>The live particles, for the renderer. Valid until the system next changes.</summary>
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

    /// <summary>Maps particle positions to world space: identity in world simulation, the transform's matrix in local simulation.</summary>
    public Matrix4x4 particleToWorld => simulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : transform.localToWorldMatrix;

    /// <summary>Starts emitting from the start of a cycle. Particles already alive keep going. Does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        // Storage and seed are settled at the first emission, so fields set right after AddComponent still count.
        _resizePending = true;
        _time = 0;
        _rateCarry = 0;
        _burstDone = false;
        _emitting = true;
        _playing = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        if (_count == 0) _playing = false;
    }

    /// <summary>Removes every live particle; emission goes on if it was on.</summary>
    public void Clear()
    {
        _count = 0;
        if (!_emitting) _playing = false;
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        var frame = new EmitFrame(this);
        for (int i = 0; i < count; i++) Spawn(frame, 0f);
    }

    /// <summary>
    /// Advances the system by <paramref name="dt"/> seconds: ages and moves the live particles and emits new
    /// ones. Long steps are cut into pieces of at most 0.05 s, and particles emitted within a piece start
    /// already aged by the part of it after their emission. The runner calls this once per frame.
    /// </summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        EnsureStorage();
        var frame = new EmitFrame(this);
        float left = dt;
        while (left > 0)
        {
            float h = MathF.Min(left, MaxSubstep);
            Move(h, frame.gravity);
            if (_emitting) EmitDuring(h, frame);
            left -= h;
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void EnsureStorage()
    {
        if (!_seeded)
        {
            _random = new ParticleRandom(randomSeed != 0 ? randomSeed : Host.Particles.NextSeed());
            _seeded = true;
        }
        int cap = Math.Max(0, maxParticles);
        bool resize = _resizePending || _particles.Length == 0;
        _resizePending = false;
        if (!resize || _particles.Length == cap) return;
        var next = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    private void Move(float h, Vector3 gravity)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.age += h;
            if (p.age >= p.lifetime)
            {
                p = _particles[--_count];
                continue;
            }
            // Exact for constant gravity, so the path does not depend on how the time is cut up.
            p.position += p.velocity * h + gravity * (0.5f * h * h);
            p.velocity += gravity * h;
            Tint(ref p);
        }
    }

    private void Tint(ref Particle p)
    {
        float t = p.lifetime > 0 ? Math.Clamp(p.age / p.lifetime, 0f, 1f) : 1f;
        p.size = startSize + (endSize - startSize) * t;
        p.color = Color.Lerp(startColor, endColor, t);
    }

    /// <summary>Emits what the cycle asks for in the next <paramref name="h"/> seconds, wrapping cycles as needed.</summary>
    private void EmitDuring(float h, in EmitFrame frame)
    {
        float cycle = MathF.Max(1e-3f, duration);
        float left = h;
        for (int guard = 0; left > 0 && _emitting && guard < 64; guard++)
        {
            float start = _time;
            float end = MathF.Min(start + left, cycle);
            float span = end - start;
            // Everything emitted in this window ages until the end of the whole piece.
            float after = left - span;
            if (!_burstDone && burstTime <= end)
            {
                _burstDone = true;
                float at = MathF.Max(burstTime, start);
                for (int i = 0; i < burstCount; i++) Spawn(frame, end - at + after);
            }
            if (emissionRate > 0 && span > 0)
            {
                _rateCarry += emissionRate * span;
                int n = (int)_rateCarry;
                _rateCarry -= n;
                for (int i = 0; i < n; i++) Spawn(frame, span * (1f - (i + 0.5f) / n) + after);
            }
            _time = end;
            left = after;
            if (_time >= cycle)
            {
                if (looping) { _time = 0; _burstDone = false; }
                else { _emitting = false; _time = cycle; }
            }
        }
    }

    private void Spawn(in EmitFrame frame, float preAge)
    {
        if (_count >= _particles.Length) return;
        float life = MathF.Max(1e-4f, startLifetime);
        if (preAge >= life) return;
        Vector3 pos, dir;
        if (shape == ParticleShape.Sphere)
        {
            dir = RandomDirection();
            pos = dir * (shapeRadius * MathF.Cbrt(_random.Next()));
        }
        else
        {
            float r = shapeRadius * MathF.Sqrt(_random.Next());
            float a = _random.Next() * MathF.Tau;
            pos = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
            float cosMax = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * Quat.Deg2Rad);
            float cos = 1f - _random.Next() * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float az = _random.Next() * MathF.Tau;
            dir = new Vector3(sin * MathF.Cos(az), cos, sin * MathF.Sin(az));
        }
        var vel = dir * startSpeed;
        if (frame.world)
        {
            pos = Vector3.Transform(pos, frame.matrix);
            vel = Vector3.Transform(vel, frame.rotation);
        }
        ref var p = ref _particles[_count++];
        p.lifetime = life;
        p.age = preAge;
        p.velocity = vel + frame.gravity * preAge;
        p.position = pos + vel * preAge + frame.gravity * (0.5f * preAge * preAge);
        Tint(ref p);
    }

    private Vector3 RandomDirection()
    {
        float z = _random.Next() * 2f - 1f;
        float a = _random.Next() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), z, s * MathF.Sin(a));
    }

    /// <summary>What emission reads from the transform and the physics once per simulate call.</summary>
    private readonly struct EmitFrame
    {
        public readonly bool world;
        public readonly Matrix4x4 matrix;
        public readonly Quaternion rotation;
        public readonly Vector3 gravity;

        public EmitFrame(ParticleSystem ps)
        {
            var t = ps.transform;
            world = ps.simulationSpace == ParticleSimulationSpace.World;
            var g = (ps.Host.PhysicsIfCreated?.gravity ?? DefaultGravity) * ps.gravityModifier;
            if (world)
            {
                matrix = t.localToWorldMatrix;
                rotation = t.rotation;
                gravity = g;
            }
            else
            {
                matrix = Matrix4x4.Identity;
                rotation = Quaternion.Identity;
                gravity = g == Vector3.Zero ? g : t.InverseTransformDirection(g);
            }
        }
    }

    protected override void OnEnable()
    {
        Host.Particles.Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Host.ParticlesIfCreated?.Remove(this);
        Stop(clear: true);
    }
}
