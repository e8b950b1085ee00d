using System.Numerics;
using System.Text;
using Engine;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;
using Transform = Engine.Transform;

namespace Desktop;

/// <summary>
/// Draws the host's scene from its main camera: a sky gradient, every visible <see cref="MeshRenderer"/>
/// (one shared mesh per shape, drawn instanced with a per-instance colour and simple lighting), soft
/// blob shadows under shadow casters, particles as soft camera-facing sprites, then
/// <see cref="TextMesh"/>es as crisp 2D text.
/// <para>
/// The engine's axes are left-handed (+X right, +Y up, +Z forward) and Raylib's are right-handed, so
/// every world matrix is mirrored across X on both sides (S·M·S with S = diag(-1, 1, 1)). That keeps the
/// determinant, so triangle winding and back-face culling stay as they are.
/// </para>
/// Nothing is allocated per frame once the batch arrays have grown to the scene's size.
/// </summary>
public sealed unsafe class Renderer3D : IDisposable
{
    private const int Buckets = ShapeMeshes.ShapeCount * ShapeMeshes.Levels * 4; // shape × detail × (lit, unlit) × (opaque, translucent)
    /// <summary>Objects smaller than this on screen (pixels) are drawn with the middle meshes.</summary>
    private const float MiddleBelowPixels = 72f;
    /// <summary>Objects smaller than this on screen (pixels) are drawn with the coarse meshes.</summary>
    private const float CoarseBelowPixels = 36f;
    /// <summary>Objects smaller than this on screen (pixels) are drawn with the far meshes.</summary>
    private const float FarBelowPixels = 14f;
    /// <summary>Objects smaller than this on screen (pixels) cover a pixel at most and are left out.</summary>
    internal const float HiddenBelowPixels = 1f;

    /// <summary>
    /// Draws the static scenery of a still view once into a picture and shows that while the view stays
    /// still (see <see cref="SceneryLayer"/>); off, every frame draws all of it.
    /// </summary>
    public bool reuseStillScenery = true;

    /// <summary>
    /// Draws a figure (<see cref="MeshFigure"/>) whose every part would be drawn at the far detail level as
    /// one instance of a merged mesh of its parts (see <see cref="FigureMeshes"/>); off, part by part.
    /// </summary>
    public bool mergeFarFigures = true;

    /// <summary>
    /// True while the frame is being drawn into a picture of the caller's (the portrait frame in full screen).
    /// Render targets do not nest, so the still scenery is then drawn as it is rather than into its own picture.
    /// </summary>
    public bool drawingIntoPicture;

    /// <summary>The height of the ground that blob shadows lie on.</summary>
    public float shadowGroundY;
    /// <summary>Opacity of a blob shadow at ground contact.</summary>
    public float shadowOpacity = 0.4f;

    // The shapes' meshes and the shaders of the shapes, the shadows and the baked scenery, made when
    // something is first drawn with them (PrepareShapes): a first screen of only UI and sky need not wait
    // for their upload and compiling.
    private ShapeMeshes? _meshes;
    private bool _shapeShadersMade;
    private Shader _shader;
    private Shader _shadowShader;
    private readonly Shader _skyShader;
    private Material _skyMaterial;
    private readonly Mesh _skyMesh;
    private readonly int _skyTopLoc, _skyBottomLoc, _skyHeightLoc;
    private Vector4 _skyTop, _skyBottom;
    private int _skyHeight;
    // False until the sky has been drawn once: the first time, its gradient is drawn behind everything with
    // the default shader instead, since a software driver compiles a shader on its first draw and the first
    // frame need not wait for that; from the next frame on the sky shader draws it.
    private bool _skyShaderOn;
    private Material _material;
    private Material _shadowMaterial;
    // The picture of the still scenery: colour and depth at the screen's size, made when first needed.
    private readonly SceneryLayer _sceneryLayer = new();
    private RenderTexture2D _picture;
    private RColor _clearColour;
    /// <summary>The host whose scene clears the screen before it draws (see <see cref="DrawBackground"/>).</summary>
    private EngineHost? _clearFor;
    private const int CullFront = 0, CullBack = 1;
    private readonly delegate* unmanaged<int> _glGetError;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _glBlitFramebuffer;
    private int _litLoc;
    private readonly Batch[] _batches = new Batch[Buckets];
    /// <summary>The static shapes with detail levels (trees and the like), drawn with the baked scenery before the flush.</summary>
    private readonly Batch[] _staticBatches = new Batch[Buckets];
    private readonly Batch _shadows = new();
    private readonly Batch _sprites = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<TextMesh> _texts = new();

    // Static renderers, baked into merged meshes by area; baked again when the registry says they changed.
    private Shader _bakedShader;
    private Material _bakedMaterial;
    private readonly List<BakedArea> _areas = new();
    private readonly List<(float key, int area)> _areaOrder = new();
    private StaticInstance[] _staticInstances = Array.Empty<StaticInstance>();
    private int _staticInstanceCount;
    private readonly List<SceneryBaker.Part> _bakeParts = new();
    private EngineHost? _bakedHost;
    private int _bakedVersion;
    private bool _drawStatics;
    /// <summary>The driver's glFlush, when Raylib's GL loader exports it; starts rasterising what was sent so far.</summary>
    private readonly delegate* unmanaged<void> _flush;
    private byte[] _utf8 = new byte[256];
    private Font _font;

    // The view of the frame being gathered, for culling and picking the detail level.
    private Vector3 _camPos, _camRight, _camUp, _camForward;
    private float _tanY, _tanX, _secY, _secX, _near, _far, _pixelsPerUnitAtOne;

    // Far figures drawn merged: the merged meshes, the ones with instances in this gather, the number of the
    // gather (which marks the parts they stand for), and the shader that colours a mesh by its vertices.
    private FigureMeshes? _figureMeshes;
    private readonly List<FigureMeshes.Entry> _usedFigures = new();
    private int _gatherStamp;
    private Shader _figureShader;
    private Material _figureMaterial;

    /// <summary>What the renderer keeps for a figure: its parts (collected again when they change) and the merged mesh it last had.</summary>
    private sealed class FigureState
    {
        public Renderer3D? owner;
        public int partsVersion = -1;
        public readonly List<MeshRenderer> parts = new();
        public FigureMeshes.Entry? last;
    }

    /// <summary>Figures drawn as one merged mesh in the last frame.</summary>
    public int LastMergedFigureCount { get; private set; }
    /// <summary>Merged meshes made so far.</summary>
    public int MergedMeshCount => _figureMeshes?.Count ?? 0;

