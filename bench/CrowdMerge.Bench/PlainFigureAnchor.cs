using System.Numerics;
using Desktop;
using Engine;
using Game.Run;
using Raylib_cs;

namespace CrowdMerge.Bench;

/// <summary>
/// The window benchmark's anchor: what a plain, honest version of the same frame costs. The game's own
/// renderer draws the same sky, ground, road and scenery from the same camera (its scenery pass only), and
/// over it every runner of the crowd is a plain figure of six parts: a box torso, two box legs, two box arms
/// and a sphere head of 8 slices and 6 bands, 140 triangles in all. The figures stand where the runners
/// stood when the anchor was captured, facing the same way, and walk on the spot: each frame their legs and
/// arms swing and their bodies bob, every figure is culled against the view on the CPU, and the parts in
/// view are packed and drawn with one instanced call per part mesh (a box and a sphere). Nothing else is
/// drawn: no shadows, texts or UI.
/// </summary>
internal sealed class PlainFigureAnchor : IDisposable
{
    /// <summary>Triangles of one figure: five boxes of 12 and a sphere of 8 × 6.</summary>
    public const int FigureTriangles = 5 * 12 + 80;
    private const float FigureRadius = 0.75f, FigureCentreY = 0.6f;

    private readonly Mesh _box, _head;
    private readonly Shader _shader;
    private Material _material;
    private readonly int _litLoc;
    private Vector3[] _feet = Array.Empty<Vector3>();
    private float[] _yaw = Array.Empty<float>();
    private Matrix4x4[] _boxes = Array.Empty<Matrix4x4>(), _heads = Array.Empty<Matrix4x4>();
    private int _count, _frame;
    private EngineHost? _host;
    // The camera where it was at the capture: the game moves it on between the anchor's turns.
    private Renderer3D.ViewPose _view;

    private static readonly Engine.Color Trousers = Engine.Color.Rgb(40, 80, 170);
    private static readonly Engine.Color Armour = Engine.Color.Rgb(130, 135, 145);
    private static readonly Engine.Color Skin = Engine.Color.Rgb(235, 190, 150);

    /// <summary>Figures in view in the last frame.</summary>
    public int InstanceCount { get; private set; }
    /// <summary>Triangles of the last frame: the scenery's and the figures' in view.</summary>
    public int TriangleCount { get; private set; }

