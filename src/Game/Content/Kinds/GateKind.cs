using System.Numerics;
using Engine;
using Game.Content.Levels;
using Game.Data;
using Game.Run;
using static Game.Content.LevelBuild.RoadObjects;
using static Game.Content.Shapes;
using Game.Content.LevelBuild;
using Game.Run.RoadObjects;

namespace Game.Content.Kinds;

/// <summary>
/// "Gate" (value, pair, width): a number gate with a "Gate" trigger and a <see cref="MultiGate"/>; the
/// first runner through adds or takes runners. Two gates with one pair id point at each other, so only
/// one of them counts.
/// </summary>
public sealed class GateKind : RoadKind
{
    private static readonly RunnerTrigger[] Triggers = { RunnerTriggers.Gate };

    public override string tag => LevelTags.Gate;
    public override IReadOnlyList<RunnerTrigger> triggers => Triggers;
    public override ObjectFields fields => ObjectFields.Value | ObjectFields.Pair;
    public override float DefaultWidth(float roadHalfWidth) => 2.6f;
    public override float defaultLength => 0.3f;
    public override bool inReach => true;
    public override PlanContact planContact => PlanContact.FirstContact;

    // Touching both gates of a pair, whichever a runner reaches first counts, and on a bend or within a row
    // that cannot be told from here: expect the worse, so the crowd keeps to one gate when it can.
    public override float PlanCost(LevelObject o, CrowdAhead crowd)
    {
        float here = OneGate(o, crowd, out bool touched);
        var other = crowd.Partner(o);
        if (other == null) return here;
        float there = OneGate(other, crowd, out bool touchedToo);
        if (touched && touchedToo) return MathF.Max(here, there);
        return touched ? here : there;
    }

    // A red gate counts as touched a little early and a blue one only when surely reached, so the plan's
    // room is on the safe side.
    private static float OneGate(LevelObject o, CrowdAhead crowd, out bool touched)
    {
        touched = crowd.Touches(o.side, o.width / 2f + crowd.runnerRadius + (o.value < 0 ? crowd.margin : -crowd.margin));
        if (!touched || o.value == 0) return 0f;
        return o.value > 0 ? -o.value : crowd.Lost(Math.Min(-o.value, crowd.count));
    }

    public override void Check(LevelObject o, string who, LevelFile level, FaultReport faults)
    {
        if (Math.Abs(o.value) > LevelValidator.MaxGateValue)
            faults.Add("a gate value", LevelValidator.Inv($"{who}: gate value {o.value} outside -{LevelValidator.MaxGateValue} to {LevelValidator.MaxGateValue}"));
    }

    public override void CheckLevel(LevelFile level, LevelRoute route, FaultReport faults)
    {
        var pairs = new Dictionary<string, List<int>>();
        for (int i = 0; i < level.objects.Count; i++)
        {
            var o = level.objects[i];
            if (o.tag != tag || o.pair == null) continue;
            if (!pairs.TryGetValue(o.pair, out var list)) pairs[o.pair] = list = new List<int>();
            list.Add(i);
        }
        foreach (var (id, members) in pairs)
        {
            if (members.Count != 2)
            {
                faults.Add("a gate pair", members.Count == 1
                    ? LevelValidator.Inv($"gate pair '{id}' is incomplete: only {LevelValidator.Who(members[0], level.objects[members[0]])} has it (a pair needs 2 gates)")
                    : LevelValidator.Inv($"gate pair '{id}' has {members.Count} gates (a pair needs exactly 2)"));
                continue;
            }
            var a = level.objects[members[0]];
            var b = level.objects[members[1]];
            if (MathF.Abs(a.at - b.at) > 0.01f)
                faults.Add("a gate pair", LevelValidator.Inv($"gate pair '{id}': its gates stand at different distances ({a.at:0.##} and {b.at:0.##})"));
        }
    }

    public override void Build(RoadBuild b, LevelObject o)
    {
        var gate = Gate(b.parent, o, b.path);
        if (o.pair == null) return;
        if (b.gatePairs.TryGetValue(o.pair, out var other))
        {
            gate.anotherGate = other;
            other.anotherGate = gate;
        }
        else b.gatePairs[o.pair] = gate;
    }

    private static MultiGate Gate(Transform parent, LevelObject o, RoadPath path)
    {
        var root = Frame(parent, "Gate_" + MultiGate.Label(o.value), path, Mid(o), o.side);
        float w = o.width;
        var gate = root.AddComponent<MultiGate>();
        gate.value = o.value;
        gate.matBlue = Blue;
        gate.matRed = Red;
        var t = root.transform;
        const float H = 2.3f;
        Part(t, "PostL", MeshShape.Cylinder, new Vector3(-w / 2f, H / 2f, 0f), new Vector3(0.22f, H, 0.22f), Post, shadow: true);
        Part(t, "PostR", MeshShape.Cylinder, new Vector3(w / 2f, H / 2f, 0f), new Vector3(0.22f, H, 0.22f), Post, shadow: true);
        Part(t, "CapL", MeshShape.Sphere, new Vector3(-w / 2f, H + 0.05f, 0f), new Vector3(0.3f), Post);
        Part(t, "CapR", MeshShape.Sphere, new Vector3(w / 2f, H + 0.05f, 0f), new Vector3(0.3f), Post);
        Part(t, "TopBar", MeshShape.Cube, new Vector3(0f, H - 0.05f, 0f), new Vector3(w, 0.14f, 0.16f), Post);
        gate.gateMesh = Part(t, "Panel", MeshShape.Cube, new Vector3(0f, H / 2f, 0f), new Vector3(w - 0.2f, H - 0.2f, 0.08f), Blue);
        var label = Node(t, "Label", new Vector3(0f, 1.35f, -0.1f));
        var text = label.AddComponent<TextMesh>();
        text.characterSize = 0.95f;
        text.color = Color.white;
        text.outlineColor = Color.Rgb(20, 30, 60, 220);
        gate.txt_TextMulti = text;
        var col = Trigger(t, "Trigger", RunnerTriggers.Gate.tag, new Vector3(0f, TallTrigger / 2f, 0f), new Vector3(w, TallTrigger, MathF.Max(o.length, 0.3f)));
        gate.col = col;
        gate.ShowValue();
        return gate;
    }
}
