/*
 * Checks how single soldiers fight and jump in a headless host: melee reach, death, projectile
 * flight, the timing of the attack clip and the height of jumps. Most tests take an attacker and
 * an enemy from Duel, call OnAttack directly to skip the clip, then run game time and read health,
 * recorded sounds and active hit effects. A melee hit counts within the call, while a shot counts
 * only when it lands. Expected times are worked out from distance and speed, with checks just
 * before and just after.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Tests.Soldiers;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in "GameContext".
/// </summary>
[Collection("GameContext")]
public class SoldierCombatTests
{
    /// <summary>
    /// Places the enemy straight ahead on z at the same height, so the distance between the two is
    /// exactly the argument. The target is set by hand after the first frame. The caller must
    /// dispose the returned kit.
    /// </summary>
    private static (SoldierKit kit, SoldierBase attacker, SoldierBase target) Duel(SoldierType type, float distance)
    {
        var kit = new SoldierKit();
        var a = kit.Spawn(type, 1, new Vector3(0, 0.62f, 0));
        var t = kit.Spawn(SoldierType.Melee, 1, new Vector3(0, 0.62f, distance), enemy: true);
        kit.host.Tick();
        a.targetAttack = t;
        return (kit, a, t);
    }

    /// <summary>
    /// The reach is set to 1.2 below and includes its end: 1.2 damages, 1.25 does not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.2f, true)]
    [InlineData(1.25f, false)]
    [InlineData(6f, false)]
    public void AMeleeHitDamagesOnlyWithinReachButAlwaysShowsTheHitAndSounds(float distance, bool damages)
    {
        var (kit, a, t) = Duel(SoldierType.Melee, distance);
        using var _ = kit;
        a.rangeAttack_Melee = 1.2f;
        int before = t.health;

        a.OnAttack();

        Assert.Equal(damages ? before - a.damage : before, t.health);
        Assert.Equal(new[] { SoundEffect.AttackMelee }, kit.sounds);
        var hit = Assert.Single(kit.ActiveHits());
        // The effect appears at the target's hitPos even when the blow was out of reach.
        Assert.Equal(t.hitPos!.position, hit.transform.position);
    }

    [Fact]
    public void WithoutATargetAnAttackDoesNothing()
    {
        var (kit, a, _) = Duel(SoldierType.Melee, 0.5f);
        using var __ = kit;
        a.targetAttack = null;
        a.OnAttack();
        Assert.Empty(kit.sounds);
        Assert.Empty(kit.ActiveHits());
    }

    /// <summary>
    /// Health stops at zero: 25 - 40 gives 0 and not -15, while 25 - 10 leaves 15 and the soldier
    /// alive.
    /// </summary>
    [Theory]
    [InlineData(25, 25, 0, false)]
    [InlineData(25, 40, 0, false)]
    [InlineData(25, 10, 15, true)]
    public void DamageDownToZeroOrBelowKillsAndTheBarShowsWhatIsLeft(int health, int damage, int left, bool alive)
    {
        using var kit = new SoldierKit();
        var s = kit.Spawn(SoldierType.Melee, 1, Vector3.Zero, enemy: true);
        kit.host.Tick();
        s.health = health;
        // The soldier is made to use its enemy bar, scaled to the row's health so that the bar and
        // the health can be compared as equal numbers.
        s.sliderHealth = s.sliderHealthEnemy;
        s.sliderHealth!.maxValue = health;
        s.sliderHealth.value = health;

        s.BeAttack(damage);

        Assert.Equal(left, s.health);
        Assert.Equal(alive, s.isAlive);
        Assert.Equal(left, s.sliderHealth.value);
        Assert.Equal(alive ? SoldierState.Normal : SoldierState.DieBattle, s.stateE);
        Assert.Equal(alive ? Array.Empty<SoundEffect>() : new[] { SoundEffect.Death }, kit.sounds);

        // The dead take no more damage and do not die twice.
        if (alive) return;
        s.health = 0;
        s.BeAttack(5);
        Assert.Equal(0, s.health);
        Assert.Single(kit.sounds);
        // Gives the death time to play out. The body ends kinematic and its agent has zero radius
        // and speed, so the corpse neither moves nor takes up room among the agents.
        kit.host.RunSeconds(1f);
        Assert.Equal("Die", s.anim!.currentStateName);
        Assert.True(s.rb!.isKinematic);
        Assert.Equal(0f, s.agent!.radius);
        Assert.Equal(0f, s.agent.speed);
    }

    /// <summary>
    /// The flight takes 10 / 8 = 1.25 s, so the shot is still up at 1.20 s and gone at 1.30 s.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AProjectileLandsAfterDistanceOverSpeedAndHitsOnlyATargetThatStillExists(bool destroyTarget)
    {
        var (kit, a, t) = Duel(SoldierType.Range, 10f);
        using var _ = kit;
        a.v_ProjectTile = 8f;
        a.transform.position = new Vector3(0, 0.62f, 0);
        a.spawnPos!.position = new Vector3(0.3f, 1.2f, 0.4f);
        int before = t.health;
        // The time is measured from the attacker's own position, although the shot starts at
        // spawnPos, slightly ahead of it.
        float flight = Vector3.Distance(a.transform.position, t.transform.position) / a.v_ProjectTile;

        a.OnAttack();
        var shot = Assert.Single(kit.host.FindObjectsOfType<FxOnSpawn>(), f => f.gameObject.name == "Range_Lv1").gameObject;
        Assert.Equal(new Vector3(0.3f, 1.2f, 0.4f), shot.transform.position);
        // Destroyed while the shot is in the air: the shot must still end on time, but without
        // damage, sound or hit effect.
        if (destroyTarget) kit.host.Destroy(t.gameObject);

        kit.host.RunSeconds(flight - 0.05f);
        Assert.True(shot.activeSelf);
        Assert.Equal(before, t.health);
        Assert.Empty(kit.sounds);

        kit.host.RunSeconds(0.1f);
        Assert.False(shot.activeSelf);
        if (destroyTarget)
        {
            Assert.Empty(kit.sounds);
            Assert.Empty(kit.ActiveHits());
            return;
        }
        Assert.Equal(before - a.damage, t.health);
        Assert.Equal(new[] { SoundEffect.AttackRange }, kit.sounds);
        Assert.Equal(t.hitPos!.position, Assert.Single(kit.ActiveHits()).transform.position);
    }

    /// <summary>
    /// Each shot must keep the target and damage it was fired with, because the attacker's fields
    /// change before it lands. At speed 10 the far target is 8 / 10 = 0.8 s away and the near one 2
    /// / 10 = 0.2 s.
    /// </summary>
    [Fact]
    public void ShotsInFlightTogetherEachLandOnTheirOwnTargetWithTheirOwnDamage()
    {
        var (kit, a, far) = Duel(SoldierType.Range, 8f);
        using var _ = kit;
        var near = kit.Spawn(SoldierType.Melee, 1, new Vector3(2f, 0.62f, 0f), enemy: true);
        kit.host.Tick();
        a.v_ProjectTile = 10f;
        int farHealth = far.health, nearHealth = near.health;

        a.damage = 7;
        a.OnAttack();
        a.targetAttack = near;
        a.damage = 3;
        a.OnAttack();

        // At 0.25 s only the near shot has landed; at 0.85 s both have.
        kit.host.RunSeconds(0.25f);
        Assert.Equal(nearHealth - 3, near.health);
        Assert.Equal(farHealth, far.health);
        kit.host.RunSeconds(0.6f);
        Assert.Equal(farHealth - 7, far.health);
        Assert.Equal(nearHealth - 3, near.health);

        // Landed shots are reused for the next ones, which still go where they are sent.
        a.targetAttack = far;
        a.damage = 5;
        a.OnAttack();
        a.targetAttack = near;
        a.damage = 2;
        a.OnAttack();
        // The totals add up over both rounds: 7 + 5 = 12 on the far target and 3 + 2 = 5 on the
        // near one. A reused shot that kept its old target or damage would break these sums.
        kit.host.RunSeconds(0.85f);
        Assert.Equal(farHealth - 12, far.health);
        Assert.Equal(nearHealth - 5, near.health);
        Assert.Equal(Enumerable.Repeat(SoundEffect.AttackRange, 4), kit.sounds);
    }

    [Fact]
    public void AProjectileFliesStraightToWhereTheTargetStoodWhenItWasFired()
    {
        var (kit, a, t) = Duel(SoldierType.Range, 6f);
        using var _ = kit;
        a.v_ProjectTile = 5f;
        var start = a.spawnPos!.position;
        var aim = t.transform.position;
        float flight = Vector3.Distance(a.transform.position, aim) / a.v_ProjectTile;
        int before = t.health;

        a.OnAttack();
        var shot = Assert.Single(kit.host.FindObjectsOfType<FxOnSpawn>(), f => f.gameObject.name == "Range_Lv1").transform;
        // The target steps aside after the shot is fired, so a shot that homes in would leave the
        // expected line.
        t.transform.position = aim + new Vector3(3f, 0f, 2f);

        const int frames = 30;
        kit.host.RunFrames(frames);
        // The part of the flight done so far, which at constant speed is also the part of the path
        // covered. The range check keeps the sample well away from both ends, where a wrong path
        // could still look right.
        float share = frames * kit.host.Time.deltaTime / flight;
        Assert.InRange(share, 0.3f, 0.7f);
        var expected = Vector3.Lerp(start, aim, share);
        Assert.True(Vector3.Distance(expected, shot.position) < 1e-3f, $"at {shot.position}, expected {expected}");
        Assert.Equal(before, t.health);

        kit.host.RunSeconds(flight);
        Assert.True(Vector3.Distance(aim, shot.position) < 1e-4f, $"landed at {shot.position}");
        // The hit follows the target and not the place: it loses health although it has left the
        // landing point.
        Assert.Equal(before - a.damage, t.health);
    }

    /// <summary>
    /// The pool name is built from type and level, and no pool is named Range_Lv12. The attack must
    /// end at the logged error, with no damage or sound later.
    /// </summary>
    [Fact]
    public void ALevelWithoutAProjectilePoolShootsNothing()
    {
        var (kit, a, t) = Duel(SoldierType.Range, 5f);
        using var _ = kit;
        a.level = 12;
        int before = t.health;
        a.OnAttack();
        kit.host.RunSeconds(1f);
        Assert.Contains("Range_Lv12not excist !", kit.log.Messages(LogLevel.Error));
        Assert.Equal(before, t.health);
        Assert.Empty(kit.sounds);
    }

    [Fact]
    public void TheAttackClipDeliversTheHitAt40PercentAndEndsBackInIdle()
    {
        var (kit, a, t) = Duel(SoldierType.Melee, 0.8f);
        using var _ = kit;
        // Starts above zero so that the reset to 0 at the end of the clip can be seen.
        a.currentTimeAttack = 0.5f;
        int before = t.health;

        a.Attack();
        Assert.True(a.isAttackAnim);
        // The hit must fall between 0.30 and 0.35 s. At 40 percent of the clip that means a length
        // of 0.75 to 0.875 s, so the clip is still running right after the hit and over by 0.85 s.
        kit.host.RunSeconds(0.3f);
        Assert.Equal(before, t.health);
        kit.host.RunSeconds(0.05f);
        Assert.Equal(before - a.damage, t.health);
        Assert.True(a.isAttackAnim);

        kit.host.RunSeconds(0.5f);
        Assert.False(a.isAttackAnim);
        Assert.Equal(0f, a.currentTimeAttack);
        // The animator needs one more frame after the flag clears before it reports Idle.
        kit.host.Tick();
        Assert.Equal("Idle", a.anim!.currentStateName);
    }

    public enum Hop { Jump, JumpUp, JumpDown }

    /// <summary>
    /// The columns after the hop are start height, landing argument, time and height of the peak,
    /// time and height of the end, and camera height. NaN means no camera call, as for Jump, which
    /// also ignores the landing value. Jump and JumpDown peak 3 above the start (5.4 + 3 = 8.4),
    /// JumpUp 3 above its landing argument (5 + 3 = 8), and it comes to rest at 5.4.
    /// </summary>
    [Theory]
    [InlineData(Hop.Jump, 0.62f, 0f, 0.4f, 3.62f, 1.0f, 0.62f, float.NaN)]
    [InlineData(Hop.JumpUp, 0.62f, 5f, 0.5f, 8f, 0.7f, 5.4f, 5.4f)]
    [InlineData(Hop.JumpDown, 5.4f, 0.62f, 0.2f, 8.4f, 0.7f, 0.62f, 0f)]
    public void JumpsRiseThenLandAndSetTheCameraHeightAtTheCall(Hop hop, float startY, float landing, float peakAt, float peak, float endAt, float endY, float camera)
    {
        using var kit = new SoldierKit();
        var s = kit.Spawn(SoldierType.Melee, 1, new Vector3(1, startY, 2));
        kit.host.Tick();

        if (hop == Hop.Jump) s.Jump();
        else if (hop == Hop.JumpUp) s.JumpUp(landing);
        else s.JumpDown(landing);

        // Checked before a frame runs, so the camera height has to be set by the call itself and
        // not on landing.
        Assert.Equal(float.IsNaN(camera) ? Array.Empty<float>() : new[] { camera }, kit.cameraHeights);
        // Halfway to the peak the height must lie strictly between start and peak, which rules out
        // a jump that snaps to the top.
        kit.host.RunSeconds(peakAt * 0.5f);
        Assert.InRange(s.transform.position.Y, startY + 0.1f, peak - 0.1f);
        kit.host.RunSeconds(peakAt * 0.5f);
        Assert.Equal(peak, s.transform.position.Y, 3);
        kit.host.RunSeconds(endAt - peakAt);
        Assert.Equal(endY, s.transform.position.Y, 3);
        // Only the height may change; x and z stay where the soldier was spawned.
        Assert.Equal(new Vector2(1, 2), new Vector2(s.transform.position.X, s.transform.position.Z));
    }
}
