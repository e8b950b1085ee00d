using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Game.ArenaGrid;

/// <summary>One coin of a reward burst: flies to a point and hides on arrival.</summary>
public sealed class FlyReward : Behaviour
{
    public Transform? myTransform;

    protected override void Awake() => myTransform ??= transform;

    /// <summary>Shows the coin and moves it to the world point <paramref name="des"/> in <paramref name="flyTime"/>, speeding up (InExpo).</summary>
    public void FlyTo(Vector3 des, float flyTime, Action? action)
    {
        gameObject.SetActive(true);
        var t = myTransform ?? transform;
        t.TweenMove(des, flyTime).SetEase(Ease.InExpo).OnComplete(() => CompleteFly(action));
    }

    /// <summary>Hides the coin, then runs <paramref name="action"/>.</summary>
    public void CompleteFly(Action? action)
    {
        gameObject.SetActive(false);
        action?.Invoke();
    }
}
