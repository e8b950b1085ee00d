namespace Engine;

/// <summary>A member of the <see cref="RenderRegistry"/>'s lists: it keeps its own slot, so leaving needs no search.</summary>
internal interface IRegistered
{
    int registryIndex { get; set; }
}
