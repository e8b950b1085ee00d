namespace Engine;

/// <summary>A member of a <see cref="SlotList{T}"/>: it keeps its own index so removal needs no search.</summary>
internal interface ISlotted
{
    int slotIndex { get; set; }
}

/// <summary>
/// The registry an engine system keeps of its components (animators, particle systems, agents).
/// Adding and removing are O(1) and never move other members while the system walks the list:
/// a removal leaves a hole that <see cref="Compact"/> closes once the walk is over.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T?> _items = new();
    private bool _holes;

    /// <summary>Number of members.</summary>
    public int Count { get; private set; }

    /// <summary>Number of slots to walk, holes included.</summary>
    public int SlotCount => _items.Count;

    /// <summary>The member in slot <paramref name="i"/>, or null for a hole.</summary>
    public T? this[int i] => _items[i];

    public void Add(T item)
    {
        if (item.slotIndex >= 0) return;
        item.slotIndex = _items.Count;
        _items.Add(item);
        Count++;
    }

    public void Remove(T item)
    {
        int i = item.slotIndex;
        if (i < 0) return;
        _items[i] = null;
        item.slotIndex = -1;
        _holes = true;
        Count--;
    }

    /// <summary>Every slot after closing the holes, in the members' order. Do not keep the span past the walk.</summary>
    public ReadOnlySpan<T?> CompactedSpan()
    {
        Compact();
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
    }

    /// <summary>Closes the holes left by removals, keeping the members' order.</summary>
    public void Compact()
    {
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item == null) continue;
            item.slotIndex = w;
            _items[w++] = item;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }
}
