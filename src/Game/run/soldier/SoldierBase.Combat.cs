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
    private Stack<Shot>? _freeShots;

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
            // A recycled tween and a reused shot record: a shot in flight makes nothing.
            projectile.transform.TweenMove(end, t).SetEase(Ease.Linear).SetRecyclable()
                .OnComplete(Shot.Take(ref _freeShots, target, damage));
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

    /// <summary>
    /// One projectile in flight: whom it hits and how hard, read when it lands. Each shooter keeps its
    /// landed shots for its next ones, so firing allocates nothing once a soldier has as many records as
    /// it ever has in the air at once. A shot whose tween dies before landing (its projectile destroyed
    /// with the scene) is simply never reused.
    /// </summary>
    private sealed class Shot
    {
        private readonly Stack<Shot> _free;
        private readonly Action _land;
        private SoldierBase? _target;
        private int _damage;

        private Shot(Stack<Shot> free)
        {
            _free = free;
            _land = Land;
        }

        /// <summary>A free record of <paramref name="free"/> (made on first use) aimed at <paramref name="target"/>; returns its landing callback.</summary>
        public static Action Take(ref Stack<Shot>? free, SoldierBase target, int damage)
        {
            // Room for eight shots in the air at once (a shot flies for well under the eight attack intervals
            // that would take), so that a landing never grows the stack.
            free ??= new Stack<Shot>(8);
            var shot = free.Count > 0 ? free.Pop() : new Shot(free);
            shot._target = target;
            shot._damage = damage;
            return shot._land;
        }

        private void Land()
        {
            var target = _target;
            int dmg = _damage;
            _target = null;
            _free.Push(this);
            // The target may have been destroyed in flight; then the shot simply vanishes.
            if (!Alive(target)) return;
            target!.BeAttack(dmg);
            SpawnHit(target);
            GameSounds.Play(SoundEffect.AttackRange);
        }
    }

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
