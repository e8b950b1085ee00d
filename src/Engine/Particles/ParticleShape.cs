namespace Engine;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From anywhere inside a sphere of <see cref="ParticleSystem.shapeRadius"/>, outwards in every direction.</summary>
    Sphere = 0,
    /// <summary>
    /// From a disc of <see cref="ParticleSystem.shapeRadius"/> across the local X–Z plane, upwards (local +Y)
    /// within <see cref="ParticleSystem.coneAngle"/> of the axis.
    /// </summary>
    Cone = 1,
}
