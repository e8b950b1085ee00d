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
    private readonly SlotList<MeshRenderer> _renderers = new();
    private readonly SlotList<TextMesh> _texts = new();
    private readonly SlotList<MeshFigure> _figures = new();

    /// <summary>Goes up with every change to the set of static renderers that can be seen.</summary>
    public int staticVersion { get; private set; }

    /// <summary>Every live mesh renderer, active or not, in the order they were added. Do not keep the span past the frame.</summary>
    public ReadOnlySpan<MeshRenderer?> renderers => _renderers.CompactedSpan();

    /// <summary>Every live 3D text, active or not, in the order they were added. Do not keep the span past the frame.</summary>
    public ReadOnlySpan<TextMesh?> texts => _texts.CompactedSpan();

    internal void Add(MeshRenderer r)
    {
        if (r.registryIndex >= 0) return;
        _renderers.Add(r);
        if (r.isStatic) staticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.registryIndex < 0) return;
        _renderers.Remove(r);
        if (r.isStatic) staticVersion++;
    }

    /// <summary>Every live figure, active or not, in the order they were added. Do not keep the span past the frame.</summary>
    public ReadOnlySpan<MeshFigure?> figures => _figures.CompactedSpan();

    internal void Add(TextMesh t) => _texts.Add(t);

    internal void Add(MeshFigure f) => _figures.Add(f);

    internal void Remove(MeshFigure f) => _figures.Remove(f);

    internal void Remove(TextMesh t) => _texts.Remove(t);

    internal void StaticChanged() => staticVersion++;
}
