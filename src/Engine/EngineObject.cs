namespace Engine;

/// <summary>
/// Base of everything that lives in a host: game objects and their components.
/// An object is alive from its creation until the end of the frame in which it was destroyed;
/// after that <see cref="IsDestroyed"/> is true and <see cref="Alive(EngineObject?)"/> treats it as absent.
/// </summary>
public abstract class EngineObject
{
    /// <summary>The object's name, shown in logs and used by lookups.</summary>
    public string name = "";

    /// <summary>True once the host has carried out the object's destruction.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when <paramref name="obj"/> is not null and has not been destroyed.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => name;
}
