using System.Numerics;
using Engine;
using Game.Data;
using Game.Run;
using static Game.Content.LevelBuild.RoadObjects;
using static Game.Content.Shapes;
using Game.Run.RoadObjects;

namespace Game.Content.Kinds;

/// <summary>"Fall" (width, length): a hole with a "Fall" trigger; the whole road's width unless narrowed, and then the road is not drawn there.</summary>
public sealed class FallKind : RoadKind
{
    private static readonly RunnerTrigger[] Triggers = { RunnerTriggers.Fall };

    public override string tag => LevelTags.Fall;
    public override IReadOnlyList<RunnerTrigger> triggers => Triggers;
    public override float DefaultWidth(float roadHalfWidth) => roadHalfWidth * 2f;
    public override float defaultLength => 2.0f;
    public override bool hazard => true;
    public override bool hole => true;
    public override PlanContact planContact => PlanContact.EachRow;

    // A hole across the whole road is passed by everyone alike; a narrower one takes the runners over it.
    public override float PlanCost(LevelObject o, CrowdAhead crowd) =>
        o.width >= 2f * crowd.roadHalfWidth - 0.01f ? 0f
            : crowd.Lost(crowd.Between(o.side - o.width / 2f - crowd.margin, o.side + o.width / 2f + crowd.margin));

    public override (float from, float to)? TrackGap(LevelObject o, float roadHalfWidth) =>
        Spans(o, roadHalfWidth) ? (o.at, o.at + o.length) : null;

    public override void Build(RoadBuild b, LevelObject o)
    {
        var root = Frame(b.parent, "Fall", b.path, Mid(o), o.side);
        var t = root.transform;
        bool full = Spans(o, b.path.HalfWidth);
        if (!full)
        {
            // A hole in the road: dark inside, with a thin rim.
            Part(t, "Rim", MeshShape.Cube, new Vector3(0f, 0.01f, 0f), new Vector3(o.width + 0.2f, 0.03f, o.length + 0.2f), Color.Rgb(60, 56, 64));
            Part(t, "Hole", MeshShape.Cube, new Vector3(0f, 0.015f, 0f), new Vector3(o.width, 0.03f, o.length), Pit, unlit: true);
        }
        float w = full ? 2f * b.path.HalfWidth + 1f : Inset(o.width);
        Trigger(t, "Trigger", RunnerTriggers.Fall.tag, new Vector3(0f, 0f, 0f), new Vector3(w, 2f, Inset(o.length)));
    }

    private static bool Spans(LevelObject o, float roadHalfWidth) => o.width >= 2f * roadHalfWidth - 0.01f;
}
