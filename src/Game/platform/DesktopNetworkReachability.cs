using System.Net.NetworkInformation;
using Engine;

namespace Game.Platform;

/// <summary>
/// The desktop's answer: online when a network interface other than loopback is up, unless the
/// settings force online or offline so that the no-internet paths can be played.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    private readonly NetworkMode _mode;

    public DesktopNetworkReachability(NetworkMode mode) { _mode = mode; }

    public NetworkReachability Current => _mode switch
    {
        NetworkMode.Online => NetworkReachability.ReachableViaLocalAreaNetwork,
        NetworkMode.Offline => NetworkReachability.NotReachable,
        _ => AnyInterfaceUp() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
    };

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
