using System.Numerics;
using Engine;
using Game.Content.Levels;
using Game.Data;
using Game.Run;
using static Game.Content.LevelBuild.RoadObjects;
using static Game.Content.Shapes;
using Game.Run.RoadObjects;

namespace Game.Content.Kinds;

/// <summary>
/// "Duong_Cut" (length, bridgeWidth, revealAt): a cut across the whole road (a <see cref="Duong_Cut"/>):
/// a "Fall" trigger over the whole gap (triggerFall_All) and "Fall" triggers outside the bridge on both
/// edges (triggerFall_l/_r, off until the cut closes); a "TriggerActiveHideTrap" across the road at
/// revealAt swings the bridge shut.
/// </summary>
public sealed class RoadCutKind : RoadKind
{
    /// <summary>Bridge width when the file leaves it at 0.</summary>
    public const float DefaultBridgeWidth = 3.0f;

    private static readonly RunnerTrigger[] Triggers = { RunnerTriggers.Fall, RunnerTriggers.Reveal };

    public override string tag => LevelTags.RoadCut;
    public override IReadOnlyList<RunnerTrigger> triggers => Triggers;
    public override ObjectFields fields => ObjectFields.RevealAt | ObjectFields.BridgeWidth;
    public override float DefaultWidth(float roadHalfWidth) => roadHalfWidth * 2f;
    public override float defaultLength => 3.0f;
    public override bool fullWidth => true;
    public override bool hazard => true;
    public override bool hole => true;
    public override PlanContact planContact => PlanContact.EachRow;

    // Runners whose body reaches past the bridge fall.
    public override float PlanCost(LevelObject o, CrowdAhead crowd)
    {
        float half = o.bridgeWidth / 2f - crowd.runnerRadius - crowd.margin;
        return crowd.Lost(crowd.Between(float.MinValue, float.MaxValue) - crowd.Between(-half, half));
    }

    public override void ResolveDefaults(LevelObject o)
    {
        if (o.bridgeWidth == 0f) o.bridgeWidth = DefaultBridgeWidth;
    }

    public override void Check(LevelObject o, string who, LevelFile level, FaultReport faults)
    {
        float half = level.roadHalfWidth;
        LevelValidator.CheckReveal(o, who, "a road cut", faults);
        if (o.bridgeWidth < LevelValidator.MinBridgeWidth || o.bridgeWidth > 2f * half)
            faults.Add("a bridge width", LevelValidator.Inv($"{who}: bridgeWidth {o.bridgeWidth:0.##} outside {LevelValidator.MinBridgeWidth:0.##} to the road's width {2f * half:0.##}"));
    }

    public override (float from, float to)? TrackGap(LevelObject o, float roadHalfWidth) => (o.at, o.at + o.length);

    public override void Build(RoadBuild b, LevelObject o)
    {
        var path = b.path;
        float l = o.length, hw = path.HalfWidth, bw = o.bridgeWidth;
        var root = Frame(b.parent, "Duong_Cut", path, Mid(o), 0f);
        var cut = root.AddComponent<Duong_Cut>();
        var t = root.transform;
        // The two leaves of the bridge, hinged at the edges of the gap: the near one hangs down into it,
        // the far one stands up; closing swings both flat.
        var down = Node(t, "road_down", new Vector3(0f, -0.02f, -l / 2f), new Vector3(80f, 0f, 0f));
        Slab(down.transform, "Leaf", new Vector3(0f, 0f, l / 4f), 0f, new Vector3(bw, 0.3f, l / 2f + 0.02f), b.look.road);
        Slab(down.transform, "Stripe", new Vector3(0f, 0f, l / 4f), 0.01f, new Vector3(bw * 0.3f, 0.02f, l / 2f), Yellow);
        var top = Node(t, "road_top", new Vector3(0f, -0.02f, l / 2f), new Vector3(80f, 0f, 0f));
        Slab(top.transform, "Leaf", new Vector3(0f, 0f, -l / 4f), 0f, new Vector3(bw, 0.3f, l / 2f + 0.02f), b.look.road);
        Slab(top.transform, "Stripe", new Vector3(0f, 0f, -l / 4f), 0.01f, new Vector3(bw * 0.3f, 0.02f, l / 2f), Yellow);
        cut.road_down = down.transform;
        cut.road_top = top.transform;
        // Hinge blocks on both edges of the gap.
        for (int k = -1; k <= 1; k += 2)
            Part(t, "Hinge", MeshShape.Cube, new Vector3(0f, -0.15f, k * l / 2f), new Vector3(bw + 0.3f, 0.3f, 0.2f), Yellow);

        string fall = RunnerTriggers.Fall.tag;
        cut.triggerFall_All = Trigger(t, "triggerFall_All", fall, Vector3.Zero, new Vector3(2f * hw + 1f, 2f, l)).gameObject;
        float side = hw + 0.5f - bw / 2f;
        cut.triggerFall_l = Trigger(t, "triggerFall_l", fall, new Vector3(-(bw / 2f + side / 2f), 0f, 0f), new Vector3(side, 2f, l)).gameObject;
        cut.triggerFall_r = Trigger(t, "triggerFall_r", fall, new Vector3(bw / 2f + side / 2f, 0f, 0f), new Vector3(side, 2f, l)).gameObject;
        cut.triggerFall_l.SetActive(false);
        cut.triggerFall_r.SetActive(false);
        Reveal(b.parent, path, o.revealAt ?? o.at - 2f, cut);
    }
}
