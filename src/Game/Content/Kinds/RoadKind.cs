using Game.Content.Levels;
using Game.Data;
using Game.Run;
using Game.Run.RoadObjects;

namespace Game.Content.Kinds;

/// <summary>
/// One kind of road object, whole: the run's side (<see cref="RoadObjectKind"/>: tag, triggers, the bot's
/// weighing) and what the reader, the validator and the level builder need, the fields it reads with
/// their defaults, its checks and how it is built. Every kind is one file in this folder, registered in
/// <see cref="RoadKinds.All"/>; its component lives in Run/RoadObjects.
/// </summary>
public abstract class RoadKind : RoadObjectKind
{
    /// <summary>The optional fields it reads; any other optional field set in a file is a fault.</summary>
    public virtual ObjectFields fields => ObjectFields.None;

    /// <summary>Width when the file leaves it at 0.</summary>
    public abstract float DefaultWidth(float roadHalfWidth);

    /// <summary>Length when the file leaves it at 0.</summary>
    public abstract float defaultLength { get; }

    /// <summary>Gives its own fields left at 0 their defaults (width and length are done already).</summary>
    public virtual void ResolveDefaults(LevelObject o) { }

    /// <summary>True when it always spans the whole road (side 0, no width of its own).</summary>
    public virtual bool fullWidth => false;

    /// <summary>True when the crowd must be able to reach it (something to pick up or pass through).</summary>
    public virtual bool inReach => false;

    /// <summary>True when a runner must not come down on it after a jump.</summary>
    public virtual bool hazard => false;

    /// <summary>Where along the road it first reaches, for a runner coming down from a jump.</summary>
    public virtual float HazardStart(LevelObject o) => o.at;

    /// <summary>True for a platform the others stand on: it overlaps only holes and other platforms.</summary>
    public virtual bool platform => false;

    /// <summary>True for a hole in the road, which a platform cannot share its stretch with.</summary>
    public virtual bool hole => false;

    /// <summary>The checks of one object of this kind; <paramref name="who"/> names it in the faults.</summary>
    public virtual void Check(LevelObject o, string who, LevelFile level, FaultReport faults) { }

    /// <summary>The checks across the level's objects (pairs, counts, landings), once per level after the per-object checks.</summary>
    public virtual void CheckLevel(LevelFile level, LevelRoute route, FaultReport faults) { }

    /// <summary>The stretch where the ground road is not drawn because this object replaces it, or null.</summary>
    public virtual (float from, float to)? TrackGap(LevelObject o, float roadHalfWidth) => null;

    /// <summary>Builds one object of this kind into <paramref name="b"/>'s level.</summary>
    public abstract void Build(RoadBuild b, LevelObject o);
}
