using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Data;
using Game.Core;
using Game.Flow;

namespace Game.Run;

/// <summary>Presents a soldier level the player has reached for the first time, with a fanfare.</summary>
public sealed class PopupNewCharacter : PopupBase
{
    public Image? icon;
    public Text? hp, damage;
    /// <summary>The soldier's name and level; part of the popup's look.</summary>
    public Text? txt_Name;
    /// <summary>The rays behind the portrait, turning while the popup is open.</summary>
    public Transform? raysTransform;

    // The values and template of the level presented; read without building the soldier.
    private SoldierStats? soldierStats;
    private Template? soldierTemplate;

    /// <summary>The level presented, or null before the first <see cref="Init"/> with a known level.</summary>
    public SoldierStats? Presented => soldierStats;

    public void Init(SoldierType type, int id)
    {
        var gm = GameManager.Exists ? GameManager.ins : null;
        var data = type == SoldierType.Range ? gm?.soldiersRangeData : gm?.soldiersMeleeData;
        soldierStats = data != null && data.lvStats.TryGetValue(id, out var s) ? s : null;
        soldierTemplate = data != null && data.lvPrefabs.TryGetValue(id, out var t) ? t : null;
        if (soldierStats == null) Host.Log.Error($"PopupNewCharacter: no {type} soldier of level {id}");
    }

    public override void Show()
    {
        base.Show();
        SoldierPortraits.Show(icon, soldierTemplate);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (soldierStats != null)
        {
            if (hp != null) hp.text = soldierStats.health.ToString(inv);
            if (damage != null) damage.text = soldierStats.damage.ToString(inv);
            if (txt_Name != null) txt_Name.text = soldierStats.name.ToUpperInvariant() + "  " + Game.Core.Strings.GameStrings.Get("soldier.level") + soldierStats.level.ToString(inv);
        }
        if (raysTransform != null)
        {
            raysTransform.KillTweens();
            raysTransform.localEulerAngles = System.Numerics.Vector3.Zero;
            raysTransform.TweenLocalRotate(new System.Numerics.Vector3(0, 0, -360), 8f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        }
        GameSounds.Play(SoundEffect.NewCharacter);
    }
}
