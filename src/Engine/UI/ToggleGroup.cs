namespace Engine.UI;

/// <summary>Makes its <see cref="Toggle"/>s exclusive: turning one on turns the others off.</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>Whether the last toggle that is on may be turned off, leaving none on.</summary>
    public bool allowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    /// <summary>The toggles of this group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>Turns every toggle but <paramref name="on"/> off.</summary>
    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == on || !t.isOn) continue;
            bool keep = allowSwitchOff;
            allowSwitchOff = true; // the new one is on, so the old one may go off
            if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
            allowSwitchOff = keep;
        }
    }

    internal bool AnyOtherOn(Toggle except)
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i] != except && _toggles[i].isOn) return true;
        return false;
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return _toggles[i];
        return null;
    }

    /// <summary>Turns every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff()
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        for (int i = 0; i < _toggles.Count; i++) _toggles[i].isOn = false;
        allowSwitchOff = keep;
    }
}
