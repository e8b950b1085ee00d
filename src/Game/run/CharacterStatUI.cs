using Engine;
using Engine.UI;
using Game.Data;

namespace Game.Run;

/// <summary>One row of the roster: the portrait, health and damage of one soldier level, locked or unlocked.</summary>
public sealed class CharacterStatUI : Behaviour
{
    public Image? iconLock, iconUnlock;
    public Text? hp, damage;
    public GameObject? obj_Lock, obj_Unlock;
    /// <summary>The level's name and number; part of the row's look.</summary>
    public Text? txt_Name;

    /// <summary>
    /// Fills the row from the values behind a level's template (read without building the soldier). A
    /// locked row shows the same numbers; only its look differs.
    /// </summary>
    public void Init(bool isUnlocked, SoldierStats data, Template? template)
    {
        obj_Unlock?.SetActive(isUnlocked);
        obj_Lock?.SetActive(!isUnlocked);
        SoldierPortraits.Show(iconLock, template);
        SoldierPortraits.Show(iconUnlock, template);
        if (hp != null) hp.text = data.health.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (damage != null) damage.text = data.damage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txt_Name != null) txt_Name.text = Game.Core.Strings.GameStrings.Get("soldier.level") + data.level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + data.name.ToUpperInvariant();
    }
}
