namespace Engine.UI;

/// <summary>
/// A list of actions run in the order they were added, such as a button's click. A listener may add or
/// remove listeners while it runs; the change applies from the next call.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener) { _listeners.Add(listener); _dirty = true; }
    public void RemoveListener(Action listener) { if (_listeners.Remove(listener)) _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    /// <summary>Runs every listener. An exception in one listener propagates after it is thrown; later ones do not run.</summary>
    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    /// <summary>
    /// Runs every listener on behalf of <paramref name="owner"/> (a control acting on the player's input):
    /// a listener that throws is reported to the host's fault log as <paramref name="owner"/>'s
    /// <paramref name="name"/>, and the next listener still runs.
    /// </summary>
    internal void InvokeFor(Component owner, string name)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { owner.Host.Faults.Report(owner, name, e); }
        }
    }

    public static UIEvent operator +(UIEvent e, Action listener) { e.AddListener(listener); return e; }
    public static UIEvent operator -(UIEvent e, Action listener) { e.RemoveListener(listener); return e; }
}
