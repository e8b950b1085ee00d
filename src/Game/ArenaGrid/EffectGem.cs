using System.Collections;
using System.Numerics;
using Engine;

namespace Game.ArenaGrid;

/// <summary>
/// Gems that fly from a point to a target along random quadratic curves in the screen's plane, more
/// gems for larger amounts. No screen uses it at present; it is kept ready for one that will.
/// </summary>
public sealed class EffectGem : Behaviour
{
    /// <summary>Points of a gem's path after the start: 40 steps of 0.025.</summary>
    public const int PathSteps = 40;

    private int amountObj;
    public Template? gemBase;
    public List<Transform> poolArrayGem = new();

    /// <summary>Number of gems of the last effect.</summary>
    public int lastAmount => amountObj;

    /// <summary>Flies gems from <paramref name="orgin"/> to <paramref name="target"/>; <paramref name="close"/> runs when the first arrives, or at once for an amount of 0.</summary>
    public void ShowEffect(int _amount, Vector3 orgin, Transform target, Action? close)
    {
        if (_amount == 0)
        {
            close?.Invoke();
            return;
        }
        int n = GemCount(_amount);
        amountObj = n;
        var to = target.position;
        StartRoutine(CreaterGem(n, new Vector2(orgin.X, orgin.Y), new Vector2(to.X, to.Y), close));
    }

    /// <summary>How many gems an amount shows: 2 up to 50, then one more for each band up to 9 above 1000.</summary>
    public static int GemCount(int amount) => amount switch
    {
        <= 50 => 2,
        <= 100 => 3,
        <= 200 => 4,
        <= 300 => 5,
        <= 400 => 6,
        <= 500 => 7,
        <= 1000 => 8,
        _ => 9,
    };

    public IEnumerator CreaterGem(int n, Vector2 from, Vector2 to, Action? close)
    {
        yield return new WaitForSeconds(0.2f);
        int pooled = poolArrayGem.Count;
        var gems = new Transform[n];
        for (int k = 0; k < n; k++)
        {
            Transform gem;
            if (k < pooled && !poolArrayGem[k].gameObject.activeSelf) gem = poolArrayGem[k];
            else
            {
                if (gemBase == null)
                {
                    Host.Log.Error("EffectGem: no gem template");
                    close?.Invoke();
                    yield break;
                }
                gem = Instantiate(gemBase, transform).transform;
                gem.gameObject.SetActive(false);
                poolArrayGem.Add(gem);
            }
            gem.localEulerAngles = Vector3.Zero;
            gem.position = new Vector3(from.X, from.Y, 0f);
            gems[k] = gem;
        }
        yield return new WaitForSeconds(0.1f);
        var gap = new WaitForSeconds(0.08f);
        for (int k = 0; k < n; k++)
        {
            gems[k].gameObject.SetActive(true);
            StartRoutine(CorMoveGem(gems[k], new Vector3(to.X, to.Y, 0f), k == 0 ? close : null));
            yield return gap;
        }
    }

    public IEnumerator CorMoveGem(Transform gem, Vector3 target, Action? callBack)
    {
        var p0 = new Vector2(gem.position.X, gem.position.Y);
        var p2 = new Vector2(target.X, target.Y);
        var rng = Game.Core.Util.rng;
        float r1 = Range(rng, 1.5f, 3.5f), r2 = Range(rng, -1.5f, 1.5f), r3 = Range(rng, 1.5f, 3.5f), r4 = Range(rng, -1.5f, 1.5f);
        var p1 = new Vector2((p0.X + p2.X) / r1 + r2, (p0.Y + p2.Y) / r3 + r4);
        var points = new Vector2[PathSteps + 1];
        bezier_level2(p0, p1, p2, 0.025f, points, PathSteps);
        var step = new WaitForSeconds(0.01f);
        for (int j = 0; j < points.Length; j++)
        {
            gem.position = new Vector3(points[j].X, points[j].Y, 0f);
            yield return step;
        }
        gem.gameObject.SetActive(false);
        callBack?.Invoke();
    }

    /// <summary>Fills <paramref name="result"/> with <paramref name="count"/> points of the quadratic curve p0, p1, p2 at steps of <paramref name="dt"/>, then p2.</summary>
    public static void bezier_level2(Vector2 p0, Vector2 p1, Vector2 p2, float dt, Vector2[] result, int count)
    {
        for (int j = 0; j < count; j++)
        {
            float t = j * dt, u = 1f - t;
            result[j] = u * u * p0 + 2f * t * u * p1 + t * t * p2;
        }
        result[count] = p2;
    }

    private static float Range(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
