/*
 * Describes the caged prisoner to the level code and builds its object. For planning, PlanCost
 * charges crowd.Lost(1) when the crowd comes within half the object's width plus the runner radius
 * and margin, and otherwise nothing. Build puts the tag, the behaviour and the trigger box on one
 * root, then hangs the visible cage, figure and sign beneath it.
 */
using System.Numerics;
using Engine;
using Game.Content.UI;
using Game.Data;
using Game.Flow;
using Game.Run;
using static Game.Content.RoadObjects;
using static Game.Content.Shapes;

namespace Game.Content;

/// <summary>"Linh_Cam_Tu": the prisoner in its cage, a "Linh_Cam_Tu" trigger with a <see cref="Linh_Cam_tu"/>; the first runner to reach it is led away.</summary>
public sealed class PrisonerKind : RoadKind
{
    private static readonly RunnerTrigger[] Triggers = { RunnerTriggers.Prisoner };

    public override string tag => LevelTags.Prisoner;
    public override IReadOnlyList<RunnerTrigger> triggers => Triggers;
    /// <summary>
    /// The same width on any road: the half width passed in is not used.
    /// </summary>
    public override float DefaultWidth(float roadHalfWidth) => 1.0f;
    public override float defaultLength => 1.0f;
    public override bool hazard => true;
    public override PlanContact planContact => PlanContact.FirstContact;

    // The first runner to touch the cage is led away.
    public override float PlanCost(LevelObject o, CrowdAhead crowd) =>
        crowd.Touches(o.side, o.width / 2f + crowd.runnerRadius + crowd.margin) ? crowd.Lost(1) : 0f;

    public override void Build(RoadBuild b, LevelObject o)
    {
        // The prisoner's object stands at the height the runners run at, so a runner led to it stays level.
        var root = Frame(b.parent, "Linh_Cam_tu", b.path, Mid(o), o.side, Level.SoldierHeight);
        // Taken from the same RunnerTriggers entry that the triggers list holds, so the object's
        // tag and the declared trigger stay in step.
        root.tag = RunnerTriggers.Prisoner.tag;
        root.AddComponent<Linh_Cam_tu>();
        var col = root.AddComponent<BoxCollider>();
        col.isTrigger = true;
        // Relative to the raised root, the box reaches from -0.6 to 1.4 in height.
        col.center = new Vector3(0f, 0.4f, 0f);
        col.size = new Vector3(o.width, 2f, o.length);
        var t = root.transform;
        // The root stands SoldierHeight up, so this is ground level in its local space; the parts
        // below add their heights to it.
        float foot = -Level.SoldierHeight;
        // Half the side of the square cage, which is drawn at least 0.9 wide. An object 0.6 wide
        // gets w = 0.45 while its trigger stays 0.6, and its length shapes only the trigger.
        float w = MathF.Max(o.width, 0.9f) * 0.5f;
        Part(t, "Floor", MeshShape.Cube, new Vector3(0f, foot + 0.05f, 0f), new Vector3(2f * w + 0.1f, 0.1f, 2f * w + 0.1f), DarkSteel, shadow: true);
        Part(t, "Roof", MeshShape.Cube, new Vector3(0f, foot + 1.75f, 0f), new Vector3(2f * w + 0.1f, 0.1f, 2f * w + 0.1f), DarkSteel);
        for (int i = 0; i < 4; i++)
            for (int k = 0; k < 4; k++)
            {
                // Skips the four inner places of the 4 x 4 grid, such as i = 1, k = 2, leaving
                // twelve bars round the edge.
                if (i > 0 && i < 3 && k > 0 && k < 3) continue;
                // Three equal gaps span the side: w = 0.5 puts bars at -0.5, about -0.17, about
                // 0.17 and 0.5.
                float x = -w + i * (2f * w / 3f), z = -w + k * (2f * w / 3f);
                Part(t, "Bar", MeshShape.Cylinder, new Vector3(x, foot + 0.9f, z), new Vector3(0.06f, 1.7f, 0.06f), Palette.Steel);
            }
        // The prisoner inside: a small figure in orange, arms up.
        var body = Color.Rgb(255, 140, 40);
        Part(t, "Body", MeshShape.Capsule, new Vector3(0f, foot + 0.7f, 0f), new Vector3(0.36f, 0.3f, 0.3f), body);
        Part(t, "Head", MeshShape.Sphere, new Vector3(0f, foot + 1.2f, 0f), new Vector3(0.3f), Color.Rgb(240, 196, 160));
        Part(t, "ArmL", MeshShape.Capsule, new Vector3(-0.24f, foot + 1.15f, 0f), new Vector3(0.1f, 0.18f, 0.1f), body, new Vector3(0f, 0f, -20f));
        Part(t, "ArmR", MeshShape.Capsule, new Vector3(0.24f, foot + 1.15f, 0f), new Vector3(0.1f, 0.18f, 0.1f), body, new Vector3(0f, 0f, 20f));
        var sign = Node(t, "Help", new Vector3(0f, foot + 2.2f, 0f));
        var text = sign.AddComponent<TextMesh>();
        // Looked up once, while the cage is being built.
        text.text = Game.Core.Strings.GameStrings.Get("road.help");
        text.characterSize = 0.45f;
        text.color = Color.Rgb(255, 240, 120);
        text.outlineColor = Color.Rgb(60, 20, 10, 220);
    }
}
