using Engine;
using Engine.UI;

namespace Game.Roster;

/// <summary>
/// Portraits of soldier levels, photographed from their own templates (once per template, kept by the
/// host), so a new level needs no drawn icon. Without a renderer the image keeps its placeholder shape.
/// </summary>
public static class SoldierPortraits
{
    /// <summary>Square pictures, seen from the front right and a little from above.</summary>
    public static readonly TemplateView View = TemplateView.Portrait(256);

    /// <summary>Puts the portrait of <paramref name="template"/> into <paramref name="image"/>, or leaves its placeholder.</summary>
    public static void Show(Image? image, Template? template)
    {
        if (image == null) return;
        image.texture = template != null ? image.Host.Pictures.Get(template, View) : null;
    }
}
