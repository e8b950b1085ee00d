using System.Numerics;

namespace Engine.UI;

public sealed partial class EventSystem
{
    /// <summary>What a subtree inherits from above: canvas-group state, clip and the pressed-look correction.</summary>
    private struct Inherited
    {
        public float alpha;
        public bool blocks;
        public int clip;
        public Matrix4x4 correction;
        public bool corrected;
    }

    /// <summary>A run of items drawn with one sorting order: a root canvas or a nested canvas that overrides sorting.</summary>
    private struct Group
    {
        public Canvas canvas;
        public int order;
        public int discovery;
        public int start, count;
        public Inherited state;
        public Vector2 parentSize, parentPivot;
        public bool root;
    }

    private readonly List<UiDrawItem> _items = new();
    private readonly List<UiDrawItem> _sorted = new();
    private readonly List<Group> _groups = new();
    private readonly List<int> _groupOrder = new();
    private readonly List<Rect> _clips = new();
    private float _screenHeight;

    /// <summary>How many times the layout ran (at the end of every frame, and before routing a pointer that presses).</summary>
    public int refreshCount { get; private set; }

    /// <summary>
    /// Lays out every canvas now: root canvases are fitted to the screen, rectangles placed, and the list of
    /// graphics to draw and hit-test rebuilt. The host runs it at the end of every frame, so that the renderer,
    /// which only reads <see cref="drawItems"/>, sees every change made during the frame, and before routing
    /// the pointer in a frame in which it presses.
    /// </summary>
    public void Refresh()
    {
        refreshCount++;
        _items.Clear();
        _sorted.Clear();
        _groups.Clear();
        _groupOrder.Clear();
        _clips.Clear();
        _screenHeight = _host.Screen.height;

        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            c.DriveRoot();
            _groups.Add(new Group
            {
                canvas = c, order = c.sortingOrder, root = true,
                state = new Inherited { alpha = 1f, blocks = true, clip = -1, correction = Matrix4x4.Identity },
                parentPivot = new Vector2(0.5f),
            });
        }

        // Nested canvases that sort on their own join the list as they are found, and are walked after.
        for (int gi = 0; gi < _groups.Count; gi++)
        {
            var g = _groups[gi];
            g.discovery = gi;
            g.start = _items.Count;
            Walk(g.canvas.transform, g.parentSize, g.parentPivot, g.state, g.canvas, g.order);
            g.count = _items.Count - g.start;
            _groups[gi] = g;
            _groupOrder.Add(gi);
        }

        // Stable insertion sort by sorting order: few groups, and no comparer allocation.
        for (int i = 1; i < _groupOrder.Count; i++)
        {
            int k = _groupOrder[i];
            int j = i - 1;
            while (j >= 0 && _groups[_groupOrder[j]].order > _groups[k].order)
            {
                _groupOrder[j + 1] = _groupOrder[j];
                j--;
            }
            _groupOrder[j + 1] = k;
        }
        for (int i = 0; i < _groupOrder.Count; i++)
        {
            var g = _groups[_groupOrder[i]];
            for (int k = 0; k < g.count; k++) _sorted.Add(_items[g.start + k]);
        }
    }

    private void Walk(Transform t, Vector2 parentSize, Vector2 parentPivot, Inherited state, Canvas groupCanvas, int order)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;

        RectTransform? rt = null;
        CanvasGroup? cg = null;
        RectMask? mask = null;
        Selectable? sel = null;
        bool hasGraphic = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt ??= r; break;
                case CanvasGroup g: cg = g; break;
                case RectMask m: if (m.isActiveAndEnabled) mask = m; break;
                case Selectable s: if (s.isActiveAndEnabled && s.visualScale != 1f) sel = s; break;
                case Graphic: hasGraphic = true; break;
                case Canvas c when c != groupCanvas && c.isActiveAndEnabled:
                    if (c.rectTransform.drivenBy != null) c.rectTransform.SetDriven(null);
                    if (c.overrideSorting)
                    {
                        _groups.Add(new Group
                        {
                            canvas = c, order = c.sortingOrder, state = state,
                            parentSize = parentSize, parentPivot = parentPivot,
                        });
                        return;
                    }
                    break;
            }
        }

        rt?.SyncWith(parentSize, parentPivot);
        var size = rt?.SizeIn(parentSize) ?? Vector2.Zero;
        var pivot = rt?.pivot ?? new Vector2(0.5f);

        if (cg != null)
        {
            if (cg.ignoreParentGroups) { state.alpha = cg.alpha; state.blocks = cg.blocksRaycasts; }
            else { state.alpha *= cg.alpha; state.blocks &= cg.blocksRaycasts; }
        }

        var world = t.localToWorldMatrix;
        if (sel != null)
        {
            // Pressed look: scale about the pivot in screen space, on top of whatever the transforms do.
            var p = world.Translation;
            var c = Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateScale(sel.visualScale, sel.visualScale, 1f) * Matrix4x4.CreateTranslation(p);
            state.correction = state.corrected ? c * state.correction : c;
            state.corrected = true;
        }

        if (hasGraphic)
        {
            // From the rectangle's top-left corner, y downwards, to its pivot-centred local space (y upwards).
            var local = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, -pivot.X * size.X, (1 - pivot.Y) * size.Y, 0, 1);
            var flip = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, _screenHeight, 0, 1);
            var hit = local * world * flip;
            var draw = state.corrected ? local * world * state.correction * flip : hit;
            var c0 = Project(hit, 0, 0);
            var c1 = Project(hit, size.X, 0);
            var c2 = Project(hit, size.X, size.Y);
            var c3 = Project(hit, 0, size.Y);
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
                _items.Add(new UiDrawItem
                {
                    graphic = g, matrix = draw, size = size, alpha = Mathx.Clamp01(state.alpha), clip = state.clip,
                    raycastable = g.raycastTarget && state.blocks, c0 = c0, c1 = c1, c2 = c2, c3 = c3, sortingOrder = order,
                });
            }
        }

        // A mask clips what lies beneath it; its own graphic is inside its rectangle anyway.
        if (mask != null && rt != null)
        {
            var r = ScreenBounds(world, size, pivot, mask.padding);
            if (state.clip >= 0) r = Rect.Intersect(r, _clips[state.clip]);
            _clips.Add(r);
            state.clip = _clips.Count - 1;
        }

        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), size, pivot, state, groupCanvas, order);
    }

    private static Vector2 Project(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    private Rect ScreenBounds(in Matrix4x4 world, Vector2 size, Vector2 pivot, float pad)
    {
        float x0 = -pivot.X * size.X - pad, y0 = -pivot.Y * size.Y - pad;
        float x1 = x0 + size.X + 2 * pad, y1 = y0 + size.Y + 2 * pad;
        var a = Project(world, x0, y0); var b = Project(world, x1, y0);
        var c = Project(world, x1, y1); var d = Project(world, x0, y1);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, _screenHeight - maxY, maxX - minX, maxY - minY);
    }
}
