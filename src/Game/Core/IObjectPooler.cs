namespace Game.Core;

/// <summary>
/// What a pooled copy does when <see cref="ObjectPooler.SpawnFromPool"/> hands it out. The copy calls
/// <c>OnComplete</c> once when it wants to go back to its queue; a copy that never calls it stays out.
/// </summary>
public interface IObjectPooler
{
    void OnSpawnObject(Action? OnComplete, float timeEnqueue);
}
