using System.Net.NetworkInformation;
using System.Threading;
using Engine;
using Game.Platform;

namespace Platform.Local;

/// <summary>
/// The desktop's answer: online when a network interface other than loopback is up, unless the
/// settings force online or offline so that the no-internet paths can be played.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    // Listing the interfaces costs some 70 KB of garbage, too much to do every couple of seconds in play,
    // so the answer is kept until the system reports an address or availability change. Where changes
    // cannot be watched, every ask lists the interfaces again.
    private static int _changes;
    private static readonly bool Watching = WatchChanges();

    private readonly NetworkMode _mode;
    private int _seenChanges = -1;
    private bool _up;

    public DesktopNetworkReachability(NetworkMode mode) { _mode = mode; }

    public NetworkReachability Current => _mode switch
    {
        NetworkMode.Online => NetworkReachability.ReachableViaLocalAreaNetwork,
        NetworkMode.Offline => NetworkReachability.NotReachable,
        _ => Up() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
    };

    private bool Up()
    {
        int changes = Volatile.Read(ref _changes);
        if (!Watching || changes != _seenChanges)
        {
            // Taken before listing, so a change reported while listing is asked about next time.
            _seenChanges = changes;
            _up = AnyInterfaceUp();
        }
        return _up;
    }

    private static bool WatchChanges()
    {
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => Interlocked.Increment(ref _changes);
            NetworkChange.NetworkAvailabilityChanged += (_, _) => Interlocked.Increment(ref _changes);
            return true;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            return false;
        }
    }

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
