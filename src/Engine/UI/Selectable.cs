namespace Engine.UI;

/// <summary>
/// Base of the controls the pointer works (<see cref="Button"/>, <see cref="Slider"/>, <see cref="Toggle"/>,
/// <see cref="InputField"/>). A control responds only while <see cref="IsInteractable"/> holds: it is
/// <see cref="interactable"/>, active and enabled, and no <see cref="CanvasGroup"/> above it turns
/// interaction off. It still catches the pointer when it does not respond, so a greyed-out button does
/// not let presses through.
/// <para>
/// Feedback: while pressed with the pointer over it, its <see cref="targetGraphic"/> (a graphic on the
/// same object unless set) is tinted with <see cref="pressedColor"/> and the object is drawn at
/// <see cref="pressedScale"/> about its pivot; when not interactable it is tinted with
/// <see cref="disabledColor"/>. The scale is a drawing effect only: the transform's scale, which tweens
/// may be animating, is left alone, and hit testing uses the unscaled rectangle.
/// </para>
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    /// <summary>The graphic tinted for feedback; a graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;
    /// <summary>Tint <see cref="targetGraphic"/> for the pressed and disabled looks.</summary>
    public bool colorTint = true;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.8f, 0.8f, 0.8f, 1f);
    public Color disabledColor = new(0.62f, 0.62f, 0.62f, 1f);
    /// <summary>Drawing scale while pressed (1 for none).</summary>
    public float pressedScale = 1f;
    /// <summary>Seconds of real time a change of look takes.</summary>
    public float fadeDuration = 0.08f;

    private bool _pointerDown, _pointerInside;
    private Color _tint = Color.white;
    private float _scale = 1f;
    private bool _autoGraphicLooked;
    private Graphic? _tinted;

    /// <summary>True while a press that began on this control is held.</summary>
    public bool isPointerDown => _pointerDown;
    /// <summary>True while pressed and the pointer is over the control.</summary>
    public bool isPressed => _pointerDown && _pointerInside;
    /// <summary>The drawing scale now, animated towards <see cref="pressedScale"/> or 1.</summary>
    public float visualScale => _scale;

    /// <summary>True when the control responds to the pointer now.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    protected internal override void OnAddedInternal()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => Host.UI.RegisterSelectable(this);

    protected override void OnDisable()
    {
        Host.UI.UnregisterSelectable(this);
        _pointerDown = false;
        _pointerInside = false;
        _scale = 1f;
        _tint = Color.white;
        if (EngineObject.Alive(_tinted)) _tinted!.tintColor = Color.white;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        _pointerInside = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
    }

    internal void SetPointerInside(bool inside) => _pointerInside = inside;

    /// <summary>The press turned into a drag: the control stops looking pressed and will not click on release.</summary>
    internal void CancelPress() => _pointerInside = false;

    /// <summary>Run once per frame by the event system after the look, with the frame's real time.</summary>
    internal virtual void StepHeld(float realDelta) { }

    /// <summary>Moves the look towards the current state; run once per frame by the event system.</summary>
    internal void UpdateLook(float realDelta)
    {
        bool usable = IsInteractable();
        if (!usable) _pointerDown = false;
        bool pressed = usable && isPressed;
        float step = fadeDuration > 0 ? realDelta / fadeDuration : 1f;

        float wantScale = pressed ? pressedScale : 1f;
        _scale = Mathx.MoveTowards(_scale, wantScale, step * MathF.Max(0.0001f, MathF.Abs(1f - pressedScale)));

        if (!_autoGraphicLooked && targetGraphic == null)
        {
            _autoGraphicLooked = true;
            targetGraphic = gameObject.GetComponent<Graphic>();
        }
        var g = targetGraphic;
        if (!EngineObject.Alive(g)) return;
        if (!ReferenceEquals(g, _tinted))
        {
            if (EngineObject.Alive(_tinted)) _tinted!.tintColor = Color.white;
            _tinted = g;
        }
        var want = !colorTint ? Color.white : !usable ? disabledColor : pressed ? pressedColor : normalColor;
        _tint = MoveTowards(_tint, want, step);
        g!.tintColor = _tint;
    }

    private static Color MoveTowards(Color a, Color b, float d) => new(
        Mathx.MoveTowards(a.r, b.r, d), Mathx.MoveTowards(a.g, b.g, d), Mathx.MoveTowards(a.b, b.b, d), Mathx.MoveTowards(a.a, b.a, d));
}
