namespace Engine;

/// <summary>
/// A uniform spatial hash: cells of one size, keyed by integer cell coordinates, each holding a list of
/// item indices. It is rebuilt every step; clearing is a stamp increment, and its arrays grow only when a
/// step needs more room than any step before, so a steady world allocates nothing.
/// </summary>
internal sealed class SpatialGrid
{
    private long[] _keys = new long[256];
    private int[] _heads = new int[256];
    private int[] _stamps = new int[256];
    private int _mask = 255;
    private int _stamp = 1;
    private int[] _next = new int[256];
    private int[] _items = new int[256];
    private int _entryCount;

    /// <summary>Clears the grid and makes room for <paramref name="entries"/> cell entries.</summary>
    public void Begin(int entries)
    {
        _entryCount = 0;
        Reserve(entries);
        _stamp++;
        if (_stamp == int.MaxValue) { Array.Clear(_stamps); _stamp = 1; }
    }

    /// <summary>Makes room for <paramref name="entries"/> cell entries ahead of a step that needs them.</summary>
    public void Reserve(int entries)
    {
        if (_next.Length < entries)
        {
            int n = NextPow2(entries);
            _next = new int[n];
            _items = new int[n];
        }
        int buckets = NextPow2(Math.Max(256, entries * 2));
        if (_keys.Length < buckets)
        {
            _keys = new long[buckets];
            _heads = new int[buckets];
            _stamps = new int[buckets];
            _mask = buckets - 1;
            _stamp = 0;
        }
    }

    /// <summary>Adds <paramref name="item"/> to the cell (x, y, z).</summary>
    public void Insert(int x, int y, int z, int item)
    {
        long key = Key(x, y, z);
        int slot = Find(key, true);
        int e = _entryCount++;
        _items[e] = item;
        _next[e] = _heads[slot];
        _heads[slot] = e;
    }

    /// <summary>The first entry of the cell (x, y, z), or -1 when it is empty.</summary>
    public int First(int x, int y, int z)
    {
        int slot = Find(Key(x, y, z), false);
        return slot < 0 ? -1 : _heads[slot];
    }

    public int Next(int entry) => _next[entry];
    public int Item(int entry) => _items[entry];

    private int Find(long key, bool create)
    {
        int i = Hash(key) & _mask;
        while (true)
        {
            if (_stamps[i] != _stamp)
            {
                if (!create) return -1;
                _stamps[i] = _stamp;
                _keys[i] = key;
                _heads[i] = -1;
                return i;
            }
            if (_keys[i] == key) return i;
            i = (i + 1) & _mask;
        }
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }

    private static int NextPow2(int v)
    {
        int n = 1;
        while (n < v) n <<= 1;
        return n;
    }
}
