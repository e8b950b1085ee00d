namespace Engine;

public sealed partial class EngineHost
{
    private ParticleRunner? _particles;

    /// <summary>
    /// The runner that simulates this host's particle systems; made when first asked for (by the first
    /// enabled system). Once made it steps once per frame in the post-update phase (<see cref="SystemOrder.Particles"/>).
    /// </summary>
    public ParticleRunner Particles => _particles ??= new ParticleRunner(this);

    internal ParticleRunner? ParticlesIfCreated => _particles;
}
