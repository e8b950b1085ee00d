using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;
using UiImage = Engine.UI.Image;
using UiText = Engine.UI.Text;

namespace Render;

/// <summary>
/// Draws the host's canvases with Raylib: every graphic in the order <see cref="EventSystem.drawItems"/>
/// gives (canvases by sorting order, then hierarchy order), each in its own rectangle's frame so that
/// rotation, scale and the pressed look of buttons apply to everything it draws.
/// <para>
/// Shapes and icons come from one texture of anti-aliased masks rasterised once from
/// <see cref="ShapeArt"/>: rounded rectangles are nine-sliced from a disc, icons are stacks of tinted
/// masks, shadows are a few stacked, growing copies of the shape. Texts are drawn with the given font
/// from their cached <see cref="TextLayout"/>, with outline, shadow and rich-text colours.
/// </para>
/// Make one per window, after the window is open (it starts rasterising the masks on a worker then; the
/// first <see cref="Draw"/> makes the texture from them), and give the host
/// its <see cref="measurer"/> when the host is built, so layout measures with the font that is drawn.
/// <see cref="Draw"/> only reads the layout the host made at the end of its frame; call it between
/// BeginDrawing and EndDrawing, after the 3D pass. Nothing is allocated per frame once the text buffers
/// have grown. Dispose it before the window closes.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private const int Cell = 128;
    private const int Margin = 4;
    private const int Columns = 16;
    private const int BigCell = 512;
    private const int BigMargin = 8;
    private const int BigColumns = 4;
    private const int BigSlots = BigColumns * BigColumns;
    /// <summary>On-screen size in pixels above which a mask is drawn from its large copy rather than magnified.</summary>
    private const float BigAbove = (Cell - 2 * Margin) * 1.25f;
    private const int ShadowSteps = 4;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlLinearMipmapNearest = 0x2701;
    private const int RlQuads = 0x0007;

    private Texture2D _atlas;
    private bool _atlasReady;
    // The masks are rasterised on a worker, from before the window opens when the program asks for it so;
    // the texture is made from them (on this thread, as GL asks) when the first frame draws.
    private Task<AtlasPixels>? _atlasWork;
    private Texture2D _big;
    private bool _bigMade;
    private int _bigRows;
    private int[] _bigSlot = Array.Empty<int>();
    private int _bigUsed;
    private byte[]? _bigPixels;
    private float _ppu = 1f;
    private float _atlasW, _atlasH;
    private readonly Font _font;
    private readonly FontMeasurer _measurer;
    private byte[] _utf8 = new byte[512];

    /// <summary>Starts rasterising the masks for the current window and makes a measurer for <paramref name="font"/>.</summary>
    public UiRenderer(Font font) : this(font, RasterizeMasks())
    {
    }

    /// <summary>A renderer whose masks are the ones <paramref name="masks"/> (from <see cref="RasterizeMasks"/>) makes.</summary>
    internal UiRenderer(Font font, Task<AtlasPixels> masks)
    {
        _font = font;
        _measurer = new FontMeasurer(font);
        _bigSlot = new int[ShapeArt.MaskCount];
        Array.Fill(_bigSlot, -1);
        _atlasWork = masks;
    }

    /// <summary>Rasterises the masks on a worker. It needs no window, so it can be started before the window opens.</summary>
    internal static Task<AtlasPixels> RasterizeMasks() => Task.Run(RasterizeAtlas);

    /// <summary>Measures text with the font this renderer draws; set it as the host's <see cref="EventSystem.textMeasurer"/>.</summary>
    public ITextMeasurer measurer => _measurer;

    /// <summary>Graphics drawn in the last call.</summary>
    public int LastItemCount { get; private set; }

    /// <summary>Draws every active canvas of <paramref name="host"/> as the host laid them out at the end of its last frame.</summary>
    public void Draw(EngineHost host)
    {
        var ui = host.UI;
        var items = ui.drawItems;
        var clips = ui.clipRects;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored rectangles (negative scale) wind the other way
        int clip = -1;
        // What an opaque screen-wide rectangle drawn later hides is not drawn (a fade's black frames).
        int first = Math.Max(0, CoverIndex(items, clips, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        for (int i = first; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.clip != clip)
            {
                if (clip >= 0) Raylib.EndScissorMode();
                clip = it.clip;
                if (clip >= 0)
                {
                    var r = clips[clip];
                    int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.xMax) - x0), Math.Max(0, (int)MathF.Ceiling(r.yMax) - y0));
                }
            }
            var m = it.matrix;
            // rlgl gives each 2D vertex a depth of its own near the far clip plane; a graphic scaled or
            // turned in z (a pulse that tweens all three axes) would carry it past that plane and vanish.
            // The screen is flat: z passes through unchanged and adds nothing to x, y or w.
            m.M13 = 0; m.M23 = 0; m.M43 = 0;
            m.M31 = 0; m.M32 = 0; m.M33 = 1; m.M34 = 0;
            _ppu = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(&m.M11); // row-vector System.Numerics memory is the column-major layout rlgl expects
            switch (it.graphic)
            {
                case UiImage img: DrawImage(img, in it); break;
                case UiText txt: DrawLabel(txt, in it); break;
            }
            Rlgl.PopMatrix();
        }
        if (clip >= 0) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        LastItemCount = items.Length;
    }

    /// <summary>Whether this frame's UI hides the whole screen under an opaque rectangle, so nothing drawn before it shows.</summary>
    public bool HidesScreen(EngineHost host) =>
        CoverIndex(host.UI.drawItems, host.UI.clipRects, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) >= 0;

    /// <summary>
    /// The last item that paints every pixel of a <paramref name="width"/> × <paramref name="height"/> screen
    /// opaquely: a plain rectangle, whole (not cut by a fill or a clip), square to the screen, covering it,
    /// with every colour it is drawn in at full opacity. -1 when there is none.
    /// </summary>
    internal static int CoverIndex(ReadOnlySpan<UiDrawItem> items, ReadOnlySpan<Rect> clips, float width, float height)
    {
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var it = ref items[i];
            if (it.graphic is not UiImage img || img.texture != null || img.shape != ImageShape.Rect || img.effectiveFill < 1f) continue;
            var col = img.drawColor;
            if (ToR(col, it.alpha).A != 255) continue;
            if (img.gradientBottom is EColor gb && ToR(Mul(gb, img.tintColor), it.alpha).A != 255) continue;
            if (it.clip >= 0)
            {
                var r = clips[it.clip];
                if (r.x > 0 || r.y > 0 || r.xMax < width || r.yMax < height) continue;
            }
            var m = it.matrix;
            if (m.M12 != 0 || m.M21 != 0) continue;
            float xa = m.M41, xb = it.size.X * m.M11 + m.M41;
            float ya = m.M42, yb = it.size.Y * m.M22 + m.M42;
            if (MathF.Min(xa, xb) <= 0 && MathF.Max(xa, xb) >= width && MathF.Min(ya, yb) <= 0 && MathF.Max(ya, yb) >= height) return i;
        }
        return -1;
    }

    // ---- images ----

    private void DrawImage(UiImage img, in UiDrawItem it)
    {
        float w = it.size.X, h = it.size.Y;
        if (w <= 0 || h <= 0) return;
        float alpha = it.alpha;
        var col = img.drawColor;
        if (col.a * alpha <= 0.002f && img.outlineColor.a <= 0 && img.shadowColor.a <= 0) return;
        var tint = img.tintColor;
        var bottom = img.gradientBottom is EColor gb ? Mul(gb, tint) : col;
        var shape = img.shape;

        if (img.texture is { isReady: true } picture)
        {
            Picture(picture, w, h, ToR(col, alpha));
            return;
        }

        if (ShapeArt.IsIcon(shape))
        {
            float side = MathF.Min(w, h);
            float x = (w - side) * 0.5f, y = (h - side) * 0.5f;
            var layers = ShapeArt.GetLayers(shape);
            if (layers.IsEmpty) return;
            if (img.shadowColor.a > 0)
            {
                var off = new Vector2(img.shadowOffset.X, -img.shadowOffset.Y);
                Shadow(layers[0].mask, x + off.X, y + off.Y, side, side, 0, img.shadowSoftness, Mul(img.shadowColor, col.a * alpha), shape);
            }
            if (img.outlineColor.a > 0 && img.outlineWidth > 0)
            {
                float o = img.outlineWidth;
                Mask(layers[0].mask, x - o, y - o, side + 2 * o, side + 2 * o, ToR(img.outlineColor, col.a * alpha), ToR(img.outlineColor, col.a * alpha), null);
            }
            for (int i = 0; i < layers.Length; i++)
            {
                var lc = layers[i].color;
                var top = ToR(Mul(col, lc), alpha);
                var bot = ToR(Mul(bottom, lc), alpha);
                Mask(layers[i].mask, x, y, side, side, top, bot, img);
            }
            return;
        }

        bool boxy = shape == ImageShape.Rect || shape == ImageShape.RoundedRect;
        float radius = shape == ImageShape.Rect ? 0 : shape == ImageShape.RoundedRect ? MathF.Min(img.cornerRadius, MathF.Min(w, h) * 0.5f) : 0;

        if (img.shadowColor.a > 0)
        {
            var off = new Vector2(img.shadowOffset.X, -img.shadowOffset.Y);
            int sm = shape == ImageShape.Ring ? ShapeArt.RingMask(img.ringThickness) : ShapeArt.DiscMask;
            Shadow(sm, off.X, off.Y, w, h, radius, img.shadowSoftness, Mul(img.shadowColor, col.a * alpha), shape);
        }
        if (img.outlineColor.a > 0 && img.outlineWidth > 0)
        {
            float o = img.outlineWidth;
            var oc = ToR(img.outlineColor, col.a * alpha);
            if (boxy) Nine(-o, -o, w + 2 * o, h + 2 * o, radius > 0 ? radius + o : 0, oc, oc);
            else if (shape == ImageShape.Circle) Mask(ShapeArt.DiscMask, -o, -o, w + 2 * o, h + 2 * o, oc, oc, null);
            else
            {
                // A ring's outline: a slightly thicker ring behind it, grown on both edges.
                float t = img.ringThickness * MathF.Min(w, h) * 0.5f;
                float grown = (t + 2 * o) / (MathF.Min(w, h) * 0.5f + o);
                Mask(ShapeArt.RingMask(grown), -o, -o, w + 2 * o, h + 2 * o, oc, oc, null);
            }
        }

        var topC = ToR(col, alpha);
        var botC = ToR(bottom, alpha);
        if (shape == ImageShape.Circle) Mask(ShapeArt.DiscMask, 0, 0, w, h, topC, botC, img);
        else if (shape == ImageShape.Ring) Mask(ShapeArt.RingMask(img.ringThickness), 0, 0, w, h, topC, botC, img);
        else FilledBox(img, w, h, radius, col, bottom, alpha);

        if (img.gloss > 0)
        {
            float inset = MathF.Min(w, h) * 0.07f;
            float gh = h * 0.42f;
            var gc = ToR(new EColor(1, 1, 1, Mathx.Clamp01(img.gloss) * 0.45f * col.a), alpha);
            var gc2 = ToR(new EColor(1, 1, 1, Mathx.Clamp01(img.gloss) * 0.12f * col.a), alpha);
            if (shape == ImageShape.Circle) Mask(ShapeArt.DiscMask, w * 0.18f, h * 0.06f, w * 0.64f, h * 0.4f, gc, gc2, null);
            else if (boxy) Nine(inset, inset, w - 2 * inset, gh - inset, MathF.Max(0, radius - inset), gc, gc2);
        }
    }

    /// <summary>An off-screen picture stretched over the rectangle, keeping its proportions (centred).</summary>
    private static void Picture(RenderTexture picture, float w, float h, RColor tint)
    {
        float k = MathF.Min(w / picture.width, h / picture.height);
        float pw = picture.width * k, ph = picture.height * k;
        float x = (w - pw) * 0.5f, y = (h - ph) * 0.5f;
        float v0 = picture.flippedY ? 1f : 0f, v1 = 1f - v0;
        Rlgl.SetTexture(picture.nativeId);
        Rlgl.Begin(RlQuads);
        Vert(x, y, 0, v0, tint);
        Vert(x, y + ph, 0, v1, tint);
        Vert(x + pw, y + ph, 1, v1, tint);
        Vert(x + pw, y, 1, v0, tint);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A rectangle or rounded rectangle, cut to its fill amount.</summary>
    private void FilledBox(UiImage img, float w, float h, float radius, EColor top, EColor bottom, float alpha)
    {
        float f = img.effectiveFill;
        if (f <= 0) return;
        var tc = ToR(top, alpha);
        var bc = ToR(bottom, alpha);
        if (f >= 1f || img.type != ImageType.Filled) { Nine(0, 0, w, h, radius, tc, bc); return; }
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float fw = w * f;
                float x = img.fillOrigin == 1 ? w - fw : 0;
                Nine(x, 0, fw, h, MathF.Min(radius, MathF.Min(fw, h) * 0.5f), tc, bc);
                break;
            }
            case FillMethod.Vertical:
            {
                float fh = h * f;
                float y = img.fillOrigin == 1 ? 0 : h - fh;
                var t2 = ToR(EColor.Lerp(top, bottom, y / h), alpha);
                var b2 = ToR(EColor.Lerp(top, bottom, (y + fh) / h), alpha);
                Nine(0, y, w, fh, MathF.Min(radius, MathF.Min(w, fh) * 0.5f), t2, b2);
                break;
            }
            default:
                Radial(ShapeArt.SolidMask, 0, 0, w, h, tc, bc, f, img.fillClockwise);
                break;
        }
    }

    /// <summary>
    /// Soft shadow. Rectangles and circles take one soft disc, nine-sliced or stretched, that fades across
    /// twice the softness centred on the shape's edge; rings and icons stack a few growing copies of their silhouette.
    /// </summary>
    private void Shadow(int mask, float x, float y, float w, float h, float radius, float softness, EColor color, ImageShape shape)
    {
        if (color.a <= 0.002f) return;
        float s = MathF.Max(0.5f, softness);
        if (shape == ImageShape.Rect || shape == ImageShape.RoundedRect)
        {
            float ew = w + 2 * s, eh = h + 2 * s;
            float c = MathF.Min(radius + s, MathF.Min(ew, eh) * 0.5f);
            float core = c > 0 ? MathF.Max(0f, (c - 2 * s) / c) : 0f;
            var rc = ToR(color, 1f);
            Nine(x - s, y - s, ew, eh, c, rc, rc, ShapeArt.SoftMask(core));
            return;
        }
        if (shape == ImageShape.Circle)
        {
            float r = MathF.Min(w, h) * 0.5f;
            var rc = ToR(color, 1f);
            Mask(ShapeArt.SoftMask(MathF.Max(0f, (r - s) / (r + s))), x - s, y - s, w + 2 * s, h + 2 * s, rc, rc, null);
            return;
        }
        var sc = ToR(color.WithAlpha(color.a / ShadowSteps * 1.6f), 1f);
        for (int i = 0; i < ShadowSteps; i++)
        {
            float e = s * (-0.5f + i / (float)(ShadowSteps - 1));
            float sw = w + 2 * e, sh = h + 2 * e;
            if (sw > 0 && sh > 0) Mask(mask, x - e, y - e, sw, sh, sc, sc, null);
        }
    }

    // ---- atlas drawing ----

    /// <summary>
    /// Where mask <paramref name="mask"/> lies in a texture, for drawing it <paramref name="screenSize"/> pixels
    /// across. Large shapes take a copy rasterised at four times the size, made the first time one is needed,
    /// so that big circles and icons keep crisp edges; soft masks are blurred anyway and always come from the atlas.
    /// </summary>
    private uint Uv(int mask, float screenSize, out float u0, out float v0, out float u1, out float v1)
    {
        if (screenSize > BigAbove && (mask < ShapeArt.FirstSoftMask || mask >= ShapeArt.FirstSoftMask + ShapeArt.SoftMaskCount) && BigSlotOf(mask) is int slot and >= 0)
        {
            int bc = slot % BigColumns, br = slot / BigColumns;
            float width = BigColumns * BigCell, height = _bigRows * BigCell;
            u0 = (bc * BigCell + BigMargin) / width;
            v0 = (br * BigCell + BigMargin) / height;
            u1 = (bc * BigCell + BigCell - BigMargin) / width;
            v1 = (br * BigCell + BigCell - BigMargin) / height;
            return _big.Id;
        }
        if (!_atlasReady) UploadAtlas();
        int col = mask % Columns, row = mask / Columns;
        u0 = (col * Cell + Margin) / _atlasW;
        v0 = (row * Cell + Margin) / _atlasH;
        u1 = (col * Cell + Cell - Margin) / _atlasW;
        v1 = (row * Cell + Cell - Margin) / _atlasH;
        return _atlas.Id;
    }

    /// <summary>The large copy's slot for a mask, rasterising it on first use; -1 once the slots are full.</summary>
    private int BigSlotOf(int mask)
    {
        int slot = _bigSlot[mask];
        if (slot >= 0 || slot == -2) return slot;
        if (_bigUsed >= BigSlots) { _bigSlot[mask] = -2; return -2; }
        slot = _bigUsed++;
        Rlgl.DrawRenderBatchActive(); // quads already queued must not see the texture change under them
        if (slot / BigColumns >= _bigRows) GrowBig(slot / BigColumns + 1);
        UploadBig(mask, slot);
        _bigSlot[mask] = slot;
        return slot;
    }

    private void UploadBig(int mask, int slot)
    {
        var cell = new byte[BigCell * BigCell];
        ShapeArt.RasterizeMask(mask, BigCell, BigMargin, cell);
        var px = _bigPixels ??= new byte[BigCell * BigCell * 2];
        for (int i = 0; i < cell.Length; i++) { px[2 * i] = 255; px[2 * i + 1] = cell[i]; }
        fixed (byte* p = px)
            Raylib.UpdateTextureRec(_big, new Rectangle(slot % BigColumns * BigCell, slot / BigColumns * BigCell, BigCell, BigCell), p);
    }

    /// <summary>One mask stretched over a rectangle, cut to the image's fill when one is given.</summary>
    private void Mask(int mask, float x, float y, float w, float h, RColor top, RColor bottom, UiImage? fill)
    {
        uint tex = Uv(mask, MathF.Max(w, h) * _ppu, out float u0, out float v0, out float u1, out float v1);
        if (fill != null && fill.type == ImageType.Filled)
        {
            float f = fill.effectiveFill;
            if (f <= 0) return;
            if (f < 1f)
            {
                switch (fill.fillMethod)
                {
                    case FillMethod.Horizontal:
                        if (fill.fillOrigin == 1) { x += w * (1 - f); u0 += (u1 - u0) * (1 - f); }
                        else u1 = u0 + (u1 - u0) * f;
                        w *= f;
                        break;
                    case FillMethod.Vertical:
                        if (fill.fillOrigin == 1) v1 = v0 + (v1 - v0) * f;
                        else { y += h * (1 - f); v0 += (v1 - v0) * (1 - f); }
                        h *= f;
                        break;
                    default:
                        Radial(mask, x, y, w, h, top, bottom, f, fill.fillClockwise);
                        return;
                }
            }
        }
        Rlgl.SetTexture(tex);
        Rlgl.Begin(RlQuads);
        Vert(x, y, u0, v0, top);
        Vert(x, y + h, u0, v1, bottom);
        Vert(x + w, y + h, u1, v1, bottom);
        Vert(x + w, y, u1, v0, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A rounded rectangle nine-sliced from the disc mask; a zero radius gives a plain rectangle.</summary>
    private void Nine(float x, float y, float w, float h, float r, RColor top, RColor bottom, int mask = ShapeArt.DiscMask)
    {
        if (w <= 0 || h <= 0) return;
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f);
        if (r <= 0)
        {
            // The solid mask's middle is white and opaque, as GL's default texture is: a plain rectangle
            // needs no mask, so a screen of only those does not wait for the atlas. Once it is made, the
            // atlas's own white keeps rectangles and masks in one batch.
            uint plain = Rlgl.GetTextureIdDefault();
            float um0 = 0.5f, vm0 = 0.5f;
            if (_atlasReady)
            {
                plain = Uv(ShapeArt.SolidMask, 0, out float su0, out float sv0, out float su1, out float sv1);
                um0 = (su0 + su1) * 0.5f; vm0 = (sv0 + sv1) * 0.5f;
            }
            Rlgl.SetTexture(plain);
            Rlgl.Begin(RlQuads);
            Vert(x, y, um0, vm0, top);
            Vert(x, y + h, um0, vm0, bottom);
            Vert(x + w, y + h, um0, vm0, bottom);
            Vert(x + w, y, um0, vm0, top);
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }
        uint tex = Uv(mask, 2 * r * _ppu, out float u0, out float v0, out float u1, out float v1);
        float um = (u0 + u1) * 0.5f, vm = (v0 + v1) * 0.5f;
        Span<float> xs = stackalloc float[] { x, x + r, x + w - r, x + w };
        Span<float> ys = stackalloc float[] { y, y + r, y + h - r, y + h };
        Span<float> us = stackalloc float[] { u0, um, um, u1 };
        Span<float> vs = stackalloc float[] { v0, vm, vm, v1 };
        Span<RColor> cs = stackalloc RColor[4];
        for (int k = 0; k < 4; k++) cs[k] = Lerp(top, bottom, (ys[k] - y) / h);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(RlQuads);
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0) continue;
                Vert(xs[i], ys[j], us[i], vs[j], cs[j]);
                Vert(xs[i], ys[j + 1], us[i], vs[j + 1], cs[j + 1]);
                Vert(xs[i + 1], ys[j + 1], us[i + 1], vs[j + 1], cs[j + 1]);
                Vert(xs[i + 1], ys[j], us[i + 1], vs[j], cs[j]);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A sweep of a mask about the rectangle's centre, from the top, for radial fills.</summary>
    private void Radial(int mask, float x, float y, float w, float h, RColor top, RColor bottom, float f, bool clockwise)
    {
        uint tex = Uv(mask, MathF.Max(w, h) * _ppu, out float u0, out float v0, out float u1, out float v1);
        float cx = x + w * 0.5f, cy = y + h * 0.5f;
        int steps = Math.Max(2, (int)MathF.Ceiling(f * 120));
        float start = -MathF.PI * 0.5f;
        float sweep = f * MathF.PI * 2f * (clockwise ? 1f : -1f); // y is down: increasing angles turn clockwise
        var cc = Lerp(top, bottom, 0.5f);
        float um = (u0 + u1) * 0.5f, vm = (v0 + v1) * 0.5f;
        // rlgl textures quads only, so each slice of the fan is a quad with its last corner doubled.
        Rlgl.SetTexture(tex);
        Rlgl.Begin(RlQuads);
        Vector2 prev = Edge(start, w, h);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(start + sweep * i / steps, w, h);
            var pc = Lerp(top, bottom, 0.5f + prev.Y / h);
            var nc = Lerp(top, bottom, 0.5f + next.Y / h);
            float pu = u0 + (u1 - u0) * (0.5f + prev.X / w), pv = v0 + (v1 - v0) * (0.5f + prev.Y / h);
            float nu = u0 + (u1 - u0) * (0.5f + next.X / w), nv = v0 + (v1 - v0) * (0.5f + next.Y / h);
            Vert(cx, cy, um, vm, cc);
            Vert(cx + prev.X, cy + prev.Y, pu, pv, pc);
            Vert(cx + next.X, cy + next.Y, nu, nv, nc);
            Vert(cx + next.X, cy + next.Y, nu, nv, nc);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves a <paramref name="w"/> × <paramref name="h"/> box.</summary>
    private static Vector2 Edge(float angle, float w, float h)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float tx = MathF.Abs(dx) > 1e-6f ? w * 0.5f / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? h * 0.5f / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }

    private static void Vert(float x, float y, float u, float v, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    // ---- text ----

    private void DrawLabel(UiText txt, in UiDrawItem it)
    {
        var layout = txt.GetLayout(); // built with the host's measurer, which is ours
        float alpha = it.alpha;
        var baseCol = txt.drawColor;
        if (baseCol.a * alpha <= 0.002f) return;
        var runs = layout.runs;
        var chars = layout.chars;
        bool outline = txt.outlineColor.a > 0 && txt.outlineWidth > 0;
        bool shadow = txt.shadowColor.a > 0;
        float pixelsPerUnit = new Vector2(it.matrix.M11, it.matrix.M12).Length();
        for (int i = 0; i < runs.Length; i++)
        {
            var run = runs[i];
            int n = Encode(chars.Slice(run.start, run.length));
            if (n == 0) continue;
            var col = run.hasColor ? new EColor(run.color.r, run.color.g, run.color.b, run.color.a * baseCol.a) : baseCol;
            var pos = new Vector2(run.x, run.y);
            fixed (byte* p = _utf8)
            {
                var s = (sbyte*)p;
                if (shadow)
                    Raylib.DrawTextEx(_font, s, pos + new Vector2(txt.shadowOffset.X, -txt.shadowOffset.Y), run.size, 0, ToR(txt.shadowColor, baseCol.a * alpha));
                if (outline)
                {
                    var oc = ToR(txt.outlineColor, baseCol.a * alpha);
                    float o = txt.outlineWidth;
                    // Eight taps round the glyphs; four diagonal ones suffice while the outline is under two pixels wide.
                    int taps = o * pixelsPerUnit < 2f ? 4 : 8;
                    for (int k = 0; k < taps; k++)
                    {
                        float ang = taps == 4 ? (k + 0.5f) * MathF.PI / 2f : k * MathF.PI / 4f;
                        float d = taps == 4 ? o * 1.2f : o;
                        Raylib.DrawTextEx(_font, s, pos + new Vector2(MathF.Cos(ang) * d, MathF.Sin(ang) * d), run.size, 0, oc);
                    }
                }
                var c = ToR(col, alpha);
                Raylib.DrawTextEx(_font, s, pos, run.size, 0, c);
                if (txt.bold || run.bold) Raylib.DrawTextEx(_font, s, pos + new Vector2(run.size * 0.035f, 0), run.size, 0, c);
            }
        }
        if (txt.caretVisible)
        {
            float cw = MathF.Max(2f, layout.caretHeight * 0.07f);
            var cc = ToR(baseCol, alpha);
            Nine(layout.caretX + cw * 0.5f, layout.caretY, cw, layout.caretHeight, 0, cc, cc);
        }
    }

    private int Encode(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > _utf8.Length) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return n;
    }

    /// <summary>Measures with the real font, so that wrapping and best fit match what is drawn.</summary>
    private sealed class FontMeasurer : ITextMeasurer
    {
        public readonly Font font;
        private byte[] _buf = new byte[256];

        public FontMeasurer(Font font) { this.font = font; }

        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
        {
            if (text.IsEmpty || fontSize <= 0) return 0;
            int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            if (need > _buf.Length) _buf = new byte[Math.Max(need, _buf.Length * 2)];
            int n = Encoding.UTF8.GetBytes(text, _buf);
            _buf[n] = 0;
            fixed (byte* p = _buf) return Raylib.MeasureTextEx(font, (sbyte*)p, fontSize, 0).X;
        }
    }

    // ---- the mask texture ----

    /// <summary>The atlas's pixels, made off the main thread: grey-alpha texels with the whole mip chain.</summary>
    internal sealed class AtlasPixels
    {
        public byte[] data = Array.Empty<byte>();
        public int width, height, levels;
    }

    private static AtlasPixels RasterizeAtlas()
    {
        int count = ShapeArt.MaskCount;
        int rows = (count + Columns - 1) / Columns;
        int width = Columns * Cell, height = Cell;
        while (height < rows * Cell) height *= 2;
        var alpha = new byte[width * height];
        Parallel.For(0, count, mask =>
        {
            var cell = new byte[Cell * Cell];
            ShapeArt.RasterizeMask(mask, Cell, Margin, cell);
            int ox = mask % Columns * Cell, oy = mask / Columns * Cell;
            for (int y = 0; y < Cell; y++) cell.AsSpan(y * Cell, Cell).CopyTo(alpha.AsSpan((oy + y) * width + ox, Cell));
        });

        // The mip chain is made here rather than by the GL driver, which is slow on a software renderer.
        // Grey is white everywhere, so that filtering at the edges never darkens a tinted shape; only alpha varies.
        int levels = 1, total = width * height;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
            total += w * h;
        }
        var data = new byte[total * 2];
        var level = alpha;
        int lw = width, lh = height, offset = 0;
        for (int l = 0; l < levels; l++)
        {
            for (int i = 0; i < lw * lh; i++) { data[offset + 2 * i] = 255; data[offset + 2 * i + 1] = level[i]; }
            offset += lw * lh * 2;
            if (l == levels - 1) break;
            int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
            var next = new byte[nw * nh];
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, lw - 1), x1 = Math.Min(2 * x + 1, lw - 1);
                    int y0 = Math.Min(2 * y, lh - 1), y1 = Math.Min(2 * y + 1, lh - 1);
                    next[y * nw + x] = (byte)((level[y0 * lw + x0] + level[y0 * lw + x1] + level[y1 * lw + x0] + level[y1 * lw + x1] + 2) / 4);
                }
            level = next; lw = nw; lh = nh;
        }
        return new AtlasPixels { data = data, width = width, height = height, levels = levels };
    }

    /// <summary>Makes the mask texture now if no frame has needed it yet, so that the first frame that does is not slower.</summary>
    public void PrepareAtlas()
    {
        if (!_atlasReady) UploadAtlas();
    }

    private void UploadAtlas()
    {
        var pixels = _atlasWork!.GetAwaiter().GetResult();
        _atlasWork = null;
        fixed (byte* data = pixels.data)
            _atlas.Id = Rlgl.LoadTexture(data, pixels.width, pixels.height, PixelFormat.UncompressedGrayAlpha, pixels.levels);
        _atlas.Width = pixels.width;
        _atlas.Height = pixels.height;
        _atlas.Mipmaps = pixels.levels;
        _atlas.Format = PixelFormat.UncompressedGrayAlpha;
        Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        // Bilinear within the nearest mip level: smooth when icons are drawn small, and cheaper than trilinear on a software renderer.
        Rlgl.TextureParameters(_atlas.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        Raylib.SetTextureWrap(_atlas, TextureWrap.Clamp);
        _atlasW = pixels.width;
        _atlasH = pixels.height;
        _atlasReady = true;
    }

    /// <summary>
    /// The texture of the large copies, made when the first one is needed with the rows of slots in use, and
    /// made again twice as tall (up to <see cref="BigColumns"/> rows) when they are full, with the copies made
    /// so far put back: most screens need a row or two, and a first frame need not wait for the memory of
    /// all four. It starts undefined: every slot is written whole before it is drawn from, margins included.
    /// </summary>
    private void GrowBig(int rows)
    {
        rows = Math.Clamp(Math.Max(rows, _bigRows * 2), 1, BigColumns);
        if (_bigMade) Raylib.UnloadTexture(_big);
        int width = BigColumns * BigCell, height = rows * BigCell;
        _big.Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayAlpha, 1);
        _big.Width = width;
        _big.Height = height;
        _big.Mipmaps = 1;
        _big.Format = PixelFormat.UncompressedGrayAlpha;
        Raylib.SetTextureFilter(_big, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_big, TextureWrap.Clamp);
        bool grown = _bigMade;
        _bigMade = true;
        _bigRows = rows;
        if (!grown) return;
        for (int m = 0; m < _bigSlot.Length; m++)
            if (_bigSlot[m] >= 0) UploadBig(m, _bigSlot[m]);
    }

    /// <summary>Frees the mask textures. Call before closing the window.</summary>
    public void Dispose()
    {
        _atlasWork = null;
        if (_atlasReady) Raylib.UnloadTexture(_atlas);
        if (_bigMade) Raylib.UnloadTexture(_big);
        _atlasReady = false;
        _bigMade = false;
        _bigRows = 0;
    }

    // ---- colours ----

    private static EColor Mul(EColor a, EColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    private static EColor Mul(EColor a, float alpha) => new(a.r, a.g, a.b, a.a * alpha);

    private static RColor ToR(EColor c, float alpha) => new(
        (byte)(Mathx.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathx.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathx.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathx.Clamp01(c.a * alpha) * 255f + 0.5f));

    private static RColor Lerp(RColor a, RColor b, float t)
    {
        t = Mathx.Clamp01(t);
        return new RColor(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }
}
