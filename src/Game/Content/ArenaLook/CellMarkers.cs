using System.Numerics;
using Engine;
using Game.ArenaGrid;
using static Game.Content.Shapes;

namespace Game.Content.ArenaLook;

/// <summary>
/// The two markers of an arena cell, on its anchor: the green drop highlight (a frame and a light fill
/// over the tile) and the can-merge glow (a pulsing golden disc with rising sparkles). Both start hidden.
/// </summary>
public static class CellMarkers
{
    /// <summary>Side of a cell's tile, as the arena's floor draws it.</summary>
    public const float TileSide = 1.12f;
    /// <summary>Height of the markers above the anchor, just over the tile's top.</summary>
    public const float Lift = 0.06f;

    public static readonly Color Border = Color.Rgb(80, 255, 90);
    public static readonly Color BorderFill = Color.Rgb(120, 255, 120, 110);
    public static readonly Color Glow = Color.Rgb(255, 190, 20, 215);

    /// <summary>Adds a <see cref="TransPos"/> with both markers to <paramref name="anchor"/>.</summary>
    public static TransPos Add(Transform anchor)
    {
        var marks = anchor.gameObject.AddComponent<TransPos>();
        marks.GreenBorder = Highlight(anchor);
        marks.fx_CanMerge = MergeMarker(anchor);
        return marks;
    }

    private static GameObject Highlight(Transform anchor)
    {
        var root = Node(anchor, "GreenBorder", new Vector3(0f, Lift, 0f));
        var t = root.transform;
        const float bar = 0.1f, h = 0.03f;
        float half = TileSide * 0.5f - bar * 0.5f;
        Part(t, "Fill", MeshShape.Plane, Vector3.Zero, new Vector3(TileSide - 2f * bar, 1f, TileSide - 2f * bar), BorderFill, unlit: true);
        Part(t, "Front", MeshShape.Cube, new Vector3(0f, h * 0.5f, half), new Vector3(TileSide, h, bar), Border, unlit: true);
        Part(t, "Back", MeshShape.Cube, new Vector3(0f, h * 0.5f, -half), new Vector3(TileSide, h, bar), Border, unlit: true);
        Part(t, "Left", MeshShape.Cube, new Vector3(-half, h * 0.5f, 0f), new Vector3(bar, h, TileSide - 2f * bar), Border, unlit: true);
        Part(t, "Right", MeshShape.Cube, new Vector3(half, h * 0.5f, 0f), new Vector3(bar, h, TileSide - 2f * bar), Border, unlit: true);
        root.SetActive(false);
        return root;
    }

    private static GameObject MergeMarker(Transform anchor)
    {
        var root = Node(anchor, "fx_CanMerge", new Vector3(0f, Lift + 0.005f, 0f));
        var disc = Part(root.transform, "Disc", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.98f, 0.01f, 0.98f), Glow, unlit: true);
        var glow = root.AddComponent<MergeGlow>();
        glow.disc = disc;
        glow.color = Glow;

        var sparkles = Node(root.transform, "Sparkles", Vector3.Zero).AddComponent<ParticleSystem>();
        sparkles.looping = true;
        sparkles.playOnAwake = true;
        sparkles.duration = 1f;
        sparkles.emissionRate = 7f;
        sparkles.startLifetime = 0.9f;
        sparkles.startSpeed = 0.9f;
        sparkles.startSize = 0.09f;
        sparkles.endSize = 0.02f;
        sparkles.startColor = Color.Rgb(255, 240, 140);
        sparkles.endColor = Color.Rgb(255, 200, 60, 0);
        sparkles.shape = ParticleShape.Cone;
        sparkles.coneAngle = 8f;
        sparkles.shapeRadius = 0.42f;
        sparkles.maxParticles = 16;
        root.SetActive(false);
        return root;
    }
}
