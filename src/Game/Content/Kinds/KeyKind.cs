/*
 * Describes a pickup that the crowd gains by touching: its planning weight is negative, its number
 * per level is capped, and its model is built from primitive shapes. The validation side works on
 * a whole level at once, while building handles one placed object. The built root carries both the
 * trigger tag and the collider, and the moving model hangs below it as a child.
 */
using System.Numerics;
using Engine;
using Game.Content.Levels;
using Game.Content.UI;
using Game.Data;
using Game.Run;
using static Game.Content.LevelBuild.RoadObjects;
using static Game.Content.Shapes;
using Game.Run.RoadObjects;

namespace Game.Content.Kinds;

/// <summary>"Key": a spinning key with a "Key" trigger; at most <see cref="LevelTags.MaxKeysPerLevel"/> in a level.</summary>
public sealed class KeyKind : RoadKind
{
    private static readonly RunnerTrigger[] Triggers = { RunnerTriggers.Key };

    public override string tag => LevelTags.Key;
    public override IReadOnlyList<RunnerTrigger> triggers => Triggers;
    public override float DefaultWidth(float roadHalfWidth) => 0.8f;
    public override float defaultLength => 0.8f;
    public override bool inReach => true;
    public override PlanContact planContact => PlanContact.FirstContact;

    /// <summary>
    /// The margin is subtracted here, so a pass that only just grazes the key earns nothing; the
    /// TNT kind adds its margin instead, counting a near miss as a hit. Touching gives -0.5, a
    /// small gain among costs, and missing gives 0.
    /// </summary>
    public override float PlanCost(LevelObject o, CrowdAhead crowd) =>
        crowd.Touches(o.side, o.width / 2f + crowd.runnerRadius - crowd.margin) ? -0.5f : 0f;

    public override void CheckLevel(LevelFile level, LevelRoute route, FaultReport faults)
    {
        int keys = level.CountOf(tag);
        if (keys > LevelTags.MaxKeysPerLevel) faults.Add("too many keys", LevelValidator.Inv($"{keys} keys (at most {LevelTags.MaxKeysPerLevel})"));
    }

    public override void Build(RoadBuild b, LevelObject o)
    {
        var root = Frame(b.parent, "Key", b.path, Mid(o), o.side);
        root.tag = RunnerTriggers.Key.tag;
        // The collider sits on the root, not on the spinner, so the pickup box stays still while
        // the model turns and bobs. Centre 0.8 with height 1.6 makes it reach from the road up to
        // 1.6.
        var col = root.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.center = new Vector3(0f, 0.8f, 0f);
        col.size = new Vector3(o.width, 1.6f, o.length);
        var spinner = Node(root.transform, "Spinner", new Vector3(0f, 1.05f, 0f));
        var spin = spinner.AddComponent<Spin>();
        spin.degreesPerSecond = 150f;
        spin.bobHeight = 0.12f;
        var s = spinner.transform;
        // A key standing on its tip: the bow on top, the shaft and teeth below.
        Part(s, "Bow", MeshShape.Cylinder, new Vector3(0f, 0.28f, 0f), new Vector3(0.42f, 0.1f, 0.42f), Palette.Gold, new Vector3(90f, 0f, 0f), shadow: true);
        Part(s, "BowHole", MeshShape.Cylinder, new Vector3(0f, 0.28f, 0f), new Vector3(0.18f, 0.12f, 0.18f), Color.Rgb(180, 120, 20), new Vector3(90f, 0f, 0f));
        Part(s, "Shaft", MeshShape.Cube, new Vector3(0f, -0.1f, 0f), new Vector3(0.09f, 0.6f, 0.09f), Palette.Gold);
        Part(s, "ToothA", MeshShape.Cube, new Vector3(0.09f, -0.32f, 0f), new Vector3(0.14f, 0.07f, 0.08f), Palette.Gold);
        Part(s, "ToothB", MeshShape.Cube, new Vector3(0.08f, -0.19f, 0f), new Vector3(0.11f, 0.06f, 0.08f), Palette.Gold);
        Part(root.transform, "Glow", MeshShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.9f, 0.02f, 0.9f), Color.Rgb(255, 230, 120, 110), unlit: true);
    }
}
