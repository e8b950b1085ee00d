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
    // often the renderer reads their matrices in between.
    private int _localStamp = 1;
    private int _builtLocalStamp;
    private int _builtParentStamp;
    /// <summary>Changes each time the cached world values are rebuilt; children compare it with what they were built from.</summary>
    private int _worldStamp;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>The children in sibling order. Do not modify.</summary>
    public IReadOnlyList<Transform> children => _children;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; _localStamp++; } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); _localStamp++; } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; _localStamp++; } }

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
        get { Refresh(); return _worldRotation; }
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
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        gameObject.OnReparented();
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        _localStamp++;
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
    internal void ClearParent() { _parent = null; _localStamp++; }

    private void Refresh()
    {
        var parent = _parent;
        if (parent == null)
        {
            if (_builtLocalStamp == _localStamp) return;
            _localToWorld = LocalMatrix();
            _worldRotation = _localRotation;
            _builtLocalStamp = _localStamp;
            _worldStamp++;
            return;
        }
        parent.Refresh();
        if (_builtLocalStamp == _localStamp && _builtParentStamp == parent._worldStamp) return;
        _localToWorld = LocalMatrix() * parent._localToWorld;
        _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
        _builtLocalStamp = _localStamp;
        _builtParentStamp = parent._worldStamp;
        _worldStamp++;
    }

    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
}
