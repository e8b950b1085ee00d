namespace Engine;

/// <summary>The primitive shapes the renderer draws. Each fills a unit box around its object's origin.</summary>
public enum MeshShape
{
    /// <summary>A cube of side 1.</summary>
    Cube,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A cylinder of diameter 1 and height 1, standing on Y.</summary>
    Cylinder,
    /// <summary>A capsule of diameter 1 and height 2, standing on Y (as the engine's capsule collider).</summary>
    Capsule,
    /// <summary>A flat square of side 1 in the XZ plane, facing up.</summary>
    Plane,
    /// <summary>A cone of base diameter 1 and height 1, pointing up Y.</summary>
    Cone,
}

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
