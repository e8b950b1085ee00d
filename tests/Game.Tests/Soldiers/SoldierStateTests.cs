/*
 * Checks what each switch of a soldier's state does to its weapon, collider, health bar, facing
 * and animation. The tests spawn a soldier from the real templates and tick the host once, which
 * is when the first state is entered. They then call SwitchState and read either what the switch
 * changed at once or what later frames bring about. The clip name is read only after a further
 * tick, because the animator shows the new clip no sooner than that.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Tests.Soldiers;

/// <summary>
/// Test classes that name the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection("GameContext")]
public class SoldierStateTests
{
    /// <summary>
    /// The switch a test row makes between the spawn and the first tick.
    /// </summary>
    public enum Switch { None, Merge, Lock }

    [Theory]
    [InlineData(true, Switch.None, SoldierState.Run)]
    [InlineData(false, Switch.None, SoldierState.Normal)]
    [InlineData(false, Switch.Merge, SoldierState.Normal)]
    [InlineData(true, Switch.Merge, SoldierState.Run)]
    [InlineData(false, Switch.Lock, SoldierState.Normal)]
    public void TheFirstStateFollowsIsSpawnAndReplacesASwitchMadeInTheCreatingFrame(bool isSpawn, Switch early, SoldierState expected)
    {
        using var kit = new SoldierKit();
        var s = kit.Spawn(SoldierType.Melee, 1, new Vector3(0, 0.62f, 0));
        // Both switches come before the first tick, so the soldier already has a state when its
        // own first state is chosen; the rows show that isSpawn alone decides the outcome.
        if (early == Switch.Merge) s.SwitchState(s.mergeState);
        if (early == Switch.Lock) s.SwitchState(s.lockState);
        s.isSpawn = isSpawn;
        if (early == Switch.None) Assert.Null(s.state);
        // Clearing here drops whatever the spawn and the early switch logged, so the single "st"
        // expected below must come from the tick.
        kit.log.Clear();

        kit.host.Tick();

        Assert.Equal(expected, s.stateE);
        Assert.Same(expected == SoldierState.Run ? s.runState : s.normalState, s.state);
        Assert.False(s.canvasHealth!.activeSelf);
        Assert.Equal(new[] { "st" }, kit.log.Messages(LogLevel.Info));
        // Merge turned the body collider off; the first state does not turn it back on.
        Assert.Equal(early != Switch.Merge, s.col!.enabled);
        kit.host.Tick();
        Assert.Equal(expected == SoldierState.Run ? "Run" : "Idle", s.anim!.currentStateName);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void NormalDisarmsOnlyFreeSoldiersAndRunArmsEveryone(bool captured, bool playerSide, bool armedInNormal)
    {
        using var kit = new SoldierKit();
        var s = kit.Spawn(SoldierType.Melee, 2, Vector3.Zero, enemy: !playerSide);
        // Only player soldiers are of type Soldier and can be captive; for the enemy row this line
        // does nothing.
        if (s is Soldier soldier) soldier.isCapture = captured;
        kit.host.Tick();
        Assert.Equal(SoldierState.Normal, s.stateE);
        Assert.Equal(armedInNormal, s.obj_weapon!.activeSelf);

        s.SwitchState(s.runState);
        Assert.True(s.obj_weapon.activeSelf);
        Assert.Equal(SoldierState.Run, s.stateE);
    }

    [Fact]
    public void RunTurnsARunnerToFaceTheCrowdsHeadingInAQuarterSecond()
    {
        using var kit = new SoldierKit();
        var crowd = kit.host.CreateObject("Container");
        crowd.transform.eulerAngles = new Vector3(0, 30, 0);
        var s = kit.Spawn(SoldierType.Melee, 1, Vector3.Zero);
        // With false the local values are kept on parenting. The angle set next is therefore
        // relative to the crowd: 120 local is 150 in the world.
        s.transform.SetParent(crowd.transform, false);
        s.transform.localEulerAngles = new Vector3(0, 120, 0);
        kit.host.Tick();

        s.SwitchState(s.runState);
        kit.host.RunFrames(6);
        // A quarter second is 15 frames here, so after 6 of them 6/15 of the 120 degrees is gone:
        // 120 - 48 = 72. The next 9 frames finish the turn.
        Assert.Equal(72f, s.transform.localEulerAngles.Y, 0);
        kit.host.RunFrames(9);
        Assert.Equal(0f, s.transform.localEulerAngles.Y, 2);
        Assert.Equal(30f, s.transform.eulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(nameof(SoldierBase.mergeState), SoldierState.Merge, false)]
    [InlineData(nameof(SoldierBase.lockState), SoldierState.Lock, true)]
    public void MergeAndLockStandIdleAndOnlyMergeTurnsTheBodyOff(string stateField, SoldierState expected, bool colliderOn)
    {
        using var kit = new SoldierKit();
        var s = kit.Spawn(SoldierType.Range, 3, Vector3.Zero);
        // Starting from a running soldier makes the later "Idle" a real change of clip.
        s.isSpawn = true;
        kit.host.Tick();
        kit.host.Tick();
        Assert.Equal("Run", s.anim!.currentStateName);

        // Attribute arguments must be constants, so a row names the field and reflection fetches
        // this soldier's own state object from it. GetField without flags finds public fields
        // only.
        var st = (SoldierBaseState)typeof(SoldierBase).GetField(stateField)!.GetValue(s)!;
        s.SwitchState(st);
        kit.host.Tick();
        Assert.Equal(expected, s.stateE);
        Assert.Equal(colliderOn, s.col!.enabled);
        Assert.Equal("Idle", s.anim.currentStateName);
    }

    [Fact]
    public void VictoryCheersAndTurnsToFaceTheCamera()
    {
        using var kit = new SoldierKit();
        var s = kit.Spawn(SoldierType.Melee, 1, Vector3.Zero);
        kit.host.Tick();
        // The odd angle and the visible bar give the switch something to undo.
        s.transform.eulerAngles = new Vector3(0, 70, 0);
        s.canvasHealth!.SetActive(true);

        s.SwitchState(s.victoryState);
        Assert.Equal(SoldierState.victory, s.stateE);
        Assert.False(s.canvasHealth.activeSelf);
        Assert.Contains("VictoryState", kit.log.Messages(LogLevel.Info));
        // The switch itself resets the rotation, before any tick; the turn to 180 degrees then
        // starts from zero, and 0.1 s later it must be under way but unfinished.
        Assert.Equal(0f, Quat.Angle(s.transform.rotation, Quaternion.Identity), 2);

        kit.host.RunSeconds(0.1f);
        Assert.InRange(Quat.Angle(s.transform.rotation, Quaternion.Identity), 10f, 170f);
        kit.host.RunSeconds(2f);
        Assert.Equal(180f, s.transform.eulerAngles.Y, 0);
        Assert.Equal("Victory", s.anim!.currentStateName);
    }

    [Fact]
    public void VictoryOnADeadSoldierLeavesItsDeathAsItWas()
    {
        using var kit = new SoldierKit();
        var s = kit.Spawn(SoldierType.Melee, 1, Vector3.Zero);
        kit.host.Tick();
        // A hit of exactly the remaining health kills.
        s.BeAttack(s.health);
        kit.host.RunSeconds(1f);
        // Both rotations are structs, so these are snapshots that later frames cannot change.
        var pose = s.anim!.transform.localRotation;
        var rot = s.transform.rotation;
        // Whatever the bar shows now must stay so.
        s.canvasHealth!.SetActive(true);
        kit.log.Clear();

        s.SwitchState(s.victoryState);
        kit.host.RunSeconds(1f);

        Assert.Equal(SoldierState.DieBattle, s.stateE);
        Assert.Equal("Die", s.anim.currentStateName);
        Assert.Equal(rot, s.transform.rotation);
        Assert.Equal(pose, s.anim.transform.localRotation);
        Assert.True(s.canvasHealth.activeSelf);
        Assert.DoesNotContain("VictoryState", kit.log.Messages(LogLevel.Info));
    }

    [Fact]
    public void SwitchingBetweenTheStandingStatesAllocatesNothing()
    {
        // No log sink: a recorded line would be the only allocation.
        using var host = new EngineHost();
        var s = host.Instantiate(Game.Content.Soldiers.SoldierTemplates.Get(SoldierType.Melee, 1)!).GetComponent<SoldierBase>()!;
        host.Tick();
        void Cycle()
        {
            for (int i = 0; i < 50; i++)
            {
                s.SwitchState(s.normalState);
                s.SwitchState(s.runState);
                s.SwitchState(s.mergeState);
                s.SwitchState(s.lockState);
                s.SwitchState(s.victoryState);
            }
        }
        // The first round takes the one-time costs, such as JIT compilation, so that the measured
        // round shows only what 250 switches cost. The host is not ticked in between, which keeps
        // frame work out of the figure.
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
