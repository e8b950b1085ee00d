using System.Numerics;

namespace Engine;

/// <summary>A ray from an origin along a unit direction.</summary>
public readonly struct Ray
{
    /// <summary>Where the ray starts, in world space.</summary>
    public readonly Vector3 origin;
    /// <summary>The ray's direction, always of unit length.</summary>
    public readonly Vector3 direction;

    /// <summary>Makes a ray from <paramref name="origin"/> along <paramref name="direction"/>, which is normalised here.</summary>
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = Vector3.Normalize(direction); }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
