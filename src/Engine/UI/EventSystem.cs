using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// The UI of one host (<see cref="EngineHost.UI"/>): it lays out every canvas, routes the primary pointer to
/// the topmost graphic under it, and gives the renderer the graphics in drawing order.
/// <para>
/// Once per frame, in the <see cref="SystemPhase.PreUpdate"/> phase (after input is sampled, before the
/// fixed steps and Update), it:
/// <list type="number">
/// <item>while the pointer is pressed, pressing or released in this frame, lays out all canvases
/// (<see cref="Refresh"/>), finds the topmost raycast target under the pointer and sends the pointer events
/// (down, up, click, drag) to the handlers found from that graphic's object upwards (otherwise hit tests
/// use the layout the last frame ended with);</item>
/// <item>feeds the focused <see cref="InputField"/> the frame's typing;</item>
/// <item>moves every selectable's pressed and disabled look along.</item>
/// </list>
/// At the end of the frame (<see cref="SystemPhase.EndOfFrame"/>) it lays out once more; renderers read
/// <see cref="drawItems"/> and <see cref="clipRects"/> from that layout and change nothing.
/// Topmost means: the canvas with the highest sorting order, and in it the graphic drawn last (later
/// siblings above earlier ones, children above parents). Inactive objects, disabled graphics, graphics
/// without <see cref="Graphic.raycastTarget"/> and graphics under a <see cref="CanvasGroup"/> that does not
/// block raycasts are passed over; opacity does not matter. The raw pointer stays readable through
/// <see cref="EngineHost.Input"/>: game code that reads it asks <see cref="IsPointerOverUI"/> first.
/// </para>
/// </summary>
public sealed partial class EventSystem
{
    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private int _canvasCounter;
    private ITextMeasurer _measurer = MonospaceTextMeasurer.Default;
    private InputField? _focused;

    /// <summary>
    /// Pixels the pointer must move after a press before a drag begins; a press that has moved this far
    /// can no longer click anything.
    /// </summary>
    public float dragThreshold = 10f;

    internal EventSystem(EngineHost host) { _host = host; }

    /// <summary>Measures text for layout; the desktop host sets one backed by its font when it builds the host.</summary>
    public ITextMeasurer textMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The input field being typed into, or null.</summary>
    public InputField? focusedInputField => _focused;

    /// <summary>The object of the focused input field, or null.</summary>
    public GameObject? currentSelectedGameObject => _focused?.gameObject;

    /// <summary>The canvases that are active and enabled, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> canvases => _canvases;

    /// <summary>The graphics laid out by the last <see cref="Refresh"/>, in drawing order.</summary>
    public ReadOnlySpan<UiDrawItem> drawItems => CollectionsMarshal.AsSpan(_sorted);

    /// <summary>Clip rectangles in screen pixels referred to by <see cref="UiDrawItem.clip"/>.</summary>
    public ReadOnlySpan<Rect> clipRects => CollectionsMarshal.AsSpan(_clips);

    /// <summary>True when the pointer is over a raycast target of any canvas now.</summary>
    public bool IsPointerOverUI() => Raycast(_host.Input.mousePosition) != null;

    /// <summary>The same as <see cref="IsPointerOverUI"/>.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverUI();

    /// <summary>True while the primary button is held and its press began over a raycast target.</summary>
    public bool pressBeganOverUI => _pressActive && _pressOverUI;

    /// <summary>The topmost raycast target at <paramref name="screenPoint"/> (pixels, top-left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var items = CollectionsMarshal.AsSpan(_sorted);
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref var it = ref items[i];
            if (Hits(in it, screenPoint)) return it.graphic;
        }
        return null;
    }

    /// <summary>Adds every raycast target at <paramref name="screenPoint"/> to <paramref name="results"/>, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        var items = CollectionsMarshal.AsSpan(_sorted);
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref var it = ref items[i];
            if (Hits(in it, screenPoint)) results.Add(it.graphic);
        }
    }

    private bool Hits(in UiDrawItem it, Vector2 p)
    {
        if (!it.raycastable || !it.graphic.isActiveAndEnabled) return false;
        if (it.clip >= 0 && !_clips[it.clip].Contains(p)) return false;
        return InQuad(p, it.c0, it.c1, it.c2, it.c3);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Point in a convex quadrilateral of either winding; a flattened quad contains nothing.</summary>
    private static bool InQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float area = Cross(a, b, c) + Cross(a, c, d);
        if (MathF.Abs(area) < 1e-6f) return false;
        float s = MathF.Sign(area);
        return Cross(a, b, p) * s >= 0 && Cross(b, c, p) * s >= 0 && Cross(c, d, p) * s >= 0 && Cross(d, a, p) * s >= 0;
    }

    /// <summary>The frame step registered with the host.</summary>
    internal void Step()
    {
        // The last frame ended with a layout of what the player saw; only a pointer that is pressing needs
        // one that also holds what the scene load and the Starts of this frame changed.
        var input = _host.Input;
        if (_pressActive || input.GetMouseButtonDown(0) || input.GetMouseButton(0) || input.GetMouseButtonUp(0))
        {
            Refresh();
            RoutePointer();
        }
        if (_focused != null)
        {
            if (EngineObject.Alive(_focused))
            {
                var field = _focused;
                try { field.ProcessKeys(_host.Input, _host.Time.realtimeSinceStartup); }
                catch (Exception ex) { _host.Faults.Report(field, "typing", ex); }
            }
            else _focused = null;
        }
        float dt = _host.Time.unscaledDeltaTime;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var sel = _selectables[i];
            sel.UpdateLook(dt);
            sel.StepHeld(dt);
        }
    }

    internal void RegisterCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registrationIndex = _canvasCounter++;
        _canvases.Add(c);
    }

    internal void UnregisterCanvas(Canvas c) => _canvases.Remove(c);

    internal void RegisterSelectable(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void UnregisterSelectable(Selectable s) => _selectables.Remove(s);

    internal void SetFocused(InputField f)
    {
        if (_focused == f) return;
        var old = _focused;
        _focused = f;
        if (old != null && EngineObject.Alive(old)) old.DeactivateInputField();
    }

    internal void ClearFocused(InputField f) { if (_focused == f) _focused = null; }
}
