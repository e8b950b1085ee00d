using System.Numerics;
using System.Runtime.CompilerServices;
using static Engine.UI.Sdf;

namespace Engine.UI;

/// <summary>
/// The artwork behind <see cref="ImageShape"/>: alpha masks described as distance functions, and for each
/// icon the coloured layers (masks) it is drawn from, bottom first. A renderer rasterises every mask once
/// (<see cref="RasterizeMask"/>) into a texture and draws a shape as one quad per layer, tinted by the layer's
/// colour times the image's colour. Masks span a square cell: the shape's coordinates run from -1 to 1
/// across the cell's inner area, y upwards.
/// </summary>
public static class ShapeArt
{
    /// <summary>A disc touching the cell's inner edges: circles, and the corners of rounded rectangles.</summary>
    public const int DiscMask = 0;
    /// <summary>The whole inner area.</summary>
    public const int SolidMask = 1;
    /// <summary>Ring masks follow, for thicknesses 0.05 to 0.5 of the radius in steps of 0.05.</summary>
    public const int FirstRingMask = 2;
    public const int RingMaskCount = 10;
    /// <summary>Soft discs follow the rings (see <see cref="SoftMask"/>).</summary>
    public const int FirstSoftMask = FirstRingMask + RingMaskCount;

    public const int SoftMaskCount = 5;

    /// <summary>The opaque cores of the soft discs, as fractions of their radius.</summary>
    private static readonly float[] SoftCores = { 0f, 0.25f, 0.5f, 0.7f, 0.85f };

    private static readonly List<Func<Vector2, float>?> Masks = new();
    private static readonly List<float> Cores = new();
    private static readonly ShapeLayer[][] Layers;

    static ShapeArt()
    {
        Masks.Add(p => Circle(p, Vector2.Zero, 1f));
        Masks.Add(p => Box(p, Vector2.Zero, Vector2.One));
        for (int i = 0; i < RingMaskCount; i++)
        {
            float t = (i + 1) * 0.05f;
            Masks.Add(p => MathF.Abs(p.Length() - (1f - t * 0.5f)) - t * 0.5f);
        }
        foreach (float core in SoftCores) { Cores.Add(core); Masks.Add(null); }
        Layers = new ShapeLayer[Enum.GetValues<ImageShape>().Length][];
        for (int i = 0; i < Layers.Length; i++) Layers[i] = Array.Empty<ShapeLayer>();
        // Icons come after the fixed masks, whose numbers are constants.
        DefineIcons();
    }

    /// <summary>How many masks there are.</summary>
    public static int MaskCount => Masks.Count;

    /// <summary>The ring mask closest to <paramref name="thickness"/> (a fraction of the radius).</summary>
    public static int RingMask(float thickness)
    {
        int i = (int)MathF.Round(thickness / 0.05f) - 1;
        return FirstRingMask + Math.Clamp(i, 0, RingMaskCount - 1);
    }

    /// <summary>
    /// A disc that is opaque out to <paramref name="core"/> of its radius and fades smoothly to clear at its
    /// edge, for soft shadows: nine-sliced for rectangles, stretched for circles. The nearest of a few cores is given.
    /// </summary>
    public static int SoftMask(float core)
    {
        int best = 0;
        for (int i = 1; i < SoftCores.Length; i++)
            if (MathF.Abs(SoftCores[i] - core) < MathF.Abs(SoftCores[best] - core)) best = i;
        return FirstSoftMask + best;
    }

    /// <summary>True for the icon shapes (drawn from layers in a square); false for rectangles, circles and rings.</summary>
    public static bool IsIcon(ImageShape shape) => shape > ImageShape.Ring;

    /// <summary>The layers of an icon, bottom first; empty for the plain shapes.</summary>
    public static ReadOnlySpan<ShapeLayer> GetLayers(ImageShape shape) =>
        (int)shape >= 0 && (int)shape < Layers.Length ? Layers[(int)shape] : ReadOnlySpan<ShapeLayer>.Empty;

