using Engine;
using Game.Flow;

namespace Game.Content.Popups;

/// <summary>Hands the game's popup templates to <see cref="GameManager"/>, which keeps them for every scene.</summary>
public static class PopupTemplates
{
    public static void Assign(GameManager gm)
    {
        gm.popupExample = SmallPopups.Example;
        gm.popupAllCharacter = RosterPopups.AllCharacter;
        gm.popupNewCharacter = RosterPopups.NewCharacter;
        gm.popupLuckySpin = LuckySpinPopup.Template;
        gm.popupLuckyBox = LuckyBoxPopup.Template;
        gm.popupExtraCoin = ExtraCoinPopup.Template;
        gm.popupNoInternet = SmallPopups.NoInternet;
        gm.popupSetting = SmallPopups.Setting;
        gm.popupLose = SmallPopups.Lose;
        gm.popupCheat = CheatPopup.Template;
        gm.popupEndLevel = Hud.EndLevelPopup.Template;
    }
}
