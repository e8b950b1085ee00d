using Engine;

namespace Game.Flow.Popups;

/// <summary>
/// Developer aid: opens one popup by name once the scene has faded in, so a screen can be looked at
/// (or captured) without playing to it.
/// </summary>
public sealed class PopupOnStart : Behaviour
{
    public static readonly string[] Names = { "Setting", "NoInternet", "Lose", "Cheat", "Example", "AllCharacter", "NewCharacter", "LuckySpin", "LuckySpinTurning", "LuckyBox", "LuckyBoxOpened", "Victory", "Defeat", "ExtraCoin" };

    public string popup = "";
    public float delay = 0.6f;

    protected override void Start() => StartRoutine(Open());

    private System.Collections.IEnumerator Open()
    {
        yield return new WaitForSeconds(delay);
        if (!SceneController.Exists) yield break;
        var sc = SceneController.ins;
        switch (popup)
        {
            case "Setting": sc.ShowPopupSetting(); break;
            case "NoInternet": sc.ShowPopupNoInternet(); break;
            case "Lose": sc.ShowPopupLose(); break;
            case "Cheat":
                if (GameManager.Exists) GameManager.ins.isCheat = true;
                sc.ShowPopupCheat();
                break;
            case "Example": sc.ShowPopupExample(); break;
            case "AllCharacter": sc.ShowPopupAllCharacter(); break;
            case "LuckySpin": sc.ShowPopupLuckySpin(); break;
            case "ExtraCoin": sc.ShowPopupExtraCoin(); break;
            case "LuckyBox":
            case "LuckyBoxOpened":
                // As the end of a level with three keys would open it; the second look opens three chests.
                if (Core.DataManager.Exists) Core.DataManager.ins.gameSave.keyCollected = Math.Max(3, Core.DataManager.ins.gameSave.keyCollected);
                sc.ShowPopupLuckyBox();
                if (popup == "LuckyBox" || sc.current_popupLuckyBox is not { } box) break;
                yield return new WaitForSeconds(1f);
                foreach (int i in new[] { 0, 4, 7 })
                {
                    box.boxes[i].Btn_OpenBox();
                    yield return new WaitForSeconds(0.3f);
                }
                break;
            // The wheel caught while it turns, once the popup has scaled in.
            case "LuckySpinTurning":
                sc.ShowPopupLuckySpin();
                yield return new WaitForSeconds(1f);
                sc.current_popupLuckySpin?.ButtonSpin();
                break;
            // The highest melee level, as a merge would present it.
            case "NewCharacter": sc.ShowPopupNewCharacter(Core.SoldierType.Melee, GameManager.Exists && GameManager.ins.soldiersMeleeData is { } d ? Math.Max(1, d.MaxLevel) : 1); break;
            // The HUD's victory sequence (fireworks, then the end-of-level popup), and that popup as a defeat.
            case "Victory": sc.formMain?.Win(); break;
            case "Defeat": sc.ShowPopupEndLevel(false); break;
            default: Host.Log.Warning($"No popup named '{popup}'"); break;
        }
    }
}
