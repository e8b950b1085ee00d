namespace Game.Data;

/// <summary>
/// One road segment of a level: its waypoints in world units, in running order. A level's roads are
/// run one after the other, so the run path goes through every waypoint of every road in order.
/// </summary>
public sealed class LevelRoad
{
    public List<LevelPoint> waypoints = new();
}
