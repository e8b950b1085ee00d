namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step (divided by mass).</summary>
    Force = 0,
    /// <summary>An acceleration, applied over the next step whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>An instant change of momentum (divided by mass), applied at once.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity whatever the mass, applied at once.</summary>
    VelocityChange = 2,
}
