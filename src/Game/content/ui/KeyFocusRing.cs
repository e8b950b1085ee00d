using Engine;
using Engine.UI;
using static Game.Content.UI.UiBuild;

namespace Game.Content.UI;

/// <summary>
/// The ring the keys' focus draws round a button: four gold bars just outside its edges, over its face, so it
/// shows on any backing. Made as a child of the focused button and moved from button to button.
/// </summary>
public static class KeyFocusRing
{
    public const float Gap = 10f, Bar = 10f;

    public static readonly Template Template = new("KeyFocusRing", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch(-Gap - Bar, -Gap - Bar, -Gap - Bar, -Gap - Bar);
        Side(rt, "Top", new(0, 1), new(1, 1), new(0, -Bar));
        Side(rt, "Bottom", new(0, 0), new(1, 0), new(0, Bar));
        Side(rt, "Left", new(0, 0), new(0, 1), new(Bar, 0));
        Side(rt, "Right", new(1, 0), new(1, 1), new(-Bar, 0));
    });

    // A bar along one edge: anchored to it, as long as the edge and Bar thick, inside the ring's rectangle.
    private static void Side(RectTransform ring, string name, System.Numerics.Vector2 min, System.Numerics.Vector2 max, System.Numerics.Vector2 inward)
    {
        var go = ring.Host.CreateObject(name, ring.transform);
        var bar = go.AddComponent<RectTransform>();
        bar.anchorMin = min;
        bar.anchorMax = max;
        bar.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        bar.sizeDelta = new System.Numerics.Vector2(inward.X != 0 ? Bar : 0, inward.Y != 0 ? Bar : 0);
        bar.anchoredPosition = inward / 2f;
        var img = Image(bar, Palette.Gold, ImageShape.RoundedRect, Bar / 2f);
        img.outlineColor = Palette.Ink;
        img.outlineWidth = 3;
    }
}
