namespace Game.Data;

/// <summary>
/// One level as written in assets/levels/level_NNN.json: the road of the run half and the arena of the
/// battle half. The crowd of <see cref="crowdStart"/> level-1 melee runners stands at the first waypoint
/// before the run; the run path is the Catmull-Rom curve through every waypoint of every road in order
/// (<see cref="LevelRoute"/>). The road is 2 x <see cref="roadHalfWidth"/> wide around that curve and the
/// crowd is steered within the band of 2.5 either side of it. <see cref="objects"/> stand along the road,
/// placed by distance along the path and offset across it (<see cref="LevelObject"/>).
/// <see cref="arena"/> holds the 15 cell anchors and the enemies.
/// </summary>
public sealed class LevelFile
{
    /// <summary>The level's number, its key in the catalogue (1 to N without gaps).</summary>
    public int level;
    public string name = "";
    public string theme = "meadow";
    public int crowdStart = 5;
    public float roadHalfWidth = 3f;
    public List<LevelRoad> roads = new();
    public List<LevelObject> objects = new();
    public LevelArena arena = new();

    /// <summary>Every waypoint of every road, in running order.</summary>
    public List<LevelPoint> AllWaypoints()
    {
        var list = new List<LevelPoint>();
        foreach (var road in roads)
            list.AddRange(road.waypoints);
        return list;
    }

    /// <summary>How many objects carry the given tag.</summary>
    public int CountOf(string tag)
    {
        int n = 0;
        foreach (var o in objects)
            if (o.tag == tag) n++;
        return n;
    }
}
