namespace Engine;

/// <summary>
/// A text drawn in the 3D world at its object's position (gate numbers, the head count). With
/// <see cref="billboard"/> it always faces the camera; otherwise it lies in the object's XY plane.
/// </summary>
public sealed class TextMesh : Component, ISlotted
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 1f;
    public bool billboard = true;
    /// <summary>An outline colour; fully clear means none.</summary>
    public Color outlineColor = Color.clear;

    int ISlotted.slotIndex { get => registryIndex; set => registryIndex = value; }
    internal int registryIndex = -1;

    protected internal override void OnAddedInternal() => Host.Rendering.Add(this);
    protected internal override void OnRemovedInternal() => Host.Rendering.Remove(this);
}
