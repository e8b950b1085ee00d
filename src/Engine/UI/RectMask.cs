namespace Engine.UI;

/// <summary>
/// Clips the drawing and the hit testing of everything beneath this object to its rectangle (the
/// screen-aligned bounds of it, when rotated). Masks nest: the clip is the intersection.
/// </summary>
public sealed class RectMask : Behaviour
{
    /// <summary>Extra room in reference units around the rectangle that is still drawn.</summary>
    public float padding;

    protected internal override void OnAddedInternal()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }
}
