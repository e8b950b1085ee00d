using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Builds small indexed meshes (positions, normals, texture coordinates) and uploads them through Raylib.
/// Shared vertices keep the vertex work of a software rasteriser low; Raylib's own generators emit
/// three vertices per triangle. Triangles are wound counter-clockwise seen from outside.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();
    private readonly List<uint> _colors = new();

    public int VertexCount => _positions.Count;
    internal IReadOnlyList<Vector3> Positions => _positions;
    internal IReadOnlyList<Vector3> Normals => _normals;
    internal IReadOnlyList<ushort> Indices => _indices;
    internal IReadOnlyList<Vector2> TexCoords => _uvs;
    /// <summary>Vertex colours as RGBA bytes (R lowest); empty unless every vertex was given one.</summary>
    internal IReadOnlyList<uint> Colors => _colors;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("Too many vertices for 16-bit indices");
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A vertex with a colour; a mesh gets vertex colours only when every vertex has one.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        int i = Vertex(position, normal, uv);
        _colors.Add((uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24));
        return i;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A square of side 1 centred on <paramref name="centre"/> facing along n = u × v.</summary>
    public void Quad(Vector3 centre, Vector3 u, Vector3 v)
    {
        var n = Vector3.Cross(u, v);
        int a = Vertex(centre + (-u - v) * 0.5f, n, new Vector2(0, 0));
        int b = Vertex(centre + (u - v) * 0.5f, n, new Vector2(1, 0));
        int c = Vertex(centre + (u + v) * 0.5f, n, new Vector2(1, 1));
        int d = Vertex(centre + (-u + v) * 0.5f, n, new Vector2(0, 1));
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// A ring of <paramref name="slices"/> vertices round the Y axis at height <paramref name="y"/>; the
    /// normal at angle θ is (nr·cos θ, ny, nr·sin θ). Returns the first index. The seam is not doubled: the
    /// shapes' shaders read no texture coordinates, so the ring closes on its first vertex.
    /// </summary>
    public int Ring(int slices, float radius, float y, float nr, float ny, float v)
    {
        int first = VertexCount;
        for (int s = 0; s < slices; s++)
        {
            float theta = MathF.Tau * s / slices;
            float c = MathF.Cos(theta), sn = MathF.Sin(theta);
            Vertex(new Vector3(radius * c, y, radius * sn), Vector3.Normalize(new Vector3(nr * c, ny, nr * sn)), new Vector2((float)s / slices, v));
        }
        return first;
    }

    /// <summary>One vertex on the Y axis at height <paramref name="y"/> with the normal straight up or down: the pole of a round shape, shared by every slice.</summary>
    public int Pole(float y, float v) => Vertex(new Vector3(0, y, 0), y >= 0 ? Vector3.UnitY : -Vector3.UnitY, new Vector2(0.5f, v));

    /// <summary>
    /// Joins an upper ring to the ring below it. At a pole (a ring of one point, or of one point with a
    /// normal per slice) the degenerate triangles are left out; <paramref name="upperIsPoint"/> and
    /// <paramref name="lowerIsPoint"/> say the pole is a single <see cref="Pole"/> vertex.
    /// </summary>
    public void Band(int upper, int lower, int slices, bool upperIsPole = false, bool lowerIsPole = false, bool upperIsPoint = false, bool lowerIsPoint = false)
    {
        for (int s = 0; s < slices; s++)
        {
            int next = (s + 1) % slices;
            int a = upperIsPoint ? upper : upper + s, b = upperIsPoint ? upper : upper + next;
            int c = lowerIsPoint ? lower : lower + s, d = lowerIsPoint ? lower : lower + next;
            if (!upperIsPole && !upperIsPoint) Triangle(a, b, d);
            if (!lowerIsPole && !lowerIsPoint) Triangle(a, d, c);
        }
    }

    /// <summary>
    /// A flat disc closing a ring at height <paramref name="y"/>, facing up or down: a fan from one rim vertex,
    /// <paramref name="slices"/> - 2 triangles on as many vertices, with no centre vertex (a flat polygon
    /// looks the same however it is cut).
    /// </summary>
    public void Cap(int slices, float radius, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int ring = VertexCount;
        for (int s = 0; s < slices; s++)
        {
            float theta = MathF.Tau * s / slices;
            float c = MathF.Cos(theta), sn = MathF.Sin(theta);
            Vertex(new Vector3(radius * c, y, radius * sn), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * sn));
        }
        for (int s = 1; s < slices - 1; s++)
        {
            if (up) Triangle(ring, ring + s + 1, ring + s);
            else Triangle(ring, ring + s, ring + s + 1);
        }
    }

    /// <summary>
    /// Copies the mesh into Raylib-owned memory, uploads it and frees the copy of the vertices: nothing
    /// reads them back once the GL holds them (and the software GL keeps a copy of its own). The indices
    /// stay, as the library draws a mesh by its indices only while it has them. UnloadMesh frees the rest.
    /// </summary>
    public unsafe Mesh Upload()
    {
        int vc = _positions.Count, ic = _indices.Count;
        var mesh = new Mesh
        {
            VertexCount = vc,
            TriangleCount = ic / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(ic * sizeof(ushort))),
        };
        for (int i = 0; i < vc; i++)
        {
            var p = _positions[i]; var n = _normals[i]; var uv = _uvs[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < ic; i++) mesh.Indices[i] = _indices[i];
        if (_colors.Count == vc && vc > 0)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
            for (int i = 0; i < vc; i++) ((uint*)mesh.Colors)[i] = _colors[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        if (mesh.Colors != null) Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        return mesh;
    }
}
