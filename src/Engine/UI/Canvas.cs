using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a piece of UI. A root canvas (one with no enabled canvas above it) spans the whole screen:
/// it is laid out against <see cref="referenceResolution"/> (portrait 1080 × 1920 by default) and scaled
/// so that the reference area fits inside the screen, centred, with the canvas stretched along the other
/// axis. Nothing anchored inside the reference area is ever cut off, and rectangles anchored to the
/// edges follow the screen's edges. World space under a root canvas is screen pixels with y upwards.
/// <para>
/// Canvases are drawn and hit-tested by <see cref="sortingOrder"/>, higher on top. A canvas nested in
/// another one is drawn as part of its parent in hierarchy order, unless <see cref="overrideSorting"/> is
/// set: then it sorts on its own order (popups above the HUD). Inside one canvas later siblings are drawn
/// above earlier ones and children above their parents.
/// </para>
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The default reference resolution: a portrait phone screen.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    /// <summary>Draw and hit-test order among canvases: higher is on top.</summary>
    public int sortingOrder;
    /// <summary>For a nested canvas: sort by its own <see cref="sortingOrder"/> instead of drawing inside its parent canvas.</summary>
    public bool overrideSorting;
    /// <summary>The screen size the layout is authored for, in reference units.</summary>
    public Vector2 referenceResolution = DefaultReferenceResolution;

    internal int registrationIndex;
    private RectTransform? _rect;

    /// <summary>The canvas's own rectangle.</summary>
    public RectTransform rectTransform => _rect ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True when no enabled canvas lies above this one: it spans the screen.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.isActiveAndEnabled) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Pixels per reference unit on a <paramref name="width"/> × <paramref name="height"/> screen: the largest
    /// scale at which <paramref name="reference"/> still fits inside the screen.
    /// </summary>
    public static float ScaleFactor(float width, float height, Vector2 reference)
    {
        if (reference.X <= 0 || reference.Y <= 0 || width <= 0 || height <= 0) return 1f;
        return MathF.Min(width / reference.X, height / reference.Y);
    }

    /// <summary>Pixels per reference unit on <paramref name="screen"/> for the default reference resolution.</summary>
    public static float ScaleFactor(ScreenInfo screen) => ScaleFactor(screen.width, screen.height, DefaultReferenceResolution);

    /// <summary>Pixels per reference unit of this canvas on its host's screen now.</summary>
    public float scaleFactor => ScaleFactor(Host.Screen.width, Host.Screen.height, referenceResolution);

    /// <summary>The size of a root canvas in reference units: the screen divided by the scale factor.</summary>
    public Vector2 CanvasSize(ScreenInfo screen)
    {
        float s = ScaleFactor(screen.width, screen.height, referenceResolution);
        return new Vector2(screen.width / s, screen.height / s);
    }

    /// <summary>
    /// Maps a point of a root canvas's space (reference units, y upwards, origin at the screen centre) to
    /// screen pixels from the top-left corner.
    /// </summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var screen = Host.Screen;
        float s = ScaleFactor(screen.width, screen.height, referenceResolution);
        return new Vector2(screen.width * 0.5f + canvasPoint.X * s, screen.height * 0.5f - canvasPoint.Y * s);
    }

    /// <summary>The inverse of <see cref="CanvasToScreen"/>.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var screen = Host.Screen;
        float s = ScaleFactor(screen.width, screen.height, referenceResolution);
        return new Vector2((screenPoint.X - screen.width * 0.5f) / s, (screen.height * 0.5f - screenPoint.Y) / s);
    }

    /// <summary>The reference area (the part laid out for) in screen pixels, top-left origin.</summary>
    public Rect ReferenceScreenRect()
    {
        var screen = Host.Screen;
        float s = ScaleFactor(screen.width, screen.height, referenceResolution);
        float w = referenceResolution.X * s, h = referenceResolution.Y * s;
        return new Rect((screen.width - w) * 0.5f, (screen.height - h) * 0.5f, w, h);
    }

    protected internal override void OnAddedInternal()
    {
        _rect = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        Host.UI.RegisterCanvas(this);
        if (isRootCanvas) DriveRoot();
    }

    protected override void OnDisable()
    {
        Host.UI.UnregisterCanvas(this);
        rectTransform.SetDriven(null);
    }

    /// <summary>Makes a root canvas span the screen; a nested one gives its rectangle back to its anchors.</summary>
    internal void DriveRoot()
    {
        var rt = rectTransform;
        if (!isActiveAndEnabled || !isRootCanvas) { rt.SetDriven(null); return; }
        rt.SetDriven(this);
        var screen = Host.Screen;
        float s = ScaleFactor(screen.width, screen.height, referenceResolution);
        rt.SetDrivenSize(new Vector2(screen.width / s, screen.height / s));
        var t = transform;
        var wantPos = new Vector3(screen.width * 0.5f, screen.height * 0.5f, 0f);
        var parentScale = t.parent?.lossyScale ?? Vector3.One;
        var wantScale = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), Div(1f, parentScale.Z));
        if (Vector3.DistanceSquared(t.position, wantPos) > 1e-6f) t.position = wantPos;
        if (Vector3.DistanceSquared(t.localScale, wantScale) > 1e-10f) t.localScale = wantScale;
        if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
}
