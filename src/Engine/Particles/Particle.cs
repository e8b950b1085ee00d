using System.Numerics;

namespace Engine;

/// <summary>
/// One live particle as the renderer reads it. <see cref="position"/> and <see cref="velocity"/> are in
/// world space for a system simulated in world space, and in the system transform's local space otherwise
/// (map them with <see cref="ParticleSystem.particleToWorld"/>).
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Edge length (or diameter) to draw, from start size to end size over the particle's life.</summary>
    public float size;
    /// <summary>Colour to draw, from start colour to end colour over the particle's life.</summary>
    public Color color;
    /// <summary>Seconds since the particle was emitted.</summary>
    public float age;
    /// <summary>Seconds the particle lives in all.</summary>
    public float lifetime;

    /// <summary>Age as a share of the lifetime, 0 when emitted and 1 when it dies.</summary>
    public readonly float normalizedAge => lifetime > 0 ? age / lifetime : 1f;
}
