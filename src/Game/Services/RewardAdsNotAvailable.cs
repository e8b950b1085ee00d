using Engine;
using Engine.UI;

namespace Game.Services;

/// <summary>
/// The notice that no rewarded advert is ready: it fades in when shown, stays a moment and hides itself,
/// so that the next failed request can show it again. Timed in real time, like the ads.
/// </summary>
public sealed class RewardAdsNotAvailable : Behaviour
{
    public CanvasGroup? cgNotice;
    public float time_Show = 2f;
    public float time_Fade = 0.25f;

    private float _shownAt;

    protected override void OnEnable()
    {
        _shownAt = Time.realtimeSinceStartup;
        if (cgNotice != null) cgNotice.alpha = 0;
    }

    protected override void Update()
    {
        float t = Time.realtimeSinceStartup - _shownAt;
        if (t >= time_Show)
        {
            gameObject.SetActive(false);
            return;
        }
        if (cgNotice == null) return;
        float fadeIn = time_Fade > 0 ? t / time_Fade : 1f;
        float fadeOut = time_Fade > 0 ? (time_Show - t) / time_Fade : 1f;
        cgNotice.alpha = Math.Clamp(Math.Min(fadeIn, fadeOut), 0f, 1f);
    }
}
