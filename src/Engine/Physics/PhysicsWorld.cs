using System.Numerics;

namespace Engine;

/// <summary>
/// The physics of one host. Each fixed step (after FixedUpdate) it:
/// <list type="number">
/// <item>applies <see cref="Rigidbody.MovePosition"/>/<see cref="Rigidbody.MoveRotation"/> requests and moves
/// dynamic bodies by gravity, forces, drag and velocity;</item>
/// <item>places every collider in world space and files it in the uniform spatial hash grid of its layer
/// (<see cref="cellSize"/>); colliders too big for the grid are tested against everything;</item>
/// <item>tests the pairs that share cells and may interact: at least one side has a rigid body
/// (kinematic or dynamic, so objects moved by tweens take part), the two do not share a body, and the
/// layer matrix lets their layers collide;</item>
/// <item>pushes dynamic bodies out of the solid colliders they overlap and removes the velocity that points
/// into them;</item>
/// <item>compares the overlapping pairs with those of the previous step and calls
/// <see cref="Behaviour.OnTriggerEnter"/> (once per entry, again after the pair separated) or
/// <see cref="Behaviour.OnCollisionEnter"/>/<see cref="Behaviour.OnCollisionStay"/>/<see cref="Behaviour.OnCollisionExit"/>
/// on the enabled behaviours of each collider's object and of its rigid body's object.</item>
/// </list>
/// Callbacks run after all pairs are found. Before each one the world checks that both colliders are still
/// in play, so a trigger that a callback disabled or destroyed reports nothing more in that step.
/// When a collider leaves the world (disabled, deactivated or destroyed), its contacts end with the next
/// step: the other side gets <see cref="Behaviour.OnCollisionExit"/>, the leaving side gets nothing.
/// A step allocates nothing once its lists have grown to the size the scene needs.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Layers that ray casts and overlap queries use unless told otherwise: all but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private const int MaxCellsPerCollider = 64;
    private const int CoordinateLimit = 1_000_000;

    private readonly EngineHost _host;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly uint[] _matrix = new uint[Layers.Count];
    // One grid per layer: a collider looks only into the grids of the layers it may meet, so a crowd whose
    // layer ignores itself never walks its own members.
    private readonly SpatialGrid?[] _grids = new SpatialGrid?[Layers.Count];
    private readonly int[] _layerEntries = new int[Layers.Count];
    private uint _filledLayers;

    private Proxy[] _proxies = new Proxy[64];
    private int _proxyCount;
    private readonly List<int> _oversize = new();
    private BodyState[] _bodyStates = new BodyState[16];

    private Pair[] _pairs = new Pair[64];
    private Collision?[] _collisionA = new Collision?[64];
    private Collision?[] _collisionB = new Collision?[64];
    private int _pairCount;
    private readonly Dictionary<long, int> _pairIndex = new(PairKeyComparer.Instance);
    private readonly List<PendingEvent> _events = new();
    private int _stamp;
    private bool _stepping;

    private int _nextId;
    private int _existing, _existingBodies;
    private readonly Stack<int> _freeIds = new();
    private readonly List<int> _releasedIds = new();
    private readonly List<int> _releasingIds = new();

    /// <summary>Acceleration of bodies that use gravity, in units per second squared.</summary>
    public Vector3 gravity = new(0, -9.81f, 0);
    /// <summary>Edge length of a grid cell. About twice the size of the common moving collider works well.</summary>
    public float cellSize = 2f;
    /// <summary>
    /// Where the grid's cells start. A cell border through the ground puts everything that stands on it
    /// into two layers of cells; moving the borders off the ground (half a metre down, say) halves that work.
    /// </summary>
    public Vector3 cellOrigin;
    /// <summary>Solid shapes closer than this count as touching, which keeps resting contacts steady.</summary>
    public float contactOffset = 0.01f;
    /// <summary>Whether queries report trigger colliders when they are given <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool queriesHitTriggers = true;
    /// <summary>When false, the host's fixed steps leave the world alone; <see cref="Simulate"/> still steps it.</summary>
    public bool autoSimulation = true;

    /// <summary>The names of the layers.</summary>
    public Layers layers { get; } = new();

    internal PhysicsWorld(EngineHost host)
    {
        _host = host;
        for (int i = 0; i < _matrix.Length; i++) _matrix[i] = uint.MaxValue;
        FillCollisions(0);
    }

    /// <summary>Number of colliders taking part (enabled, on active objects).</summary>
    public int colliderCount => _colliders.Count;
    /// <summary>Number of rigid bodies on active objects.</summary>
    public int bodyCount => _bodies.Count;
    /// <summary>Number of overlapping pairs (triggers and contacts) found by the last step.</summary>
    public int pairCount => _pairCount;

    // ---- layer matrix ----

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> ignore each other (or collide again). Applies to triggers and contacts.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { _matrix[a] &= ~(1u << b); _matrix[b] &= ~(1u << a); }
        else { _matrix[a] |= 1u << b; _matrix[b] |= 1u << a; }
    }

    /// <summary>Like <see cref="IgnoreLayerCollision(int, int, bool)"/>, by layer names.</summary>
    public void IgnoreLayerCollision(string a, string b, bool ignore = true) =>
        IgnoreLayerCollision(LayerByName(a), LayerByName(b), ignore);

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (_matrix[a] & (1u << b)) == 0;
    }

    private int LayerByName(string name)
    {
        int l = layers.NameToLayer(name);
        if (l < 0) throw new ArgumentException($"No layer is named \"{name}\"", nameof(name));
        return l;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31");
    }

    // ---- registry ----

    /// <summary>
    /// Counts a collider that now exists (in play or not) and makes room for it in the step's tables:
    /// they are sized by the colliders that exist, so they grow while objects are made (a level's load, a
    /// pool filled, a spawn), not in the middle of play when hidden ones come into play or crowd together.
    /// </summary>
    internal void Exists(Collider c)
    {
        _existing++;
        // The grid of its layer too (a layer whose first collider comes into play late would make it then),
        // and every grid with room for the cells the colliders can touch, since a collider may be moved to
        // another layer after it is made (a runner joining the crowd's layer).
        _grids[c.gameObject.layer] ??= NewGrid();
        foreach (var grid in _grids) grid?.Reserve(CellsPerCollider * _existing);
        if (_proxies.Length < _existing) _proxies = new Proxy[Math.Max(_existing, _proxies.Length * 2)];
        // A crowd in contact makes about two pairs per member; every pair gives at most one event a step.
        while (_pairs.Length < 2 * _existing) GrowPairs();
        _pairIndex.EnsureCapacity(_pairs.Length);
        _events.EnsureCapacity(_pairs.Length);
    }

    /// <summary>Counts a body that now exists and makes room for its state in the step, as <see cref="Exists"/> does.</summary>
    internal void BodyExists()
    {
        _existingBodies++;
        if (_bodyStates.Length < _existingBodies) _bodyStates = new BodyState[Math.Max(_existingBodies, _bodyStates.Length * 2)];
    }

    internal void BodyGone() => _existingBodies--;

    /// <summary>Cells a small collider touches at most (a box across the corner of eight).</summary>
    private const int CellsPerCollider = 8;

    private SpatialGrid NewGrid()
    {
        var grid = new SpatialGrid();
        grid.Reserve(CellsPerCollider * _existing);
        return grid;
    }

    internal void Add(Collider c)
    {
        if (c.worldIndex >= 0) return;
        if (c.physicsId < 0) c.physicsId = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        c.worldIndex = _colliders.Count;
        _colliders.Add(c);
        // A layer's first collider in play brings its grid, here rather than in the next step.
        _grids[c.gameObject.layer] ??= NewGrid();
    }

    internal void Remove(Collider c)
    {
        int i = c.worldIndex;
        if (i < 0) return;
        SwapOut(_colliders, i).worldIndex = i;
        c.worldIndex = -1;
    }

    /// <summary>Drops a collider that is being destroyed; its id is reused once the next step has ended its pairs.</summary>
    internal void Forget(Collider c)
    {
        _existing--;
        Remove(c);
        if (c.physicsId < 0) return;
        _releasedIds.Add(c.physicsId);
        c.physicsId = -1;
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.worldIndex >= 0) return;
        rb.worldIndex = _bodies.Count;
        _bodies.Add(rb);
    }

    internal void Remove(Rigidbody rb)
    {
        int i = rb.worldIndex;
        if (i < 0) return;
        SwapOut(_bodies, i).worldIndex = i;
        rb.worldIndex = -1;
    }

    /// <summary>Removes item <paramref name="i"/> by moving the last item into its place, and returns the item now at <paramref name="i"/> (the removed one itself when it was last).</summary>
    private static T SwapOut<T>(List<T> list, int i)
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        list.RemoveAt(last);
        return moved;
    }

    // ---- stepping ----

    internal void FixedStep()
    {
        if (autoSimulation) Simulate(_host.Time.fixedDeltaTime);
    }

    /// <summary>
    /// Advances the world by <paramref name="dt"/> seconds and delivers the contact callbacks of that step.
    /// The host calls this in every fixed step; call it yourself only with <see cref="autoSimulation"/> off.
    /// </summary>
    public void Simulate(float dt)
    {
        if (_stepping) throw new InvalidOperationException("The physics world cannot step inside its own callbacks");
        _stepping = true;
        try
        {
            _stamp++;
            _releasingIds.Clear();
            _releasingIds.AddRange(_releasedIds);
            _releasedIds.Clear();
            IntegrateBodies(dt);
            Gather();
            FindPairs();
            ApplyShifts();
            CollectEvents();
            Dispatch();
            RemoveEndedPairs();
            for (int i = 0; i < _releasingIds.Count; i++) _freeIds.Push(_releasingIds[i]);
            _releasingIds.Clear();
        }
        finally
        {
            _events.Clear();
            _stepping = false;
        }
    }

    private void IntegrateBodies(float dt)
    {
        if (_bodyStates.Length < _bodies.Count) _bodyStates = new BodyState[Math.Max(_bodies.Count, _bodyStates.Length * 2)];
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            ref var st = ref _bodyStates[i];
            st.body = rb;
            st.shift = Vector3.Zero;
            st.dynamic = !rb.isKinematic;
            st.inverseMass = rb.InverseMass;
            st.free = rb.FreeAxes;
            var t = rb.transform;
            if (rb.hasMovePosition) { rb.hasMovePosition = false; t.position = rb.movePosition; }
            if (rb.hasMoveRotation) { rb.hasMoveRotation = false; t.rotation = rb.moveRotation; }
            if (rb.isKinematic) { rb.pendingAcceleration = Vector3.Zero; continue; }
            var acc = rb.pendingAcceleration;
            rb.pendingAcceleration = Vector3.Zero;
            if (rb.useGravity) acc += gravity;
            var v = rb.velocity + acc * dt;
            if (rb.drag > 0) v *= MathF.Max(0f, 1f - rb.drag * dt);
            v *= st.free;
            rb.velocity = v;
            if (v != Vector3.Zero) t.position += v * dt;
        }
    }

    private void Gather()
    {
        _proxyCount = 0;
        _oversize.Clear();
        if (_proxies.Length < _colliders.Count) _proxies = new Proxy[Math.Max(_colliders.Count, _proxies.Length * 2)];
        float inv = 1f / MathF.Max(0.01f, cellSize);
        float pad = MathF.Max(0f, contactOffset);
        Array.Clear(_layerEntries);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.gameObject.destroyQueued) continue;
            var shape = c.ComputeShape();
            if (!IsFinite(shape.min) || !IsFinite(shape.max)) continue;
            var rb = c.FindRigidbody();
            ref var p = ref _proxies[_proxyCount];
            p.collider = c;
            p.shape = shape;
            p.body = rb != null ? rb.worldIndex : -1;
            p.rigidbody = p.body >= 0 ? rb : null;
            p.layer = c.gameObject.layer & 31;
            p.collidesWith = _matrix[p.layer];
            p.trigger = c.isTrigger;
            var lo = shape.min - cellOrigin;
            var hi = shape.max - cellOrigin;
            p.x0 = Cell(lo.X - pad, inv); p.y0 = Cell(lo.Y - pad, inv); p.z0 = Cell(lo.Z - pad, inv);
            p.x1 = Cell(hi.X + pad, inv); p.y1 = Cell(hi.Y + pad, inv); p.z1 = Cell(hi.Z + pad, inv);
            long cells = (long)(p.x1 - p.x0 + 1) * (p.y1 - p.y0 + 1) * (p.z1 - p.z0 + 1);
            p.oversize = cells > MaxCellsPerCollider;
            if (p.oversize) _oversize.Add(_proxyCount);
            else _layerEntries[p.layer] += (int)cells;
            _proxyCount++;
        }
        _filledLayers = 0;
        for (int l = 0; l < Layers.Count; l++)
        {
            if (_layerEntries[l] == 0) continue;
            (_grids[l] ??= NewGrid()).Begin(_layerEntries[l]);
            _filledLayers |= 1u << l;
        }
        for (int i = 0; i < _proxyCount; i++)
        {
            ref var p = ref _proxies[i];
            if (p.oversize) continue;
            var grid = _grids[p.layer]!;
            for (int x = p.x0; x <= p.x1; x++)
                for (int y = p.y0; y <= p.y1; y++)
                    for (int z = p.z0; z <= p.z1; z++)
                        grid.Insert(x, y, z, i);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static int Cell(float v, float inv) => (int)Math.Clamp(MathF.Floor(v * inv), -CoordinateLimit, CoordinateLimit);

    private void FindPairs()
    {
        for (int i = 0; i < _proxyCount; i++)
        {
            ref var a = ref _proxies[i];
            if (a.body < 0 || a.oversize) continue;
            uint layers = a.collidesWith & _filledLayers;
            if (layers == 0) continue;
            for (int x = a.x0; x <= a.x1; x++)
                for (int y = a.y0; y <= a.y1; y++)
                    for (int z = a.z0; z <= a.z1; z++)
                        for (uint l = layers; l != 0; l &= l - 1)
                        {
                            var grid = _grids[System.Numerics.BitOperations.TrailingZeroCount(l)]!;
                            for (int e = grid.First(x, y, z); e >= 0; e = grid.Next(e))
                            {
                                int j = grid.Item(e);
                                if (j == i) continue;
                                ref var b = ref _proxies[j];
                                // Two bodies meet from both sides; the lower index takes the pair.
                                if (b.body >= 0 && j < i) continue;
                                // A pair sharing several cells is taken in the first cell they share.
                                if (x != Math.Max(a.x0, b.x0) || y != Math.Max(a.y0, b.y0) || z != Math.Max(a.z0, b.z0)) continue;
                                Consider(i, j);
                            }
                        }
        }
        for (int k = 0; k < _oversize.Count; k++)
        {
            int o = _oversize[k];
            for (int j = 0; j < _proxyCount; j++)
            {
                if (j == o) continue;
                if (_proxies[j].oversize && j < o) continue;
                if (_proxies[o].body < 0 && _proxies[j].body < 0) continue;
                Consider(o, j);
            }
        }
    }

    private void Consider(int i, int j)
    {
        ref var a = ref _proxies[i];
        ref var b = ref _proxies[j];
        if (a.body >= 0 && a.body == b.body) return;
        if ((a.collidesWith & (1u << b.layer)) == 0) return;
        bool trigger = a.trigger || b.trigger;
        var shiftA = a.body >= 0 ? _bodyStates[a.body].shift : Vector3.Zero;
        var shiftB = b.body >= 0 ? _bodyStates[b.body].shift : Vector3.Zero;
        float margin = trigger ? 0f : contactOffset;
        var minA = a.shape.min + shiftA; var maxA = a.shape.max + shiftA;
        var minB = b.shape.min + shiftB; var maxB = b.shape.max + shiftB;
        if (minA.X > maxB.X + margin || minB.X > maxA.X + margin ||
            minA.Y > maxB.Y + margin || minB.Y > maxA.Y + margin ||
            minA.Z > maxB.Z + margin || minB.Z > maxA.Z + margin) return;
        var sa = a.shape; if (shiftA != Vector3.Zero) sa.Translate(shiftA);
        var sb = b.shape; if (shiftB != Vector3.Zero) sb.Translate(shiftB);
        if (!ShapeMath.Test(sa, sb, margin, out var contact)) return;
        if (!trigger && contact.depth > 0) Resolve(a.body, b.body, contact);
        Record(ref a, ref b, trigger, contact);
    }

    private void Resolve(int bodyA, int bodyB, in Contact c)
    {
        bool dynA = bodyA >= 0 && _bodyStates[bodyA].dynamic;
        bool dynB = bodyB >= 0 && _bodyStates[bodyB].dynamic;
        if (!dynA && !dynB) return;
        var n = c.normal;
        var wA = dynA ? _bodyStates[bodyA].free * _bodyStates[bodyA].inverseMass : Vector3.Zero;
        var wB = dynB ? _bodyStates[bodyB].free * _bodyStates[bodyB].inverseMass : Vector3.Zero;
        var total = wA + wB;
        var push = n * c.depth;
        // Each axis is shared by the bodies free to move along it, in proportion to their inverse mass.
        var shareA = new Vector3(Share(wA.X, total.X), Share(wA.Y, total.Y), Share(wA.Z, total.Z));
        var shareB = new Vector3(Share(wB.X, total.X), Share(wB.Y, total.Y), Share(wB.Z, total.Z));
        if (dynA) _bodyStates[bodyA].shift += push * shareA;
        if (dynB) _bodyStates[bodyB].shift -= push * shareB;

        if (dynA && dynB)
        {
            var ra = _bodyStates[bodyA].body; var rbB = _bodyStates[bodyB].body;
            float imA = _bodyStates[bodyA].inverseMass, imB = _bodyStates[bodyB].inverseMass;
            float vrel = Vector3.Dot(ra.velocity - rbB.velocity, n);
            if (vrel < 0)
            {
                float jn = -vrel / (imA + imB);
                ra.velocity += n * (jn * imA) * _bodyStates[bodyA].free;
                rbB.velocity -= n * (jn * imB) * _bodyStates[bodyB].free;
            }
        }
        else if (dynA)
        {
            var ra = _bodyStates[bodyA].body;
            float vn = Vector3.Dot(ra.velocity, n);
            if (vn < 0) ra.velocity -= n * vn * _bodyStates[bodyA].free;
        }
        else
        {
            var rbB = _bodyStates[bodyB].body;
            float vn = Vector3.Dot(rbB.velocity, n);
            if (vn > 0) rbB.velocity -= n * vn * _bodyStates[bodyB].free;
        }
    }

    private static float Share(float w, float total) => total > 0 ? w / total : 0f;

    private void ApplyShifts()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            ref var st = ref _bodyStates[i];
            if (st.shift != Vector3.Zero) st.body.transform.position += st.shift;
            st.shift = Vector3.Zero;
            st.body = null!;
        }
    }

    private void Record(ref Proxy a, ref Proxy b, bool trigger, in Contact contact)
    {
        // Pairs are stored with the lower id first, so the key and the sides never depend on discovery order.
        bool swap = a.collider.physicsId > b.collider.physicsId;
        ref var first = ref swap ? ref b : ref a;
        ref var second = ref swap ? ref a : ref b;
        long key = ((long)first.collider.physicsId << 32) | (uint)second.collider.physicsId;
        if (!_pairIndex.TryGetValue(key, out int slot))
        {
            slot = _pairCount++;
            if (slot == _pairs.Length) GrowPairs();
            _pairs[slot] = new Pair { a = first.collider, b = second.collider, key = key };
            _pairIndex.Add(key, slot);
        }
        ref var p = ref _pairs[slot];
        p.stamp = _stamp;
        p.trigger = trigger;
        p.rbA = first.rigidbody;
        p.rbB = second.rigidbody;
        p.normal = swap ? -contact.normal : contact.normal;
        p.point = contact.point;
        p.depth = contact.depth;
    }

    private void GrowPairs()
    {
        int old = _pairs.Length, n = old * 2;
        Array.Resize(ref _pairs, n);
        Array.Resize(ref _collisionA, n);
        Array.Resize(ref _collisionB, n);
        FillCollisions(old);
    }

    /// <summary>
    /// Makes the callback records of every pair slot from <paramref name="from"/> up front, so that a new
    /// contact never allocates mid-play; slots only grow, by doubling, when the pair table fills.
    /// </summary>
    private void FillCollisions(int from)
    {
        for (int i = from; i < _collisionA.Length; i++)
        {
            _collisionA[i] ??= new Collision();
            _collisionB[i] ??= new Collision();
        }
    }

    private void CollectEvents()
    {
        for (int i = 0; i < _pairCount; i++)
        {
            ref var p = ref _pairs[i];
            if (p.stamp != _stamp)
            {
                if (p.entered && !p.enteredAsTrigger) _events.Add(new PendingEvent(i, EventKind.Exit));
                continue;
            }
            if (p.entered && p.enteredAsTrigger != p.trigger)
            {
                // A collider turned into a trigger (or back): the old kind of contact ends, the new one begins.
                if (!p.enteredAsTrigger) _events.Add(new PendingEvent(i, EventKind.Exit));
                p.entered = false;
            }
            if (!p.entered) _events.Add(new PendingEvent(i, EventKind.Enter));
            else if (!p.trigger) _events.Add(new PendingEvent(i, EventKind.Stay));
        }
    }

    private void RemoveEndedPairs()
    {
        for (int i = _pairCount - 1; i >= 0; i--)
        {
            if (_pairs[i].stamp == _stamp) continue;
            _pairIndex.Remove(_pairs[i].key);
            int last = --_pairCount;
            if (i != last)
            {
                _pairs[i] = _pairs[last];
                _pairIndex[_pairs[i].key] = i;
                (_collisionA[i], _collisionA[last]) = (_collisionA[last], _collisionA[i]);
                (_collisionB[i], _collisionB[last]) = (_collisionB[last], _collisionB[i]);
            }
            _pairs[last] = default;
        }
    }

    private struct Proxy
    {
        public Collider collider;
        public Rigidbody? rigidbody;
        public WorldShape shape;
        public int body;
        public int layer;
        public uint collidesWith;
        public bool trigger;
        public bool oversize;
        public int x0, y0, z0, x1, y1, z1;
    }

    private struct BodyState
    {
        public Rigidbody body;
        public Vector3 shift;
        public Vector3 free;
        public float inverseMass;
        public bool dynamic;
    }

    private struct Pair
    {
        public Collider a, b;
        public Rigidbody? rbA, rbB;
        public long key;
        public int stamp;
        public bool trigger;
        public bool entered;
        public bool enteredAsTrigger;
        public Vector3 normal;
        public Vector3 point;
        public float depth;
    }

    private enum EventKind : byte { Enter, Stay, Exit }

    /// <summary>
    /// Mixes both ids of a pair key. The default hash of a long folds its halves together with XOR, and
    /// neighbouring ids XOR to a handful of values, which turns a crowd's pairs into a few long chains.
    /// </summary>
    private sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();
        public bool Equals(long x, long y) => x == y;
        public int GetHashCode(long key)
        {
            ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
            return (int)(h >> 32) ^ (int)h;
        }
    }

    private readonly struct PendingEvent
    {
        public readonly int pair;
        public readonly EventKind kind;
        public PendingEvent(int pair, EventKind kind) { this.pair = pair; this.kind = kind; }
    }
}
