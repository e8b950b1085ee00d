namespace Engine.UI;

/// <summary>How much of an <see cref="Image"/>'s shape is drawn.</summary>
public enum ImageType
{
    /// <summary>The whole shape.</summary>
    Simple,
    /// <summary>A part given by <see cref="Image.fillAmount"/> and <see cref="Image.fillMethod"/>.</summary>
    Filled,
}
