using Engine;

namespace Game.Flow;

/// <summary>Marks its object to survive every later scene load.</summary>
public sealed class DontDestroyObject : Behaviour
{
    protected override void Awake() => Host.DontDestroyOnLoad(gameObject);
}
