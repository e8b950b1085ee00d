using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.Run;

namespace Game.Flow.Popups;

/// <summary>
/// Base of every popup: a panel over the game, made once per scene from its template and then only
/// hidden and shown. Showing grows the panel from nothing with a small overshoot; closing shrinks it
/// and hides the object. While a popup is open the arena's drag and merge stay off.
/// </summary>
public class PopupBase : Behaviour
{
    /// <summary>The popup's rectangle; placed at the canvas centre when the popup is made.</summary>
    public RectTransform? rectTransform;
    /// <summary>The panel that scales in and out; without one the popup appears and goes at once.</summary>
    public Transform? tableTransform;

    public const float ShowSeconds = 0.8f;
    public const float CloseSeconds = 0.2f;

    /// <summary>True from <see cref="Show"/> until <see cref="Close"/>, even while the panel still shrinks.</summary>
    public bool isShowing { get; protected set; }

    public virtual void Show()
    {
        gameObject.SetActive(true);
        if (tableTransform != null)
        {
            // A reopening during the shrink must not be hidden by the shrink's end.
            tableTransform.KillTweens();
            tableTransform.localScale = System.Numerics.Vector3.Zero;
            tableTransform.TweenScale(1f, ShowSeconds).SetEase(Ease.OutBack);
        }
        isShowing = true;
        if (Controller.Exists) Controller.ins.isBlockMergeControl = true;
    }

    public virtual void Close()
    {
        if (tableTransform != null)
        {
            tableTransform.KillTweens();
            var go = gameObject;
            tableTransform.TweenScale(0f, CloseSeconds).SetEase(Ease.Linear).OnComplete(() => go.SetActive(false));
        }
        else
        {
            gameObject.SetActive(false);
        }
        isShowing = false;
        if (Controller.Exists) Controller.ins.isBlockMergeControl = false;
        GameSounds.Play(SoundEffect.ClickButton);
    }

    /// <summary>What the back key does while this popup is on top: closing it, unless the popup says otherwise.</summary>
    public virtual void OnBack() => Close();
}
