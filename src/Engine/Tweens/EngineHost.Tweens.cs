using Engine.Tweens;

namespace Engine;

public sealed partial class EngineHost
{
    private TweenRunner? _tweens;

    /// <summary>
    /// The host's tweens. Made on first use; from then on it advances every tween once per frame in the
    /// <see cref="SystemPhase.PostUpdate"/> phase, before the other post-update systems (<see cref="SystemOrder.Tweens"/>).
    /// </summary>
    public TweenRunner Tweens => _tweens ??= new TweenRunner(this);
}
