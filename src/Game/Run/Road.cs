using Engine;

namespace Game.Run;

/// <summary>One road segment of a level: its waypoints in running order. The level lists its roads in order.</summary>
public sealed class Road : Behaviour
{
    public List<Transform> pathPoints = new();
}
