namespace Engine;

/// <summary>
/// The host's mesh renderers and 3D texts in flat lists, in the order they were added, so that a renderer
/// finds what to draw without walking the object tree. Destroyed members leave the lists at once (their
/// slot is closed the next time a list is read). The registry also counts the changes that matter to a
/// renderer that bakes static renderers (<see cref="MeshRenderer.isStatic"/>) into merged meshes: a static
/// renderer added, marked or unmarked, shown or hidden with its object, or destroyed.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer?> _renderers = new();
    private readonly List<TextMesh?> _texts = new();
    private bool _rendererHoles, _textHoles;

    /// <summary>Goes up with every change to the set of static renderers that can be seen.</summary>
    public int staticVersion { get; private set; }

    /// <summary>Every live mesh renderer, active or not, in the order they were added. Do not keep the span past the frame.</summary>
    public ReadOnlySpan<MeshRenderer?> renderers
    {
        get
        {
            if (_rendererHoles) { Compact(_renderers); _rendererHoles = false; }
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_renderers);
        }
    }

    /// <summary>Every live 3D text, active or not, in the order they were added. Do not keep the span past the frame.</summary>
    public ReadOnlySpan<TextMesh?> texts
    {
        get
        {
            if (_textHoles) { Compact(_texts); _textHoles = false; }
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_texts);
        }
    }

    internal void Add(MeshRenderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = _renderers.Count;
        _renderers.Add(r);
        if (r.isStatic) staticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.registryIndex < 0) return;
        _renderers[r.registryIndex] = null;
        r.registryIndex = -1;
        _rendererHoles = true;
        if (r.isStatic) staticVersion++;
    }

    internal void Add(TextMesh t)
    {
        if (t.registryIndex >= 0) return;
        t.registryIndex = _texts.Count;
        _texts.Add(t);
    }

    internal void Remove(TextMesh t)
    {
        if (t.registryIndex < 0) return;
        _texts[t.registryIndex] = null;
        t.registryIndex = -1;
        _textHoles = true;
    }

    internal void StaticChanged() => staticVersion++;

    private static void Compact<T>(List<T?> list) where T : class, IRegistered
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var item = list[r];
            if (item == null) continue;
            item.registryIndex = w;
            list[w++] = item;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
