/*
 * Describes a pair of explosive charges that share one trigger, optionally concealed under crates
 * until a reveal line is crossed. The blast radius drives most of it: planning counts the runners
 * near each charge, the landing check moves the hazard's start back by it, and the built component
 * receives it. A hidden object also gets a cover and a reveal trigger of its own. Building fills
 * in the component first and applies the hidden state as the last step.
 */
using System.Numerics;
using Engine;
using Game.Content.Levels;
using Game.Content.UI;
using Game.Data;
using Game.Run;
using static Game.Content.LevelBuild.RoadObjects;
using static Game.Content.Shapes;
using Game.Content.LevelBuild;
using Game.Run.RoadObjects;

namespace Game.Content.Kinds;

/// <summary>
/// "TNT" (width, radius, hidden, revealAt): two charges at side -/+ <see cref="LevelTags.TntChargeOffset"/>
/// behind one "TNT" trigger (a <see cref="TNT"/>); hidden ones stand under crates until the crowd crosses
/// a "TriggerActiveHideTrap" across the road at revealAt.
/// </summary>
public sealed class TntKind : RoadKind
{
    /// <summary>Blast radius when the file leaves it at 0.</summary>
    public const float DefaultRadius = 1.5f;

    private static readonly RunnerTrigger[] Triggers = { RunnerTriggers.Tnt, RunnerTriggers.Reveal };

    public override string tag => LevelTags.Tnt;
    public override IReadOnlyList<RunnerTrigger> triggers => Triggers;
    public override ObjectFields fields => ObjectFields.Hidden | ObjectFields.RevealAt | ObjectFields.Radius;
    /// <summary>
    /// Reaches from one charge to the other, plus 0.35 beyond each centre.
    /// </summary>
    public override float DefaultWidth(float roadHalfWidth) => 2f * LevelTags.TntChargeOffset + 0.7f;
    public override float defaultLength => 1.0f;
    public override bool hazard => true;
    public override PlanContact planContact => PlanContact.FirstContact;

    // A runner touching the trigger sets both charges off; each kills the runners within its blast (with
    // the height of a runner's body over the charge).
    public override float PlanCost(LevelObject o, CrowdAhead crowd)
    {
        // Without a touch nothing goes off, so the cost is 0 even for runners within blast range.
        // The margin widens the reach, so a near miss is weighed as a hit.
        if (!crowd.Touches(o.side, o.width / 2f + crowd.runnerRadius + crowd.margin)) return 0f;
        float blast = o.radius + 0.2f + crowd.margin;
        float l = o.side - LevelTags.TntChargeOffset, r = o.side + LevelTags.TntChargeOffset;
        int dead = crowd.Between(l - blast, l + blast) + crowd.Between(r - blast, r + blast);
        // Runners standing within both blasts are counted twice, so the sum is capped at the
        // crowd: 20 and 18 out of 30 make 38, taken as 30.
        return crowd.Lost(Math.Min(dead, crowd.count));
    }

    public override void ResolveDefaults(LevelObject o)
    {
        // Only an exact 0 is replaced; a negative radius stays as it is and is reported by Check.
        if (o.radius == 0f) o.radius = DefaultRadius;
    }

    /// <summary>A charge's blast reaches back from its middle.</summary>
    public override float HazardStart(LevelObject o) => MathF.Min(o.at, o.at + o.length * 0.5f - o.radius);

    public override void Check(LevelObject o, string who, LevelFile level, FaultReport faults)
    {
        if (o.radius <= 0f) faults.Add("a blast radius", $"{who}: blast radius must be more than 0");
        if (o.hidden) LevelValidator.CheckReveal(o, who, "hidden TNT", faults);
        else if (o.revealAt != null) faults.Add("revealAt on plain TNT", $"{who}: revealAt is only for hidden TNT");
    }

