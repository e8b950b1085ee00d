using Engine;
using Game.Platform;
using Platform.Local;

namespace Game.Tests.Platform;

public class NetworkReachabilityTests
{
    // The watcher asks every two seconds of play; listing the machine's interfaces each time made tens of
    // kilobytes of garbage per ask. Between reported network changes an ask must cost nothing.
    [Fact]
    public void AskingTheMachineAgainAllocatesNothing()
    {
        var reachability = new DesktopNetworkReachability(NetworkMode.Auto);
        var first = reachability.Current;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = NetworkReachability.NotReachable;
        for (int i = 0; i < 100; i++) again = reachability.Current;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(first, again);
        Assert.Equal(0, allocated);
    }
}
