using Game.Core;

namespace Game.Flow;

/// <summary>
/// Shown when the whole crowd died on the road. It appears as made, without the panel's scale-in, and
/// its only way out is trying the level again. Every second defeat of a level from the third won level
/// on shows an interstitial.
/// </summary>
public sealed class PopupLose : PopupBase
{
    public const string InterstitialPlacement = "Revive";

    public override void Show()
    {
        if (!DataManager.Exists) return;
        var save = DataManager.ins.gameSave;
        save.amountLoseCurrentLevel = Saturating.Add(save.amountLoseCurrentLevel, 1);
        if (save.allLevelWin >= 3 && save.amountLoseCurrentLevel % 2 == 0)
        {
            if (SceneController.Exists) SceneController.ins.BlockInput(0.5f);
            var ads = GameManager.Exists ? GameManager.ins.showInterstitial : null;
            if (ads != null) ads(InterstitialPlacement);
            else Host.Log.Info("Interstitial " + InterstitialPlacement + " asked (no advert client)");
        }
    }

    public override void OnBack() { }

    public void Btn_TryAgain()
    {
        if (GameManager.Exists) GameManager.ins.ChangeScene(Scene.Main);
        GameSounds.Play(SoundEffect.ClickButton);
    }
}
