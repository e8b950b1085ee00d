using System.Numerics;

namespace Engine.Agents;

/// <summary>
/// Moves the host's crowd agents, reached as <see cref="EngineHost.Agents"/>. It runs once per frame in
/// the post-update phase (after the tweens and the animators) and only while an <see cref="AgentSystem"/>
/// is on. Each step:
/// <list type="number">
/// <item>every enabled agent picks its goal (follow target, else destination) and walks towards it across
/// the ground at its speed, easing by its acceleration, and stops at its stopping distance;</item>
/// <item>overlapping agents are pushed apart until their discs no longer overlap (a few passes over a
/// uniform spatial grid, so the cost grows with the number of agents, not its square); an agent that
/// stands (speed 0) is not pushed, the moving one gives way;</item>
/// <item>each agent that walks turns towards its heading by at most its turn speed × the frame time.</item>
/// </list>
/// Agents enabled during the step join in the next one. A step allocates nothing once its buffers have
/// grown to the size of the crowd.
/// </summary>
public sealed class AgentRunner
{
    private const float Epsilon = 1e-5f;

    private readonly EngineHost _host;
    private readonly SlotList<CrowdAgent> _agents = new();
    private int _systems;

    // Per-step working buffers, indexed by the agent's slot in this step.
    private CrowdAgent[] _work = new CrowdAgent[16];
    private Vector3[] _pos = new Vector3[16];
    private float[] _radius = new float[16];
    private bool[] _mobile = new bool[16];
    private int[] _cellX = new int[16];
    private int[] _cellZ = new int[16];
    private int[] _next = new int[16];
    private int[] _heads = new int[64];

    /// <summary>Passes of the push-apart per step; more passes settle dense crowds faster.</summary>
    public int separationPasses = 3;

    internal AgentRunner(EngineHost host) { _host = host; }

    /// <summary>Number of enabled agents.</summary>
    public int Count => _agents.Count;

    /// <summary>True while at least one agent system is on, so agents move.</summary>
    public bool isRunning => _systems > 0;

    internal void SystemOn() => _systems++;
    internal void SystemOff() { if (_systems > 0) _systems--; }

    internal void Add(CrowdAgent a) => _agents.Add(a);

    internal void Remove(CrowdAgent a) => _agents.Remove(a);

    internal void Step()
    {
        _agents.Compact();
        if (_systems <= 0) return;
        float dt = _host.Time.deltaTime;
        if (!(dt > 0)) return;

        int n = Gather(dt);
        if (n == 0) return;
        Separate(n);
        for (int i = 0; i < n; i++) Apply(i, dt);
        Array.Clear(_work, 0, n);
    }

    /// <summary>Walks every agent towards its goal into the working buffers; returns how many take part.</summary>
    private int Gather(float dt)
    {
        int total = _agents.SlotCount;
        Grow(total);
        int n = 0;
        for (int k = 0; k < total; k++)
        {
            var a = _agents[k];
            if (a == null || !a.isActiveAndEnabled) continue;
            var pos = a.transform.position;
            var desired = Vector3.Zero;
            float speed = a.speed;
            if (speed > 0 && a.TryGetGoal(out var goal))
            {
                var to = new Vector3(goal.X - pos.X, 0, goal.Z - pos.Z);
                float dist = to.Length();
                float room = dist - MathF.Max(0f, a.stoppingDistance);
                if (room > Epsilon)
                {
                    // Never step past the stopping point in one frame.
                    float v = MathF.Min(speed, room / dt);
                    desired = to / dist * v;
                }
            }
            Vector3 vel;
            if (speed <= 0) vel = Vector3.Zero;
            else if (a.acceleration > 0) vel = Mathx.MoveTowards(a.velocity, desired, a.acceleration * dt);
            else vel = desired;
            a.velocity = vel;

            _work[n] = a;
            _pos[n] = pos + vel * dt;
            _radius[n] = MathF.Max(0f, a.radius);
            _mobile[n] = speed > 0;
            n++;
        }
        return n;
    }

