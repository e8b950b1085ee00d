namespace Engine;

public sealed partial class EngineHost
{
    private AnimatorRunner? _animation;

    /// <summary>The runner that advances this host's animators; made when first asked for (by the first enabled animator).</summary>
    public AnimatorRunner Animation
    {
        get
        {
            if (_animation == null)
            {
                _animation = new AnimatorRunner(this);
                AddSystem(SystemPhase.PostUpdate, 10, _animation.Step);
            }
            return _animation;
        }
    }

    internal AnimatorRunner? AnimationIfCreated => _animation;
}
