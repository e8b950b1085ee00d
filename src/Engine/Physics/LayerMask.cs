namespace Engine;

/// <summary>A set of physics layers as 32 bits; bit <c>n</c> stands for layer <c>n</c>. Converts to and from <see cref="int"/>.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The bits of the mask.</summary>
    public readonly int value;

    public LayerMask(int value) { this.value = value; }

    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);
    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>The mask of a single layer (0 to 31).</summary>
    public static LayerMask FromLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31");
        return new LayerMask(1 << layer);
    }

    /// <summary>True when <paramref name="layer"/> is in the mask; layers outside 0–31 never are.</summary>
    public bool Contains(int layer) => (uint)layer <= 31 && (value & (1 << layer)) != 0;

    /// <summary>This mask with <paramref name="layer"/> added.</summary>
    public LayerMask With(int layer) => new(value | FromLayer(layer).value);
    /// <summary>This mask with <paramref name="layer"/> removed.</summary>
    public LayerMask Without(int layer) => new(value & ~FromLayer(layer).value);

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int bits) => new(bits);

    public bool Equals(LayerMask other) => value == other.value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override string ToString() => $"LayerMask(0x{value:X8})";
}
