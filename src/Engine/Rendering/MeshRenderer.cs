namespace Engine;

/// <summary>
/// Draws one primitive shape with the object's world transform, in a flat colour with simple lighting.
/// The renderer only reads it; hundreds of renderers of one shape share one mesh.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Cube;
    public Color color = Color.white;
    /// <summary>Draws the shape when true; the object's activity hides it as well.</summary>
    public bool visible = true;
    /// <summary>When set, a soft round shadow is drawn on the ground under the object.</summary>
    public bool castShadow;
    /// <summary>Drawn without lighting (glows, markers).</summary>
    public bool unlit;
}