    /// <summary>
    /// Writes the coverage (0–255) of mask <paramref name="mask"/> into a <paramref name="size"/> × <paramref name="size"/>
    /// cell, row by row from the top, leaving <paramref name="margin"/> pixels clear around the inner area.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RasterizeMask(int mask, int size, int margin, Span<byte> alpha)
    {
        if ((uint)mask >= (uint)Masks.Count) throw new ArgumentOutOfRangeException(nameof(mask));
        if (alpha.Length < size * size) throw new ArgumentException("The cell does not fit", nameof(alpha));
        float inner = size - 2 * margin;
        float px = 2f / inner;
        var f = Masks[mask];
        if (f == null)
        {
            float core = Cores[mask - FirstSoftMask];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float u = (x + 0.5f - margin) / inner * 2f - 1f, v = 1f - (y + 0.5f - margin) / inner * 2f;
                    alpha[y * size + x] = (byte)(Soft(MathF.Sqrt(u * u + v * v), core) * 255f + 0.5f);
                }
            return;
        }
        // Distances change by at most the distance moved, so a block whose centre lies further from the
        // edge than its half-diagonal is all inside or all outside: only blocks near the edge need every pixel.
        const int B = 8;
        float reach = B * 0.7072f * px + px;
        for (int by = 0; by < size; by += B)
        {
            for (int bx = 0; bx < size; bx += B)
            {
                int bw = Math.Min(B, size - bx), bh = Math.Min(B, size - by);
                float cu = (bx + bw * 0.5f - margin) / inner * 2f - 1f, cv = 1f - (by + bh * 0.5f - margin) / inner * 2f;
                float d = f(new Vector2(cu, cv));
                if (MathF.Abs(d) > reach)
                {
                    byte fillv = d < 0 ? (byte)255 : (byte)0;
                    for (int y = by; y < by + bh; y++) alpha.Slice(y * size + bx, bw).Fill(fillv);
                    continue;
                }
                for (int y = by; y < by + bh; y++)
                {
                    float v = 1f - (y + 0.5f - margin) / inner * 2f;
                    for (int x = bx; x < bx + bw; x++)
                    {
                        float u = (x + 0.5f - margin) / inner * 2f - 1f;
                        float a = Math.Clamp(0.5f - f(new Vector2(u, v)) / px, 0f, 1f);
                        alpha[y * size + x] = (byte)(a * 255f + 0.5f);
                    }
                }
            }
        }
    }

    /// <summary>Coverage of a mask at one point of the cell (-1 to 1, y upwards): 1 inside, 0 outside.</summary>
    public static float Sample(int mask, Vector2 p)
    {
        var f = Masks[mask];
        if (f == null) return Soft(p.Length(), Cores[mask - FirstSoftMask]);
        return f(p) <= 0 ? 1f : 0f;
    }

    private static float Soft(float r, float core)
    {
        float k = Math.Clamp((1f - r) / (1f - core), 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    // ---- the icons ----

    private static int Mask(Func<Vector2, float> f) { Masks.Add(f); return Masks.Count - 1; }

    private static Func<Vector2, float> Grow(Func<Vector2, float> f, float by) => p => f(p) - by;

    private static void Icon(ImageShape shape, params ShapeLayer[] layers) => Layers[(int)shape] = layers;

    private static ShapeLayer L(int mask, string hex, float alpha = 1f) => new(mask, Color.Hex(hex).WithAlpha(alpha));

    private static ShapeLayer L(Func<Vector2, float> f, string hex, float alpha = 1f) => L(Mask(f), hex, alpha);

    private static void DefineIcons()
    {
        // Coin: a rim, a face with an embossed star, and a sheen.
        Func<Vector2, float> coin = p => Circle(p, Vector2.Zero, 0.9f);
        var coinStar = Star(Vector2.Zero, 0.44f, 0.19f);
        Icon(ImageShape.Coin,
            L(Grow(coin, 0.07f), "#7A4605"),
            L(coin, "#E8981C"),
            L(p => Circle(p, Vector2.Zero, 0.72f), "#FFCF3D"),
            L(p => Polygon(p, coinStar) - 0.02f, "#EFA51F"),
            L(p => Subtract(Circle(p, Vector2.Zero, 0.72f), Circle(p, new Vector2(0.11f, -0.11f), 0.71f)), "#FFFFFF", 0.6f));

        // Key: bow at the upper left, shaft and teeth towards the lower right.
        Func<Vector2, float> key = p =>
        {
            var q = Rotate(p, 45f);
            float bow = Subtract(Circle(q, new Vector2(-0.5f, 0f), 0.36f), Circle(q, new Vector2(-0.5f, 0f), 0.15f));
            float shaft = Box(q, new Vector2(0.2f, 0f), new Vector2(0.5f, 0.1f), 0.03f);
            float teeth = Union(Box(q, new Vector2(0.52f, -0.17f), new Vector2(0.07f, 0.12f), 0.02f), Box(q, new Vector2(0.76f, -0.2f), new Vector2(0.07f, 0.16f), 0.02f));
            return Union(bow, shaft, teeth);
        };
        Icon(ImageShape.Key,
            L(Grow(key, 0.08f), "#7A4605"),
            L(key, "#FFC83D"),
            L(p => { var q = Rotate(p, 45f); return Union(Box(q, new Vector2(0.22f, 0.045f), new Vector2(0.42f, 0.025f)), Subtract(Circle(q, new Vector2(-0.5f, 0f), 0.3f), Circle(q, new Vector2(-0.53f, -0.04f), 0.29f))); }, "#FFE793"));

        // Star with rounded points and a soft highlight.
        var starPts = Star(new Vector2(0f, -0.05f), 0.9f, 0.43f);
        Func<Vector2, float> star = p => Polygon(p, starPts) - 0.06f;
        var starHi = Star(new Vector2(-0.04f, 0.02f), 0.46f, 0.22f);
        Icon(ImageShape.Star,
            L(Grow(star, 0.07f), "#A8550A"),
            L(star, "#FFC21A"),
            L(p => Polygon(p, starHi) - 0.03f, "#FFE680", 0.85f));

        // Sword pointing to the upper right.
        var bladePts = new[] { new Vector2(-0.12f, -0.3f), new Vector2(0.12f, -0.3f), new Vector2(0.12f, 0.6f), new Vector2(0f, 0.86f), new Vector2(-0.12f, 0.6f) };
        Func<Vector2, float> blade = p => Polygon(Rotate(p, 45f), bladePts);
        Func<Vector2, float> guard = p => Box(Rotate(p, 45f), new Vector2(0f, -0.36f), new Vector2(0.36f, 0.07f), 0.05f);
        Func<Vector2, float> grip = p => Box(Rotate(p, 45f), new Vector2(0f, -0.62f), new Vector2(0.065f, 0.2f));
        Func<Vector2, float> pommel = p => Circle(Rotate(p, 45f), new Vector2(0f, -0.86f), 0.1f);
        Icon(ImageShape.Sword,
            L(p => Union(Union(blade(p), guard(p)), Union(grip(p), pommel(p))) - 0.07f, "#262A35"),
            L(blade, "#E6EDF5"),
            L(p => Intersect(blade(p), -Rotate(p, 45f).X), "#A7B4C3"),
            L(grip, "#7B4A22"),
            L(guard, "#E2A227"),
            L(pommel, "#E2A227"));

        // Bow with a nocked arrow, pointing to the upper right.
        var bowC = new Vector2(-0.45f, 0f);
        Func<Vector2, float> limb = p => { var q = Rotate(p, -45f) - bowC; return Intersect(MathF.Abs(q.Length() - 0.95f) - 0.085f, Wedge(q, -66f, 66f)); };
        Func<Vector2, float> bowString = p => Segment(Rotate(p, -45f), new Vector2(-0.06f, 0.86f), new Vector2(-0.06f, -0.86f), 0.025f);
        Func<Vector2, float> shaft = p => Segment(Rotate(p, -45f), new Vector2(-0.3f, 0f), new Vector2(0.75f, 0f), 0.04f);
        var headPts = new[] { new Vector2(0.97f, 0f), new Vector2(0.68f, 0.15f), new Vector2(0.68f, -0.15f) };
        Func<Vector2, float> head = p => Polygon(Rotate(p, -45f), headPts);
        var fletchPts = new[] { new Vector2(-0.42f, 0.16f), new Vector2(-0.16f, 0.03f), new Vector2(-0.16f, -0.03f), new Vector2(-0.42f, -0.16f), new Vector2(-0.34f, 0f) };
        Func<Vector2, float> fletch = p => Polygon(Rotate(p, -45f), fletchPts);
        Icon(ImageShape.Bow,
            L(p => Union(Union(limb(p), bowString(p)), Union(Union(shaft(p), head(p)), fletch(p))) - 0.06f, "#3B2210"),
            L(bowString, "#F5EBD7"),
            L(limb, "#B8732E"),
            L(shaft, "#8A5A2B"),
            L(head, "#D3DCE6"),
            L(fletch, "#E9483B"));

        var playPts = new[] { new Vector2(-0.38f, -0.6f), new Vector2(0.66f, 0f), new Vector2(-0.38f, 0.6f) };
        Icon(ImageShape.Play, L(p => Polygon(p, playPts) - 0.12f, "#FFFFFF"));

        Icon(ImageShape.Close, L(p => Union(Segment(p, new Vector2(-0.55f, -0.55f), new Vector2(0.55f, 0.55f), 0.16f), Segment(p, new Vector2(-0.55f, 0.55f), new Vector2(0.55f, -0.55f), 0.16f)), "#FFFFFF"));

        Icon(ImageShape.Check, L(p => Union(Segment(p, new Vector2(-0.62f, 0.02f), new Vector2(-0.2f, -0.42f), 0.15f), Segment(p, new Vector2(-0.2f, -0.42f), new Vector2(0.62f, 0.48f), 0.15f)), "#FFFFFF"));

        // Padlock.
        Func<Vector2, float> shackle = p => Union(
            Intersect(MathF.Abs(Circle(p, new Vector2(0f, 0.2f), 0.4f)) - 0.1f, 0.2f - p.Y),
            Union(Box(p, new Vector2(-0.4f, 0.05f), new Vector2(0.1f, 0.16f)), Box(p, new Vector2(0.4f, 0.05f), new Vector2(0.1f, 0.16f))));
        Func<Vector2, float> lockBody = p => Box(p, new Vector2(0f, -0.38f), new Vector2(0.62f, 0.46f), 0.14f);
        var holePts = new[] { new Vector2(-0.07f, -0.3f), new Vector2(0.07f, -0.3f), new Vector2(0.11f, -0.6f), new Vector2(-0.11f, -0.6f) };
        Icon(ImageShape.Lock,
            L(p => Union(shackle(p), lockBody(p)) - 0.07f, "#3B2A14"),
            L(shackle, "#B3BDC9"),
            L(lockBody, "#F2B431"),
            L(p => Intersect(lockBody(p), p.Y + 0.5f), "#D9921C"),
            L(p => Union(Circle(p, new Vector2(0f, -0.28f), 0.13f), Polygon(p, holePts)), "#5A3510"));

        // Gear with eight teeth and a hole.
        Func<Vector2, float> gear = p =>
        {
            float d = Circle(p, Vector2.Zero, 0.66f);
            for (int k = 0; k < 8; k++) d = MathF.Min(d, Box(Rotate(p, -k * 45f), new Vector2(0f, 0.76f), new Vector2(0.15f, 0.2f), 0.05f));
            return Subtract(d, Circle(p, Vector2.Zero, 0.25f));
        };
        Icon(ImageShape.Gear,
            L(Grow(gear, 0.06f), "#2F3640"),
            L(gear, "#A4B0BE"),
            L(p => Subtract(Circle(p, Vector2.Zero, 0.46f), Circle(p, Vector2.Zero, 0.25f)), "#CCD5DF"));

        // Treasure chest with a domed lid.
        Func<Vector2, float> chestBody = p => Box(p, new Vector2(0f, -0.38f), new Vector2(0.86f, 0.44f), 0.08f);
        Func<Vector2, float> chestLid = p => Union(Box(p, new Vector2(0f, 0.16f), new Vector2(0.86f, 0.13f), 0.04f), Intersect(Ellipse(p, new Vector2(0f, 0.2f), new Vector2(0.86f, 0.52f)), 0.2f - p.Y));
        Func<Vector2, float> chest = p => Union(chestBody(p), chestLid(p));
        Icon(ImageShape.Chest,
            L(Grow(chest, 0.07f), "#3D2410"),
            L(chestBody, "#A5642C"),
            L(chestLid, "#C47E3B"),
            L(p => Intersect(chest(p), MathF.Abs(p.Y - 0.04f) - 0.035f), "#6E3F17"),
            L(p => Intersect(chest(p), Union(Box(p, new Vector2(-0.55f, 0f), new Vector2(0.09f, 1f)), Box(p, new Vector2(0.55f, 0f), new Vector2(0.09f, 1f)))), "#F0C04C"),
            L(p => Box(p, new Vector2(0f, 0.02f), new Vector2(0.16f, 0.2f), 0.04f), "#F7D35E"),
            L(p => Union(Circle(p, new Vector2(0f, 0.06f), 0.05f), Box(p, new Vector2(0f, -0.04f), new Vector2(0.02f, 0.07f))), "#3D2410"));

        // Heart.
        Func<Vector2, float> heart = p => Heart((p - new Vector2(0f, -0.8f)) / 1.55f) * 1.55f;
        Icon(ImageShape.Heart,
            L(Grow(heart, 0.07f), "#7A1020"),
            L(heart, "#F2374B"),
            L(p => Ellipse(Rotate(p - new Vector2(-0.42f, 0.34f), -40f), Vector2.Zero, new Vector2(0.2f, 0.11f)), "#FFFFFF", 0.7f));

        // Shield: flat top, curved sides meeting in a point.
        var shieldPts = ShieldOutline(1f);
        var shieldInner = ShieldOutline(0.76f);
        Func<Vector2, float> shield = p => Polygon(p, shieldPts) - 0.05f;
        Func<Vector2, float> inner = p => Polygon(p, shieldInner) - 0.03f;
        var emblem = Star(new Vector2(0f, 0.08f), 0.3f, 0.13f);
        Icon(ImageShape.Shield,
            L(Grow(shield, 0.07f), "#1F2A44"),
            L(shield, "#D4DCE6"),
            L(inner, "#2F7BE0"),
            L(p => Intersect(inner(p), p.X), "#4A95F5"),
            L(p => Polygon(p, emblem) - 0.02f, "#FFD23F"));

        // Pointing hand in a glove, finger up.
        Func<Vector2, float> hand = p => Union(
            Union(Segment(p, new Vector2(-0.06f, -0.1f), new Vector2(-0.06f, 0.7f), 0.15f), Box(p, new Vector2(0.1f, -0.4f), new Vector2(0.4f, 0.36f), 0.2f)),
            Union(Segment(p, new Vector2(0.22f, -0.1f), new Vector2(0.22f, 0.12f), 0.13f), Segment(p, new Vector2(0.45f, -0.16f), new Vector2(0.45f, 0.04f), 0.12f)),
            Segment(p, new Vector2(-0.3f, -0.34f), new Vector2(-0.56f, -0.02f), 0.13f));
        Func<Vector2, float> cuff = p => Box(p, new Vector2(0.1f, -0.84f), new Vector2(0.36f, 0.12f), 0.05f);
        Icon(ImageShape.Hand,
            L(p => Union(hand(p), cuff(p)) - 0.07f, "#2A2A2A"),
            L(hand, "#FFFFFF"),
            L(p => Intersect(hand(p), -0.5f - p.Y), "#E3E5EE"),
            L(p => Union(Segment(p, new Vector2(0.08f, -0.02f), new Vector2(0.08f, 0.1f), 0.018f), Segment(p, new Vector2(0.34f, -0.08f), new Vector2(0.34f, 0.04f), 0.018f)), "#9AA0AE"),
            L(cuff, "#3FA9F5"));

        // Present with a ribbon and a bow.
        Func<Vector2, float> giftBox = p => Box(p, new Vector2(0f, -0.4f), new Vector2(0.72f, 0.44f), 0.06f);
        Func<Vector2, float> giftLid = p => Box(p, new Vector2(0f, 0.12f), new Vector2(0.84f, 0.15f), 0.05f);
        Func<Vector2, float> loopL = p => Ellipse(Rotate(p - new Vector2(-0.26f, 0.46f), 28f), Vector2.Zero, new Vector2(0.3f, 0.17f));
        Func<Vector2, float> loopR = p => Ellipse(Rotate(p - new Vector2(0.26f, 0.46f), -28f), Vector2.Zero, new Vector2(0.3f, 0.17f));
        Func<Vector2, float> gift = p => Union(Union(giftBox(p), giftLid(p)), Union(loopL(p), loopR(p)));
        Icon(ImageShape.Gift,
            L(Grow(gift, 0.07f), "#5A1030"),
            L(giftBox, "#E8417A"),
            L(giftLid, "#F6609A"),
            L(p => Intersect(Union(giftBox(p), giftLid(p)), Box(p, new Vector2(0f, -0.2f), new Vector2(0.13f, 1f))), "#FFD23F"),
            L(p => Union(loopL(p), loopR(p)), "#FFC21A"),
            L(p => Union(Ellipse(Rotate(p - new Vector2(-0.26f, 0.46f), 28f), Vector2.Zero, new Vector2(0.15f, 0.06f)), Ellipse(Rotate(p - new Vector2(0.26f, 0.46f), -28f), Vector2.Zero, new Vector2(0.15f, 0.06f))), "#C9850E"),
            L(p => Circle(p, new Vector2(0f, 0.36f), 0.12f), "#F2A91C"));

        // Film screen with a play mark cut out.
        var vidPlay = new[] { new Vector2(-0.2f, -0.3f), new Vector2(0.34f, 0f), new Vector2(-0.2f, 0.3f) };
        Icon(ImageShape.Video, L(p => Subtract(Box(p, Vector2.Zero, new Vector2(0.86f, 0.62f), 0.2f), Polygon(p, vidPlay) - 0.05f), "#FFFFFF"));

        // Prize wheel: eight sectors in four colours, a studded rim and a hub.
        var wheelLayers = new List<ShapeLayer>
        {
            L(p => Circle(p, Vector2.Zero, 0.99f), "#3A1A4F"),
            L(p => Circle(p, Vector2.Zero, 0.93f), "#8E44AD"),
        };
        string[] sectorColours = { "#FF5A5F", "#FFC93C", "#3BB3F6", "#7ED957" };
        for (int k = 0; k < 4; k++)
        {
            float a = k * 45f;
            wheelLayers.Add(L(p => Intersect(Circle(p, Vector2.Zero, 0.8f), Union(Wedge(p, a, a + 45f), Wedge(p, a + 180f, a + 225f))), sectorColours[k]));
        }
        wheelLayers.Add(L(p =>
        {
            float d = float.MaxValue;
            for (int k = 0; k < 8; k++)
            {
                float ang = (k * 45f + 22.5f) * MathF.PI / 180f;
                d = MathF.Min(d, Circle(p, new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * 0.865f, 0.045f));
            }
            return d;
        }, "#FFE9A0"));
        wheelLayers.Add(L(p => Circle(p, Vector2.Zero, 0.2f), "#3A1A4F"));
        wheelLayers.Add(L(p => Circle(p, Vector2.Zero, 0.14f), "#FFFFFF"));
        Icon(ImageShape.Wheel, wheelLayers.ToArray());

        var arrowHead = new[] { new Vector2(0.86f, 0f), new Vector2(0.18f, 0.62f), new Vector2(0.18f, -0.62f) };
        Icon(ImageShape.Arrow, L(p => Union(Box(p, new Vector2(-0.27f, 0f), new Vector2(0.5f, 0.16f), 0.05f), Polygon(p, arrowHead) - 0.05f), "#FFFFFF"));

        var cone = new[] { new Vector2(-0.45f, 0.24f), new Vector2(0.02f, 0.6f), new Vector2(0.02f, -0.6f), new Vector2(-0.45f, -0.24f) };
        Icon(ImageShape.Speaker, L(p =>
        {
            float body = Union(Box(p, new Vector2(-0.6f, 0f), new Vector2(0.18f, 0.24f), 0.04f), Polygon(p, cone) - 0.03f);
            var q = p - new Vector2(0.04f, 0f);
            float w1 = Intersect(MathF.Abs(q.Length() - 0.36f) - 0.065f, Wedge(q, -50f, 50f));
            float w2 = Intersect(MathF.Abs(q.Length() - 0.66f) - 0.065f, Wedge(q, -52f, 52f));
            return Union(body, w1, w2);
        }, "#FFFFFF"));

        var beam = new[] { new Vector2(-0.3f, 0.44f), new Vector2(0.7f, 0.6f), new Vector2(0.7f, 0.84f), new Vector2(-0.3f, 0.68f) };
        Icon(ImageShape.Note, L(p => Union(
            Union(Ellipse(Rotate(p - new Vector2(-0.48f, -0.56f), 20f), Vector2.Zero, new Vector2(0.25f, 0.17f)), Ellipse(Rotate(p - new Vector2(0.42f, -0.4f), 20f), Vector2.Zero, new Vector2(0.25f, 0.17f))),
            Union(Box(p, new Vector2(-0.26f, 0.02f), new Vector2(0.055f, 0.6f)), Box(p, new Vector2(0.645f, 0.18f), new Vector2(0.055f, 0.6f))),
            Polygon(p, beam)), "#FFFFFF"));

        Icon(ImageShape.Person, L(p => Union(Circle(p, new Vector2(0f, 0.42f), 0.32f), Intersect(Ellipse(p, new Vector2(0f, -0.62f), new Vector2(0.7f, 0.6f)), -0.9f - p.Y)), "#FFFFFF"));

        Icon(ImageShape.Plus, L(p => Union(Box(p, Vector2.Zero, new Vector2(0.64f, 0.16f), 0.08f), Box(p, Vector2.Zero, new Vector2(0.16f, 0.64f), 0.08f)), "#FFFFFF"));

        var crownPts = new[] { new Vector2(-0.8f, -0.45f), new Vector2(-0.8f, 0.36f), new Vector2(-0.4f, 0.02f), new Vector2(0f, 0.56f), new Vector2(0.4f, 0.02f), new Vector2(0.8f, 0.36f), new Vector2(0.8f, -0.45f) };
        Func<Vector2, float> crownTop = p => Polygon(p, crownPts) - 0.04f;
        Func<Vector2, float> crownBand = p => Box(p, new Vector2(0f, -0.58f), new Vector2(0.8f, 0.16f), 0.05f);
        Func<Vector2, float> crownTips = p => Union(Circle(p, new Vector2(-0.8f, 0.44f), 0.1f), Circle(p, new Vector2(0f, 0.66f), 0.1f), Circle(p, new Vector2(0.8f, 0.44f), 0.1f));
        Icon(ImageShape.Crown,
            L(p => Union(crownTop(p), crownBand(p), crownTips(p)) - 0.07f, "#7A4605"),
            L(crownTop, "#FFC83D"),
            L(crownBand, "#F0A81C"),
            L(crownTips, "#FFE07A"),
            L(p => Circle(p, new Vector2(0f, -0.58f), 0.09f), "#E9483B"));
    }

    /// <summary>The shield's outline, scaled about its middle.</summary>
    private static Vector2[] ShieldOutline(float scale)
    {
        var pts = new List<Vector2> { new(-0.74f, 0.8f), new(0.74f, 0.8f) };
        // Right side: straight down, then a quadratic curve to the point.
        var a = new Vector2(0.74f, 0.12f); var c = new Vector2(0.72f, -0.5f); var b = new Vector2(0f, -0.92f);
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            pts.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b);
        }
        for (int i = 7; i >= 0; i--)
        {
            float t = i / 8f;
            var q = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b;
            pts.Add(new Vector2(-q.X, q.Y));
        }
        var mid = new Vector2(0f, 0.02f);
        for (int i = 0; i < pts.Count; i++) pts[i] = mid + (pts[i] - mid) * scale;
        return pts.ToArray();
    }
}
