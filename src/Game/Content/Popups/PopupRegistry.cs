using System.Collections;
using Engine;
using Game.ArenaGrid;
using Game.Core;
using Game.Flow;
using Game.Flow.Popups;
using Game.Meta;
using Game.Roster;

namespace Game.Content.Popups;

/// <summary>
/// Every popup of the game, once: its component, its layout, where the gold counter draws while it is
/// up, and the names the developer aid (--popup NAME, listed by --help) opens it by. A new popup is its
/// component, its layout and a line here; <see cref="SceneController"/> gives it its slot and
/// <see cref="SceneController.ShowPopup{T}"/> opens it.
/// </summary>
public static class PopupRegistry
{
    private static readonly List<PopupKind> s_all = new()
    {
        Kind<PopupSetting>(SmallPopups.Setting, goldOwnOrder: true).Look("Setting"),
        Kind<PopupNoInternet>(SmallPopups.NoInternet, goldOwnOrder: true).Look("NoInternet"),
        Kind<PopupLose>(SmallPopups.Lose, goldOwnOrder: true).Look("Lose"),
        Kind<PopupCheat>(CheatPopup.Template, goldOwnOrder: true)
            .Look("Cheat", "turns the developer switches on for this run", OpenCheat),
        Kind<PopupExample>(SmallPopups.Example, goldOwnOrder: null).Look("Example"),
        Kind<PopupAllCharacter>(RosterPopups.AllCharacter, goldOwnOrder: true).Look("AllCharacter"),
        Kind<PopupNewCharacter>(RosterPopups.NewCharacter, goldOwnOrder: true)
            .Look("NewCharacter", "the highest melee level", OpenNewCharacter),
        Kind<PopupLuckySpin>(LuckySpinPopup.Template, goldOwnOrder: false)
            .Look("LuckySpin")
            .Look("LuckySpinTurning", "spins once it is up", OpenSpinTurning),
        Kind<PopupLuckyBox>(LuckyBoxPopup.Template, goldOwnOrder: false)
            .Look("LuckyBox", "gives the record three keys first", sc => OpenLuckyBox(sc, opened: false))
            .Look("LuckyBoxOpened", "three chests opened", sc => OpenLuckyBox(sc, opened: true)),
        Kind<PopupEndLevel>(Hud.EndLevelPopup.Template, goldOwnOrder: false)
            .Look("Victory", "the victory with its fireworks, then the end-of-level popup, which moves the record on a level", sc => { sc.formMain?.Win(); return null; })
            .Look("Defeat", "the end-of-level popup as a defeat", sc => { sc.ShowPopupEndLevel(false); return null; }),
        Kind<PopupExtraCoin>(ExtraCoinPopup.Template, goldOwnOrder: false).Look("ExtraCoin"),
    };

    public static IReadOnlyList<PopupKind> All => s_all;

    /// <summary>The names --popup accepts, in the registry's order.</summary>
    public static IEnumerable<string> Names => s_all.SelectMany(k => k.looks).Select(l => l.name);

    /// <summary>The --help list of the names, with their notes: "Setting, …, Cheat (turns …), …".</summary>
    public static string HelpList() =>
        string.Join(", ", s_all.SelectMany(k => k.looks).Select(l => l.note.Length == 0 ? l.name : $"{l.name} ({l.note})"));

    /// <summary>Adds a popup made elsewhere (a test's own); it is offered to every scene made after.</summary>
    public static PopupKind Add(PopupKind kind)
    {
        if (s_all.Any(k => k.component == kind.component)) throw new ArgumentException($"{kind.component.Name} is listed already");
        if (kind.looks.Any(l => Names.Contains(l.name))) throw new ArgumentException($"a popup of {kind.component.Name} takes a name already in use");
        s_all.Add(kind);
        return kind;
    }

    public static PopupKind Kind<T>(Template template, bool? goldOwnOrder) where T : PopupBase => PopupKind.Of<T>(template, goldOwnOrder);

    private static IEnumerator? OpenCheat(SceneController sc)
    {
        if (GameManager.Exists) GameManager.ins.isCheat = true;
        sc.ShowPopupCheat();
        return null;
    }

    // The highest melee level, as a merge would present it.
    private static IEnumerator? OpenNewCharacter(SceneController sc)
    {
        sc.ShowPopupNewCharacter(SoldierType.Melee, GameManager.Exists && GameManager.ins.soldiersMeleeData is { } d ? Math.Max(1, d.MaxLevel) : 1);
        return null;
    }

    // The wheel caught while it turns, once the popup has scaled in.
    private static IEnumerator OpenSpinTurning(SceneController sc)
    {
        sc.ShowPopupLuckySpin();
        yield return new WaitForSeconds(1f);
        sc.current_popupLuckySpin?.ButtonSpin();
    }

    // As the end of a level with three keys would open it; the second look opens three chests.
    private static IEnumerator OpenLuckyBox(SceneController sc, bool opened)
    {
        if (DataManager.Exists) DataManager.ins.gameSave.keyCollected = Math.Max(3, DataManager.ins.gameSave.keyCollected);
        sc.ShowPopupLuckyBox();
        if (!opened || sc.current_popupLuckyBox is not { } box) yield break;
        yield return new WaitForSeconds(1f);
        foreach (int i in new[] { 0, 4, 7 })
        {
            box.boxes[i].Btn_OpenBox();
            yield return new WaitForSeconds(0.3f);
        }
    }
}
