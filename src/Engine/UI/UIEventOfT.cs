/*
 * Keeps typed listeners in a list and runs them from an array copy that Invoke remakes only after
 * a change, so repeated calls allocate nothing here. An exception from a listener reaches the
 * caller and stops the rest.
 */
namespace Engine.UI;

/// <summary>A list of actions taking the new value, such as a slider's value change. See <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) { _listeners.Add(listener); _dirty = true; }
    public void RemoveListener(Action<T> listener) { if (_listeners.Remove(listener)) _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        // The local keeps this loop on its own array even if a listener changes the list and
        // invokes the event again.
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++) list[i](value);
    }

    public static UIEvent<T> operator +(UIEvent<T> e, Action<T> listener) { e.AddListener(listener); return e; }
    public static UIEvent<T> operator -(UIEvent<T> e, Action<T> listener) { e.RemoveListener(listener); return e; }
}
