using System.Runtime.InteropServices;

namespace Game.Run;

/// <summary>
/// Stable in-place ordering of a crowd list by one number per member. The crowd is re-sorted on every
/// steering frame while it hardly ever changes order, so this is an insertion sort: one pass over a list
/// already in order, a short shift for a newcomer, and no allocation once the key buffer has grown.
/// </summary>
public sealed class CrowdOrder<T> where T : class
{
    private float[] _keys = new float[64];

    /// <summary>Sorts <paramref name="items"/> ascending by <paramref name="key"/>; equal keys keep their order.</summary>
    public void Sort(List<T> items, Func<T, float> key)
    {
        int n = items.Count;
        if (n < 2) return;
        if (_keys.Length < n) _keys = new float[Math.Max(n, _keys.Length * 2)];
        var span = CollectionsMarshal.AsSpan(items);
        var keys = _keys;
        for (int i = 0; i < n; i++) keys[i] = key(span[i]);
        for (int i = 1; i < n; i++)
        {
            float k = keys[i];
            if (keys[i - 1] <= k) continue;
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                span[j + 1] = span[j];
                j--;
            }
            keys[j + 1] = k;
            span[j + 1] = item;
        }
    }
}
