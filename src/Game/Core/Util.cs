namespace Game.Core;

/// <summary>Small shared helpers.</summary>
public static class Util
{
    /// <summary>The shared random source, seeded from the time of first use.</summary>
    public static Random rng = new();

    /// <summary>Shuffles <paramref name="list"/> in place, walking from the end towards the front.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
