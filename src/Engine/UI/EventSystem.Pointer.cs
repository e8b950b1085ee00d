/*
 * Turns the state of the primary mouse button into press, click and drag calls on the UI objects
 * under the pointer. RoutePointer runs after Refresh has rebuilt the hit list, so the order of
 * those two calls matters. The press frame picks the press and drag objects and stores them in the
 * shared _pointer; later frames update that same data while the button is held, and Release ends
 * the press. FindHandler climbs from the hit graphic to the nearest object that can take an event,
 * and Execute delivers it there.
 */
namespace Engine.UI;

public sealed partial class EventSystem
{
    private readonly PointerEventData _pointer = new();
    private bool _pressActive;
    private bool _pressOverUI;
    /// <summary>
    /// The Selectable on the press object, or null if it has none; it can be destroyed while held,
    /// hence the Alive tests before use.
    /// </summary>
    private Selectable? _pressedSelectable;

    /// <summary>The data of the current (or last) press, reused from frame to frame.</summary>
    public PointerEventData pointerData => _pointer;

    private void RoutePointer()
    {
        var input = _host.Input;
        var pos = input.mousePosition;
        var e = _pointer;
        var hit = Raycast(pos);

        if (input.GetMouseButtonDown(0))
        {
            if (_pressActive) Release(e, hit); // a release was missed: finish the old press first
            e.ResetForPress(pos, 0);
            e.pointerCurrentRaycast = hit;
            e.pressRaycast = hit;
            _pressActive = true;
            _pressOverUI = hit != null;
            var hitGo = hit?.gameObject;

            var down = FindHandler<IPointerDownHandler>(hitGo);
            var click = FindHandler<IPointerClickHandler>(hitGo);
            // The nearest down handler wins over a click handler. If a child takes only down and
            // its parent takes click, the press is the child's and Release finds the parent as
            // click target, so no click is sent.
            e.pointerPress = down ?? click;
            e.pointerDrag = FindHandler<IDragHandler>(hitGo);

            if (_focused != null && (e.pointerPress == null || e.pointerPress != _focused.gameObject))
                _focused.DeactivateInputField();

            if (down != null) Execute<IPointerDownHandler>(down, e, static (h, d) => h.OnPointerDown(d), nameof(IPointerDownHandler.OnPointerDown));
            if (e.pointerDrag != null) Execute<IInitializePotentialDragHandler>(e.pointerDrag, e, static (h, d) => h.OnInitializePotentialDrag(d), nameof(IInitializePotentialDragHandler.OnInitializePotentialDrag));
            _pressedSelectable = e.pointerPress?.GetComponent<Selectable>();
            // Nothing more happens in the press frame. A button pressed and released within one
            // frame is released in the next, because _pressActive keeps Step calling here.
            return;
        }

        if (!_pressActive) return;
        // The delta must be taken before position is overwritten.
        e.delta = pos - e.position;
        e.position = pos;
        e.pointerCurrentRaycast = hit;

        if (input.GetMouseButton(0))
        {
            // A press that travels further than the drag threshold is a drag (a swipe across the screen),
            // never a click, whatever lies under the release.
            if (e.eligibleForClick && (pos - e.pressPosition).Length() >= dragThreshold)
            {
                // Stays false for the rest of the press, even if the pointer returns. With a
                // threshold of 10, a move of (6, 8) has length 10 and already counts.
                e.eligibleForClick = false;
                if (EngineObject.Alive(_pressedSelectable)) _pressedSelectable!.CancelPress();
            }
            if (e.pointerDrag != null && Usable(e.pointerDrag))
            {
                // Without useDragThreshold the drag begins on the first held frame, even with no
                // movement.
                if (!e.dragging && (!e.useDragThreshold || (pos - e.pressPosition).Length() >= dragThreshold))
                {
                    e.dragging = true;
                    Execute<IBeginDragHandler>(e.pointerDrag, e, static (h, d) => h.OnBeginDrag(d), nameof(IBeginDragHandler.OnBeginDrag));
                    if (e.pointerPress != null && e.pointerPress != e.pointerDrag)
                    {
                        // The drag belongs to another object (a scrolling list): the press under it is cancelled.
                        Execute<IPointerUpHandler>(e.pointerPress, e, static (h, d) => h.OnPointerUp(d), nameof(IPointerUpHandler.OnPointerUp));
                        e.eligibleForClick = false;
                        // Cleared so that Release does not send a second OnPointerUp.
                        e.pointerPress = null;
                    }
                }
                // The delta covers this frame only: with a threshold of 10 and x going 0, 6, 12,
                // the drag begins at 12 and the first OnDrag gets 6, not 12.
                if (e.dragging && e.delta != System.Numerics.Vector2.Zero && e.pointerDrag != null)
                    Execute<IDragHandler>(e.pointerDrag, e, static (h, d) => h.OnDrag(d), nameof(IDragHandler.OnDrag));
            }
            TrackPressedInside(hit);
            return;
        }

        Release(e, hit);
    }

    /// <summary>
    /// Sends up, then click, then end of drag. A click needs the nearest click handler under the
    /// release to be the press object itself, so releasing over a child label of a button still
    /// counts.
    /// </summary>
    private void Release(PointerEventData e, Graphic? hit)
    {
        _pressActive = false;
        _pressOverUI = false;
        var press = e.pointerPress;
        if (press != null) Execute<IPointerUpHandler>(press, e, static (h, d) => h.OnPointerUp(d), nameof(IPointerUpHandler.OnPointerUp));
        var clickTarget = FindHandler<IPointerClickHandler>(hit?.gameObject);
        if (press != null && e.eligibleForClick && clickTarget == press)
            Execute<IPointerClickHandler>(press, e, static (h, d) => h.OnPointerClick(d), nameof(IPointerClickHandler.OnPointerClick));
        if (e.dragging && e.pointerDrag != null)
            Execute<IEndDragHandler>(e.pointerDrag, e, static (h, d) => h.OnEndDrag(d), nameof(IEndDragHandler.OnEndDrag));
        e.dragging = false;
        e.pointerPress = null;
        e.pointerDrag = null;
        if (EngineObject.Alive(_pressedSelectable)) _pressedSelectable!.SetPointerInside(false);
        _pressedSelectable = null;
    }

    private void TrackPressedInside(Graphic? hit)
    {
        var sel = _pressedSelectable;
        // Once the press can no longer click, its inside state is left alone, so the cancelled
        // look does not come back.
        if (sel == null || !EngineObject.Alive(sel) || !_pointer.eligibleForClick) return;
        bool inside = false;
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == sel.transform) { inside = true; break; }
        sel.SetPointerInside(inside);
    }

    private static bool Usable(GameObject go) => !go.IsDestroyed && go.activeInHierarchy;

    /// <summary>The first object from <paramref name="go"/> upwards with an enabled handler of type <typeparamref name="T"/>.</summary>
    internal static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Components that are not Behaviours have no enabled state and count as long as they
            // are not destroyed.
            if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled)) return true;
        }
        return false;
    }

    /// <summary>Sends one pointer event to every handler on <paramref name="go"/>; a handler that throws is reported and the rest still run.</summary>
    private void Execute<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call, string name) where T : class
    {
        if (!Usable(go)) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked just before each call, so a handler that disables or destroys a later one
            // stops it from being called.
            if (c is not T h || c.IsDestroyed || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            try { call(h, e); }
            catch (Exception ex) { _host.Faults.Report(c, name, ex); }
        }
    }
}
