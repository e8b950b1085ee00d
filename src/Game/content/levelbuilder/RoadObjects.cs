/*
 * Walks a level file's object list once and hands each entry to the builder its tag selects, while
 * the path supplies position, heading and surface height. Most builders take a root from Frame,
 * hang plain shapes on it, then add the collider and the behaviour that reacts to it, wiring
 * references before any call that reads them. Hidden charges, cut roads and raised roads also
 * place a separate trigger elsewhere on the road that holds a reference back to the object it sets
 * off. Nothing is kept between builds except fixed colours; gate pairing lives in a dictionary
 * local to BuildAll.
 */
using System.Numerics;
using Engine;
using Game.Content.Soldiers;
using Game.Content.UI;
using Game.Core;
using Game.Flow;
using Game.Run;
using static Game.Content.Shapes;
using Game.Data;

namespace Game.Content;

/// <summary>
/// Builds the objects standing on a level's road from its file: every one is a trigger (or a set of them)
/// with the tag the runners react to, dressed in simple shapes. Each object's frame has x across the road
/// (to the right), y up from the surface it stands on and z along the road.
/// </summary>
public static class RoadObjects
{
    /// <summary>
    /// The alpha of 150 keeps gate panels see-through. Both colours are handed to every gate built
    /// here, whatever its value, so the gate can pick between them itself.
    /// </summary>
    public static readonly Color Blue = Color.Rgb(40, 140, 255, 150);
    public static readonly Color Red = Color.Rgb(240, 56, 56, 150);
    private static readonly Color Post = Color.Rgb(245, 245, 250);
    private static readonly Color DarkSteel = Color.Rgb(70, 74, 84);
    private static readonly Color Danger = Color.Rgb(200, 40, 40);
    private static readonly Color Yellow = Color.Rgb(255, 206, 40);
    private static readonly Color Black = Color.Rgb(30, 30, 34);
    /// <summary>
    /// Near black and drawn unlit, so the hole looks equally dark whatever light falls on the road.
    /// </summary>
    private static readonly Color Pit = Color.Rgb(16, 14, 22);

    /// <summary>Trigger heights above the surface: low ones let a runner in the air over a jump pad pass over them.</summary>
    private const float LowTrigger = 1.3f;
    /// <summary>
    /// Used for gates and reveal triggers, which have to catch a runner even when it is well above
    /// the surface.
    /// </summary>
    private const float TallTrigger = 5f;

    /// <summary>Builds every object of <paramref name="file"/> under <paramref name="parent"/>.</summary>
    public static void BuildAll(Transform parent, LevelFile file, RoadPath path, LevelLook look)
    {
        // Holds the first gate met for each pair key until its partner turns up later in the list.
        // The two may be any distance apart in the file.
        var gates = new Dictionary<string, MultiGate>();
        // Position in the whole object list, not a count of traps. Trap uses its parity to choose
        // a look, so inserting any object earlier in the file can change how later traps are
        // drawn.
        int index = 0;
        foreach (var o in file.objects)
        {
            switch (o.tag)
            {
                case LevelTags.Gate:
                {
                    var gate = Gate(parent, o, path);
                    // A gate without a pair key stands alone and its anotherGate is left unset
                    // here.
                    if (o.pair != null)
                    {
                        if (gates.TryGetValue(o.pair, out var other))
                        {
                            // The link is made in both directions, because either gate may be the
                            // one a runner reaches first. A key is meant to be shared by two
                            // gates.
                            gate.anotherGate = other;
                            other.anotherGate = gate;
                        }
                        else gates[o.pair] = gate;
                    }
                    break;
                }
                // The only builder that needs the index, for choosing between saws and spikes.
                case LevelTags.Trap: Trap(parent, o, path, index); break;
                case LevelTags.Fall: Fall(parent, o, path); break;
                case LevelTags.Prisoner: Prisoner(parent, o, path); break;
                case LevelTags.JumpPad: JumpPad(parent, o, path); break;
                case LevelTags.Tnt: Tnt(parent, o, path); break;
                case LevelTags.RoadCut: RoadCut(parent, o, path, look); break;
                case LevelTags.RaisedRoad: RaisedRoad(parent, o, path, look); break;
                case LevelTags.Key: Key(parent, o, path); break;
                case LevelTags.Soldier: FreeSoldier(parent, o, path); break;
            }
            // Advances after the switch, so an object whose tag matches no case builds nothing but
            // still counts.
            index++;
        }
    }

