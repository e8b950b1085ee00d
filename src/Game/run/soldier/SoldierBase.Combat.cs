using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.Core;

namespace Game.Run;

public partial class SoldierBase
{
    private static readonly string[] HitTags = { "Hit_1", "Hit_2", "Hit_3" };

    private string? _rangeTag;
    private int _rangeTagLevel = -1;

    /// <summary>
    /// Delivers one hit on <see cref="targetAttack"/>; called by the attack clip's hit event through
    /// <see cref="SoldierAnimEvent"/>. A ranged soldier launches a pooled projectile that deals its damage
    /// on landing; a melee soldier hits at once if the target is within reach, and shows the hit either way.
    /// </summary>
    public void OnAttack()
    {
        var target = targetAttack;
        if (!Alive(target)) return;
        float d = Vector3.Distance(transform.position, target!.transform.position);
        if (type == SoldierType.Range)
        {
            float t = d / v_ProjectTile;
            if (!float.IsFinite(t)) return;
            var start = spawnPos != null ? spawnPos.position : transform.position;
            var projectile = Pooler()?.SpawnFromPool(RangeTag(), start, Vector3.Zero, t);
            if (projectile == null) return;
            var end = target.transform.position;
            projectile.transform.LookAt(end);
            int dmg = damage;
            projectile.transform.TweenMove(end, t).SetEase(Ease.Linear).OnComplete(() =>
            {
                // The target may have been destroyed in flight; then the shot simply vanishes.
                if (!Alive(target)) return;
                target.BeAttack(dmg);
                SpawnHit(target);
                GameSounds.Play(SoundEffect.AttackRange);
            });
            return;
        }
        if (d <= rangeAttack_Melee) target.BeAttack(damage);
        SpawnHit(target);
        GameSounds.Play(SoundEffect.AttackMelee);
    }

    /// <summary>Takes <paramref name="damage"/> hit points; at 0 the soldier dies in battle. Does nothing once dead.</summary>
    public void BeAttack(int damage)
    {
        if (!isAlive) return;
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            isAlive = false;
            SwitchState(dieBattleState);
            GameSounds.Play(SoundEffect.Death);
        }
        if (sliderHealth != null) sliderHealth.value = health;
    }

    private static void SpawnHit(SoldierBase target)
    {
        var at = target.hitPos != null ? target.hitPos.position : target.transform.position;
        Pooler()?.SpawnFromPool(HitTags[Util.rng.Next(HitTags.Length)], at, Vector3.Zero, 0f);
    }

    private static ObjectPooler? Pooler() => ObjectPooler.Exists ? ObjectPooler.ins : null;

    private string RangeTag()
    {
        if (_rangeTag == null || _rangeTagLevel != level)
        {
            _rangeTag = "Range_Lv" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _rangeTagLevel = level;
        }
        return _rangeTag;
    }
}
