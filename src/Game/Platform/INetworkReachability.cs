using Engine;

namespace Game.Platform;

/// <summary>Answers "has the device a connection".</summary>
public interface INetworkReachability
{
    NetworkReachability Current { get; }
}
