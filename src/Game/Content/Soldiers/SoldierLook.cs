/*
 * Carries one template's colours and its side through SoldierModel's build methods, next to fixed
 * colours that do not depend on the template.
 */
using Engine;

namespace Game.Content.Soldiers;

/// <summary>The colours one soldier template is drawn in.</summary>
public readonly struct SoldierLook
{
    public readonly Color armour;
    public readonly Color team;
    /// <summary>
    /// Changes geometry as well as colour: SoldierModel uses it to swap helmet ornaments and add
    /// horns.
    /// </summary>
    public readonly bool enemy;

    public SoldierLook(Color armour, Color team, bool enemy)
    {
        this.armour = armour;
        this.team = team;
        this.enemy = enemy;
    }

    public static readonly Color Skin = Color.Rgb(240, 196, 160);
    public static readonly Color Hair = Color.Rgb(92, 60, 36);
    public static readonly Color Leather = Color.Rgb(120, 80, 46);
    public static readonly Color Iron = Color.Rgb(84, 88, 96);
    public static readonly Color Horn = Color.Rgb(60, 20, 18);
}
