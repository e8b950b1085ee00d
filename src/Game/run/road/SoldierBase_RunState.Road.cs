/*
 * Turns a trigger collider's tag into what happens to the runner that touched it. OnRoadObject
 * takes at most one case of its switch, acts on the runner directly or through a helper, and then
 * asks the player to refresh the head count, so a helper must finish its changes to the crowd
 * before it returns. The player may be null: effects on the runner or the object still happen,
 * while those on the crowd are skipped.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.Core;

namespace Game.Run;

public partial class SoldierBase_RunState
{
    private static readonly Vector3 DieOnRoadEuler = new(0f, 0.2f, 0f);

    /// <summary>
    /// A runner reacts on its own to the road trigger it entered, by the trigger's tag; every matching
    /// reaction runs, and the head count is refreshed whatever the tag was.
    /// </summary>
    private partial void OnRoadObject(SoldierBase s, Collider other)
    {
        var player = Player.Exists ? Player.ins : null;
        var go = other.gameObject;
        string tag = go.tag;
        switch (tag)
        {
            case "Trap":
                DieOnRoad(s, SoldierDieType.Trap);
                break;
            case "Fall":
                DieOnRoad(s, SoldierDieType.Fall);
                break;
            case "Gate":
                PassGate(s, go, player);
                break;
            case "Linh_Cam_Tu":
                TakenByPrisoner(s, other, player);
                break;
            case "Be_Nhay_Cao":
                s.Jump();
                GameSounds.Play(SoundEffect.Jump);
                break;
            case "TNT":
                go.GetComponentInParent<TNT>()?.Explode();
                break;
            case "TriggerActiveHideTrap":
                go.GetComponent<TriggerActiveTrap>()?.Trap?.Active();
                break;
            case "TriggerJumpHigh":
            {
                var ground = go.GetComponent<TriggerActiveTrap>()?.ground;
                if (ground != null) s.JumpUp(ground.position.Y);
                break;
            }
            case "TriggerJumpDown":
                s.JumpDown(0.62f);
                break;
            case "Key":
                CollectKey(go, player);
                break;
        }
        player?.UpdateAmountSoldier();
    }

    private static void DieOnRoad(SoldierBase s, SoldierDieType how)
    {
        s.dieType = how;
        s.SwitchState(s.dieRunState);
        GameSounds.Play(SoundEffect.Death);
    }

    private static void PassGate(SoldierBase s, GameObject go, Player? player)
    {
        s.Host.Log.Info("Gate");
        var gate = go.GetComponentInParent<MultiGate>();
        if (gate == null) return;
        // Closing comes before the crowd changes and even without a player, so later runners
        // through either gate of the pair do not count its value again.
        gate.OffGate();
        if (player == null) return;
        // A value of 0 matches neither branch: the gate closes and the crowd stays as it is. A
        // value of -3 gives n = 3 runners to remove.
        if (gate.value > 0)
        {
            player.SpawnSoldier(gate.value);
            GameSounds.Play(SoundEffect.NewSoldier);
        }
        else if (gate.value < 0)
        {
            int n = -gate.value;
            player.RemoveSoldier(n);
            s.Host.Log.Info(NumberText.Of(n));
            GameSounds.Play(SoundEffect.Death);
        }
    }

    private static void TakenByPrisoner(SoldierBase s, Collider prisonerCol, Player? player)
    {
        s.Host.Log.Info("Linh cam tu");
        // Both colliders go off at once, because the walk lasts 0.6 seconds and either could set
        // off another trigger meanwhile.
        prisonerCol.enabled = false;
        if (s.col != null) s.col.enabled = false;
        var st = s.transform;
        st.SetParent(null, true);
        player?.baseSoldiers.Remove(s);
        player?.SortBaseSoldiersX();

        var prisoner = prisonerCol.gameObject;
        var target = prisoner.transform.position;
        var from = st.position;
        // Stops nine tenths of the way: from z = 0 to a prisoner at z = 10, the runner ends at z =
        // 9.
        var end = target - 0.1f * (target - from);
        // The runner turns to face the prisoner while it is led away.
        var look = target - from;
        // Height is dropped so the runner turns without tilting; the length check skips the turn
        // when no horizontal direction is left.
        look.Y = 0f;
        if (look.LengthSquared() > 1e-6f) st.TweenRotate(Quat.ToEuler(Quat.LookRotation(look, Vector3.UnitY)), 0.1f);
        st.TweenMove(end, 0.6f).OnComplete(() =>
        {
            prisoner.SetActive(false);
            s.gameObject.SetActive(false);
            if (ObjectPooler.Exists) ObjectPooler.ins.SpawnFromPool("DieOnRoad", st.position, DieOnRoadEuler, 0f);
            GameSounds.Play(SoundEffect.Death);
        });
        // The runner has already left baseSoldiers, so losing the last one ends the run now,
        // before the tween completes.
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
