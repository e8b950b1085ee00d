using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out against its parent's rectangle.
/// <para>
/// Local space is in reference units (see <see cref="Canvas.referenceResolution"/>) with x to the right and
/// y upwards, its origin at the <see cref="pivot"/>. The anchors are fractions of the parent's rectangle:
/// (0, 0) is its bottom-left corner, (1, 1) its top-right. When both anchors are equal the rectangle keeps
/// its <see cref="sizeDelta"/>; when they differ it stretches with the parent and <see cref="sizeDelta"/>
/// is added to the span between them. <see cref="anchoredPosition"/> is the pivot's offset from the anchor
/// reference point (the anchors' rectangle interpolated at the pivot).
/// </para>
/// <para>
/// The object's <see cref="Transform"/> carries the result: its local x and y are the pivot's position
/// relative to the parent's pivot, so tweens of the local position, the local scale (popups growing from
/// 0) and the rotation about z (a spinning wheel) act on the rectangle. When the parent's size or this
/// rectangle's anchors or pivot change, the local position is shifted so that
/// <see cref="anchoredPosition"/> stays the same. World space under a root canvas is the screen in pixels
/// with y upwards from the bottom-left corner.
/// </para>
/// Reparenting through <see cref="Transform.SetParent"/> keeps the transform's own values; use
/// <see cref="SetParent"/> here to keep the anchored position in the new parent instead.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _sizeDelta = new(100f, 100f);
    private Vector2 _refUsed;
    private Transform? _syncedParent;
    private Canvas? _drivingCanvas;
    private RectTransform? _primary;

    protected internal override void OnAddedInternal()
    {
        // Graphics and controls add a rectangle themselves; a second one added by hand stands for the first.
        var first = gameObject.GetComponent<RectTransform>();
        if (first != null && first != this) { _primary = first; return; }
        // A fresh rectangle sits at its anchors; a position given to the transform beforehand counts as anchored position.
        var t = transform;
        var ps = ParentSize(out var pp);
        _refUsed = RefPoint(ps, pp);
        _syncedParent = t.parent;
        var lp = t.localPosition;
        t.localPosition = new Vector3(_refUsed.X + lp.X, _refUsed.Y + lp.Y, lp.Z);
    }

    /// <summary>The lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin { get => _primary?.anchorMin ?? _anchorMin; set { if (_primary != null) { _primary.anchorMin = value; return; } if (_anchorMin == value) return; _anchorMin = value; Resync(); } }
    /// <summary>The upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax { get => _primary?.anchorMax ?? _anchorMax; set { if (_primary != null) { _primary.anchorMax = value; return; } if (_anchorMax == value) return; _anchorMax = value; Resync(); } }
    /// <summary>The point the rectangle is placed, rotated and scaled about, as a fraction of its own size.</summary>
    public Vector2 pivot { get => _primary?.pivot ?? _pivot; set { if (_primary != null) { _primary.pivot = value; return; } if (_pivot == value) return; _pivot = value; Resync(); } }
    /// <summary>The size, less the span between the anchors (the plain size when the anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => _primary?.sizeDelta ?? _sizeDelta;
        set { if (_primary != null) _primary.sizeDelta = value; else if (_drivingCanvas == null) _sizeDelta = value; }
    }

    /// <summary>The pivot's offset from the anchor reference point, in reference units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            if (_primary != null) return _primary.anchoredPosition;
            Resync();
            var lp = transform.localPosition;
            return new Vector2(lp.X - _refUsed.X, lp.Y - _refUsed.Y);
        }
        set
        {
            if (_primary != null) { _primary.anchoredPosition = value; return; }
            if (_drivingCanvas != null) return;
            Resync();
            var lp = transform.localPosition;
            var want = new Vector3(_refUsed.X + value.X, _refUsed.Y + value.Y, lp.Z);
            if (want != lp) transform.localPosition = want;
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _primary?.offsetMin ?? anchoredPosition - _sizeDelta * _pivot;
        set
        {
            if (_primary != null) { _primary.offsetMin = value; return; }
            var d = value - offsetMin;
            sizeDelta = _sizeDelta - d;
            anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _primary?.offsetMax ?? anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            if (_primary != null) { _primary.offsetMax = value; return; }
            var d = value - offsetMax;
            sizeDelta = _sizeDelta + d;
            anchoredPosition += d * _pivot;
        }
    }

    /// <summary>The rectangle in local space: its corner is at minus the pivot times the size.</summary>
    public Rect rect
    {
        get
        {
            if (_primary != null) return _primary.rect;
            var s = ComputeSize();
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The canvas that drives this rectangle (a root canvas spans the screen), or null.</summary>
    public Canvas? drivenBy => _primary?.drivenBy ?? _drivingCanvas;

    // ---- helpers for building layouts ----

    /// <summary>Sets both anchors, keeping the anchored position and size delta.</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        if (_primary != null) return _primary.SetAnchors(min, max);
        anchorMin = min; anchorMax = max; return this;
    }

    /// <summary>Puts both anchors at one point of the parent (a fixed-size rectangle).</summary>
    public RectTransform SetAnchor(Vector2 anchor) => SetAnchors(anchor, anchor);

    /// <summary>Fills the parent, inset by the given margins in reference units.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        if (_primary != null) return _primary.Stretch(left, bottom, right, top);
        SetAnchors(Vector2.Zero, Vector2.One);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2(left - (left + right) * _pivot.X, bottom - (bottom + top) * _pivot.Y);
        return this;
    }

    /// <summary>Sets the size in reference units whatever the anchors are.</summary>
    public RectTransform SetSize(float width, float height)
    {
        if (_primary != null) return _primary.SetSize(width, height);
        var ps = ParentSize(out _);
        sizeDelta = new Vector2(width, height) - ps * (_anchorMax - _anchorMin);
        return this;
    }

    /// <summary>
    /// Places a fixed-size rectangle: both anchors at <paramref name="anchor"/>, the pivot at
    /// <paramref name="pivot"/> (the anchor when null), the given anchored position and size.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        if (_primary != null) return _primary.Place(anchor, position, size, pivot);
        SetAnchor(anchor);
        this.pivot = pivot ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
        return this;
    }

    /// <summary>Moves this object under <paramref name="parent"/> as the last sibling, keeping its anchored position.</summary>
    public void SetParent(Transform? parent)
    {
        if (_primary != null) { _primary.SetParent(parent); return; }
        var ap = anchoredPosition;
        transform.SetParent(parent, false);
        Resync();
        anchoredPosition = ap;
    }

    // ---- screen space ----

    /// <summary>
    /// Fills <paramref name="corners"/> (at least 4) with the rectangle's corners in world space (screen pixels
    /// with y upwards from the bottom-left corner): bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (_primary != null) { _primary.GetWorldCorners(corners); return; }
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed", nameof(corners));
        var m = WorldMatrix();
        var r = rect;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>
    /// Fills <paramref name="corners"/> (at least 4) with the corners in screen pixels from the top-left
    /// corner of the screen, in the same order as <see cref="GetWorldCorners"/>.
    /// </summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed", nameof(corners));
        Span<Vector3> w = stackalloc Vector3[4];
        GetWorldCorners(w);
        float h = Host.Screen.height;
        for (int i = 0; i < 4; i++) corners[i] = new Vector2(w[i].X, h - w[i].Y);
    }

    /// <summary>The smallest screen rectangle (pixels, top-left origin) holding the rectangle as drawn now.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The pivot's position in screen pixels from the top-left corner.</summary>
    public Vector2 screenPosition
    {
        get
        {
            var p = WorldMatrix().Translation;
            return new Vector2(p.X, Host.Screen.height - p.Y);
        }
    }

    /// <summary>Moves the object so that its pivot lands on <paramref name="screenPoint"/> (pixels, top-left origin).</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        SyncChain();
        var p = transform.position;
        transform.position = new Vector3(screenPoint.X, Host.Screen.height - screenPoint.Y, p.Z);
    }

    /// <summary>
    /// Maps a screen point (pixels, top-left origin) into this rectangle's local space (relative to the
    /// pivot, y upwards). Returns false when the rectangle is flattened to nothing (scale 0).
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        var m = WorldMatrix();
        // The rectangle lies in its local z = 0 plane; project the 2D part of the transform.
        float a = m.M11, b = m.M12, c = m.M21, d = m.M22;
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-12f) { localPoint = default; return false; }
        float wx = screenPoint.X - m.M41, wy = Host.Screen.height - screenPoint.Y - m.M42;
        localPoint = new Vector2((wx * d - wy * c) / det, (wy * a - wx * b) / det);
        return true;
    }

    /// <summary>Maps a local point (relative to the pivot, y upwards) to screen pixels from the top-left corner.</summary>
    public Vector2 LocalToScreenPoint(Vector2 localPoint)
    {
        var w = Vector3.Transform(new Vector3(localPoint, 0), WorldMatrix());
        return new Vector2(w.X, Host.Screen.height - w.Y);
    }

    /// <summary>True when <paramref name="screenPoint"/> (pixels, top-left origin) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var lp) && rect.Contains(lp);

    // ---- layout internals ----

    internal void SetDriven(Canvas? canvas) => _drivingCanvas = canvas;

    internal void SetDrivenSize(Vector2 size)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.Zero; _pivot = new Vector2(0.5f);
        _sizeDelta = size;
    }

    /// <summary>The size in reference units, from the parent chain.</summary>
    internal Vector2 ComputeSize()
    {
        if (_primary != null) return _primary.ComputeSize();
        var ps = ParentSize(out _);
        return ps * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>Size given the parent's size: used by the layout pass, which walks top-down.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 ParentSize(out Vector2 parentPivot)
    {
        var p = transform.parent;
        var prt = p?.gameObject.GetComponent<RectTransform>();
        if (prt == null) { parentPivot = new Vector2(0.5f); return Vector2.Zero; }
        parentPivot = prt._pivot;
        return prt.ComputeSize();
    }

    private Vector2 RefPoint(Vector2 parentSize, Vector2 parentPivot)
    {
        var lo = (_anchorMin - parentPivot) * parentSize;
        var hi = (_anchorMax - parentPivot) * parentSize;
        return lo + (hi - lo) * _pivot;
    }

    private void Resync()
    {
        var ps = ParentSize(out var pp);
        SyncWith(ps, pp);
    }

    /// <summary>Shifts the local position so the anchored position survives a change of the anchor reference point.</summary>
    internal void SyncWith(Vector2 parentSize, Vector2 parentPivot)
    {
        if (_drivingCanvas != null) return;
        var t = transform;
        var r = RefPoint(parentSize, parentPivot);
        if (t.parent != _syncedParent)
        {
            // The transform was reparented and has already placed itself; take its local position as it is.
            _syncedParent = t.parent;
            _refUsed = r;
            return;
        }
        if (r == _refUsed) return;
        var lp = t.localPosition;
        t.localPosition = new Vector3(lp.X + r.X - _refUsed.X, lp.Y + r.Y - _refUsed.Y, lp.Z);
        _refUsed = r;
    }

    /// <summary>Brings this rectangle and every rectangle above it up to date, root canvas included.</summary>
    internal void SyncChain()
    {
        if (_primary != null) { _primary.SyncChain(); return; }
        var p = transform.parent;
        var prt = p?.gameObject.GetComponent<RectTransform>();
        prt?.SyncChain();
        if (_drivingCanvas != null) { _drivingCanvas.DriveRoot(); return; }
        if (prt == null) SyncWith(Vector2.Zero, new Vector2(0.5f));
        else SyncWith(prt.ComputeSize(), prt._pivot);
    }

    private Matrix4x4 WorldMatrix()
    {
        SyncChain();
        return transform.localToWorldMatrix;
    }
}