    /// <summary>An object's frame: centred <paramref name="along"/> the road at <paramref name="side"/>, on the surface there.</summary>
    private static GameObject Frame(Transform parent, string name, RoadPath path, float along, float side, float lift = 0f)
    {
        // The surface height at this distance is added on top of the path's own position, so
        // builders can treat y = 0 as the ground under the object. The lift raises the origin
        // above that; yaw turns local z to follow the road.
        var p = path.Place(along, side) + new Vector3(0f, path.Surface(along) + lift, 0f);
        var go = Node(parent, name, p, new Vector3(0f, path.Yaw(along), 0f));
        return go;
    }

    /// <summary>
    /// The file gives an object's near edge, while shapes and colliders are centred on their
    /// origin. An object at 20 with length 4 is therefore framed at 22 and covers 20 to 24.
    /// </summary>
    private static float Mid(LevelObject o) => o.at + o.length * 0.5f;

    // ---- gates ----

    public static MultiGate Gate(Transform parent, LevelObject o, RoadPath path)
    {
        // The root sits at the middle of the gate's length, on the surface, so the posts can be
        // placed at plus and minus half the width.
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
        // The panel is 0.2 narrower than the gate so that it fits between the posts. It starts
        // blue and is kept in gateMesh so the gate can reach it afterwards.
        gate.gateMesh = Part(t, "Panel", MeshShape.Cube, new Vector3(0f, H / 2f, 0f), new Vector3(w - 0.2f, H - 0.2f, 0.08f), Blue);
        // Runners come from the negative z side, so the text is set at z = -0.1, in front of the
        // panel's near face at -0.04.
        var label = Node(t, "Label", new Vector3(0f, 1.35f, -0.1f));
        var text = label.AddComponent<TextMesh>();
        text.characterSize = 0.95f;
        text.color = Color.white;
        text.outlineColor = Color.Rgb(20, 30, 60, 220);
        gate.txt_TextMulti = text;
        // Depth is at least 0.3, so a gate whose length is zero or very small still has a volume
        // to run into.
        var col = Trigger(t, "Trigger", "Gate", new Vector3(0f, TallTrigger / 2f, 0f), new Vector3(w, TallTrigger, MathF.Max(o.length, 0.3f)));
        gate.col = col;
        // Must come after the value, both colours, the panel and the text are assigned, since the
        // gate's display is built from them.
        gate.ShowValue();
        return gate;
    }

    // ---- traps and holes ----

