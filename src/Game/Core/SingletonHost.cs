using Engine;

namespace Game.Core;

/// <summary>
/// The host in which a singleton registered last. A read of a missing singleton is logged there: the
/// static accessor has no component of its own to reach a host through. Only the singletons keep it, so
/// no test or builder has to set it, and a weak reference lets a finished host go.
/// </summary>
internal static class SingletonHost
{
    private static WeakReference<EngineHost>? _last;

    public static void Seen(EngineHost host)
    {
        if (_last != null && _last.TryGetTarget(out var h) && h == host) return;
        _last = new WeakReference<EngineHost>(host);
    }

    public static Log? Log => _last != null && _last.TryGetTarget(out var h) ? h.Log : null;
}
