using System.Numerics;
using Engine;
using Raylib_cs;
using Transform = Engine.Transform;

namespace Desktop;

/// <summary>
/// Draws templates off-screen for <see cref="TemplatePictures"/>: each picture is made in a small host
/// of its own, away from the game's scenes (nothing there is ever ticked, so no game code runs), framed
/// from the bounds of its shapes, drawn by the game's own 3D renderer into a render texture with a clear
/// background, and the copy is thrown away. The picture is drawn at twice its size and halved into a
/// texture of its own size, so only that small texture (and its mipmaps) is kept; the textures stay until
/// <see cref="Dispose"/>.
/// </summary>
public sealed class TemplatePhotographer : ITemplateRenderer, IDisposable
{
    // Drawn at twice the asked size and shrunk through mipmaps, since the render texture has no anti-aliasing.
    private const int Supersample = 2;

    private readonly Renderer3D _renderer;
    private readonly List<Texture2D> _pictures = new();

    public TemplatePhotographer(Renderer3D renderer) { _renderer = renderer; }

    public bool Render(Template template, TemplateView view, Engine.RenderTexture target)
    {
        using var studio = new EngineHost();
        return Shoot(studio, studio.Instantiate(template), view, target);
    }

    /// <summary>
    /// Takes one picture of a plain box the way portraits are taken and throws it away, so that the
    /// software GL has compiled what the first real portrait needs (its frame buffer's shaders and the
    /// mipmaps) before a popup asks for one mid-play; call it while the game starts.
    /// </summary>
    public void Prepare(TemplateView view)
    {
        using var studio = new EngineHost();
        var box = studio.CreateObject("Box");
        box.AddComponent<MeshRenderer>();
        var target = new Engine.RenderTexture(view.width, view.height);
        if (!Shoot(studio, box, view, target)) return;
        Raylib.UnloadTexture(_pictures[^1]);
        _pictures.RemoveAt(_pictures.Count - 1);
    }

    private bool Shoot(EngineHost studio, GameObject root, TemplateView view, Engine.RenderTexture target)
    {
        if (!Bounds(root.transform, out var min, out var max)) return false;

        int w = target.width * Supersample, h = target.height * Supersample;
        studio.Screen.width = w;
        studio.Screen.height = h;
        var camGo = studio.CreateObject("PortraitCamera");
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Engine.Camera>();
        cam.fieldOfView = view.fieldOfView;
        Frame(cam, view, min, max, (float)w / h);

        var big = Raylib.LoadRenderTexture(w, h);
        if (big.Id == 0) return false;
        float oldGround = _renderer.shadowGroundY;
        _renderer.shadowGroundY = min.Y;
        Raylib.BeginTextureMode(big);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        _renderer.DrawScene(studio);
        Raylib.EndTextureMode();
        _renderer.shadowGroundY = oldGround;

        // Halved with the linear filter: each pixel is the mean of the four it covers, as the first
        // mipmap level of the big picture was.
        var small = Raylib.LoadRenderTexture(target.width, target.height);
        if (small.Id == 0)
        {
            Raylib.UnloadRenderTexture(big);
            return false;
        }
        Raylib.SetTextureFilter(big.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(small);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawTexturePro(big.Texture, new Rectangle(0, 0, w, h), new Rectangle(0, 0, target.width, target.height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(big);

        // The frame buffer and its depth buffer go; the picture stays.
        var tex = small.Texture;
        Rlgl.UnloadFramebuffer(small.Id);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        _pictures.Add(tex);
        target.nativeId = tex.Id;
        // Drawn into twice, the picture is the right way up.
        target.flippedY = false;
        target.isReady = true;
        return true;
    }

    /// <summary>Places the camera on the view's side of the bounds, near enough for them to fill the picture less its margin.</summary>
    private static void Frame(Engine.Camera cam, TemplateView view, Vector3 min, Vector3 max, float aspect)
    {
        var centre = (min + max) * 0.5f;
        var towards = view.TowardsCamera();
        var forward = -towards;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        float fill = Math.Clamp(1f - 2f * view.margin, 0.1f, 1f);
        float tanY = MathF.Tan(view.fieldOfView * Quat.Deg2Rad * 0.5f) * fill;
        float tanX = tanY * aspect;
        float distance = 0.1f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z) - centre;
            float x = MathF.Abs(Vector3.Dot(corner, right)), y = MathF.Abs(Vector3.Dot(corner, up));
            float nearer = Vector3.Dot(corner, towards);
            distance = MathF.Max(distance, nearer + MathF.Max(x / tanX, y / tanY));
        }
        cam.transform.position = centre + towards * distance;
        cam.transform.rotation = Quat.LookRotation(forward, Vector3.UnitY);
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = distance * 4f + 10f;
    }

    /// <summary>World bounds of every shape drawn under <paramref name="t"/>; false when it draws none.</summary>
    private static bool Bounds(Transform t, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        Grow(t, ref min, ref max);
        return min.X <= max.X;
    }

    private static void Grow(Transform t, ref Vector3 min, ref Vector3 max)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var mr = go.GetComponent<MeshRenderer>();
        if (mr != null && mr.visible && mr.color.a > 0.004f)
        {
            var m = t.localToWorldMatrix;
            float hy = mr.shape == MeshShape.Capsule ? 1f : mr.shape == MeshShape.Plane ? 0f : 0.5f;
            for (int i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -hy : hy, (i & 4) == 0 ? -0.5f : 0.5f);
                var p = Vector3.Transform(local, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        for (int i = 0; i < t.childCount; i++) Grow(t.GetChild(i), ref min, ref max);
    }

    public void Dispose()
    {
        foreach (var tex in _pictures) Raylib.UnloadTexture(tex);
        _pictures.Clear();
    }
}
