using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.ArenaGrid;

namespace Game.Flow;

/// <summary>
/// The camera's view of the arena once the road is over. It looks down at the arena from behind the
/// player's grid at a fixed pitch, and stands just far enough back that the whole grid, with room for
/// soldiers standing on it, and the enemies' pad fit the window inside its margins; the lower margin
/// is the larger, kept clear for the arena's buy and fight buttons. The frame is worked out for the
/// window's shape and again whenever the window changes size.
/// </summary>
public sealed class ArenaCamera : Behaviour
{
    public const float Pitch = 47.222f;
    /// <summary>The view of an arena that has no grid to frame.</summary>
    public static readonly Vector3 DefaultPosition = new(0f, 8.49f, -11.37f);

    /// <summary>Seconds the camera takes to move from the road into the arena view.</summary>
    public float moveTime = 0.5f;
    /// <summary>How far the floor to show reaches beyond the cells' and the enemies' centres.</summary>
    public float gridRim = 0.75f, padRim = 0.9f;
    /// <summary>Height above the floor that must stay in view, for tall soldiers.</summary>
    public float standHeight = 2.4f;
    /// <summary>Margins as fractions of the window's width (sides) and height (top and bottom).</summary>
    public float marginSide = 0.05f, marginTop = 0.06f, marginBottom = 0.2f;

    /// <summary>The local position in the arena's frame the camera settles on for the present window.</summary>
    public Vector3 target { get; private set; } = DefaultPosition;

    private Transform? _arena;
    private readonly List<Vector3> _points = new();
    private int _width, _height;

    /// <summary>Moves <paramref name="cam"/> into the arena's frame and on to the framed view.</summary>
    public static ArenaCamera Enter(Camera cam, Transform arena)
    {
        var view = cam.gameObject.GetComponent<ArenaCamera>() ?? cam.gameObject.AddComponent<ArenaCamera>();
        view.Frame(arena);
        return view;
    }

    private void Frame(Transform arena)
    {
        _arena = arena;
        CollectPoints(arena);
        Refit();
        var t = transform;
        t.SetParent(arena, true);
        t.TweenLocalMove(target, moveTime);
        t.TweenLocalRotate(new Vector3(Pitch, 0f, 0f), moveTime);
    }

    protected override void LateUpdate()
    {
        if (_arena == null || transform.parent != _arena) return;
        if (Host.Screen.width == _width && Host.Screen.height == _height) return;
        Refit();
        transform.KillTweens();
        transform.localPosition = target;
        transform.localEulerAngles = new Vector3(Pitch, 0f, 0f);
    }

    private void Refit()
    {
        _width = Host.Screen.width;
        _height = Host.Screen.height;
        if (_points.Count == 0) { target = DefaultPosition; return; }
        var cam = GetComponent<Camera>();
        float fov = cam != null ? cam.fieldOfView : 60f;
        float aspect = _height > 0 ? (float)_width / _height : 1f;
        target = Fit(_points, Quat.Euler(Pitch, 0f, 0f), fov, aspect,
            -1f + 2f * marginSide, 1f - 2f * marginSide, -1f + 2f * marginBottom, 1f - 2f * marginTop);
    }

    // Corners of the grid's floor and of the enemies' pad, at the floor and at standing height, in the arena's frame.
    private void CollectPoints(Transform arena)
    {
        _points.Clear();
        var grid = arena.gameObject.GetComponent<Arena>();
        if (grid == null) return;
        for (int x = 0; x < Arena.Width; x++)
            for (int y = 0; y < Arena.Height; y++)
            {
                var a = grid.matrixPos[x, y];
                if (a != null) Box(arena.InverseTransformPoint(a.position), gridRim);
            }
        for (int i = 0; i < grid.enemyInArena.Count; i++)
        {
            var e = grid.enemyInArena[i];
            if (Alive(e)) Box(arena.InverseTransformPoint(e.transform.position) - grid.heightAdd * Vector3.UnitY, padRim);
        }
    }

    private void Box(Vector3 feet, float half)
    {
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var corner = feet + new Vector3(sx * half, 0f, sz * half);
                _points.Add(corner);
                _points.Add(corner + standHeight * Vector3.UnitY);
            }
    }

    /// <summary>
    /// The camera position, in the points' frame, from which a camera turned by <paramref name="rotation"/>
    /// with vertical field of view <paramref name="fovDeg"/> and the given aspect sees every point inside the
    /// screen rectangle [left, right] × [bottom, top] (normalised, −1 to 1), standing as close as that allows
    /// and centred in the direction that leaves room to spare.
    /// </summary>
    public static Vector3 Fit(IReadOnlyList<Vector3> points, Quaternion rotation, float fovDeg, float aspect,
        float left, float right, float bottom, float top)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        float ty = MathF.Tan(fovDeg * Quat.Deg2Rad * 0.5f), tx = ty * aspect;
        // For each side of the view, the camera must stand behind the plane of that side through every point.
        float aR = float.MinValue, bR = float.MaxValue, aU = float.MinValue, bU = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            float pr = Vector3.Dot(p, r), pu = Vector3.Dot(p, u), pf = Vector3.Dot(p, f);
            aR = MathF.Max(aR, pr - right * tx * pf);
            bR = MathF.Min(bR, pr - left * tx * pf);
            aU = MathF.Max(aU, pu - top * ty * pf);
            bU = MathF.Min(bU, pu - bottom * ty * pf);
        }
        float back = MathF.Min((bR - aR) / ((right - left) * tx), (bU - aU) / ((top - bottom) * ty));
        float cr = 0.5f * (aR + right * tx * back + bR + left * tx * back);
        float cu = 0.5f * (aU + top * ty * back + bU + bottom * ty * back);
        return cr * r + cu * u + back * f;
    }
}
