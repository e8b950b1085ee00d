using Engine;
using Game.Core;
using Game.Flow;
using Game.Flow.Popups;
using Game.Run.Soldiers;

namespace Game.Roster;

/// <summary>
/// The roster: every level of one soldier type with its portrait, health and damage, the levels the
/// player has reached unlocked. Two tabs switch between melee and ranged; it always opens on melee.
/// </summary>
public sealed class PopupAllCharacter : PopupBase
{
    public CharacterStatUI[] listCharacterStat = Array.Empty<CharacterStatUI>();
    public GameObject? obj_MeleeEnable, obj_MeleeDisable;
    public GameObject? obj_RangeEnable, obj_RangeDisable;

    private SoldierType currentSoldierType = SoldierType.Melee;

    /// <summary>The type shown.</summary>
    public SoldierType CurrentSoldierType => currentSoldierType;

    public override void Show()
    {
        base.Show();
        currentSoldierType = SoldierType.Melee;
        UpdateButton();
        UpdateListCharacterStat();
    }

    public void Btn_Melee() => ShowTab(SoldierType.Melee);

    public void Btn_Range() => ShowTab(SoldierType.Range);

    private void ShowTab(SoldierType type)
    {
        currentSoldierType = type;
        UpdateButton();
        UpdateListCharacterStat();
        GameSounds.Play(SoundEffect.ClickButton);
    }

    public void UpdateButton()
    {
        bool melee = currentSoldierType == SoldierType.Melee;
        bool range = currentSoldierType == SoldierType.Range;
        obj_MeleeEnable?.SetActive(melee);
        obj_MeleeDisable?.SetActive(!melee);
        obj_RangeEnable?.SetActive(range);
        obj_RangeDisable?.SetActive(!range);
    }

    /// <summary>Slot i shows level i + 1, unlocked up to the highest level reached; slots past the last level are hidden.</summary>
    public void UpdateListCharacterStat()
    {
        var gm = GameManager.Exists ? GameManager.ins : null;
        var save = DataManager.Exists ? DataManager.ins.gameSave : null;
        SoldierData? data;
        int newest;
        switch (currentSoldierType)
        {
            case SoldierType.Melee: data = gm?.soldiersMeleeData; newest = save?.newestMeleeId ?? 1; break;
            case SoldierType.Range: data = gm?.soldiersRangeData; newest = save?.newestRangeId ?? 1; break;
            default:
                Host.Log.Error("Khong ton tai loai soldier nay");
                return;
        }
        int levels = data?.lvPrefabs.Count ?? 0;
        for (int i = 0; i < listCharacterStat.Length; i++)
        {
            var row = listCharacterStat[i];
            if (row == null) continue;
            int level = i + 1;
            bool shown = i < levels && data!.lvStats.ContainsKey(level);
            row.gameObject.SetActive(shown);
            if (shown) row.Init(newest >= level, data!.lvStats[level], data.lvPrefabs.GetValueOrDefault(level));
        }
    }
}
