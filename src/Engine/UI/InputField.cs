namespace Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes the characters typed each frame
/// (<see cref="Input.typedText"/>), Backspace removes the last character (repeating while held), and
/// Enter, Escape or a press anywhere else ends the edit, running <see cref="onEndEdit"/>. The text is
/// shown by <see cref="textComponent"/>, and <see cref="placeholder"/> is shown while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public Text? textComponent;
    /// <summary>Shown while the text is empty (a hint such as "Enter a level").</summary>
    public Graphic? placeholder;
    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate = 1.2f;
    /// <summary>Run with the text whenever it changes.</summary>
    public readonly UIEvent<string> onValueChanged = new();
    /// <summary>Run with the text when an edit ends (Enter, Escape, a press elsewhere, or <see cref="DeactivateInputField"/>).</summary>
    public readonly UIEvent<string> onEndEdit = new();
    /// <summary>Run with the text when Enter ends the edit, before <see cref="onEndEdit"/>.</summary>
    public readonly UIEvent<string> onSubmit = new();

    private string _text = "";
    private string? _shown;
    private bool _focused;
    private float _focusTime;
    private float _backspaceNext;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (value == _text) return;
            _text = value;
            onValueChanged.Invoke(_text);
            RefreshShown();
        }
    }

    public bool isFocused => _focused;

    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        RefreshShown();
    }

    /// <summary>Focuses the field so that it takes typed characters.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || _focused) return;
        Host.UI.SetFocused(this);
        _focused = true;
        _focusTime = Host.Time.realtimeSinceStartup;
    }

    /// <summary>Ends the edit (if focused) and runs <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        if (EngineObject.Alive(textComponent)) textComponent!.caretVisible = false;
        Host.UI.ClearFocused(this);
        onEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) ActivateInputField();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShown();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Takes this frame's typing; run once per frame by the event system while focused.</summary>
    internal void ProcessKeys(Input input, float now)
    {
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var typed = input.typedText;
        if (typed.Length > 0)
        {
            string next = _text;
            for (int i = 0; i < typed.Length; i++)
            {
                char c = typed[i];
                if (characterLimit > 0 && next.Length >= characterLimit) break;
                if (char.IsHighSurrogate(c) && i + 1 < typed.Length)
                {
                    if (contentType == InputContentType.Standard && (characterLimit <= 0 || next.Length + 2 <= characterLimit))
                        next += typed.Substring(i, 2);
                    i++;
                    continue;
                }
                if (Accepts(next, c)) next += c;
            }
            text = next;
        }
        if (input.GetKeyDown(Key.Backspace)) { RemoveLast(); _backspaceNext = now + 0.45f; }
        else if (input.GetKey(Key.Backspace) && now >= _backspaceNext) { RemoveLast(); _backspaceNext = now + 0.05f; }
        if (input.GetKeyDown(Key.Enter))
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Escape)) { DeactivateInputField(); return; }
        if (EngineObject.Alive(textComponent))
        {
            float period = caretBlinkRate > 0 ? 1f / caretBlinkRate : float.PositiveInfinity;
            float phase = (now - _focusTime) % period;
            textComponent!.caretVisible = phase < period * 0.5f;
        }
    }

    private bool Accepts(string current, char c)
    {
        if (char.IsControl(c)) return false;
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && current.Length == 0);
            case InputContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.'));
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }

    private void RemoveLast()
    {
        if (_text.Length == 0) return;
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        text = _text[..^cut];
    }

    private void RefreshShown()
    {
        if (EngineObject.Alive(textComponent) && !ReferenceEquals(_shown, _text))
        {
            textComponent!.text = _text;
            _shown = _text;
        }
        if (EngineObject.Alive(placeholder)) placeholder!.enabled = _text.Length == 0;
    }
}
