using System.Globalization;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Flow.Popups;

/// <summary>
/// The developer popup: jump to a level, relabel the level, hide the HUD, fill the gold and switch the
/// adverts off. The switches are applied when it closes, and only while cheats are on.
/// </summary>
public sealed class PopupCheat : PopupBase
{
    public const int CheatGold = 99999;

    public InputField? inputLevel;
    public InputField? inputLevelText;
    public Text? txt_currentlevel;
    public Toggle? toggle_HideUIGameplay;
    public Toggle? toggle_CheatGold;
    public Toggle? toggle_NoBanner, toggle_NoInter, toggle_NoReward;

    public override void Show()
    {
        base.Show();
        if (txt_currentlevel != null)
        {
            var level = LevelManager.Exists ? LevelManager.ins.currentLevel : null;
            txt_currentlevel.text = level != null ? level.gameObject.name : "";
        }
        if (!Cheats(out var gm)) return;
        toggle_HideUIGameplay?.SetIsOnWithoutNotify(gm.isHideUI);
        toggle_CheatGold?.SetIsOnWithoutNotify(false);
        toggle_NoBanner?.SetIsOnWithoutNotify(gm.isRemoveBannerAds);
        toggle_NoInter?.SetIsOnWithoutNotify(gm.isRemoveInterAds);
        toggle_NoReward?.SetIsOnWithoutNotify(gm.isRemoveRewardAds);
    }

    public override void Close()
    {
        base.Close();
        if (!Cheats(out _)) return;
        Reload_HideUIGameplay();
        Reload_CheatGold();
        Reload_NoBanner();
        Reload_NoInter();
        Reload_NoReward();
    }

    public void Reload_HideUIGameplay()
    {
        if (!GameManager.Exists) return;
        var gm = GameManager.ins;
        gm.isHideUI = IsOn(toggle_HideUIGameplay);
        if (gm.currentScene != Scene.Main || !SceneController.Exists) return;
        var sc = SceneController.ins;
        float alpha = gm.isHideUI ? 0f : 1f;
        if (sc.cgForm != null) sc.cgForm.alpha = alpha;
        if (sc.cgBlock != null) sc.cgBlock.alpha = alpha;
    }

    public void Reload_CheatGold()
    {
        if (IsOn(toggle_CheatGold) && DataManager.Exists) DataManager.ins.gameSave.gold = CheatGold;
    }

    public void Reload_NoBanner()
    {
        if (!GameManager.Exists) return;
        GameManager.ins.isRemoveBannerAds = IsOn(toggle_NoBanner);
        GameManager.ins.RequestBannerReload();
    }

    public void Reload_NoInter()
    {
        if (GameManager.Exists) GameManager.ins.isRemoveInterAds = IsOn(toggle_NoInter);
    }

    public void Reload_NoReward()
    {
        if (GameManager.Exists) GameManager.ins.isRemoveRewardAds = IsOn(toggle_NoReward);
    }

    /// <summary>Plays the typed level from the next level start on; a text that is not a whole number changes nothing.</summary>
    public void GoToLevel()
    {
        if (!GameManager.Exists) return;
        var text = inputLevel?.text ?? "";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level))
        {
            Host.Log.Error($"Lỗi GoToLevel: '{text}' is not a whole number");
            return;
        }
        GameManager.ins.level = level;
        GameManager.ins.ChangeScene(Scene.Main);
    }

    /// <summary>Puts the typed text on the HUD's level label, then closes (so the switches apply).</summary>
    public void Edit()
    {
        if (SceneController.Exists) SceneController.ins.setLevelLabel?.Invoke(LevelLabelPrefix + (inputLevelText?.text ?? ""));
        Close();
    }

    public const string LevelLabelPrefix = "关卡 ";

    private static bool IsOn(Toggle? t) => t != null && t.isOn;

    private static bool Cheats(out GameManager gm)
    {
        gm = GameManager.Exists ? GameManager.ins : null!;
        return gm != null && gm.isCheat;
    }
}
