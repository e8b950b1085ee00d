namespace Engine.Tweens;

/// <summary>Which single axis a look-at tween may turn about; the other Euler angles keep their values.</summary>
public enum AxisConstraint
{
    /// <summary>Turns freely so that the forward axis points straight at the target.</summary>
    None,
    /// <summary>Pitches about X so the forward axis points at the target as far as that allows.</summary>
    X,
    /// <summary>Turns about Y (yaw) so the forward axis faces the target across the ground.</summary>
    Y,
    /// <summary>Rolls about Z so the up axis points at the target, for flat objects facing the camera.</summary>
    Z,
}
