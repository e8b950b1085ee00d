using System.Numerics;
using Engine;
using Game.Content.Soldiers;
using Game.Data;
using Game.Run;
using static Game.Content.Shapes;
using Game.Content.Kinds;
using Game.Run.RoadObjects;

namespace Game.Content.LevelBuild;

/// <summary>
/// Builds the objects standing on a level's road from its file, each by its kind (<see cref="RoadKinds"/>),
/// and holds what the kinds' builders share: the colours, the trigger heights and the object's frame. Every
/// object is a trigger (or a set of them) with the tag the runners react to, dressed in simple shapes. Each
/// object's frame has x across the road (to the right), y up from the surface it stands on and z along the road.
/// </summary>
public static class RoadObjects
{
    public static readonly Color Blue = Color.Rgb(40, 140, 255, 150);
    public static readonly Color Red = Color.Rgb(240, 56, 56, 150);
    internal static readonly Color Post = Color.Rgb(245, 245, 250);
    internal static readonly Color DarkSteel = Color.Rgb(70, 74, 84);
    internal static readonly Color Danger = Color.Rgb(200, 40, 40);
    internal static readonly Color Yellow = Color.Rgb(255, 206, 40);
    internal static readonly Color Black = Color.Rgb(30, 30, 34);
    internal static readonly Color Pit = Color.Rgb(16, 14, 22);

    /// <summary>Trigger heights above the surface: low ones let a runner in the air over a jump pad pass over them.</summary>
    internal const float LowTrigger = 1.3f;
    internal const float TallTrigger = 5f;

    /// <summary>Builds every object of <paramref name="file"/> under <paramref name="parent"/>; an object of no known kind is left out.</summary>
    public static void BuildAll(Transform parent, LevelFile file, RoadPath path, LevelLook look)
    {
        var b = new RoadBuild(parent, file, path, look);
        for (int i = 0; i < file.objects.Count; i++)
        {
            var o = file.objects[i];
            b.index = i;
            RoadKinds.Of(o.tag)?.Build(b, o);
        }
    }

    /// <summary>An object's frame: centred <paramref name="along"/> the road at <paramref name="side"/>, on the surface there.</summary>
    internal static GameObject Frame(Transform parent, string name, RoadPath path, float along, float side, float lift = 0f)
    {
        var p = path.Place(along, side) + new Vector3(0f, path.Surface(along) + lift, 0f);
        var go = Node(parent, name, p, new Vector3(0f, path.Yaw(along), 0f));
        return go;
    }

    /// <summary>The middle of an object along the road.</summary>
    internal static float Mid(LevelObject o) => o.at + o.length * 0.5f;

    /// <summary>
    /// The trigger size for a deadly patch <paramref name="drawn"/> across (or along): a runner is tested with
    /// its whole body, so the trigger stops a body's half-width inside what is drawn, and a runner dies where
    /// its feet are on the plate or over the hole, not where only its side brushes the edge.
    /// </summary>
    public static float Inset(float drawn) => MathF.Max(drawn - 2f * SoldierTemplates.BodyRadius, 0.05f);

    /// <summary>A thin trigger across the whole road at <paramref name="along"/> that reveals <paramref name="trap"/>.</summary>
    internal static void Reveal(Transform parent, RoadPath path, float along, HideTrapBase trap)
    {
        var root = Frame(parent, "Reveal_" + trap.gameObject.name, path, along, 0f);
        var col = Trigger(root.transform, "Trigger", RunnerTriggers.Reveal.tag, new Vector3(0f, TallTrigger / 2f, 0f), new Vector3(2f * path.HalfWidth + 1f, TallTrigger, 0.3f));
        col.gameObject.AddComponent<TriggerActiveTrap>().Trap = trap;
    }
}
