using System.Numerics;
using Game.Content.Levels;
using Game.Content.Soldiers;
using Game.Data;
using Game.Flow;
using Game.Run;
using static Game.Content.LevelBuild.RoadObjects;
using Game.Run.RoadObjects;
using Game.Run.Soldiers;

namespace Game.Content.Kinds;

/// <summary>
/// "Soldier" (type, level): a free soldier of the catalogue standing on the road, greyed and not yet
/// captured; a runner that bumps into it brings it into the crowd (a collision, not a trigger).
/// </summary>
public sealed class FreeSoldierKind : RoadKind
{
    public override string tag => LevelTags.Soldier;
    public override IReadOnlyList<RunnerTrigger> triggers => Array.Empty<RunnerTrigger>();
    public override ObjectFields fields => ObjectFields.Type | ObjectFields.Level;
    public override float DefaultWidth(float roadHalfWidth) => 0.6f;
    public override float defaultLength => 0.6f;
    public override bool inReach => true;
    public override PlanContact planContact => PlanContact.FirstContact;

    // Worth a runner, more for a higher level; counted only where a runner surely bumps into it.
    public override float PlanCost(LevelObject o, CrowdAhead crowd) =>
        crowd.Touches(o.side, 2f * crowd.runnerRadius - crowd.margin) ? -(1f + 0.5f * (o.level - 1)) : 0f;

    public override void Check(LevelObject o, string who, LevelFile level, FaultReport faults) =>
        LevelValidator.CheckSoldier(o.type, o.level, who, faults);

    public override void Build(RoadBuild b, LevelObject o)
    {
        var template = SoldierTemplates.Get(o.SoldierKind(), o.level);
        if (template == null) return;
        var path = b.path;
        float along = Mid(o);
        var go = b.parent.gameObject.Host.Instantiate(template, b.parent);
        var p = path.Place(along, o.side) + new Vector3(0f, path.Surface(along) + Level.SoldierHeight, 0f);
        go.transform.position = p;
        // Free soldiers wait facing the crowd that comes to pick them up.
        go.transform.eulerAngles = new Vector3(0f, path.Yaw(along) + 180f, 0f);
        var soldier = go.GetComponent<Soldier>();
        if (soldier != null) soldier.isCapture = false;
        go.AddComponent<FreeSoldierLook>().MakeGrey();
    }
}
