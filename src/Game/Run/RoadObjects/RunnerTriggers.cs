/*
 * Turns a runner's touch on a road trigger into its effect, such as death, a jump, a change of
 * crowd size, capture or a pick-up. Each static RunnerTrigger pairs a level tag with a lambda that
 * captures nothing; RoadRules finds it by tag and React runs it with the runner, the touched
 * collider and the crowd, which may be null. RoadRules rejects two different instances with one
 * tag, so kinds that share a trigger must list the same field. No state is kept here: effects
 * meant to happen once rely on the touched object being closed, disabled or hidden.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.Core;
using Game.Data;
using Game.Run.Soldiers;

namespace Game.Run.RoadObjects;

/// <summary>The reactions of a runner to the triggers the game's road objects make, one per trigger tag.</summary>
public static class RunnerTriggers
{
    private static readonly Vector3 DieOnRoadEuler = new(0f, 0.2f, 0f);

    public static readonly RunnerTrigger Trap = new(LevelTags.Trap, static (s, _, _) => DieOnRoad(s, SoldierDieType.Trap));
    public static readonly RunnerTrigger Fall = new(LevelTags.Fall, static (s, _, _) => DieOnRoad(s, SoldierDieType.Fall));
    public static readonly RunnerTrigger Gate = new(LevelTags.Gate, static (s, c, p) => PassGate(s, c.gameObject, p));
    public static readonly RunnerTrigger Prisoner = new(LevelTags.Prisoner, static (s, c, p) => TakenByPrisoner(s, c, p));
    public static readonly RunnerTrigger JumpPad = new(LevelTags.JumpPad, static (s, _, _) =>
    {
        s.Jump();
        GameSounds.Play(SoundEffect.Jump);
    });
    /// <summary>
    /// TNT.Explode ignores repeat calls, so later runners touching the same trigger set off nothing
    /// more.
    /// </summary>
    public static readonly RunnerTrigger Tnt = new(LevelTags.Tnt, static (_, c, _) => c.gameObject.GetComponentInParent<TNT>()?.Explode());
    /// <summary>Reveals (or closes) the hidden piece the trigger belongs to.</summary>
    public static readonly RunnerTrigger Reveal = new(LevelTags.RevealTrigger, static (_, c, _) => c.gameObject.GetComponent<TriggerActiveTrap>()?.Trap?.Active());
    public static readonly RunnerTrigger RampUp = new(LevelTags.RampUpTrigger, static (s, c, _) =>
    {
        var ground = c.gameObject.GetComponent<TriggerActiveTrap>()?.ground;
        if (ground != null) s.JumpUp(ground.position.Y);
    });
    public static readonly RunnerTrigger RampDown = new(LevelTags.RampDownTrigger, static (s, _, _) => s.JumpDown(LevelTags.RunnerHeight));
    public static readonly RunnerTrigger Key = new(LevelTags.Key, static (_, c, p) => CollectKey(c.gameObject, p));

    private static void DieOnRoad(SoldierBase s, SoldierDieType how)
    {
        // Set first, so the cause is already in place when the death state is entered.
        s.dieType = how;
        s.SwitchState(s.dieRunState);
        GameSounds.Play(SoundEffect.Death);
    }

    private static void PassGate(SoldierBase s, GameObject go, Player? player)
    {
        s.Host.Log.Info("Gate");
        var gate = go.GetComponentInParent<MultiGate>();
        if (gate == null) return;
        // Both gates of the pair close before the crowd changes size, and even when there is no
        // crowd to change.
        gate.OffGate();
        gate.ShowPassed();
        if (player == null) return;
        // A value of 0 takes neither branch: the gate only closes and fades.
        if (gate.value > 0)
        {
            player.SpawnSoldier(gate.value);
            GameSounds.Play(SoundEffect.NewSoldier);
        }
        else if (gate.value < 0)
        {
            // RemoveSoldier gets a positive count: a gate of -3 removes 3.
            int n = -gate.value;
            player.RemoveSoldier(n);
            s.Host.Log.Info(NumberText.Of(n));
            GameSounds.Play(SoundEffect.Death);
        }
    }

    private static void TakenByPrisoner(SoldierBase s, Collider prisonerCol, Player? player)
    {
        s.Host.Log.Info("Linh cam tu");
        prisonerCol.enabled = false;
        if (s.col != null) s.col.enabled = false;
        var st = s.transform;
        st.SetParent(null, true);
        // The runner leaves the list at once, while its body is still being led away.
        player?.baseSoldiers.Remove(s);
        player?.SortBaseSoldiersX();

        var prisoner = prisonerCol.gameObject;
        var target = prisoner.transform.position;
        var from = st.position;
        // Stops a tenth of the distance short: from z 0 to a prisoner at z 10, the runner ends at
        // z 9.
        var end = target - 0.1f * (target - from);
        // The runner turns to face the prisoner while it is led away.
        var look = target - from;
        look.Y = 0f;
        // A runner standing almost exactly on the prisoner has no direction to face, so the turn
        // is skipped.
        if (look.LengthSquared() > 1e-6f) st.TweenRotate(Quat.ToEuler(Quat.LookRotation(look, Vector3.UnitY)), 0.1f);
        st.TweenMove(end, 0.6f).OnComplete(() =>
        {
            prisoner.SetActive(false);
            s.gameObject.SetActive(false);
            if (ObjectPooler.Exists) ObjectPooler.ins.SpawnFromPool("DieOnRoad", st.position, DieOnRoadEuler, 0f);
            GameSounds.Play(SoundEffect.Death);
        });
        // Checked now rather than when the move completes, so losing the last runner ends the run
        // without waiting 0.6 seconds.
        if (player != null && player.baseSoldiers.Count == 0) player.LoseRun();
    }

    private static void CollectKey(GameObject key, Player? player)
    {
        player?.collectKey?.Invoke();
        key.SetActive(false);
        if (ObjectPooler.Exists) ObjectPooler.ins.SpawnFromPool("CollectKeyFX", key.transform.position, Vector3.Zero, 0f);
        GameSounds.Play(SoundEffect.KeyAndChest);
    }
}
