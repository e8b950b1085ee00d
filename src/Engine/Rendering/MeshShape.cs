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
