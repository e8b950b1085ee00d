namespace Engine;

/// <summary>
/// Where the host reports exceptions thrown by game code it called (lifecycle steps, contact callbacks,
/// routines and their wait conditions, scene-loaded listeners, tween callbacks, animation events, UI
/// actions), reached as <see cref="EngineHost.Faults"/>.
/// The host goes on with the next component after each one.
/// <para>
/// The first time a fault is seen it is logged as an error with the component's type, its object's name,
/// the callback and the exception with its stack. A fault is the same one when the same component type
/// throws the same exception type from the same method in the same callback, whichever object it is on:
/// each repeat is only counted, and one warning line with the count is written once
/// <see cref="summarySeconds"/> of real time have passed since the last line about it (and when the host
/// is disposed), so a fault that repeats every frame writes a few lines a minute, not sixty a second.
/// </para>
/// </summary>
public sealed class FaultLog
{
    private readonly EngineHost _host;
    private readonly Dictionary<Key, Entry> _seen = new();
    private readonly List<Entry> _counting = new();

    /// <summary>Real seconds between two lines about one repeating fault.</summary>
    public float summarySeconds = 10f;

    internal FaultLog(EngineHost host) { _host = host; }

    /// <summary>Number of faults reported, repeats included.</summary>
    public long total { get; private set; }

    /// <summary>Number of different faults reported.</summary>
    public int distinct => _seen.Count;

    /// <summary>
    /// Reports an exception thrown by <paramref name="source"/> (a component, an object or another value
    /// that names where it happened) in <paramref name="callback"/>. Logs it the first time, counts it after.
    /// </summary>
    public void Report(object? source, string callback, Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        total++;
        var key = new Key(source?.GetType(), callback, error.GetType(), ThrowSite(error));
        if (_seen.TryGetValue(key, out var entry))
        {
            if (entry.repeats++ == 0) _counting.Add(entry);
            return;
        }
        entry = new Entry(Describe(source, callback), error.GetType().Name, _host.Time.realtimeSinceStartupAsDouble);
        _seen.Add(key, entry);
        _host.Log.Error($"{entry.where} failed: {error}");
    }

    /// <summary>Writes the count lines that are due; the host calls it at the end of every frame.</summary>
    internal void EndFrame()
    {
        if (_counting.Count == 0) return;
        double now = _host.Time.realtimeSinceStartupAsDouble;
        for (int i = _counting.Count - 1; i >= 0; i--)
        {
            var e = _counting[i];
            if (now - e.lastLine < summarySeconds) continue;
            WriteCount(e, now);
            _counting.RemoveAt(i);
        }
    }

    /// <summary>Writes every count not yet written (the host is closing).</summary>
    internal void Flush()
    {
        double now = _host.Time.realtimeSinceStartupAsDouble;
        foreach (var e in _counting) WriteCount(e, now);
        _counting.Clear();
    }

    private void WriteCount(Entry e, double now)
    {
        _host.Log.Warning($"{e.where} failed again {e.repeats} more time{(e.repeats == 1 ? "" : "s")} ({e.exception})");
        e.repeats = 0;
        e.lastLine = now;
    }

    private static string Describe(object? source, string callback) => source switch
    {
        Component c => $"{c.GetType().Name}.{callback} on '{ObjectName(c)}'",
        GameObject go => $"{callback} on '{go.name}'",
        null => callback,
        _ => $"{callback} of '{source}'",
    };

    private static string ObjectName(Component c)
    {
        // A component torn off its object still names the object it had.
        try { return c.gameObject.name; }
        catch (InvalidOperationException) { return c.name; }
    }

    /// <summary>
    /// The frame the exception was thrown in, as its stack trace names it (the method and, where the
    /// build has them, file and line): two throws of one kind from different places are different faults.
    /// Read from the text because a native build keeps no method metadata to compare.
    /// </summary>
    private static string? ThrowSite(Exception error)
    {
        var trace = error.StackTrace;
        if (trace == null) return null;
        int end = trace.IndexOf('\n');
        return (end < 0 ? trace : trace[..end]).Trim();
    }

    private readonly record struct Key(Type? source, string callback, Type exception, string? site);

    private sealed class Entry
    {
        public readonly string where;
        public readonly string exception;
        public int repeats;
        public double lastLine;

        public Entry(string where, string exception, double at)
        {
            this.where = where;
            this.exception = exception;
            lastLine = at;
        }
    }
}
