using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One graphic to draw, as laid out by <see cref="EventSystem.Refresh"/>. Items come in drawing order:
/// canvases by sorting order, then hierarchy order.
/// </summary>
public struct UiDrawItem
{
    public Graphic graphic;
    /// <summary>
    /// Maps a point of the graphic's rectangle, given in reference units from its top-left corner with y
    /// downwards, to screen pixels from the top-left corner of the screen. Includes rotation, scale and
    /// the pressed look of selectables.
    /// </summary>
    public Matrix4x4 matrix;
    /// <summary>The rectangle's size in reference units.</summary>
    public Vector2 size;
    /// <summary>Opacity from the canvas groups above, 0 to 1 (the graphic's own colour comes on top).</summary>
    public float alpha;
    /// <summary>Index into <see cref="EventSystem.clipRects"/>, or -1 when not clipped.</summary>
    public int clip;
    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastable;
    /// <summary>The rectangle's corners in screen pixels, without the pressed look: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector2 c0, c1, c2, c3;
    /// <summary>The sorting order of the canvas it is drawn with.</summary>
    public int sortingOrder;
}