    public override void Build(RoadBuild b, LevelObject o)
    {
        var root = Frame(b.parent, "TNT", b.path, Mid(o), o.side);
        var t = root.transform;
        var tnt = root.AddComponent<TNT>();
        tnt.radius = o.radius;
        tnt.isHide = o.hidden;
        tnt.fxExplode = RoadEffects.Explosion;
        tnt.tnt_l = Barrel(t, "TNT_L", new Vector3(-LevelTags.TntChargeOffset, 0f, 0f));
        tnt.tnt_r = Barrel(t, "TNT_R", new Vector3(LevelTags.TntChargeOffset, 0f, 0f));
        var col = Trigger(t, "Trigger", RunnerTriggers.Tnt.tag, new Vector3(0f, 0.75f, 0f), new Vector3(o.width, 1.5f, o.length));
        tnt.colTrap = col;
        // The crates stand at the same offsets as the barrels so that each covers one. With no
        // revealAt in the file the reveal line falls 2 before the object: at 20 it lies at 18.
        if (o.hidden)
        {
            var cover = Node(t, "Crates", Vector3.Zero);
            Crate(cover.transform, new Vector3(-LevelTags.TntChargeOffset, 0f, 0f));
            Crate(cover.transform, new Vector3(LevelTags.TntChargeOffset, 0f, 0f));
            tnt.obj_Cover = cover;
            Reveal(b.parent, b.path, o.revealAt ?? o.at - 2f, tnt);
        }
        // Comes last, once the flag, both barrels, the collider and any cover are assigned.
        tnt.ApplyHidden();
    }

    /// <summary>
    /// Returns the node that holds the whole barrel, so the component's reference takes in the
    /// bands, fuse, spark and label too.
    /// </summary>
    private static GameObject Barrel(Transform parent, string name, Vector3 pos)
    {
        var go = Node(parent, name, pos);
        var t = go.transform;
        Part(t, "Barrel", MeshShape.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.62f, 0.9f, 0.62f), Color.Rgb(220, 40, 36), shadow: true);
        Part(t, "BandTop", MeshShape.Cylinder, new Vector3(0f, 0.72f, 0f), new Vector3(0.64f, 0.08f, 0.64f), Color.Rgb(250, 250, 250));
        Part(t, "BandLow", MeshShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.64f, 0.08f, 0.64f), Color.Rgb(250, 250, 250));
        Part(t, "Lid", MeshShape.Cylinder, new Vector3(0f, 0.91f, 0f), new Vector3(0.5f, 0.04f, 0.5f), Color.Rgb(60, 30, 30));
        Part(t, "Fuse", MeshShape.Cylinder, new Vector3(0.05f, 1.05f, 0f), new Vector3(0.04f, 0.28f, 0.04f), Color.Rgb(50, 40, 40), new Vector3(0f, 0f, -15f));
        var spark = Part(t, "Spark", MeshShape.Sphere, new Vector3(0.09f, 1.2f, 0f), new Vector3(0.12f), Color.Rgb(255, 230, 90), unlit: true);
        var s = spark.gameObject.AddComponent<Spin>();
        // No turning, only a quick small bob, which makes the spark flicker.
        s.degreesPerSecond = 0f;
        s.bobHeight = 0.03f;
        s.bobPeriod = 0.25f;
        // Set just outside the barrel on the side the crowd comes from; with billboard off the
        // text stays fixed to that face.
        var label = Node(t, "Label", new Vector3(0f, 0.47f, -0.32f));
        var text = label.AddComponent<TextMesh>();
        text.text = "TNT";
        text.characterSize = 0.22f;
        text.billboard = false;
        text.color = Color.white;
        return go;
    }

    /// <summary>
    /// The bands are 1.14 against the box's 1.1, so they stand 0.02 proud and do not share a face
    /// with it.
    /// </summary>
    private static void Crate(Transform parent, Vector3 pos)
    {
        var t = Node(parent, "Crate", pos).transform;
        Part(t, "Box", MeshShape.Cube, new Vector3(0f, 0.55f, 0f), new Vector3(1.1f, 1.1f, 1.1f), Palette.Wood, shadow: true);
        Part(t, "BandA", MeshShape.Cube, new Vector3(0f, 0.55f, 0f), new Vector3(1.14f, 0.16f, 1.14f), Palette.WoodDark);
        Part(t, "BandB", MeshShape.Cube, new Vector3(0f, 0.55f, 0f), new Vector3(0.16f, 1.14f, 1.14f), Palette.WoodDark);
        Part(t, "Mark", MeshShape.Sphere, new Vector3(0f, 0.8f, -0.56f), new Vector3(0.22f, 0.22f, 0.02f), Color.Rgb(255, 220, 60), unlit: true);
    }
}
