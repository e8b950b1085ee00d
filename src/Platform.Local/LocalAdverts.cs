using Engine;
using Game.Platform;

namespace Platform.Local;

/// <summary>Makes each host's ad simulator (<see cref="LocalAdClient"/>, laid out by <see cref="AdSimulatorLayout"/>).</summary>
public sealed class LocalAdverts : IAdClientFactory
{
    private readonly AdSimulatorSettings _settings;

    public LocalAdverts(AdSimulatorSettings settings) { _settings = settings; }

    public IAdClient Create(EngineHost host) => AdSimulatorLayout.Build(host, _settings);
}
