using System.Collections;
using Engine;
using Game.ArenaGrid;
using Game.Run;
using Game.Services;

namespace Game.Flow;

// The bot where a player would not stay stuck: it answers the consent question, closes what covers the
// button it wants (the way a player may close it), takes no advert while offline, and when asked for a
// number of levels it gives up, with exit code 3 and one line naming the screen, once no level has ended
// for StuckSeconds.
public sealed partial class AutoplayBot
{
    /// <summary>Seconds (unscaled game time) without a level ending after which a bot asked for levels gives up.</summary>
    public float stuckSeconds = 300f;

    /// <summary>The exit code of a bot that gave up.</summary>
    public const int StuckExitCode = 3;

    private float _lastLevelEndAt;
    private bool _gaveUp;
    private float _consentTappedAt = float.NegativeInfinity;
    private float _coverClosedAt = float.NegativeInfinity;

    /// <summary>Each frame, in any scene: the consent question and the stuck watch.</summary>
    private void WatchEveryScene()
    {
        if (!_gaveUp && levelsToPlay > 0 && Host.Time.unscaledTime - _lastLevelEndAt > stuckSeconds)
        {
            _gaveUp = true;
            Host.Log.Error($"autoplay: no level ended for {stuckSeconds:0} s of game time; stuck on {ScreenName()}");
            Host.Application.exitCode = StuckExitCode;
            Host.Application.quitRequested = true;
        }
        AnswerConsent();
    }

    /// <summary>A level ended (won or lost): the stuck watch starts again.</summary>
    private void LevelEnded() => _lastLevelEndAt = Host.Time.unscaledTime;

    // A player agrees to the privacy question, ticking the age box first when it is not ticked.
    private void AnswerConsent()
    {
        var consent = CDPR_CCPA.ins;
        if (consent == null || consent.isComplete || Host.Time.unscaledTime - _consentTappedAt < 1f) return;
        var panel = consent.GDPR != null && consent.GDPR.activeInHierarchy ? consent.GDPR
            : consent.CCPA != null && consent.CCPA.activeInHierarchy ? consent.CCPA : null;
        if (panel == null) return;
        var toggle = consent.chosenToggle;
        var target = toggle != null && !toggle.isOn ? toggle.gameObject : FindRect(panel.transform, "Btn_Agree")?.gameObject;
        var rt = target?.GetComponent<Engine.UI.RectTransform>();
        if (rt == null) return;
        var at = rt.GetScreenRect().center;
        if (!Reaches(Host.UI.Raycast(at), rt.transform)) return;
        _consentTappedAt = Host.Time.unscaledTime;
        Host.Log.Info(target == toggle?.gameObject ? "autoplay: tick the age box of the consent question" : "autoplay: agree to the consent question");
        StartRoutine(Tap(at));
    }

    /// <summary>
    /// When a popup that the bot did not open for <paramref name="target"/> covers it: a tap on that
    /// popup's way out (try again on the lose popup; OK, or while offline the close button, on the
    /// no-internet popup; the close button of the others). False when nothing covers it, or too soon after the last.
    /// </summary>
    private bool CloseCovering(GameObject target, out IEnumerator tap)
    {
        tap = null!;
        if (!SceneController.Exists || Host.Time.unscaledTime - _coverClosedAt < 1f) return false;
        var sc = SceneController.ins;
        string? button = null;
        Transform? root = null;
        if (sc.current_popupLose is { } lose && lose.gameObject.activeInHierarchy && !Under(target.transform, lose.transform))
        {
            root = lose.transform;
            button = "Btn_TryAgain";
        }
        else if (sc.TopPopup() is { } top && !Under(target.transform, top.transform) && top is not PopupEndLevel)
        {
            root = top.transform;
            button = top switch
            {
                PopupNoInternet => Online() ? "Btn_Ok" : "Btn_Close",
                PopupNewCharacter => "Btn_Ok",
                PopupLuckyBox => "Btn_Continue",
                _ => "Btn_Close",
            };
        }
        var rt = root != null && button != null ? FindRect(root, button) : null;
        if (rt == null || !rt.gameObject.activeInHierarchy) return false;
        var at = rt.GetScreenRect().center;
        if (!Reaches(Host.UI.Raycast(at), rt.transform)) return false;
        _coverClosedAt = Host.Time.unscaledTime;
        Host.Log.Info($"autoplay: {root!.gameObject.name} covers {target.name}: press {button}");
        tap = Tap(at);
        return true;
    }

    private bool Online() => Host.Application.internetReachability != NetworkReachability.NotReachable;

    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    /// <summary>The screen as the give-up line names it: the scene, and what is on top of it.</summary>
    private string ScreenName()
    {
        string scene = Host.Scenes.activeScene ?? "no scene";
        if (CDPR_CCPA.ins is { isComplete: false } consent && ((consent.GDPR?.activeInHierarchy ?? false) || (consent.CCPA?.activeInHierarchy ?? false)))
            return scene + ", the consent question";
        if (AdvertShowing()) return scene + ", an advert";
        if (!SceneController.Exists) return scene;
        var sc = SceneController.ins;
        if (sc.current_popupLose is { } lose && lose.gameObject.activeInHierarchy) return scene + ", " + lose.gameObject.name;
        if (sc.TopPopup() is { } top) return scene + ", " + top.gameObject.name;
        if (LevelManager.Exists)
        {
            var state = LevelManager.ins.levelState;
            return scene + (sc.isStartGame ? $", the level ({state})" : ", the start panel");
        }
        return scene;
    }
}
