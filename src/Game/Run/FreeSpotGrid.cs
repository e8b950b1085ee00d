using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Run;

/// <summary>
/// Answers "does any collider overlap this sphere?" for the many spots one gate tries. The world is asked
/// once, for everything within reach of all the spots, and the answer is filed in a grid across the
/// ground; each spot then tests only the colliders filed near it, with the same overlap rule as the world's
/// sphere query (the shape's nearest point within the radius). Nothing moves while a gate places its
/// runners, and runners it places do not count, so the one gathering holds for the whole gate.
/// </summary>
public sealed class FreeSpotGrid
{
    private const float Cell = 1f;
    private const int MaxCellsPerCollider = 36;

    private readonly List<Collider> _candidates = new();
    private readonly List<(Vector3 min, Vector3 max)> _bounds = new();
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly List<List<int>> _spareLists = new();
    private readonly List<int> _large = new();

    /// <summary>Number of colliders gathered by the last <see cref="Gather"/>.</summary>
    public int candidateCount => _candidates.Count;

    /// <summary>Gathers every collider that a sphere of <paramref name="radius"/> within <paramref name="reach"/> of <paramref name="centre"/> may touch.</summary>
    // Called once a gate, too seldom for the tiered JIT to optimise it before a gate needs it fast.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Gather(PhysicsWorld physics, Vector3 centre, float reach, float radius)
    {
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _spareLists.Add(list);
        }
        _cells.Clear();
        _large.Clear();
        _bounds.Clear();
        physics.OverlapSphere(centre, reach + radius, _candidates);
        for (int i = 0; i < _candidates.Count; i++)
        {
            _candidates[i].GetBounds(out var min, out var max);
            _bounds.Add((min, max));
            int x0 = CellOf(min.X), x1 = CellOf(max.X), z0 = CellOf(min.Z), z1 = CellOf(max.Z);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
            {
                _large.Add(i);
                continue;
            }
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    ListAt(Key(x, z)).Add(i);
        }
    }

    /// <summary>
    /// The first gathered collider overlapping or touching the sphere that <paramref name="ignore"/> does not
    /// pass over, or null when the spot is free.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Collider? FirstOverlap(Vector3 centre, float radius, Func<Collider, bool> ignore)
    {
        int x0 = CellOf(centre.X - radius), x1 = CellOf(centre.X + radius);
        int z0 = CellOf(centre.Z - radius), z1 = CellOf(centre.Z + radius);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int k = 0; k < list.Count; k++)
                {
                    var hit = Test(list[k], centre, radius, ignore);
                    if (hit != null) return hit;
                }
            }
        for (int k = 0; k < _large.Count; k++)
        {
            var hit = Test(_large[k], centre, radius, ignore);
            if (hit != null) return hit;
        }
        return null;
    }

    private Collider? Test(int i, Vector3 centre, float radius, Func<Collider, bool> ignore)
    {
        var (min, max) = _bounds[i];
        if (centre.X + radius < min.X || centre.X - radius > max.X || centre.Y + radius < min.Y || centre.Y - radius > max.Y
            || centre.Z + radius < min.Z || centre.Z - radius > max.Z) return null;
        var c = _candidates[i];
        if (!c.isInWorld || ignore(c)) return null;
        return Vector3.DistanceSquared(c.ClosestPoint(centre), centre) <= radius * radius ? c : null;
    }

    private List<int> ListAt(long key)
    {
        if (_cells.TryGetValue(key, out var list)) return list;
        if (_spareLists.Count > 0)
        {
            list = _spareLists[^1];
            _spareLists.RemoveAt(_spareLists.Count - 1);
        }
        else list = new List<int>();
        _cells.Add(key, list);
        return list;
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
