namespace Engine.UI;

/// <summary>One coloured layer of a procedural icon: a mask from <see cref="ShapeArt"/> drawn in <see cref="color"/> times the image's colour.</summary>
public readonly struct ShapeLayer
{
    public readonly int mask;
    public readonly Color color;

    public ShapeLayer(int mask, Color color) { this.mask = mask; this.color = color; }
}
