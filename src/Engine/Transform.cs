using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/>, relative to its parent.
/// Axes: +X right, +Y up, +Z forward; a positive angle about Y turns forward towards right.
/// World values are cached and recomputed lazily after any change to this transform or an ancestor.
/// Reparenting takes effect at once; it never changes the host's update lists.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    // Stamps instead of pushed dirty flags: a write bumps this transform's local stamp only (O(1)); the cached
    // world values remember the local stamp and the parent's world stamp they were built from, and a read
    // checks the chain up to the root. A crowd of many-part soldiers then costs nothing to move, however
    // often the renderer reads their matrices in between. Every write in a tree also ticks the tree's
    // clock, so a read that finds the clock where it last looked skips the walk: a renderer reading
    // thousands of parts between two frames walks each ancestor once.
    private Clock _clock;
    private int _seenChanges;
    private int _localStamp = 1;
    private int _builtLocalStamp;
    private int _builtParentStamp;
    /// <summary>Changes each time the cached world values are rebuilt; children compare it with what they were built from.</summary>
    private int _worldStamp;
    private Matrix4x4 _localToWorld;
    /// <summary>The local matrix and the local stamp it was made for: most parts of a figure never move against their parent.</summary>
    private Matrix4x4 _local;
    private int _localBuiltStamp;
    private Quaternion _worldRotation;
    /// <summary>The world stamp the world rotation was worked out for; it is worked out only when asked for.</summary>
    private int _rotationStamp = -1;

    /// <summary>Counts the writes in one tree of transforms; every transform shares its parent's.</summary>
    internal sealed class Clock { public int changes; }

    internal Transform(Transform? parent)
    {
        _clock = parent?._clock ?? new Clock();
        _seenChanges = _clock.changes - 1;
    }

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>The children in sibling order. Do not modify.</summary>
    public IReadOnlyList<Transform> children => _children;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Changed(); } }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 localEulerAngles { get => Quat.ToEuler(_localRotation); set => localRotation = Quat.Euler(value); }

    /// <summary>The local-to-world matrix (row vectors: a point p maps to Vector3.Transform(p, m)).</summary>
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            if (_parent == null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return WorldRotation(); }
        set
        {
            if (_parent == null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles { get => Quat.ToEuler(rotation); set => rotation = Quat.Euler(value); }

    /// <summary>The world scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Quat.LookRotation(value, Vector3.UnitY); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta) => position += delta;
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Quat.Euler(eulerDegrees);

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - position;
        if (dir.LengthSquared() > 1e-12f) rotation = Quat.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (the scene root when null) as the last sibling.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself");
        Vector3 wp = default, ws = default; Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        // A figure above the old place or the new one gains or loses what is beneath this object.
        MeshFigure.Touch(_parent);
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        MeshFigure.Touch(newParent);
        if (newParent != null && newParent._clock != _clock) Adopt(newParent._clock);
        gameObject.OnReparented();
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        Changed();
    }

    /// <summary>Moves this subtree onto the clock of the tree it joins, so that writes there reach its reads.</summary>
    private void Adopt(Clock clock)
    {
        _clock = clock;
        _seenChanges = clock.changes - 1;
        for (int i = 0; i < _children.Count; i++) _children[i].Adopt(clock);
    }

    private void Changed()
    {
        _localStamp++;
        _clock.changes++;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Panel/Button".</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur!._children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);
    internal void ClearParent() { _parent = null; Changed(); }

    private void Refresh()
    {
        int now = _clock.changes;
        if (_seenChanges == now) return;
        Rebuild();
        _seenChanges = now;
    }

    private void Rebuild()
    {
        var parent = _parent;
        if (parent == null)
        {
            if (_builtLocalStamp == _localStamp) return;
            _localToWorld = LocalMatrix();
            _builtLocalStamp = _localStamp;
            _worldStamp++;
            return;
        }
        parent.Refresh();
        if (_builtLocalStamp == _localStamp && _builtParentStamp == parent._worldStamp) return;
        if (_localBuiltStamp != _localStamp)
        {
            _local = LocalMatrix();
            _localBuiltStamp = _localStamp;
        }
        _localToWorld = _local * parent._localToWorld;
        _builtLocalStamp = _localStamp;
        _builtParentStamp = parent._worldStamp;
        _worldStamp++;
    }

    /// <summary>The world rotation of a refreshed transform (its ancestors are refreshed with it).</summary>
    private Quaternion WorldRotation()
    {
        if (_rotationStamp != _worldStamp)
        {
            _worldRotation = _parent == null ? _localRotation : Quaternion.Normalize(_parent.WorldRotation() * _localRotation);
            _rotationStamp = _worldStamp;
        }
        return _worldRotation;
    }

    /// <summary>Scale, then rotation, then translation, written out: the rotation's rows scaled and the position as the last row.</summary>
    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(_localRotation);
        float x = _localScale.X, y = _localScale.Y, z = _localScale.Z;
        m.M11 *= x; m.M12 *= x; m.M13 *= x;
        m.M21 *= y; m.M22 *= y; m.M23 *= y;
        m.M31 *= z; m.M32 *= z; m.M33 *= z;
        m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
        return m;
    }
}
