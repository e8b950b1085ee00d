using Engine;

namespace Game.Core;

/// <summary>
/// The pooled-effect side of <see cref="IObjectPooler"/>: plays its particle effects each time it is
/// handed out and, after the given time, goes back to its queue and hides itself. With a time of 0 it
/// stays where it is for good, unless <see cref="untimedLifeTime"/> gives it a time of its own.
/// The wait belongs to this component: hidden, disabled or destroyed before it is over, the effect is
/// not taken back.
/// </summary>
public sealed class FxOnSpawn : Behaviour, IObjectPooler
{
    public ParticleSystem[] fxs = Array.Empty<ParticleSystem>();
    /// <summary>
    /// Seconds after which a copy handed out with a time of 0 still goes back. Left at 0, such a copy is
    /// never taken back. One-shot effects (hits, pick-ups) set it so that a long fight reuses its copies
    /// instead of making a new one for every hit.
    /// </summary>
    public float untimedLifeTime;

    /// <summary>How often the effect has been disabled; a countdown started before the latest time is void.</summary>
    internal int hides;

    private Action? _onComplete;
    private Timer.Task? _handBack;

    // The particle buffers are taken when the copy is made, with the scene's pools, rather than at its
    // first showing in the middle of a fight.
    protected override void Awake()
    {
        for (int i = 0; i < fxs.Length; i++)
        {
            var fx = fxs[i];
            if (fx != null && !fx.IsDestroyed) fx.Emit(0);
        }
    }

    public void OnSpawnObject(Action? OnComplete, float timePlayFx)
    {
        for (int i = 0; i < fxs.Length; i++)
        {
            var fx = fxs[i];
            if (fx == null || fx.IsDestroyed) continue;
            // Start from a clean cycle even if the copy was handed out again while still playing.
            fx.Stop(clear: true);
            fx.Play();
        }
        if (timePlayFx == 0) timePlayFx = untimedLifeTime;
        if (timePlayFx == 0) return;
        _onComplete = OnComplete;
        // The scene's pooler counts the wait down without a routine object per use; without one the
        // wait is an ordinary delayed task of this component.
        if (ObjectPooler.Exists && ObjectPooler.ins.CountDown(this, timePlayFx))
        {
            Timer.behaviour = this;
            return;
        }
        _handBack ??= HandBack;
        Timer.Schedule(this, timePlayFx, _handBack);
    }

    protected override void OnDisable() => hides++;

    /// <summary>Runs the hand-back given at the spawn, so the copy is queued again, then hides the copy.</summary>
    internal void HandBack()
    {
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
        gameObject.SetActive(false);
    }
}
