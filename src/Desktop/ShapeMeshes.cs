using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// One shared mesh per <see cref="MeshShape"/>, each filling the unit box the shape's documentation gives,
/// centred on the object's origin. The meshes are low-poly and indexed: crowds of them are drawn by a
/// software rasteriser, where vertex work is what costs. Each shape comes in three levels of detail;
/// the coarser ones are for objects that cover fewer pixels.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    public const int ShapeCount = (int)MeshShape.Cone + 1;

    /// <summary>Number of detail levels per shape: fine, middle, coarse, and far (for what covers a few pixels, far runners mostly).</summary>
    public const int Levels = 4;
    /// <summary>The level of the finest meshes.</summary>
    public const int Fine = 0;
    /// <summary>The level of the coarse meshes (the second of the two levels the renderer first had).</summary>
    public const int Coarse = 2;

    private readonly Mesh[] _meshes = new Mesh[ShapeCount * Levels];
    private readonly MeshBuilder[] _sources;

    // The vertices of every shape, built on a worker from before the window opens when the program asks
    // for it (BeginBuilding); only the upload waits for the window. They are only read once built, so
    // every set of meshes can share them.
    private static Task<MeshBuilder[]>? s_building;

    /// <summary>Starts building the vertices of every shape on a worker; needs no window. Call it on the window's thread.</summary>
    public static void BeginBuilding() => s_building ??= Task.Run(BuildAll);

    public ShapeMeshes()
    {
        _sources = s_building?.GetAwaiter().GetResult() ?? BuildAll();
        for (int i = 0; i < _sources.Length; i++) _meshes[i] = _sources[i].Upload();
    }

    private static MeshBuilder[] BuildAll()
    {
        var all = new MeshBuilder[ShapeCount * Levels];
        for (int shape = 0; shape < ShapeCount; shape++)
            for (int level = 0; level < Levels; level++)
                all[shape * Levels + level] = Build((MeshShape)shape, level);
        return all;
    }

    /// <summary>The vertices and triangles of <paramref name="shape"/> at detail level <paramref name="level"/>; needs no window.</summary>
    /// <remarks>Slice counts stay even, so that every level is the same mirrored across X, as the renderer draws it.</remarks>
    internal static MeshBuilder Build(MeshShape shape, int level) => shape switch
    {
        MeshShape.Cube => Cube(),
        MeshShape.Sphere => level switch { 0 => Sphere(10, 6), 1 => Sphere(8, 5), 2 => Sphere(6, 4), _ => Sphere(4, 4) },
        MeshShape.Cylinder => level switch { 0 => Cylinder(10), 1 => Cylinder(8), 2 => Cylinder(6), _ => Cylinder(4) },
        MeshShape.Capsule => level switch { 0 => Capsule(10, 3), 1 => Capsule(8, 2), 2 => Capsule(6, 2), _ => Capsule(6, 1) },
        MeshShape.Plane => Plane(),
        _ => level switch { 0 => Cone(12), 1 => Cone(8), 2 => Cone(6), _ => Cone(4) },
    };

    /// <summary>The vertices and triangles <see cref="Get"/>'s mesh was made from, for baking static scenery.</summary>
    public MeshBuilder Source(MeshShape shape, int level) => _sources[(int)shape * Levels + level];

    /// <summary>The mesh of <paramref name="shape"/> at detail level <paramref name="level"/> (0 is the finest).</summary>
    public Mesh Get(MeshShape shape, int level) => _meshes[(int)shape * Levels + level];

    /// <summary>Radius of the sphere round the shape's unit box, for culling.</summary>
    public static float BoundingRadius(MeshShape shape) => shape switch
    {
        MeshShape.Cube => 0.867f,
        MeshShape.Capsule => 1f,
        _ => 0.71f,
    };

    /// <summary>A cube of side 1.</summary>
    internal static MeshBuilder Cube()
    {
        var b = new MeshBuilder();
        var x = Vector3.UnitX; var y = Vector3.UnitY; var z = Vector3.UnitZ;
        b.Quad(x * 0.5f, y, z);
        b.Quad(-x * 0.5f, z, y);
        b.Quad(y * 0.5f, z, x);
        b.Quad(-y * 0.5f, x, z);
        b.Quad(z * 0.5f, x, y);
        b.Quad(-z * 0.5f, y, x);
        return b;
    }

    /// <summary>A square of side 1 in the XZ plane facing up, with texture coordinates 0–1 across it.</summary>
    internal static MeshBuilder Plane()
    {
        var b = new MeshBuilder();
        b.Quad(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX);
        return b;
    }

    /// <summary>A sphere of diameter 1 with <paramref name="rings"/> bands from pole to pole.</summary>
    internal static MeshBuilder Sphere(int slices, int rings)
    {
        var b = new MeshBuilder();
        int prev = -1;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float ny = MathF.Cos(phi), nr = MathF.Sin(phi);
            bool pole = r == 0 || r == rings;
            int ring = pole ? b.Pole(0.5f * (r == 0 ? 1f : -1f), (float)r / rings) : b.Ring(slices, 0.5f * nr, 0.5f * ny, nr, ny, (float)r / rings);
            if (prev >= 0) b.Band(prev, ring, slices, upperIsPoint: r == 1, lowerIsPoint: r == rings);
            prev = ring;
        }
        return b;
    }

    /// <summary>A cylinder of diameter 1 and height 1, centred, with both ends closed.</summary>
    internal static MeshBuilder Cylinder(int slices)
    {
        var b = new MeshBuilder();
        int top = b.Ring(slices, 0.5f, 0.5f, 1, 0, 0);
        int bottom = b.Ring(slices, 0.5f, -0.5f, 1, 0, 1);
        b.Band(top, bottom, slices);
        b.Cap(slices, 0.5f, 0.5f, up: true);
        b.Cap(slices, 0.5f, -0.5f, up: false);
        return b;
    }

    /// <summary>A cone of base diameter 1 and height 1 pointing up, centred on half its height.</summary>
    internal static MeshBuilder Cone(int slices)
    {
        var b = new MeshBuilder();
        // The side normal leans out by the slope: (height, radius) normalised gives (nr, ny).
        float nr = 1f / MathF.Sqrt(1.25f), ny = 0.5f / MathF.Sqrt(1.25f);
        int apex = b.Ring(slices, 0f, 0.5f, nr, ny, 0);
        int rim = b.Ring(slices, 0.5f, -0.5f, nr, ny, 1);
        b.Band(apex, rim, slices, upperIsPole: true);
        b.Cap(slices, 0.5f, -0.5f, up: false);
        return b;
    }

    /// <summary>A capsule of diameter 1 and height 2 along Y: two hemispheres joined by a straight band.</summary>
    internal static MeshBuilder Capsule(int slices, int rings)
    {
        var b = new MeshBuilder();
        int prev = -1;
        int total = 2 * rings + 1;
        for (int r = 0; r <= total; r++)
        {
            bool top = r <= rings;
            float phi = top ? MathF.PI * 0.5f * r / rings : MathF.PI * 0.5f * (1f + (float)(r - rings - 1) / rings);
            float ny = MathF.Cos(phi), nr = MathF.Sin(phi);
            float cy = top ? 0.5f : -0.5f;
            bool pole = r == 0 || r == total;
            int ring = pole ? b.Pole(cy + 0.5f * ny, (float)r / total) : b.Ring(slices, 0.5f * nr, cy + 0.5f * ny, nr, ny, (float)r / total);
            if (prev >= 0) b.Band(prev, ring, slices, upperIsPoint: r == 1, lowerIsPoint: r == total);
            prev = ring;
        }
        return b;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
    }
}
