using Engine;
using Game.Data;
using Game.Run;
using Game.Content.LevelBuild;
using Game.Run.RoadObjects;

namespace Game.Content.Kinds;

/// <summary>What the road object builders of one level share: where they build, the road, its look, and the gates waiting for their partner.</summary>
public sealed class RoadBuild
{
    public readonly Transform parent;
    public readonly LevelFile file;
    public readonly RoadPath path;
    public readonly LevelLook look;
    /// <summary>Position of the object being built in the file's list (traps alternate their look by it).</summary>
    public int index;
    /// <summary>The first gate built of each pair id, until its partner comes.</summary>
    public readonly Dictionary<string, MultiGate> gatePairs = new();

    public RoadBuild(Transform parent, LevelFile file, RoadPath path, LevelLook look)
    {
        this.parent = parent;
        this.file = file;
        this.path = path;
        this.look = look;
    }
}
