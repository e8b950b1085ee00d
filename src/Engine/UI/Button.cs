namespace Engine.UI;

/// <summary>
/// A control that runs <see cref="onClick"/> when a press that began on it is released over it (the
/// pointer may leave and come back in between). Drawn a little smaller while pressed.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Run on each click while the button is interactable.</summary>
    public readonly UIEvent onClick = new();

    public Button() { pressedScale = 0.94f; }

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>
    /// Clicks the button from code (scripts, the autoplay bot); does nothing when not interactable. As with
    /// a click, a listener that throws is reported to the host's fault log and the next listener still runs.
    /// </summary>
    public void Press()
    {
        if (IsInteractable()) onClick.InvokeFor(this, nameof(onClick));
    }
}
