namespace Engine;

public sealed partial class EngineHost
{
    private ParticleRunner? _particles;

    /// <summary>The runner that simulates this host's particle systems; made when first asked for (by the first enabled system).</summary>
    public ParticleRunner Particles
    {
        get
        {
            if (_particles == null)
            {
                _particles = new ParticleRunner(this);
                AddSystem(SystemPhase.PostUpdate, 20, _particles.Step);
            }
            return _particles;
        }
    }

    internal ParticleRunner? ParticlesIfCreated => _particles;
}
