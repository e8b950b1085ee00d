namespace Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/> and <see cref="graphic"/> (a check mark) is shown only
/// while on. In a <see cref="ToggleGroup"/> at most one toggle is on, and one always is unless the group
/// allows switching off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Run with the new state whenever it changes, except through <see cref="SetIsOnWithoutNotify"/>.</summary>
    public readonly UIEvent<bool> onValueChanged = new();

    private bool _isOn;
    private Graphic? _graphic;
    private ToggleGroup? _group;

    public bool isOn { get => _isOn; set => Set(value, true); }

    /// <summary>The graphic enabled while the toggle is on.</summary>
    public Graphic? graphic { get => _graphic; set { _graphic = value; UpdateGraphic(); } }

    /// <summary>The group this toggle belongs to, or null.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group != null)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyToggleOn(this, true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && !_group.allowSwitchOff && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        if (value && _group != null) _group.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !_isOn;
    }

    private void UpdateGraphic()
    {
        if (EngineObject.Alive(_graphic)) _graphic!.enabled = _isOn;
    }

    protected override void OnDestroy()
    {
        _group?.Unregister(this);
    }
}