    public static void Trap(Transform parent, LevelObject o, RoadPath path, int index)
    {
        var root = Frame(parent, "Trap", path, Mid(o), o.side);
        var t = root.transform;
        float w = o.width, l = o.length;
        // The plate and its yellow edge are drawn at the full size from the file; only the trigger
        // at the end of the method is made smaller.
        Part(t, "Base", MeshShape.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(w, 0.08f, l), Black);
        Part(t, "Edge", MeshShape.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(w + 0.16f, 0.05f, l + 0.16f), Yellow);
        // Even list positions get saws and odd ones spikes. The choice is purely visual: both
        // share the same trigger.
        if (index % 2 == 0)
        {
            // A pair of spinning saw blades.
            for (int k = 0; k < 2; k++)
            {
                // The hubs sit a quarter of the width either side of the centre, so a trap 2 wide
                // has them at -0.5 and 0.5. They spin in opposite directions.
                float x = (k == 0 ? -0.25f : 0.25f) * w;
                var hub = Node(t, "Saw", new Vector3(x, 0.32f, 0f));
                var spin = hub.AddComponent<Spin>();
                spin.degreesPerSecond = k == 0 ? 420f : -420f;
                Part(hub.transform, "Disc", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.75f, 0.05f, 0.75f), Palette.Steel);
                // Each bar runs through the centre and sticks out at both ends, so three bars
                // turned 0, 60 and 120 degrees give six evenly spaced teeth.
                for (int b = 0; b < 3; b++)
                    Part(hub.transform, "Tooth", MeshShape.Cube, Vector3.Zero, new Vector3(0.95f, 0.06f, 0.14f), Danger, new Vector3(0f, b * 60f, 0f));
                Part(hub.transform, "Hub", MeshShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.2f, 0.1f, 0.2f), DarkSteel);
            }
        }
        else
        {
            // A bed of spikes.
            int nx = Math.Max(2, (int)(w / 0.4f)), nz = Math.Max(2, (int)(l / 0.4f));
            // One spike per 0.4 of width and length, rounded down, but at least two each way so
            // that a tiny trap still reads as a bed.
            for (int i = 0; i < nx; i++)
                for (int j = 0; j < nz; j++)
                {
                    // Puts each spike in the middle of its cell, which keeps the bed centred and
                    // inside the plate. With a width of 2.2 there are 5 columns 0.44 apart,
                    // running from x = -0.88 to 0.88.
                    float x = -w / 2f + (i + 0.5f) * w / nx, z = -l / 2f + (j + 0.5f) * l / nz;
                    Part(t, "Spike", MeshShape.Cone, new Vector3(x, 0.28f, z), new Vector3(0.22f, 0.42f, 0.22f), Palette.Steel);
                }
        }
        // The box is centred at half its height so that it stands on the surface. Inset never
        // returns less than 0.05, so even a patch narrower than a runner keeps a thin trigger.
        Trigger(t, "Trigger", "Trap", new Vector3(0f, LowTrigger / 2f, 0f), new Vector3(Inset(w), LowTrigger, Inset(l)));
    }

    /// <summary>
    /// The trigger size for a deadly patch <paramref name="drawn"/> across (or along): a runner is tested with
    /// its whole body, so the trigger stops a body's half-width inside what is drawn, and a runner dies where
    /// its feet are on the plate or over the hole, not where only its side brushes the edge.
    /// </summary>
    public static float Inset(float drawn) => MathF.Max(drawn - 2f * SoldierTemplates.BodyRadius, 0.05f);

    /// <summary>
    /// Builds a deadly gap, either a hole that can be passed at the side or one across the whole
    /// road.
    /// </summary>
    public static void Fall(Transform parent, LevelObject o, RoadPath path)
    {
        var root = Frame(parent, "Fall", path, Mid(o), o.side);
        var t = root.transform;
        // The 0.01 tolerance absorbs rounding in the file's width: on a road with half-width 3,
        // anything from 5.99 up counts as full. In that case no rim or hole is drawn here.
        bool full = o.width >= 2f * path.HalfWidth - 0.01f;
        if (!full)
        {
            // A hole in the road: dark inside, with a thin rim.
            Part(t, "Rim", MeshShape.Cube, new Vector3(0f, 0.01f, 0f), new Vector3(o.width + 0.2f, 0.03f, o.length + 0.2f), Color.Rgb(60, 56, 64));
            Part(t, "Hole", MeshShape.Cube, new Vector3(0f, 0.015f, 0f), new Vector3(o.width, 0.03f, o.length), Pit, unlit: true);
        }
        // A full gap reaches 0.5 past each road edge instead of being inset, so nobody can slip
        // round its side. Half-width 3 gives a trigger 7 wide. The length is inset in both cases.
        float w = full ? 2f * path.HalfWidth + 1f : Inset(o.width);
        // Centred on the surface, so it reaches from 1 below to 1 above it.
        Trigger(t, "Trigger", "Fall", new Vector3(0f, 0f, 0f), new Vector3(w, 2f, Inset(o.length)));
    }

    // ---- prisoner ----

    public static void Prisoner(Transform parent, LevelObject o, RoadPath path)
    {
        // The prisoner's object stands at the height the runners run at, so a runner led to it stays level.
        var root = Frame(parent, "Linh_Cam_tu", path, Mid(o), o.side, Level.SoldierHeight);
        // The collider is on the root itself here, not on a child made by Trigger, so the root has
        // to carry the tag.
        root.tag = LevelTags.Prisoner;
        root.AddComponent<Linh_Cam_tu>();
        var col = root.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.center = new Vector3(0f, 0.4f, 0f);
        col.size = new Vector3(o.width, 2f, o.length);
        var t = root.transform;
        // The root is raised by the soldier height, so the visible parts subtract it again to
        // stand on the road. Any new part needs the same offset or it will float.
        float foot = -Level.SoldierHeight;
        // Half the side of the square cage. It is at least 0.45, so the drawn cage never gets too
        // small for the figure inside, while the collider keeps the width from the file.
        float w = MathF.Max(o.width, 0.9f) * 0.5f;
        Part(t, "Floor", MeshShape.Cube, new Vector3(0f, foot + 0.05f, 0f), new Vector3(2f * w + 0.1f, 0.1f, 2f * w + 0.1f), DarkSteel, shadow: true);
        Part(t, "Roof", MeshShape.Cube, new Vector3(0f, foot + 1.75f, 0f), new Vector3(2f * w + 0.1f, 0.1f, 2f * w + 0.1f), DarkSteel);
        for (int i = 0; i < 4; i++)
            for (int k = 0; k < 4; k++)
            {
                // Skips the four inner points of the 4 by 4 grid, which leaves 12 bars around the
                // rim and room for the prisoner.
                if (i > 0 && i < 3 && k > 0 && k < 3) continue;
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
        text.text = "HELP!";
        text.characterSize = 0.45f;
        text.color = Color.Rgb(255, 240, 120);
        text.outlineColor = Color.Rgb(60, 20, 10, 220);
    }

    // ---- jumps ----

    public static void JumpPad(Transform parent, LevelObject o, RoadPath path)
    {
        var root = Frame(parent, "Be_Nhay_Cao", path, Mid(o), o.side);
        var t = root.transform;
        float w = o.width, l = o.length;
        Part(t, "Base", MeshShape.Cube, new Vector3(0f, 0.06f, 0f), new Vector3(w + 0.1f, 0.12f, l + 0.1f), Black, shadow: false);
        int stripes = 6;
        for (int i = 0; i < stripes; i++)
        {
            // Centres each stripe in its sixth of the pad. A pad 3 long has stripes 0.5 apart from
            // z = -1.25 to 1.25, each 0.275 deep, so the black base shows between them.
            float z = -l / 2f + (i + 0.5f) * l / stripes;
            Part(t, "Stripe", MeshShape.Cube, new Vector3(0f, 0.13f, z), new Vector3(w, 0.04f, l / stripes * 0.55f), Yellow);
        }
        // An arrow painted forward.
        Part(t, "Arrow", MeshShape.Cone, new Vector3(0f, 0.17f, 0.05f), new Vector3(0.7f, 0.4f, 0.04f), Color.white, new Vector3(90f, 0f, 0f), unlit: true);
        // Covers exactly the width and length in the file, without the inset used for deadly
        // patches: touching the pad's edge is enough.
        Trigger(t, "Trigger", LevelTags.JumpPad, new Vector3(0f, LowTrigger / 2f, 0f), new Vector3(w, LowTrigger, l));
    }

    // ---- explosive charges ----

    public static void Tnt(Transform parent, LevelObject o, RoadPath path)
    {
        var root = Frame(parent, "TNT", path, Mid(o), o.side);
        var t = root.transform;
        var tnt = root.AddComponent<TNT>();
        tnt.radius = o.radius;
        tnt.isHide = o.hidden;
        // One template, created on first use and then shared by all charges.
        tnt.fxExplode = RoadEffects.Explosion;
        // Both barrels are handed over separately, so the charge can act on either one. Their
        // offset comes from LevelTags and is not derived from the object's width.
        tnt.tnt_l = Barrel(t, "TNT_L", new Vector3(-LevelTags.TntChargeOffset, 0f, 0f));
        tnt.tnt_r = Barrel(t, "TNT_R", new Vector3(LevelTags.TntChargeOffset, 0f, 0f));
        // A single trigger spans both barrels, so the width in the file decides what sets the
        // charge off, not the barrel shapes.
        var col = Trigger(t, "Trigger", LevelTags.Tnt, new Vector3(0f, 0.75f, 0f), new Vector3(o.width, 1.5f, o.length));
        tnt.colTrap = col;
        if (o.hidden)
        {
            // The crates use the same offsets as the barrels, so each one encloses a barrel. They
            // hang under one node, which lets the charge treat the whole cover as one object.
            var cover = Node(t, "Crates", Vector3.Zero);
            Crate(cover.transform, new Vector3(-LevelTags.TntChargeOffset, 0f, 0f));
            Crate(cover.transform, new Vector3(LevelTags.TntChargeOffset, 0f, 0f));
            tnt.obj_Cover = cover;
            // Without an explicit revealAt, the reveal line lies 2 before the charge's near edge:
            // a charge at 30 is revealed at 28.
            Reveal(parent, path, o.revealAt ?? o.at - 2f, tnt);
        }
        // Runs for visible charges too, and has to stay last because isHide, the barrels, the
        // trigger and the cover must be set by then.
        tnt.ApplyHidden();
    }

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
        // Turning is switched off so that Spin only bobs the spark, by 0.03 over a quarter-second
        // period, which reads as a flicker.
        s.degreesPerSecond = 0f;
        s.bobHeight = 0.03f;
        s.bobPeriod = 0.25f;
        var label = Node(t, "Label", new Vector3(0f, 0.47f, -0.32f));
        var text = label.AddComponent<TextMesh>();
        text.text = "TNT";
        text.characterSize = 0.22f;
        // Keeps the lettering fixed to the barrel's near side instead of turning towards the
        // camera.
        text.billboard = false;
        text.color = Color.white;
        return go;
    }

    private static void Crate(Transform parent, Vector3 pos)
    {
        var t = Node(parent, "Crate", pos).transform;
        Part(t, "Box", MeshShape.Cube, new Vector3(0f, 0.55f, 0f), new Vector3(1.1f, 1.1f, 1.1f), Palette.Wood, shadow: true);
        Part(t, "BandA", MeshShape.Cube, new Vector3(0f, 0.55f, 0f), new Vector3(1.14f, 0.16f, 1.14f), Palette.WoodDark);
        Part(t, "BandB", MeshShape.Cube, new Vector3(0f, 0.55f, 0f), new Vector3(0.16f, 1.14f, 1.14f), Palette.WoodDark);
        // Placed at z = -0.56, just outside the crate's near face at -0.55, so it is not buried in
        // the wood.
        Part(t, "Mark", MeshShape.Sphere, new Vector3(0f, 0.8f, -0.56f), new Vector3(0.22f, 0.22f, 0.02f), Color.Rgb(255, 220, 60), unlit: true);
    }

    /// <summary>A thin trigger across the whole road at <paramref name="along"/> that reveals <paramref name="trap"/>.</summary>
    private static void Reveal(Transform parent, RoadPath path, float along, HideTrapBase trap)
    {
        // Parented beside the trap, not under it, because it stands at another distance where the
        // road may have a different heading.
        var root = Frame(parent, "Reveal_" + trap.gameObject.name, path, along, 0f);
        var col = Trigger(root.transform, "Trigger", LevelTags.RevealTrigger, new Vector3(0f, TallTrigger / 2f, 0f), new Vector3(2f * path.HalfWidth + 1f, TallTrigger, 0.3f));
        // The component goes on the object that holds the collider, and the reference tells it
        // which trap to act on.
        col.gameObject.AddComponent<TriggerActiveTrap>().Trap = trap;
    }

    // ---- road cut ----

    public static void RoadCut(Transform parent, LevelObject o, RoadPath path, LevelLook look)
    {
        float l = o.length, hw = path.HalfWidth, bw = o.bridgeWidth;
        // Side is fixed at 0 because a cut always spans the whole road; the object's own side is
        // not read.
        var root = Frame(parent, "Duong_Cut", path, Mid(o), 0f);
        var cut = root.AddComponent<Duong_Cut>();
        var t = root.transform;
        // The two leaves of the bridge, hinged at the edges of the gap: the near one hangs down into it,
        // the far one stands up; closing swings both flat.
        var down = Node(t, "road_down", new Vector3(0f, -0.02f, -l / 2f), new Vector3(80f, 0f, 0f));
        // The leaf is shifted by a quarter of the gap so that its end, not its middle, lies on the
        // hinge. In a gap of 6 the hinges are at -3 and 3 and the flat leaves meet at 0; the extra
        // 0.02 closes the seam.
        Slab(down.transform, "Leaf", new Vector3(0f, 0f, l / 4f), 0f, new Vector3(bw, 0.3f, l / 2f + 0.02f), look.road);
        Slab(down.transform, "Stripe", new Vector3(0f, 0f, l / 4f), 0.01f, new Vector3(bw * 0.3f, 0.02f, l / 2f), Yellow);
        // The same 80 degree pitch lifts this leaf instead of dropping it, because it extends
        // towards negative z from its hinge.
        var top = Node(t, "road_top", new Vector3(0f, -0.02f, l / 2f), new Vector3(80f, 0f, 0f));
        Slab(top.transform, "Leaf", new Vector3(0f, 0f, -l / 4f), 0f, new Vector3(bw, 0.3f, l / 2f + 0.02f), look.road);
        Slab(top.transform, "Stripe", new Vector3(0f, 0f, -l / 4f), 0.01f, new Vector3(bw * 0.3f, 0.02f, l / 2f), Yellow);
        cut.road_down = down.transform;
        cut.road_top = top.transform;
        // Hinge blocks on both edges of the gap.
        for (int k = -1; k <= 1; k += 2)
            Part(t, "Hinge", MeshShape.Cube, new Vector3(0f, -0.15f, k * l / 2f), new Vector3(bw + 0.3f, 0.3f, 0.2f), Yellow);

        // Active from the start and as wide as the road plus 0.5 each side, so the open gap is
        // deadly everywhere.
        cut.triggerFall_All = Trigger(t, "triggerFall_All", "Fall", Vector3.Zero, new Vector3(2f * hw + 1f, 2f, l)).gameObject;
        // Width of the strip left beside the bridge. With half-width 3 and a bridge 2 wide it is
        // 2.5, centred at 2.25, so each strip runs from the bridge's edge at 1 to 3.5.
        float side = hw + 0.5f - bw / 2f;
        cut.triggerFall_l = Trigger(t, "triggerFall_l", "Fall", new Vector3(-(bw / 2f + side / 2f), 0f, 0f), new Vector3(side, 2f, l)).gameObject;
        cut.triggerFall_r = Trigger(t, "triggerFall_r", "Fall", new Vector3(bw / 2f + side / 2f, 0f, 0f), new Vector3(side, 2f, l)).gameObject;
        // The side strips start switched off while the full-width trigger covers the gap. They
        // leave the bridge's width free, which the full trigger does not.
        cut.triggerFall_l.SetActive(false);
        cut.triggerFall_r.SetActive(false);
        Reveal(parent, path, o.revealAt ?? o.at - 2f, cut);
    }

    // ---- raised road ----

    public static void RaisedRoad(Transform parent, LevelObject o, RoadPath path, LevelLook look)
    {
        // Stays at the parent's origin because the platform follows the road's bends: its pieces
        // are placed from path positions, not relative to one frame.
        var root = Node(parent, "Con_Duong_Tren_Cao", Vector3.Zero);
        var raised = root.AddComponent<Con_Duong_Tren_Cao>();
        var t = root.transform;
        // The drawn deck lies slightly below the nominal height h; top is used for what is seen
        // and h for the ground marker given to the trigger.
        float h = o.height, top = h - RoadPath.RaisedSurfaceDrop, hw = path.HalfWidth;
        // The upward ramp is part of the object's length, but the downward one starts at its end
        // and takes another RampLength of road.
        float rampEnd = o.at + RoadPath.RampLength, end = o.at + o.length;

        // The platform, drawn like the road but lighter, on pillars.
        const float Step = 1.5f;
        // Rounds up so that no piece is longer than 1.5: a deck of 10 becomes 7 pieces of about
        // 1.43. At least one is always built.
        int n = Math.Max(1, (int)MathF.Ceiling((end - rampEnd) / Step));
        for (int i = 0; i < n; i++)
        {
            float a = rampEnd + (end - rampEnd) * i / n, b = rampEnd + (end - rampEnd) * (i + 1) / n;
            var pa = path.Position(a); var pb = path.Position(b);
            var mid = (pa + pb) * 0.5f;
            // DeltaAngle takes the short way round, so headings of 359 and 1 differ by 2 degrees
            // and not 358. The result is in radians for the arc length below.
            float turn = MathF.Abs(Mathx.DeltaAngle(path.Yaw(a), path.Yaw(b))) * MathF.PI / 180f;
            // Straight pieces open a wedge on the outside of a bend, so each is lengthened by the
            // turn times the half-width, plus a margin. A 5 degree turn at half-width 3 adds about
            // 0.31.
            float len = Vector3.Distance(pa, pb) + 0.08f + turn * hw * 1.2f;
            var seg = Node(t, "Deck", new Vector3(mid.X, mid.Y + top, mid.Z), new Vector3(0f, path.Yaw((a + b) * 0.5f), 0f)).transform;
            Slab(seg, "Body", Vector3.Zero, -0.02f, new Vector3(2f * hw, 0.5f, len), look.roadSide);
            Slab(seg, "Surface", Vector3.Zero, 0f, new Vector3(2f * hw - 0.3f, 0.05f, len), look.lane);
            Slab(seg, "KerbL", new Vector3(-hw + 0.12f, 0f, 0f), 0.14f, new Vector3(0.24f, 0.18f, len), i % 2 == 0 ? look.kerbA : Yellow);
            Slab(seg, "KerbR", new Vector3(hw - 0.12f, 0f, 0f), 0.14f, new Vector3(0.24f, 0.18f, len), i % 2 == 0 ? Yellow : look.kerbA);
        }
        // Starts 1.5 beyond the ramp and stops short of the far edge; a very short platform gets
        // no pillars.
        for (float a = rampEnd + 1.5f; a < end - 0.5f; a += 4f)
        {
            var p = path.Position(a);
            // The pillar runs from the ground level below the road up to 0.5 under the deck
            // surface, about the thickness of the deck body.
            float bottom = -LevelBuilder.GroundDepth, height = top - 0.5f - bottom;
            Part(t, "Pillar", MeshShape.Cube, new Vector3(p.X, bottom + height / 2f, p.Z), new Vector3(1.2f, height, 1.2f), look.pillar, new Vector3(0f, path.Yaw(a), 0f));
        }
        Ramp(t, path, o.at, rampEnd, 0f, top, hw, look);
        Ramp(t, path, end, end + RoadPath.RampLength, top, 0f, hw, look);

        // Up at the foot of the ramp, down at the far edge of the platform.
        var up = Frame(parent, "TriggerJumpHigh", path, o.at, 0f);
        var upCol = Trigger(up.transform, "Trigger", LevelTags.RampUpTrigger, new Vector3(0f, 0.8f, 0f), new Vector3(2f * hw + 1f, 1.6f, 0.3f));
        var trigger = upCol.gameObject.AddComponent<TriggerActiveTrap>();
        trigger.Trap = raised;
        var ground = Node(up.transform, "Ground", Vector3.Zero);
        // Sets the world height to h outright, replacing the height inherited from the frame,
        // while x and z stay at the foot of the ramp.
        ground.transform.position = new Vector3(ground.transform.position.X, h, ground.transform.position.Z);
        trigger.ground = ground.transform;

        // Built without Frame so that the height is given explicitly as the deck top and does not
        // depend on what the path reports as surface at this edge.
        var downFrame = Node(parent, "TriggerJumpDown", path.Position(end) + new Vector3(0f, top, 0f), new Vector3(0f, path.Yaw(end), 0f));
        Trigger(downFrame.transform, "Trigger", LevelTags.RampDownTrigger, new Vector3(0f, 0.8f, 0f), new Vector3(2f * hw + 1f, 1.6f, 0.3f));
    }

    /// <summary>A sloped box from height <paramref name="y0"/> at <paramref name="a"/> to <paramref name="y1"/> at <paramref name="b"/>.</summary>
    private static void Ramp(Transform parent, RoadPath path, float a, float b, float y0, float y1, float hw, LevelLook look)
    {
        var pa = path.Position(a) + new Vector3(0f, y0, 0f);
        var pb = path.Position(b) + new Vector3(0f, y1, 0f);
        var d = pb - pa;
        // Length on the ground plane only, so the slope comes out the same whichever way the road
        // heads.
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // A negative pitch raises the far end. Climbing 2 over a flat distance of 4 gives about
        // -26.6 degrees; a descending ramp gives a positive angle.
        float pitch = -MathF.Atan2(d.Y, flat) * 180f / MathF.PI;
        // Measured along the slope, with 0.1 extra so that the ends overlap the road and the deck.
        float len = d.Length() + 0.1f;
        var mid = (pa + pb) * 0.5f;
        var seg = Node(parent, "Ramp", mid, new Vector3(pitch, path.Yaw((a + b) * 0.5f), 0f)).transform;
        Slab(seg, "Body", Vector3.Zero, -0.02f, new Vector3(2f * hw, 0.4f, len), look.roadSide);
        Slab(seg, "Surface", Vector3.Zero, 0f, new Vector3(2f * hw - 0.3f, 0.05f, len), look.lane);
        int stripes = 5;
        for (int i = 0; i < stripes; i++)
        {
            float z = -len / 2f + (i + 0.5f) * len / stripes;
            Slab(seg, "Chevron", new Vector3(0f, 0f, z), 0.02f, new Vector3(2f * hw - 0.8f, 0.02f, len / stripes * 0.4f), i % 2 == 0 ? Yellow : Black);
        }
    }

    // ---- keys and free soldiers ----

    public static void Key(Transform parent, LevelObject o, RoadPath path)
    {
        var root = Frame(parent, "Key", path, Mid(o), o.side);
        // As with the prisoner, the collider is on the root, so the tag belongs there as well.
        root.tag = LevelTags.Key;
        var col = root.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.center = new Vector3(0f, 0.8f, 0f);
        col.size = new Vector3(o.width, 1.6f, o.length);
        // The model hangs under its own node so that spinning and bobbing move only the key, while
        // the collider and the glow on the ground stay still.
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

    public static void FreeSoldier(Transform parent, LevelObject o, RoadPath path)
    {
        var template = SoldierTemplates.Get(o.SoldierKind(), o.level);
        // A kind and level with no template leaves the spot empty, and the rest of the level is
        // still built.
        if (template == null) return;
        float along = Mid(o);
        var go = parent.gameObject.Host.Instantiate(template, parent);
        // Raised by the soldier height, like the prisoner, so the soldier's origin is level with
        // the runners.
        var p = path.Place(along, o.side) + new Vector3(0f, path.Surface(along) + Level.SoldierHeight, 0f);
        go.transform.position = p;
        // Free soldiers wait facing the crowd that comes to pick them up.
        go.transform.eulerAngles = new Vector3(0f, path.Yaw(along) + 180f, 0f);
        var soldier = go.GetComponent<Soldier>();
        // Clears the flag on this instance only, and skips it if the template has no Soldier
        // component; the grey look below is applied either way.
        if (soldier != null) soldier.isCapture = false;
        go.AddComponent<FreeSoldierLook>().MakeGrey();
    }
}
