using System.Reflection;
using Engine;
using Game.Platform;

namespace Game.Tests.Platform;

/// <summary>
/// The game talks to the outside only through the interfaces of Game.Platform; the clients behind them are
/// made by a program head (the desktop's live in Platform.Local), never by the game itself.
/// </summary>
public class ClientPlacementTests
{
    private static readonly Assembly GameAssembly = typeof(PlatformServices).Assembly;

    public static TheoryData<Type> ClientInterfaces => new()
    {
        typeof(IAnalyticsClient), typeof(IAttributionClient), typeof(IAdClient), typeof(IAdClientFactory),
        typeof(INetworkReachability), typeof(IGeoIpClient), typeof(IBrowser),
    };

    [Theory]
    [MemberData(nameof(ClientInterfaces))]
    public void TheGameHoldsNoClientOf(Type client)
    {
        var concrete = GameAssembly.GetTypes().Where(t => !t.IsInterface && !t.IsAbstract && client.IsAssignableFrom(t)).Select(t => t.FullName);
        Assert.Empty(concrete);
        // ...and the desktop's local clients do implement it, so the check looks at a real seam.
        Assert.Contains(typeof(global::Platform.Local.LocalPlatform).Assembly.GetTypes(), t => !t.IsAbstract && client.IsAssignableFrom(t));
    }

    [Fact]
    public void EveryClientOfTheServicesIsAnInterface()
    {
        var fields = typeof(PlatformServices).GetFields(BindingFlags.Public | BindingFlags.Instance);
        Assert.NotEmpty(fields);
        foreach (var f in fields.Where(f => f.Name != nameof(PlatformServices.settings)))
            Assert.True(f.FieldType.IsInterface, $"PlatformServices.{f.Name} is a {f.FieldType.Name}, not an interface");
    }

    [Fact]
    public void PlatformHoldsOnlyInterfacesAndData()
    {
        var types = GameAssembly.GetTypes().Where(t => t.Namespace == "Game.Platform" && !t.IsNested && !t.Name.StartsWith('<')).ToList();
        Assert.Contains(typeof(IAdClient), types);
        foreach (var t in types)
            Assert.False(typeof(Component).IsAssignableFrom(t), $"{t.Name} is a component: it belongs in Services or in a client's project");
        Assert.DoesNotContain(GameAssembly.GetReferencedAssemblies(), a => a.Name == "Platform.Local");
    }
}
