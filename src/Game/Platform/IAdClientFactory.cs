using Engine;

namespace Game.Platform;

/// <summary>
/// Makes the ad client of one host, once, when the service managers are made: an ad network shows its
/// cards and banner over the game, so its client lives among the host's objects.
/// </summary>
public interface IAdClientFactory
{
    IAdClient Create(EngineHost host);
}
