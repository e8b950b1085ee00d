namespace Engine.UI;

/// <summary>
/// A control that runs <see cref="onClick"/> when a press that began on it is released over it without
/// having moved further than the event system's drag threshold (the pointer may leave and come back within
/// it). Drawn a little smaller while pressed.
/// <para>
/// With <see cref="repeatWhileHeld"/> a press held on the button clicks it again after
/// <see cref="repeatDelay"/> and then every <see cref="repeatInterval"/> seconds of real time, for as long as
/// the pointer stays on it; the release of a press that has repeated adds no click of its own.
/// </para>
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Run on each click while the button is interactable.</summary>
    public readonly UIEvent onClick = new();

    /// <summary>Keep clicking while the press is held on the button.</summary>
    public bool repeatWhileHeld;
    /// <summary>Seconds of real time a press is held before the first repeat.</summary>
    public float repeatDelay = 0.4f;
    /// <summary>Seconds of real time between repeats after the first.</summary>
    public float repeatInterval = 0.12f;

    private float _heldFor;
    private float _nextRepeat;
    private int _repeats;

    public Button() { pressedScale = 0.94f; }

    /// <summary>Clicks made by holding the current (or last) press.</summary>
    public int repeatsThisPress => _repeats;

    /// <summary>True while <see cref="onClick"/> runs for a repeat of a held press (not for a tap or a press from code).</summary>
    public bool isRepeatClick { get; private set; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _heldFor = 0f;
        _nextRepeat = repeatDelay;
        _repeats = 0;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_repeats > 0) return;
        Press();
    }

    internal override void StepHeld(float realDelta)
    {
        if (!repeatWhileHeld || !isPressed || !IsInteractable()) return;
        _heldFor += realDelta;
        // At most one repeat a frame: a long frame does not pour out a burst of purchases.
        if (_heldFor < _nextRepeat) return;
        _repeats++;
        _nextRepeat = _heldFor + MathF.Max(0.02f, repeatInterval);
        isRepeatClick = true;
        try { Press(); }
        finally { isRepeatClick = false; }
    }

    /// <summary>
    /// Clicks the button from code (scripts, the autoplay bot); does nothing when not interactable. As with
    /// a click, a listener that throws is reported to the host's fault log and the next listener still runs.
    /// </summary>
    public void Press()
    {
        if (IsInteractable()) onClick.InvokeFor(this, nameof(onClick));
    }
}
