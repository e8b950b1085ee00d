namespace Engine.UI;

/// <summary>How a filled <see cref="Image"/> grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (or the right, with <see cref="Image.fillOrigin"/> 1).</summary>
    Horizontal,
    /// <summary>From the bottom edge (or the top, with <see cref="Image.fillOrigin"/> 1).</summary>
    Vertical,
    /// <summary>A sweep about the centre starting at the top, clockwise unless <see cref="Image.fillClockwise"/> is off.</summary>
    Radial360,
}
