namespace Engine;

/// <summary>The space live particles move in.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's transform (a trail that follows its emitter stays attached).</summary>
    Local = 0,
    /// <summary>Particles stay where they were emitted in the world when the system moves.</summary>
    World = 1,
}