    private void Separate(int n)
    {
        float maxR = 0;
        for (int i = 0; i < n; i++) if (_radius[i] > maxR) maxR = _radius[i];
        if (maxR <= 0) return;
        float cell = 2f * maxR;
        float inv = 1f / cell;
        int mask = _heads.Length - 1;

        for (int pass = 0; pass < separationPasses; pass++)
        {
            Array.Fill(_heads, -1);
            for (int i = 0; i < n; i++)
            {
                if (_radius[i] <= 0) continue;
                int cx = (int)MathF.Floor(_pos[i].X * inv), cz = (int)MathF.Floor(_pos[i].Z * inv);
                _cellX[i] = cx; _cellZ[i] = cz;
                int h = Hash(cx, cz) & mask;
                _next[i] = _heads[h];
                _heads[h] = i;
            }
            bool moved = false;
            for (int i = 0; i < n; i++)
            {
                if (_radius[i] <= 0) continue;
                int cx = _cellX[i], cz = _cellZ[i];
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = cx + dx, nz = cz + dz;
                        for (int j = _heads[Hash(nx, nz) & mask]; j >= 0; j = _next[j])
                        {
                            // Each pair once: the higher slot, and only from the cell it really sits in.
                            if (j <= i || _cellX[j] != nx || _cellZ[j] != nz) continue;
                            moved |= PushApart(i, j);
                        }
                    }
            }
            if (!moved) break;
        }
    }

    private bool PushApart(int i, int j)
    {
        float minD = _radius[i] + _radius[j];
        float ddx = _pos[j].X - _pos[i].X, ddz = _pos[j].Z - _pos[i].Z;
        float d2 = ddx * ddx + ddz * ddz;
        if (d2 >= minD * minD) return false;
        float wi = _mobile[i] ? 1f : 0f, wj = _mobile[j] ? 1f : 0f;
        if (wi + wj <= 0) return false;
        float d = MathF.Sqrt(d2);
        float nx, nz;
        if (d < Epsilon)
        {
            // Exactly on top of each other: part them along a direction fixed by their slots.
            float angle = (i * 7 + j * 13) * 0.618034f * MathF.Tau;
            nx = MathF.Cos(angle); nz = MathF.Sin(angle);
        }
        else { nx = ddx / d; nz = ddz / d; }
        float overlap = minD - d;
        float si = overlap * wi / (wi + wj), sj = overlap * wj / (wi + wj);
        _pos[i] = new Vector3(_pos[i].X - nx * si, _pos[i].Y, _pos[i].Z - nz * si);
        _pos[j] = new Vector3(_pos[j].X + nx * sj, _pos[j].Y, _pos[j].Z + nz * sj);
        return true;
    }

    private void Apply(int i, float dt)
    {
        var a = _work[i];
        var t = a.transform;
        var p = _pos[i];
        var cur = t.position;
        if (p.X != cur.X || p.Z != cur.Z) t.position = new Vector3(p.X, cur.Y, p.Z);
        if (!a.updateRotation || a.turnSpeed <= 0) return;
        var v = a.velocity;
        if (v.X * v.X + v.Z * v.Z < 1e-8f) return;
        var want = Quat.LookRotation(new Vector3(v.X, 0, v.Z), Vector3.UnitY);
        t.rotation = Quat.RotateTowards(t.rotation, want, a.turnSpeed * dt);
    }

    private static int Hash(int x, int z) => unchecked(x * 73856093 ^ z * 19349663);

    private void Grow(int total)
    {
        if (_work.Length < total)
        {
            int size = Math.Max(total, _work.Length * 2);
            Array.Resize(ref _work, size);
            Array.Resize(ref _pos, size);
            Array.Resize(ref _radius, size);
            Array.Resize(ref _mobile, size);
            Array.Resize(ref _cellX, size);
            Array.Resize(ref _cellZ, size);
            Array.Resize(ref _next, size);
        }
        int buckets = _heads.Length;
        while (buckets < total * 2) buckets *= 2;
        if (buckets != _heads.Length) _heads = new int[buckets];
    }

}
