namespace Engine;

/// <summary>
/// Marks an object whose mesh renderers beneath it make one figure (a soldier), so that a renderer may
/// draw a far figure as one pre-merged mesh instead of part by part. The game says how the figure stands
/// through <see cref="pose"/>: two figures whose parts look alike (shapes, colours, what is shown) and whose
/// pose keys are equal have their parts placed alike relative to this object, within what a few pixels can
/// show. Figures do not nest.
/// </summary>
public sealed class MeshFigure : Component, ISlotted
{
    /// <summary>The pose key the game sets each frame; below 0 the figure is always drawn part by part.</summary>
    public int pose = -1;

    /// <summary>Goes up when a renderer beneath is added or removed, or an object moves in or out beneath.</summary>
    public int partsVersion { get; private set; }

    /// <summary>What a renderer keeps for this figure between frames; the engine never reads it.</summary>
    public object? rendererState;

    int ISlotted.slotIndex { get => registryIndex; set => registryIndex = value; }
    internal int registryIndex = -1;

    protected internal override void OnAddedInternal()
    {
        gameObject.figure = this;
        partsVersion++;
        Host.Rendering.Add(this);
    }

    protected internal override void OnRemovedInternal()
    {
        if (gameObject.figure == this) gameObject.figure = null;
        Host.Rendering.Remove(this);
        // Whatever was above it may now own the parts.
        Touch(transform.parent);
    }

    /// <summary>Tells the nearest figure at or above <paramref name="t"/> that the renderers beneath it changed.</summary>
    internal static void Touch(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var f = t.gameObject.figure;
            if (f != null)
            {
                f.partsVersion++;
                return;
            }
        }
    }
}
