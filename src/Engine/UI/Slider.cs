using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a handle. The fill's
/// anchors are set to cover the filled part of its parent and the handle's anchors to sit at the value,
/// so lay them out with zero size delta along the slider's axis. While interactable, pressing or
/// dragging anywhere on the slider sets the value from the pointer (without a drag threshold).
/// Setting <see cref="value"/> from code (tweens, the loading bar) works whether or not it is interactable.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    /// <summary>Round the value to whole numbers.</summary>
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Run with the new value whenever it changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
    public readonly UIEvent<float> onValueChanged = new();

    private float _value;
    private RectTransform? _fill, _handle;

    /// <summary>The rectangle stretched to show the value (its anchors are driven).</summary>
    public RectTransform? fillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    /// <summary>The rectangle placed at the value (its anchors along the axis are driven).</summary>
    public RectTransform? handleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public float value
    {
        get => wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : Mathx.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathx.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private bool reverse => direction == SliderDirection.RightToLeft || direction == SliderDirection.TopToBottom;
    private int axis => direction == SliderDirection.LeftToRight || direction == SliderDirection.RightToLeft ? 0 : 1;

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float nv = normalizedValue;
        int ax = axis;
        if (EngineObject.Alive(_fill))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reverse) SetAxis(ref min, ax, 1f - nv); else SetAxis(ref max, ax, nv);
            _fill!.SetAnchors(min, max);
        }
        if (EngineObject.Alive(_handle))
        {
            var min = _handle!.anchorMin;
            var max = _handle.anchorMax;
            float p = reverse ? 1f - nv : nv;
            SetAxis(ref min, ax, p);
            SetAxis(ref max, ax, p);
            _handle.SetAnchors(min, max);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && isPointerDown) SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void SetFromPointer(Vector2 screen)
    {
        var area = AreaRect();
        if (!area.ScreenPointToLocal(screen, out var lp)) return;
        var r = area.rect;
        float t = axis == 0
            ? (r.width > 0 ? (lp.X - r.x) / r.width : 0f)
            : (r.height > 0 ? (lp.Y - r.y) / r.height : 0f);
        t = Mathx.Clamp01(t);
        normalizedValue = reverse ? 1f - t : t;
    }

    /// <summary>The rectangle the pointer is measured against: the handle's or fill's parent, else the slider itself.</summary>
    private RectTransform AreaRect()
    {
        var p = EngineObject.Alive(_handle) ? _handle!.transform.parent : EngineObject.Alive(_fill) ? _fill!.transform.parent : null;
        var rt = p?.gameObject.GetComponent<RectTransform>();
        return rt ?? gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }
}