    /// <summary>Instances drawn in the last frame (meshes, not counting shadows).</summary>
    public int LastInstanceCount { get; private set; }
    /// <summary>Triangles of the meshes drawn in the last frame (not counting shadows and particles).</summary>
    public int LastTriangleCount { get; private set; }
    /// <summary>Instanced draw calls issued in the last frame.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Renderers left out in the last frame because they were outside the view.</summary>
    public int LastCulledCount { get; private set; }
    /// <summary>Areas of baked static scenery drawn in the last frame.</summary>
    public int LastStaticAreaCount { get; private set; }
    /// <summary>Static renderers in the current bake.</summary>
    public int BakedPartCount { get; private set; }
    /// <summary>Milliseconds the last frame spent finding what to draw, before any draw call.</summary>
    public double LastGatherMilliseconds { get; private set; }
    /// <summary>
    /// Finds what a frame of <paramref name="host"/> would draw, as <see cref="DrawScene"/> does, without
    /// drawing it, and returns the milliseconds it took (for the benchmark: the gather's own cost, apart from
    /// what the rasteriser's threads do to the caches in a drawn frame).
    /// </summary>
    internal double GatherOnly(EngineHost host)
    {
        var cam = host.MainCamera;
        if (cam == null) return 0;
        SetView(cam, ViewPose.Of(cam.transform), host.Screen.width, host.Screen.height);
        LastCulledCount = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(host, sceneryOnly: false);
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Drops the picture of the still scenery, so that the next still frame makes it again.</summary>
    internal void ForgetStillScenery() => _sceneryLayer.Forget();

    /// <summary>Whether the last frame showed the picture of the still scenery kept from an earlier frame.</summary>
    public bool LastSceneryReused { get; private set; }
    /// <summary>Particles drawn in the last frame.</summary>
    public int LastParticleCount { get; private set; }

    private sealed class BakedArea
    {
        public Vector3 centre, top;
        public float radius;
        public bool wide;
        public Mesh[] meshes = Array.Empty<Mesh>(), undersides = Array.Empty<Mesh>();
        public int triangles, undersideTriangles;
    }

    /// <summary>A static shape with several detail levels, packed once; each frame only culls it and picks its level.</summary>
    private struct StaticInstance
    {
        public Matrix4x4 packed;
        public Vector3 centre;
        public float radius;
        /// <summary>The share of the bounding size that picks the detail level (see <see cref="RoundShare"/>).</summary>
        public float round;
        public int shape;
        public bool lit;
    }

    private sealed class Batch
    {
        public Matrix4x4[] items = new Matrix4x4[64];
        public int count;
        public void Add(in Matrix4x4 m) => Next() = m;

        /// <summary>The slot of one more item, to be written in place.</summary>
        public ref Matrix4x4 Next()
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            return ref items[count++];
        }
    }

