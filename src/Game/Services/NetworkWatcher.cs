using Engine;
using Game.Platform;

namespace Game.Services;

/// <summary>
/// Keeps the engine's reachability fact current: asks <see cref="reachability"/> when created and then
/// every <see cref="interval"/> seconds of real time.
/// </summary>
public sealed class NetworkWatcher : Behaviour
{
    public INetworkReachability? reachability;
    public float interval = 2f;

    private float _next;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (Time.realtimeSinceStartup < _next) return;
        Refresh();
    }

    /// <summary>Asks now.</summary>
    public void Refresh()
    {
        _next = Time.realtimeSinceStartup + interval;
        if (reachability != null) Host.Application.internetReachability = reachability.Current;
    }
}
