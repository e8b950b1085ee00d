using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The state of the primary pointer handed to pointer handlers. Positions are screen pixels from the
/// top-left corner, as in <see cref="Input.mousePosition"/>. One instance is reused by its event system,
/// so handlers copy what they want to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Current pointer position.</summary>
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition;
    /// <summary>The button: 0 is the primary one (left mouse button or touch).</summary>
    public int button;
    /// <summary>The graphic under the pointer now, or null.</summary>
    public Graphic? pointerCurrentRaycast;
    /// <summary>The graphic the press landed on, or null.</summary>
    public Graphic? pressRaycast;
    /// <summary>The object that received the press (it gets the release and, if released over it, the click).</summary>
    public GameObject? pointerPress;
    /// <summary>The object that receives drag events for this press, or null.</summary>
    public GameObject? pointerDrag;
    /// <summary>True once dragging has begun.</summary>
    public bool dragging;
    /// <summary>Whether dragging waits until the pointer moved <see cref="EventSystem.dragThreshold"/> pixels (a handler of <see cref="IInitializePotentialDragHandler"/> may turn it off).</summary>
    public bool useDragThreshold = true;
    /// <summary>False once the press can no longer turn into a click: it moved past the drag threshold, or a drag went to another object.</summary>
    public bool eligibleForClick;

    internal void ResetForPress(Vector2 pos, int btn)
    {
        position = pos; pressPosition = pos; delta = Vector2.Zero; button = btn;
        pointerCurrentRaycast = null; pressRaycast = null; pointerPress = null; pointerDrag = null;
        dragging = false; useDragThreshold = true; eligibleForClick = true;
    }
}
