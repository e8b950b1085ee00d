namespace Engine;

/// <summary>
/// Draws one primitive shape with the object's world transform, in a flat colour with simple lighting.
/// The renderer only reads it; hundreds of renderers of one shape share one mesh.
/// </summary>
public sealed class MeshRenderer : Component, ISlotted
{
    public MeshShape shape = MeshShape.Cube;
    public Color color = Color.white;
    /// <summary>Draws the shape when true; the object's activity hides it as well.</summary>
    public bool visible = true;
    /// <summary>When set, a soft round shadow is drawn on the ground under the object.</summary>
    public bool castShadow;
    /// <summary>Drawn without lighting (glows, markers).</summary>
    public bool unlit;

    /// <summary>
    /// For the renderer: the number of the gather that drew this part within its figure's merged mesh, so
    /// that the same gather passes over it. The engine never reads it.
    /// </summary>
    public int mergedStamp;

    private bool _isStatic;
    int ISlotted.slotIndex { get => registryIndex; set => registryIndex = value; }
    internal int registryIndex = -1;

    /// <summary>
    /// Marks scenery that, once built, neither moves nor changes its shape, colour or <see cref="visible"/>
    /// flag: the renderer may bake such renderers into merged meshes and stop reading them every frame.
    /// Showing or hiding the object (or an ancestor), destroying it, or changing this flag makes the
    /// renderer bake again; other changes to a static renderer may go unseen.
    /// </summary>
    public bool isStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            attachedObject?.UpdateHearing(this);
            if (registryIndex >= 0) Host.Rendering.StaticChanged();
        }
    }

    // Only a static renderer cares when its object is shown or hidden: the baked meshes must be made again.
    internal override bool HearsActivity => _isStatic;

    protected internal override void OnAddedInternal()
    {
        Host.Rendering.Add(this);
        MeshFigure.Touch(transform);
    }

    protected internal override void OnRemovedInternal()
    {
        Host.Rendering.Remove(this);
        MeshFigure.Touch(transform);
    }
    protected internal override void OnActiveChangedInternal(bool active)
    {
        if (_isStatic) Host.Rendering.StaticChanged();
    }
}
