using Engine;

namespace Game.Core;

/// <summary>
/// A component of which one live instance exists at a time, reached through <see cref="ins"/>.
/// The first instance registers itself in Awake; a newcomer while a live one exists has its whole
/// object destroyed at the end of the frame. Subclasses that override Awake call the base first.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>
    /// The registered instance. When none is registered or it has been destroyed, logs
    /// "Lỗi null  '{name}' " to the host a singleton registered in last, and returns that null or
    /// destroyed reference.
    /// </summary>
    public static T ins
    {
        get
        {
            if (!Alive(_instance)) SingletonHost.Log?.Error($"Lỗi null  '{typeof(T).Name}' ");
            return _instance!;
        }
    }

    /// <summary>True when a live instance is registered; reads without logging.</summary>
    public static bool Exists => Alive(_instance);

    protected override void Awake()
    {
        SingletonHost.Seen(Host);
        if (Alive(_instance) && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = (T)this;
    }
}