    public Renderer3D(Font font)
    {
        _font = font;
        for (int i = 0; i < Buckets; i++) { _batches[i] = new Batch(); _staticBatches[i] = new Batch(); }

        _skyShader = Raylib.LoadShaderFromMemory(RenderShaders.SkyVertex, RenderShaders.SkyFragment);
        _skyTopLoc = Raylib.GetShaderLocation(_skyShader, "top");
        _skyBottomLoc = Raylib.GetShaderLocation(_skyShader, "bottom");
        _skyHeightLoc = Raylib.GetShaderLocation(_skyShader, "height");
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _skyShader;
        var sky = new MeshBuilder();
        sky.Triangle(sky.Vertex(new Vector3(-1, -1, 0), Vector3.UnitZ), sky.Vertex(new Vector3(3, -1, 0), Vector3.UnitZ), sky.Vertex(new Vector3(-1, 3, 0), Vector3.UnitZ));
        _skyMesh = sky.Upload();
        _flush = FindFlush();
        if (System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) && Gl(lib, "glad_glGetError", out var getError))
            _glGetError = (delegate* unmanaged<int>)getError;
        if (lib != IntPtr.Zero && Gl(lib, "glad_glBlitFramebuffer", out var blit))
            _glBlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blit;
    }

    private ShapeMeshes Meshes => _meshes ??= new ShapeMeshes();

    /// <summary>
    /// Uploads the shapes' meshes and makes the shaders of the shapes, shadows and baked scenery, unless
    /// done already; drawing does it when they are first needed.
    /// </summary>
    public void PrepareShapes()
    {
        _ = Meshes;
        if (_shapeShadersMade) return;
        _shapeShadersMade = true;
        _shader = LoadInstancedShader(RenderShaders.LitFragment);
        _litLoc = Raylib.GetShaderLocation(_shader, "lit");
        // Light from above, a little from the left and behind the usual camera, given in Raylib's mirrored space.
        var light = Vector3.Normalize(new Vector3(0.35f, 1f, -0.45f));
        int lightLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        Raylib.SetShaderValue(_shader, lightLoc, light, ShaderUniformDataType.Vec3);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        _bakedShader = Raylib.LoadShaderFromMemory(RenderShaders.BakedVertex, RenderShaders.BakedFragment);
        _bakedShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_bakedShader, "mvp");
        Raylib.SetShaderValue(_bakedShader, Raylib.GetShaderLocation(_bakedShader, "lightDir"), light, ShaderUniformDataType.Vec3);
        _bakedMaterial = Raylib.LoadMaterialDefault();
        _bakedMaterial.Shader = _bakedShader;

        _figureShader = Raylib.LoadShaderFromMemory(RenderShaders.FigureVertex, RenderShaders.BakedFragment);
        _figureShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_figureShader, "mvp");
        _figureShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_figureShader, "instanceTransform");
        Raylib.SetShaderValue(_figureShader, Raylib.GetShaderLocation(_figureShader, "lightDir"), light, ShaderUniformDataType.Vec3);
        _figureMaterial = Raylib.LoadMaterialDefault();
        _figureMaterial.Shader = _figureShader;

        _shadowShader = LoadInstancedShader(RenderShaders.ShadowFragment);
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial.Shader = _shadowShader;
    }

    /// <summary>glFlush through the function pointer Raylib's GL loader filled when the window opened; null where it is not exported.</summary>
    private static delegate* unmanaged<void> FindFlush()
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot)) return null;
        return (delegate* unmanaged<void>)*(IntPtr*)slot;
    }

    /// <summary>The font 3D texts are drawn with.</summary>
    public Font Font { get => _font; set => _font = value; }

    private static Shader LoadInstancedShader(string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(RenderShaders.InstancedVertex, fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // DrawMeshInstanced feeds the per-instance matrices to the attribute at the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    /// <summary>
    /// Clears the frame to the camera's sky colour. The sky's soft vertical gradient is drawn by
    /// <see cref="DrawScene"/> behind the opaque shapes, where nothing covers it; without a camera it is
    /// drawn here at once, as it is the first time.
    /// </summary>
    public void DrawBackground(EngineHost host, int width, int height)
    {
        var cam = host.MainCamera;
        var bg = cam != null ? cam.backgroundColor : EColor.Rgb(120, 190, 240);
        _clearColour = ToRaylib(bg);
        // Under a camera the scene clears the screen once it knows it will draw it: a frame that shows the
        // picture of its still scenery covers every pixel and depth with that instead.
        _clearFor = cam != null && _skyShaderOn ? host : null;
        if (_clearFor == null) Raylib.ClearBackground(_clearColour);
        var top = ToRaylib(EColor.Lerp(bg, EColor.black, 0.12f).WithAlpha(1f));
        var bottom = ToRaylib(EColor.Lerp(bg, EColor.white, 0.35f).WithAlpha(1f));
        _skyTop = new Vector4(top.R, top.G, top.B, 255f) / 255f;
        _skyBottom = new Vector4(bottom.R, bottom.G, bottom.B, 255f) / 255f;
        _skyHeight = height;
        if (cam == null || !_skyShaderOn) Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
    }

    /// <summary>The gradient set by <see cref="DrawBackground"/>, on every pixel no opaque shape has covered.</summary>
    private void DrawSky()
    {
        if (_skyHeight <= 0) return;
        if (!_skyShaderOn)
        {
            // Already drawn by DrawBackground this frame.
            _skyShaderOn = true;
            _skyHeight = 0;
            return;
        }
        Raylib.SetShaderValue(_skyShader, _skyTopLoc, _skyTop, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_skyShader, _skyBottomLoc, _skyBottom, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_skyShader, _skyHeightLoc, (float)_skyHeight, ShaderUniformDataType.Float);
        Rlgl.DisableColorBlend();
        Raylib.DrawMesh(_skyMesh, _skyMaterial, Matrix4x4.Identity);
        Rlgl.EnableColorBlend();
        _skyHeight = 0;
    }

    /// <summary>Draws the 3D pass and the 3D texts. Call between BeginDrawing and EndDrawing, before the UI.</summary>
    public void DrawScene(EngineHost host) => DrawScene(host, sceneryOnly: false, null);

    /// <summary>
    /// Draws only the static scenery (the baked ground, road and props, and the static shapes) and the sky, as
    /// <see cref="DrawScene"/> draws them, and leaves the 3D pass open-ended for another 3D pass in the same
    /// camera: the benchmark's plain crowd draws over it.
    /// </summary>
    internal void DrawScenery(EngineHost host, in ViewPose from) => DrawScene(host, sceneryOnly: true, from);

    /// <summary>Where a camera stands and how it is turned, read once from its transform.</summary>
    internal readonly record struct ViewPose(Vector3 position, Vector3 forward, Vector3 up, Vector3 right)
    {
        public static ViewPose Of(Transform t) => new(t.position, t.forward, t.up, t.right);
    }

    /// <summary>The clear that <see cref="DrawBackground"/> left for this host's scene, now.</summary>
    private void ClearIfWaiting(EngineHost host)
    {
        if (!ReferenceEquals(_clearFor, host)) return;
        _clearFor = null;
        Raylib.ClearBackground(_clearColour);
    }

    private void DrawScene(EngineHost host, bool sceneryOnly, ViewPose? from)
    {
        var cam = host.MainCamera;
        LastInstanceCount = 0;
        LastTriangleCount = 0;
        LastDrawCalls = 0;
        LastCulledCount = 0;
        LastStaticAreaCount = 0;
        LastParticleCount = 0;
        if (cam == null)
        {
            ClearIfWaiting(host);
            return;
        }

        var pose = from ?? ViewPose.Of(cam.transform);
        var pos = pose.position;
        SetView(cam, pose, host.Screen.width, host.Screen.height);
        long gatherStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(host, sceneryOnly);
        LastGatherMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(gatherStart).TotalMilliseconds;

        var camera = new Camera3D
        {
            Position = Mirror(pos),
            Target = Mirror(pos + pose.forward),
            Up = Mirror(pose.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 0.1f, cam.farClipPlane));

        // Still scenery under a still camera (the start panel, a popup over a quiet scene) is drawn once into
        // a picture, colour and depth, and the picture stands in for it until the view moves; what moves is
        // drawn over it every frame as usual.
        var use = SceneryLayer.Use.Draw;
        if (!sceneryOnly && reuseStillScenery && !drawingIntoPicture && _drawStatics && _skyShaderOn && (_areas.Count > 0 || _staticInstanceCount > 0))
        {
            var view = new SceneryView(host, _bakedVersion, pos, pose.forward, pose.up, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane,
                host.Screen.width, host.Screen.height, _skyTop, _skyBottom);
            use = _sceneryLayer.Next(view);
            if (use != SceneryLayer.Use.Draw && !PictureFits(host.Screen.width, host.Screen.height))
            {
                _sceneryLayer.Forget();
                use = SceneryLayer.Use.Draw;
            }
        }
        int skyHeight = _skyHeight;
        if (use == SceneryLayer.Use.Keep)
        {
            Raylib.BeginTextureMode(_picture);
            Raylib.ClearBackground(_clearColour);
            Raylib.BeginMode3D(camera);
            // Drawn upside down and turned the right way up when shown: the driver keeps the window's rows top
            // first (Mesa's window buffers are so) and a texture's bottom first, and where two faces meet at one
            // depth (the kerb's stripes) the rasteriser settles the tie by row order. Drawn the window's way up,
            // the picture settles every tie as the screen does, pixel for pixel (the idle benchmark's shots). Upside down the faces turn round, so the other side is culled, and
            // the sky's gradient, which goes by the row, runs the other way.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.Scalef(1, -1, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetCullFace(CullFront);
            DrawStatic();
            DrawBuckets(_staticBatches, translucent: false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullBack);
            (_skyTop, _skyBottom) = (_skyBottom, _skyTop);
            Rlgl.DisableDepthMask();
            DrawSky();
            Rlgl.EnableDepthMask();
            (_skyTop, _skyBottom) = (_skyBottom, _skyTop);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
        LastSceneryReused = use == SceneryLayer.Use.Reuse;
        if (use == SceneryLayer.Use.Draw) ClearIfWaiting(host);
        else if (ReferenceEquals(_clearFor, host)) _clearFor = null;

        Raylib.BeginMode3D(camera);

        // The scenery first (the baked meshes near to far, then the static shapes with detail levels), handed
        // to the rasteriser at once: a software rasteriser fills it on its own threads while this one works
        // through the vertices of everything else. Then the other opaque shapes, the sky where nothing covers
        // it, shadows over the ground, and translucent shapes over all of it.
        if (use != SceneryLayer.Use.Draw && !ShowPicture())
        {
            // The picture cannot be put on this screen: the scenery is drawn every frame from now on.
            reuseStillScenery = false;
            UnloadPicture();
            use = SceneryLayer.Use.Draw;
            LastSceneryReused = false;
            _skyHeight = skyHeight;
            Raylib.ClearBackground(_clearColour);
        }
        if (use == SceneryLayer.Use.Draw)
        {
            DrawStatic();
            DrawBuckets(_staticBatches, translucent: false);
        }
        else _skyHeight = 0;
        Rlgl.DrawRenderBatchActive();
        if (_flush != null && LastStaticAreaCount > 0) _flush();
        PlanSplit();
        DrawBuckets(translucent: false);
        DrawFigures();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawSky();
        if (_shadows.count > 0)
        {
            PrepareShapes();
            Raylib.DrawMeshInstanced(Meshes.Get(MeshShape.Plane, 0), _shadowMaterial, _shadows.items, _shadows.count);
            LastDrawCalls++;
        }
        DrawParticles();
        DrawBuckets(translucent: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        DrawTexts(cam, host.Screen.height);
    }

    /// <summary>Makes the picture of the still scenery at the screen's size, unless it has it; false when it cannot be made.</summary>
    private bool PictureFits(int width, int height)
    {
        if (_picture.Id != 0 && _picture.Texture.Width == width && _picture.Texture.Height == height) return true;
        UnloadPicture();
        if (width <= 0 || height <= 0) return false;
        PrepareShapes();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        var picture = new RenderTexture2D { Id = fbo };
        Rlgl.EnableFramebuffer(fbo);
        picture.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // The picture keeps its depths, which go with it to the screen, so that what moves is hidden behind
        // the scenery as it would be.
        picture.Depth = new Texture2D { Id = LoadDepthTexture(width, height), Width = width, Height = height, Mipmaps = 1 };
        Rlgl.FramebufferAttach(fbo, picture.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, picture.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        _picture = picture;
        if (complete && picture.Texture.Id != 0 && picture.Depth.Id != 0) return true;
        UnloadPicture();
        reuseStillScenery = false;
        return false;
    }

    /// <summary>
    /// A depth texture of the window's own depth format (24 bits beside 8 of stencil): GL copies depths from
    /// one frame buffer to another only between equal formats, and equal precision settles which of two
    /// nearly touching faces is in front as on the screen. Raylib's own depth texture leaves the format to the
    /// driver; where the GL calls are not found it is used instead (and a refused copy turns the picture off).
    /// </summary>
    private static uint LoadDepthTexture(int width, int height)
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !Gl(lib, "glad_glGenTextures", out var gen) || !Gl(lib, "glad_glBindTexture", out var bind)
            || !Gl(lib, "glad_glTexImage2D", out var image) || !Gl(lib, "glad_glTexParameteri", out var parameter))
            return Rlgl.LoadTextureDepth(width, height, false);
        const int Texture2D = 0x0DE1, Depth24Stencil8 = 0x88F0, DepthStencil = 0x84F9, UnsignedInt248 = 0x84FA;
        const int MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600;
        uint id = 0;
        ((delegate* unmanaged<int, uint*, void>)gen)(1, &id);
        ((delegate* unmanaged<int, uint, void>)bind)(Texture2D, id);
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image)(Texture2D, 0, Depth24Stencil8, width, height, 0, DepthStencil, UnsignedInt248, null);
        ((delegate* unmanaged<int, int, int, void>)parameter)(Texture2D, MinFilter, Nearest);
        ((delegate* unmanaged<int, int, int, void>)parameter)(Texture2D, MagFilter, Nearest);
        ((delegate* unmanaged<int, uint, void>)bind)(Texture2D, 0);
        return id;
    }

    /// <summary>A GL function through the pointer Raylib's GL loader filled when the window opened.</summary>
    private static bool Gl(IntPtr lib, string name, out IntPtr function)
    {
        function = IntPtr.Zero;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, name, out var slot)) return false;
        function = *(IntPtr*)slot;
        return function != IntPtr.Zero;
    }

    /// <summary>
    /// Covers the screen with the picture of the scenery, its colours and its depths, as if it had just been
    /// drawn; false when the driver refused the copy (a window whose depth is not kept as the picture's).
    /// </summary>
    private bool ShowPicture()
    {
        if (_glBlitFramebuffer == null) return false;
        Rlgl.DrawRenderBatchActive();
        const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColourBit = 0x4000, DepthBit = 0x100, Nearest = 0x2600;
        int w = _picture.Texture.Width, h = _picture.Texture.Height;
        // Errors left by earlier calls are read off first (a few at most), so that the copy's own is seen.
        for (int i = 0; _glGetError != null && i < 8 && _glGetError() != 0; i++) { }
        Rlgl.BindFramebuffer(ReadFramebuffer, _picture.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // Turned the right way up on the way (see the picture's drawing in DrawScene).
        _glBlitFramebuffer(0, 0, w, h, 0, h, w, 0, ColourBit | DepthBit, Nearest);
        Rlgl.DisableFramebuffer();
        if (_glGetError != null && _glGetError() != 0) return false;
        LastDrawCalls++;
        return true;
    }

    private void UnloadPicture()
    {
        if (_picture.Id == 0) return;
        if (_picture.Texture.Id != 0) Rlgl.UnloadTexture(_picture.Texture.Id);
        if (_picture.Depth.Id != 0) Rlgl.UnloadTexture(_picture.Depth.Id);
        Rlgl.UnloadFramebuffer(_picture.Id);
        _picture = default;
        _sceneryLayer.Forget();
    }

    /// <summary>
    /// Draws every live particle as a soft round sprite facing the camera, between the shadows and the
    /// translucent shapes, so particles never hide behind glass they are in front of.
    /// </summary>
    private void DrawParticles()
    {
        _sprites.count = 0;
        for (int i = 0; i < _particleSystems.Count; i++)
        {
            var ps = _particleSystems[i];
            var toWorld = ps.particleToWorld;
            bool identity = ps.simulationSpace == ParticleSimulationSpace.World;
            var particles = ps.particles;
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                if (p.size <= 0f || p.color.a <= 0.004f) continue;
                var pos = identity ? p.position : Vector3.Transform(p.position, toWorld);
                if (!InView(pos, p.size * 0.5f, out _)) continue;
                // The unit plane's up axis turned towards the camera, its sides along the view's right and up.
                var r = _camRight * p.size;
                var n = -_camForward * p.size;
                var u = _camUp * p.size;
                var m = new Matrix4x4(
                    r.X, r.Y, r.Z, 0,
                    n.X, n.Y, n.Z, 0,
                    u.X, u.Y, u.Z, 0,
                    pos.X, pos.Y, pos.Z, 1);
                _sprites.Add(Pack(m, p.color));
            }
        }
        if (_sprites.count == 0) return;
        PrepareShapes();
        Raylib.DrawMeshInstanced(Meshes.Get(MeshShape.Plane, 0), _shadowMaterial, _sprites.items, _sprites.count);
        LastDrawCalls++;
        LastParticleCount = _sprites.count;
    }

    private void DrawBuckets(bool translucent) => DrawBuckets(_batches, translucent);

    /// <summary>
    /// Below this many triangles in the opaque pass its filling is short and a second flush costs more than
    /// it hides; above it, the pass is flushed halfway.
    /// </summary>
    private const int SplitOpaqueAbove = 40000;
    private int _splitAt = int.MaxValue, _sent;

    /// <summary>
    /// Where the opaque pass of a big crowd is flushed: halfway through its triangles, so that the first half
    /// is filled while the second half's vertices are worked through, and only the second half's filling
    /// is left for the end of the frame.
    /// </summary>
    private void PlanSplit()
    {
        _sent = 0;
        _splitAt = int.MaxValue;
        if (_flush == null) return;
        int total = 0;
        for (int shape = 0; shape < ShapeMeshes.ShapeCount; shape++)
            for (int level = 0; level < ShapeMeshes.Levels; level++)
            {
                int count = _batches[BucketIndex(shape, level, true, false)].count + _batches[BucketIndex(shape, level, false, false)].count;
                if (count > 0) total += count * Meshes.Get((MeshShape)shape, level).TriangleCount;
            }
        foreach (var e in _usedFigures) total += e.count * e.triangles;
        if (total > SplitOpaqueAbove) _splitAt = total / 2;
    }

    private void DrawBuckets(Batch[] batches, bool translucent)
    {
        for (int shape = 0; shape < ShapeMeshes.ShapeCount; shape++)
            for (int level = 0; level < ShapeMeshes.Levels; level++)
            {
                DrawBucket(batches, shape, level, lit: true, translucent);
                DrawBucket(batches, shape, level, lit: false, translucent);
            }
    }

    private void DrawBucket(Batch[] batches, int shape, int level, bool lit, bool translucent)
    {
        var batch = batches[BucketIndex(shape, level, lit, translucent)];
        if (batch.count == 0) return;
        PrepareShapes();
        float litValue = lit ? 1f : 0f;
        Raylib.SetShaderValue(_shader, _litLoc, litValue, ShaderUniformDataType.Float);
        var mesh = Meshes.Get((MeshShape)shape, level);
        Raylib.DrawMeshInstanced(mesh, _material, batch.items, batch.count);
        LastInstanceCount += batch.count;
        LastTriangleCount += batch.count * mesh.TriangleCount;
        LastDrawCalls++;
        if (batches == _batches && !translucent)
        {
            _sent += batch.count * mesh.TriangleCount;
            if (_sent >= _splitAt) { _flush(); _splitAt = int.MaxValue; }
        }
    }

    /// <summary>The far figures, one instanced call per merged mesh, after the other opaque shapes.</summary>
    private void DrawFigures()
    {
        foreach (var e in _usedFigures)
        {
            Raylib.DrawMeshInstanced(e.mesh, _figureMaterial, e.items, e.count);
            LastInstanceCount += e.count;
            LastTriangleCount += e.count * e.triangles;
            LastDrawCalls++;
            _sent += e.count * e.triangles;
            if (_sent >= _splitAt) { _flush(); _splitAt = int.MaxValue; }
        }
    }

    private static int BucketIndex(int shape, int level, bool lit, bool translucent) =>
        ((shape * ShapeMeshes.Levels + level) * 2 + (lit ? 0 : 1)) * 2 + (translucent ? 1 : 0);

    private void SetView(Engine.Camera cam, in ViewPose pose, int width, int height)
    {
        _camPos = pose.position;
        _camForward = pose.forward;
        _camRight = pose.right;
        _camUp = pose.up;
        _tanY = MathF.Tan(cam.fieldOfView * Quat.Deg2Rad * 0.5f);
        _tanX = _tanY * (height > 0 ? (float)width / height : 1f);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _near = Math.Max(0.01f, cam.nearClipPlane);
        _far = Math.Max(_near + 0.1f, cam.farClipPlane);
        _pixelsPerUnitAtOne = height / (2f * _tanY);
    }

    /// <summary>
    /// Whether a sphere at <paramref name="centre"/> of <paramref name="radius"/> can be seen, and how many
    /// pixels tall it is on screen.
    /// </summary>
    private bool InView(Vector3 centre, float radius, out float pixels)
    {
        var d = centre - _camPos;
        float z = Vector3.Dot(d, _camForward);
        pixels = float.MaxValue;
        if (z + radius < _near || z - radius > _far) return false;
        float x = Vector3.Dot(d, _camRight), y = Vector3.Dot(d, _camUp);
        if (MathF.Abs(x) - z * _tanX > radius * _secX) return false;
        if (MathF.Abs(y) - z * _tanY > radius * _secY) return false;
        if (z > radius) pixels = 2f * radius * _pixelsPerUnitAtOne / z;
        return true;
    }

    // ---- gathering ----

    private void Collect(EngineHost host, bool sceneryOnly)
    {
        for (int i = 0; i < Buckets; i++) { _batches[i].count = 0; _staticBatches[i].count = 0; }
        _shadows.count = 0;
        _texts.Clear();
        _particleSystems.Clear();
        foreach (var e in _usedFigures) e.count = 0;
        _usedFigures.Clear();
        LastMergedFigureCount = 0;
        _gatherStamp++;
        var registry = host.Rendering;
        // A host that never had a static renderer (a portrait studio drawn between two frames of the game)
        // leaves the game's bake alone.
        _drawStatics = ReferenceEquals(host, _bakedHost) || registry.staticVersion != 0;
        if (_drawStatics && (!ReferenceEquals(host, _bakedHost) || registry.staticVersion != _bakedVersion)) Bake(host);
        if (!sceneryOnly && mergeFarFigures) CollectFigures(registry);
        foreach (var mr in sceneryOnly ? default : registry.renderers)
        {
            if (mr == null || mr.mergedStamp == _gatherStamp || (mr.isStatic && Bakeable(mr)) || !mr.gameObject.activeInHierarchy) continue;
            AddRenderer(mr, mr.transform);
        }
        for (int i = 0; _drawStatics && i < _staticInstanceCount; i++)
        {
            ref readonly var si = ref _staticInstances[i];
            if (!InView(si.centre, si.radius, out float pixels) || pixels < HiddenBelowPixels)
            {
                LastCulledCount++;
                continue;
            }
            _staticBatches[BucketIndex(si.shape, Level(pixels * si.round), si.lit, false)].Add(si.packed);
        }
        if (sceneryOnly) return;
        foreach (var tm in registry.texts)
            if (tm != null && tm.text.Length > 0 && tm.color.a > 0.004f && tm.gameObject.activeInHierarchy) _texts.Add(tm);
        var particles = host.Particles;
        for (int i = 0; i < particles.SlotCount; i++)
        {
            var ps = particles[i];
            if (ps != null && ps.isActiveAndEnabled && ps.particleCount > 0) _particleSystems.Add(ps);
        }
    }

    /// <summary>
    /// Takes the far figures: a figure whose every part would be drawn at the far level, and whose parts can
    /// be merged, becomes one instance of the merged mesh of its look and pose, and its parts are marked so
    /// that the pass over the renderers leaves them out. A figure out of view is left out whole (its shadows
    /// kept). Any other figure is drawn part by part.
    /// </summary>
    private void CollectFigures(RenderRegistry registry)
    {
        foreach (var f in registry.figures)
        {
            if (f == null || f.pose < 0 || !f.gameObject.activeInHierarchy) continue;
            if (f.rendererState is not FigureState st || st.owner != this) f.rendererState = st = new FigureState { owner = this };
            if (st.partsVersion != f.partsVersion)
            {
                st.parts.Clear();
                CollectParts(f.transform, st.parts, top: true);
                st.partsVersion = f.partsVersion;
                st.last = null;
            }
            if (st.parts.Count == 0) continue;
            var world = f.transform.localToWorldMatrix;
            float scale = MathF.Sqrt(MathF.Max(MathF.Max(
                world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
                world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
            // The merged mesh it had last tells, before its parts are read, whether it is near: its look's
            // sizes do not change with the pose.
            if (st.last != null && MergedBand(st.last, world, scale) < 0) continue;
            if (!FigureMeshes.Look(st.parts, out ulong look)) continue;
            var figures = _figureMeshes ??= new FigureMeshes();
            // Made for a near figure only the first time it is seen: it then says the figure is near.
            // The band is only known from the sizes of a merged mesh of this look, which every band's gives.
            int band = st.last != null ? MergedBand(st.last, world, scale) : 0;
            if (band < 0) band = 0;
            var entry = figures.Find(look, f.pose, band) ?? figures.Add(look, f.pose, band, st.parts, world, Meshes, _gatherStamp);
            if (entry == null) continue;
            st.last = entry;
            entry.lastUsed = _gatherStamp;
            int now = MergedBand(entry, world, scale);
            if (now >= 0 && now != band) entry = figures.Find(look, f.pose, now) ?? figures.Add(look, f.pose, now, st.parts, world, Meshes, _gatherStamp);
            if (entry == null) continue;
            var centre = Vector3.Transform(entry.centre, world);
            bool seen = InView(centre, entry.radius * scale, out _);
            if (seen && now < 0) continue;
            var parts = st.parts;
            for (int i = 0; i < parts.Count; i++) parts[i].mergedStamp = _gatherStamp;
            for (int i = 0; i < entry.shadows.Length; i++) AddShadow(entry.shadows[i] * world, entry.shadowAlphas[i]);
            if (!seen)
            {
                LastCulledCount += parts.Count;
                continue;
            }
            entry.lastUsed = _gatherStamp;
            if (entry.count == 0) _usedFigures.Add(entry);
            PackInto(ref entry.Next(), world, EColor.white);
            LastMergedFigureCount++;
        }
    }

    /// <summary>
    /// The band (<see cref="FigureMeshes.BandBelow"/>) a figure of the sizes of <paramref name="entry"/> under
    /// <paramref name="world"/> is merged in, reckoned with its largest part where any part can be nearest;
    /// -1 when it is too near to be merged.
    /// </summary>
    private int MergedBand(FigureMeshes.Entry entry, in Matrix4x4 world, float scale) =>
        MergedBand(entry, world, scale, _camPos, _camForward, _near, _pixelsPerUnitAtOne);

    /// <summary>The same for a camera at <paramref name="camPos"/> looking along <paramref name="forward"/>.</summary>
    internal static int MergedBand(FigureMeshes.Entry entry, in Matrix4x4 world, float scale, Vector3 camPos, Vector3 forward, float near, float pixelsPerUnitAtOne)
    {
        var d = Vector3.Transform(entry.centre, world) - camPos;
        float z = Vector3.Dot(d, forward) - entry.radius * scale;
        if (z <= near) return -1;
        return FigureMeshes.Band(entry.partSpan * scale * pixelsPerUnitAtOne / z);
    }

    /// <summary>The mesh renderers at and beneath <paramref name="t"/>, leaving out any figure nested in it.</summary>
    private static void CollectParts(Transform t, List<MeshRenderer> into, bool top)
    {
        var go = t.gameObject;
        if (!top && go.GetComponent<MeshFigure>() != null) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer mr) into.Add(mr);
        for (int i = 0; i < t.childCount; i++) CollectParts(t.GetChild(i), into, top: false);
    }

    /// <summary>Static renderers that go into the bake; translucent ones and shadow casters are drawn each frame.</summary>
    private static bool Bakeable(MeshRenderer mr) => mr.color.a >= 0.995f && !mr.castShadow;

    /// <summary>
    /// Takes the static renderers in again: boxes and planes into merged meshes by area, the other shapes
    /// (which have detail levels) into packed instances culled and levelled one by one each frame.
    /// </summary>
    private void Bake(EngineHost host)
    {
        UnloadAreas();
        _bakedHost = host;
        var registry = host.Rendering;
        _bakedVersion = registry.staticVersion;
        _bakeParts.Clear();
        _staticInstanceCount = 0;
        foreach (var mr in registry.renderers)
        {
            if (mr == null || !mr.isStatic || !Bakeable(mr) || !mr.visible || mr.color.a <= 0.004f || !mr.gameObject.activeInHierarchy) continue;
            var world = mr.transform.localToWorldMatrix;
            if (SceneryBaker.Bakes(mr.shape))
            {
                _bakeParts.Add(new SceneryBaker.Part(mr.shape, world, mr.color, !mr.unlit));
                continue;
            }
            if (_staticInstanceCount == _staticInstances.Length) Array.Resize(ref _staticInstances, Math.Max(64, _staticInstanceCount * 2));
            var (sx, sy, sz, scale) = AxisScales(world);
            _staticInstances[_staticInstanceCount++] = new StaticInstance
            {
                packed = Pack(world, mr.color),
                centre = world.Translation,
                radius = SceneryBaker.Radius(world, mr.shape),
                round = RoundShare(mr.shape, sx, sy, sz, scale),
                shape = (int)mr.shape,
                lit = !mr.unlit,
            };
        }
        BakedPartCount = _bakeParts.Count + _staticInstanceCount;
        if (_bakeParts.Count == 0) return;
        foreach (var area in SceneryBaker.Bake(_bakeParts, Meshes.Source))
        {
            var baked = new BakedArea { centre = area.centre, radius = area.radius, top = area.max, wide = area.wide };
            baked.meshes = Upload(area.meshes, out baked.triangles);
            baked.undersides = Upload(area.undersides, out baked.undersideTriangles);
            _areas.Add(baked);
        }
        _bakeParts.Clear();
    }

    private static Mesh[] Upload(List<MeshBuilder> builders, out int triangles)
    {
        var meshes = new Mesh[builders.Count];
        triangles = 0;
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i] = builders[i].Upload();
            triangles += meshes[i].TriangleCount;
        }
        return meshes;
    }

    private void UnloadAreas()
    {
        foreach (var area in _areas)
        {
            foreach (var m in area.meshes) Raylib.UnloadMesh(m);
            foreach (var m in area.undersides) Raylib.UnloadMesh(m);
        }
        _areas.Clear();
        _staticInstanceCount = 0;
        BakedPartCount = 0;
    }

    /// <summary>The baked areas in view, nearest first and the wide ground last; undersides only when the camera is below an area's top.</summary>
    private void DrawStatic()
    {
        _areaOrder.Clear();
        if (!_drawStatics) return;
        for (int i = 0; i < _areas.Count; i++)
        {
            var area = _areas[i];
            if (!InView(area.centre, area.radius, out _))
            {
                LastCulledCount++;
                continue;
            }
            float z = Vector3.Dot(area.centre - _camPos, _camForward);
            _areaOrder.Add(((area.wide ? 1e9f : 0f) + z, i));
        }
        if (_areaOrder.Count == 0) return;
        PrepareShapes();
        _areaOrder.Sort(static (a, b) => a.key.CompareTo(b.key));
        foreach (var (_, index) in _areaOrder)
        {
            var area = _areas[index];
            foreach (var m in area.meshes) Raylib.DrawMesh(m, _bakedMaterial, Matrix4x4.Identity);
            LastDrawCalls += area.meshes.Length;
            LastTriangleCount += area.triangles;
            if (_camPos.Y < area.top.Y)
            {
                foreach (var m in area.undersides) Raylib.DrawMesh(m, _bakedMaterial, Matrix4x4.Identity);
                LastDrawCalls += area.undersides.Length;
                LastTriangleCount += area.undersideTriangles;
            }
            LastStaticAreaCount++;
        }
    }

    private void AddRenderer(MeshRenderer mr, Transform t)
    {
        var color = mr.color;
        if (!mr.visible || color.a <= 0.004f) return;
        var shape = mr.shape;
        var world = t.localToWorldMatrix;
        if (mr.castShadow) AddShadow(world, color.a);
        if (!DetailLevel(world, shape, out int level))
        {
            LastCulledCount++;
            return;
        }
        bool translucent = color.a < 0.995f;
        PackInto(ref _batches[BucketIndex((int)shape, level, !mr.unlit, translucent)].Next(), world, color);
    }

    /// <summary>Whether a shape with this world matrix is drawn in the view of the last frame, and the detail level of its mesh.</summary>
    internal bool DetailLevel(in Matrix4x4 world, MeshShape shape, out int level)
    {
        // The same figures as AxisScales and RoundShare give, with one square root for the largest axis
        // (and one more for the width of a round shape) instead of one per axis.
        float x2 = world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13;
        float y2 = world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23;
        float z2 = world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33;
        float width2 = MathF.Max(x2, z2);
        float scale = MathF.Sqrt(MathF.Max(width2, y2));
        float bounding = ShapeMeshes.BoundingRadius(shape);
        bool seen = InView(world.Translation, scale * bounding, out float pixels);
        float round = shape is MeshShape.Cylinder or MeshShape.Cone or MeshShape.Capsule && scale > 0f
            ? MathF.Sqrt(width2) * ShapeMeshes.BoundingRadius(MeshShape.Sphere) / (scale * bounding)
            : 1f;
        level = Level(pixels * round);
        return seen && pixels >= HiddenBelowPixels;
    }

    /// <summary>Whether a shape with this world matrix is in the view of the last frame drawn, and how many pixels its bounding sphere spans.</summary>
    internal bool InViewOfLastFrame(in Matrix4x4 world, MeshShape shape, out float pixels)
    {
        var (_, _, _, scale) = AxisScales(world);
        return InView(world.Translation, scale * ShapeMeshes.BoundingRadius(shape), out pixels);
    }

    private static int Level(float pixels) => pixels < FarBelowPixels ? 3 : pixels < CoarseBelowPixels ? 2 : pixels < MiddleBelowPixels ? 1 : 0;

    /// <summary>The detail level of a shape whose bounding sphere spans <paramref name="pixels"/> (times its round share).</summary>
    internal static int LevelOf(float pixels) => Level(pixels);



    /// <summary>
    /// How much of a shape's size its round section is. The slices of a cylinder, cone or capsule go round
    /// its Y axis, so its detail follows its width, not its length: a thin leg or haft needs few however
    /// long it is. Spheres (and shapes without detail levels) go by their whole size.
    /// </summary>
    internal static float RoundShare(MeshShape shape, float sx, float sy, float sz, float scale) =>
        shape is MeshShape.Cylinder or MeshShape.Cone or MeshShape.Capsule && scale > 0f
            ? MathF.Max(sx, sz) * ShapeMeshes.BoundingRadius(MeshShape.Sphere) / (scale * ShapeMeshes.BoundingRadius(shape))
            : 1f;

    /// <summary>Triangles of a shape's mesh at a detail level.</summary>
    internal int Triangles(MeshShape shape, int level) => Meshes.Get(shape, level).TriangleCount;

    private void AddShadow(in Matrix4x4 world, float alpha)
    {
        if (shadowOpacity <= 0f) return;
        var centre = world.Translation;
        float height = centre.Y - shadowGroundY;
        if (height < -0.05f) return;
        // The footprint is the widest horizontal extent of the object's unit box.
        float sx = new Vector2(world.M11, world.M13).Length();
        float sz = new Vector2(world.M31, world.M33).Length();
        float size = MathF.Max(sx, sz) * 1.25f;
        // Higher objects cast smaller, fainter shadows.
        float fade = Math.Clamp(1f - height * 0.12f, 0.35f, 1f);
        size *= 0.7f + 0.3f * fade;
        var m = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(centre.X, shadowGroundY + 0.015f, centre.Z);
        _shadows.Add(Pack(m, new EColor(0f, 0f, 0.05f, shadowOpacity * fade * alpha)));
    }

    /// <summary>The lengths of a world matrix's three axes and the largest of them.</summary>
    private static (float sx, float sy, float sz, float scale) AxisScales(in Matrix4x4 w)
    {
        float sx = RowLength(w.M11, w.M12, w.M13), sy = RowLength(w.M21, w.M22, w.M23), sz = RowLength(w.M31, w.M32, w.M33);
        return (sx, sy, sz, MathF.Max(MathF.Max(sx, sy), sz));
    }

    private static float RowLength(float a, float b, float c) => MathF.Sqrt(a * a + b * b + c * c);

    /// <summary>What <see cref="Pack"/> gives, written straight into <paramref name="into"/>.</summary>
    internal static void PackInto(ref Matrix4x4 into, in Matrix4x4 m, EColor c)
    {
        into.M11 = m.M11; into.M12 = -m.M21; into.M13 = -m.M31; into.M14 = -m.M41;
        into.M21 = -m.M12; into.M22 = m.M22; into.M23 = m.M32; into.M24 = m.M42;
        into.M31 = -m.M13; into.M32 = m.M23; into.M33 = m.M33; into.M34 = m.M43;
        into.M41 = c.r; into.M42 = c.g; into.M43 = c.b; into.M44 = c.a;
    }

    /// <summary>Mirrors an engine row-vector matrix into Raylib's space, stores the colour in its free row, and transposes it.</summary>
    internal static Matrix4x4 Pack(Matrix4x4 m, EColor c)
    {
        m.M12 = -m.M12; m.M13 = -m.M13;
        m.M21 = -m.M21; m.M31 = -m.M31; m.M41 = -m.M41;
        m.M14 = c.r; m.M24 = c.g; m.M34 = c.b; m.M44 = c.a;
        return Matrix4x4.Transpose(m);
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    // ---- 3D texts ----

    private float[] _textKeys = new float[32];
    private int[] _textOrder = new int[32];

    /// <summary>
    /// Fills <paramref name="order"/> with the indices 0 to n-1 sorted from the farthest <paramref name="depth"/> to
    /// the nearest (equal depths keep no particular order); <paramref name="keys"/> is scratch of the same length.
    /// </summary>
    internal static void FarToNear(ReadOnlySpan<float> depth, float[] keys, int[] order, int n)
    {
        for (int i = 0; i < n; i++)
        {
            keys[i] = -depth[i];
            order[i] = i;
        }
        Array.Sort(keys, order, 0, n);
    }

    // Far texts first, so a nearer one (the crowd's head count) is drawn over a gate's number behind it.
    private void DrawTexts(Engine.Camera cam, int screenHeight)
    {
        int count = _texts.Count;
        if (count == 0) return;
        float tanHalf = MathF.Tan(cam.fieldOfView * Quat.Deg2Rad * 0.5f);
        float near = Math.Max(0.01f, cam.nearClipPlane);
        if (_textKeys.Length < count)
        {
            _textKeys = new float[Math.Max(count, _textKeys.Length * 2)];
            _textOrder = new int[_textKeys.Length];
        }
        Span<float> depth = count <= 256 ? stackalloc float[count] : new float[count];
        for (int i = 0; i < count; i++) depth[i] = cam.WorldToScreenPoint(_texts[i].transform.position).Z;
        FarToNear(depth, _textKeys, _textOrder, count);
        for (int k = 0; k < count; k++)
        {
            var tm = _texts[_textOrder[k]];
            var t = tm.transform;
            var p = t.position;
            var screen = cam.WorldToScreenPoint(p);
            if (screen.Z <= near) continue;
            float worldHeight = tm.characterSize * MathF.Abs(t.lossyScale.Y);
            float px = worldHeight * screenHeight / (2f * screen.Z * tanHalf);
            if (px < 2f) continue;
            float rotation = 0f;
            if (!tm.billboard)
            {
                // Turn the text with the object's X axis as it appears on screen.
                var side = cam.WorldToScreenPoint(p + t.right);
                rotation = MathF.Atan2(side.Y - screen.Y, side.X - screen.X) * Quat.Rad2Deg;
                if (side.Z <= near) rotation = 0f;
            }
            DrawText(tm.text, new Vector2(screen.X, screen.Y), px, rotation, tm.color, tm.outlineColor);
        }
    }

    private void DrawText(string text, Vector2 centre, float size, float rotation, EColor color, EColor outline)
    {
        int n = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (n > _utf8.Length) _utf8 = new byte[Math.Max(n, _utf8.Length * 2)];
        int len = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[len] = 0;
        float spacing = size * 0.02f;
        fixed (byte* b = _utf8)
        {
            var s = (sbyte*)b;
            var extent = Raylib.MeasureTextEx(_font, s, size, spacing);
            var origin = extent * 0.5f;
            if (outline.a > 0.004f)
            {
                float o = MathF.Max(1f, size * 0.07f);
                var oc = ToRaylib(outline.WithAlpha(outline.a * color.a));
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI * 0.25f;
                    var off = new Vector2(MathF.Cos(ang) * o, MathF.Sin(ang) * o);
                    Raylib.DrawTextPro(_font, s, centre + off, origin, rotation, size, spacing, oc);
                }
            }
            Raylib.DrawTextPro(_font, s, centre, origin, rotation, size, spacing, ToRaylib(color));
        }
    }

    internal static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        _meshes?.Dispose();
        // Unload the shaders themselves; the materials only borrow them and have no textures of their own.
        if (_shapeShadersMade)
        {
            Raylib.UnloadShader(_shader);
            Raylib.UnloadShader(_shadowShader);
            Raylib.UnloadShader(_figureShader);
        }
        _figureMeshes?.Dispose();
        Raylib.UnloadShader(_skyShader);
        UnloadAreas();
        if (_shapeShadersMade) Raylib.UnloadShader(_bakedShader);
        Raylib.UnloadMesh(_skyMesh);
        UnloadPicture();
    }
}
