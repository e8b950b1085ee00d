namespace Engine;

public sealed partial class EngineHost
{
    private AnimatorRunner? _animation;

    /// <summary>
    /// The runner that advances this host's animators; made when first asked for (by the first enabled
    /// animator). Once made it steps once per frame in the post-update phase (<see cref="SystemOrder.Animation"/>).
    /// </summary>
    public AnimatorRunner Animation => _animation ??= new AnimatorRunner(this);

    internal AnimatorRunner? AnimationIfCreated => _animation;
}
