using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// Removes its object a fixed time after each time it is shown: hides it (<see cref="isDisable"/>),
/// destroys it, or instead replays a fade (<see cref="isFadeOut"/>).
/// </summary>
public sealed class DestroyObj : Behaviour
{
    public float lifeTime;
    public bool isDisable;
    public bool isFadeOut;
    public CanvasGroup? canvasGroup;
    /// <summary>The fade, made with auto-kill off so that it can be replayed.</summary>
    public Tween? twn_Fade;

    private Timer.Task? _disable;

    protected override void OnEnable()
    {
        if (isFadeOut && canvasGroup != null && twn_Fade != null)
        {
            canvasGroup.alpha = 1f;
            twn_Fade.Restart();
            return;
        }
        if (isDisable)
        {
            _disable ??= DisableObj;
            Timer.Schedule(this, lifeTime, _disable);
            return;
        }
        Destroy(gameObject, lifeTime);
    }

    /// <summary>Hides the object at once.</summary>
    public void DisableObj() => gameObject.SetActive(false);
}
