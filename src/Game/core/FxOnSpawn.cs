using Engine;

namespace Game.Core;

/// <summary>
/// The pooled-effect side of <see cref="IObjectPooler"/>: plays its particle effects each time it is
/// handed out and, after the given time, goes back to its queue and hides itself. With a time of 0 it
/// stays where it is for good, unless <see cref="untimedLifeTime"/> gives it a time of its own.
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

    private Action? _onComplete;
    private Timer.Task? _handBack;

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
        _handBack ??= HandBack;
        Timer.Schedule(this, timePlayFx, _handBack);
    }

    private void HandBack()
    {
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
        gameObject.SetActive(false);
    }
}