    public PlainFigureAnchor()
    {
        _box = ShapeMeshes.Cube().Upload();
        _head = ShapeMeshes.Sphere(8, 6).Upload();
        if (_box.TriangleCount * 5 + _head.TriangleCount != FigureTriangles)
            throw new InvalidOperationException($"the plain figure has {_box.TriangleCount * 5 + _head.TriangleCount} triangles, not {FigureTriangles}");
        _shader = Raylib.LoadShaderFromMemory(RenderShaders.InstancedVertex, RenderShaders.LitFragment);
        unsafe
        {
            _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        }
        _litLoc = Raylib.GetShaderLocation(_shader, "lit");
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), Vector3.Normalize(new Vector3(0.35f, 1f, -0.45f)), ShaderUniformDataType.Vec3);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Takes the runners' feet and headings, and the host whose camera and scenery the anchor draws.</summary>
    public void Capture(EngineHost host, Player player)
    {
        _host = host;
        _view = Renderer3D.ViewPose.Of(host.MainCamera!.transform);
        var soldiers = player.baseSoldiers;
        _feet = new Vector3[soldiers.Count];
        _yaw = new float[soldiers.Count];
        _count = 0;
        foreach (var s in soldiers)
        {
            if (s == null || s.IsDestroyed || !s.gameObject.activeInHierarchy) continue;
            var t = s.transform;
            var f = t.forward;
            _feet[_count] = t.position;
            _yaw[_count] = MathF.Atan2(f.X, f.Z);
            _count++;
        }
        _boxes = new Matrix4x4[_count * 5];
        _heads = new Matrix4x4[_count];
        _frame = 0;
    }

    public void Frame(Renderer3D renderer)
    {
        var host = _host ?? throw new InvalidOperationException("capture a crowd first");
        var cam = host.MainCamera!;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        renderer.DrawBackground(host, w, h);
        renderer.DrawScenery(host, _view);
        TriangleCount = renderer.LastTriangleCount;

        Vector3 camPos = _view.position, forward = _view.forward, right = _view.right, up = _view.up;
        float tanY = MathF.Tan(cam.fieldOfView * Quat.Deg2Rad * 0.5f), tanX = tanY * w / Math.Max(1, h);
        float secY = MathF.Sqrt(1 + tanY * tanY), secX = MathF.Sqrt(1 + tanX * tanX);
        float near = cam.nearClipPlane, far = cam.farClipPlane;

        _frame++;
        int boxes = 0, heads = 0;
        for (int i = 0; i < _count; i++)
        {
            var feet = _feet[i];
            var d = feet + new Vector3(0, FigureCentreY, 0) - camPos;
            float z = Vector3.Dot(d, forward);
            if (z + FigureRadius < near || z - FigureRadius > far) continue;
            if (MathF.Abs(Vector3.Dot(d, right)) - z * tanX > FigureRadius * secX) continue;
            if (MathF.Abs(Vector3.Dot(d, up)) - z * tanY > FigureRadius * secY) continue;

            // A stride a second and a bit, each figure a little out of step with the next.
            float phase = _frame * (MathF.Tau / 40f) + i * 0.7f;
            float swing = MathF.Sin(phase);
            float bob = 0.06f * MathF.Abs(swing);
            var body = Matrix4x4.CreateRotationY(_yaw[i]) * Matrix4x4.CreateTranslation(feet + new Vector3(0, bob, 0));
            _boxes[boxes++] = Pack(Part(new Vector3(0.34f, 0.42f, 0.22f), new Vector3(0, 0.66f, 0)) * body, Armour);
            _boxes[boxes++] = Pack(Limb(new Vector3(0.12f, 0.4f, 0.12f), new Vector3(-0.08f, 0.40f, 0), 0.6f * swing) * body, Trousers);
            _boxes[boxes++] = Pack(Limb(new Vector3(0.12f, 0.4f, 0.12f), new Vector3(0.08f, 0.40f, 0), -0.6f * swing) * body, Trousers);
            _boxes[boxes++] = Pack(Limb(new Vector3(0.09f, 0.36f, 0.09f), new Vector3(-0.21f, 0.84f, 0), -0.5f * swing) * body, Armour);
            _boxes[boxes++] = Pack(Limb(new Vector3(0.09f, 0.36f, 0.09f), new Vector3(0.21f, 0.84f, 0), 0.5f * swing) * body, Armour);
            _heads[heads++] = Pack(Part(new Vector3(0.26f), new Vector3(0, 1.02f, 0)) * body, Skin);
        }
        InstanceCount = heads;
        TriangleCount += heads * FigureTriangles;

        var camera = new Camera3D
        {
            Position = Mirror(camPos),
            Target = Mirror(camPos + forward),
            Up = Mirror(up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(0.01f, near), Math.Max(near + 0.1f, far));
        Raylib.BeginMode3D(camera);
        Raylib.SetShaderValue(_shader, _litLoc, 1f, ShaderUniformDataType.Float);
        if (boxes > 0) Raylib.DrawMeshInstanced(_box, _material, _boxes, boxes);
        if (heads > 0) Raylib.DrawMeshInstanced(_head, _material, _heads, heads);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private static Matrix4x4 Part(Vector3 size, Vector3 at) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at);

    /// <summary>A box hanging from a joint at <paramref name="joint"/>, swung about X by <paramref name="angle"/> radians.</summary>
    private static Matrix4x4 Limb(Vector3 size, Vector3 joint, float angle) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, -size.Y * 0.5f, 0) * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(joint);

    /// <summary>As the renderer packs an instance: mirrored into Raylib's space, the colour in the free row, transposed.</summary>
    private static Matrix4x4 Pack(Matrix4x4 m, Engine.Color c)
    {
        m.M12 = -m.M12; m.M13 = -m.M13;
        m.M21 = -m.M21; m.M31 = -m.M31; m.M41 = -m.M41;
        m.M14 = c.r; m.M24 = c.g; m.M34 = c.b; m.M44 = c.a;
        return Matrix4x4.Transpose(m);
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void Dispose()
    {
        Raylib.UnloadMesh(_box);
        Raylib.UnloadMesh(_head);
        Raylib.UnloadShader(_shader);
    }
}
