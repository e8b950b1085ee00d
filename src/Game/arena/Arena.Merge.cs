using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.Core;
using Game.Run;

namespace Game.ArenaGrid;

public sealed partial class Arena
{
    /// <summary>Seconds a dropped soldier takes to settle into a cell.</summary>
    public const float DropTime = 0.2f;

    /// <summary>Soldiers of the grid face the camera, across the arena from the enemies.</summary>
    private static readonly Quaternion FacingCamera = Quat.Euler(0f, 180f, 0f);

    /// <summary>A merge whose settling move is still running: the dragged soldier, the target cell and the move.</summary>
    private struct PendingMerge
    {
        public SoldierBase dragged;
        public int x, y;
        public Tween move;
    }

    private readonly List<PendingMerge> _merges = new();

    /// <summary>
    /// Decides what a dropped soldier does; (x, y) is the cell nearest to where it was released and the
    /// soldier's own x and y still name its old cell. On its own cell it settles back. On an equal soldier
    /// below the highest level it moves there and the two merge when the move ends. On an empty cell it
    /// moves there. Anywhere else (another type or level, an equal pair at the highest level, a cell that
    /// a merge is moving into or out of) it goes back to its own cell; soldiers are never swapped.
    /// </summary>
    public void CheckToMergeOrPlaceSoldier(SoldierBase soldierCheck, int x, int y)
    {
        Host.Log.Info("Check");
        var s = soldierCheck;
        if (x == s.x && y == s.y)
        {
            SettleBack(s);
            return;
        }
        var target = matrixArena[x, y];
        if (target.type == s.type && target.level == s.level && !IsMergeBusy(x, y))
        {
            if (s.level < MaxLevel(s.type))
            {
                var move = MoveToCell(s, x, y);
                int tx = x, ty = y;
                move.OnComplete(() => MergeCompleted(s, tx, ty));
                _merges.Add(new PendingMerge { dragged = s, x = x, y = y, move = move });
                return;
            }
            SettleBack(s, refused: true);
            return;
        }
        if (target.level == 0)
        {
            matrixArena[s.x, s.y].level = 0;
            s.x = x;
            s.y = y;
            MoveToCell(s, x, y);
            target.level = s.level;
            target.type = s.type;
            CheckCanMerge();
            SaveGrid();
            return;
        }
        SettleBack(s, refused: true);
    }

    /// <summary>
    /// Merges every equal pair on the grid once, as if the player had dropped one soldier of each pair on
    /// the other: the cells are walked in the fill order, and each soldier below the highest level that
    /// is free (not merging, not <paramref name="carried"/>) is paired with the next free equal soldier
    /// after it; the later one moves onto the earlier one and they merge through the drop rule. Soldiers
    /// made by these merges wait for the next press. Returns the number of pairs set merging.
    /// </summary>
    public int MergeAllPairs(SoldierBase? carried = null)
    {
        Span<int> cells = stackalloc int[Width * Height];
        int n = 0;
        for (int y = Height - 1; y >= 0; y--)
            for (int x = 0; x < Width; x++)
            {
                var c = matrixArena[x, y];
                if (c.level == 0 || c.level >= MaxLevel(c.type) || IsMergeBusy(x, y)) continue;
                var s = ReturnSoldierByCoordinate(x, y);
                if (s == null || !Alive(s) || s == carried) continue;
                cells[n++] = x * Height + y;
            }
        Span<bool> paired = stackalloc bool[Width * Height];
        int pairs = 0;
        for (int i = 0; i < n; i++)
        {
            if (paired[i]) continue;
            var a = matrixArena[cells[i] / Height, cells[i] % Height];
            for (int j = i + 1; j < n; j++)
            {
                if (paired[j]) continue;
                int bx = cells[j] / Height, by = cells[j] % Height;
                var b = matrixArena[bx, by];
                if (b.type != a.type || b.level != a.level) continue;
                paired[i] = paired[j] = true;
                CheckToMergeOrPlaceSoldier(ReturnSoldierByCoordinate(bx, by)!, cells[i] / Height, cells[i] % Height);
                pairs++;
                break;
            }
        }
        return pairs;
    }

    /// <summary>Seconds of the head shake of a soldier whose drop was refused.</summary>
    public const float RefuseShakeTime = 0.4f;

    // The drop changes nothing on the grid: the soldier returns to its own cell; refused, it shakes its
    // head there so the player sees the drop did not take.
    private void SettleBack(SoldierBase s, bool refused = false)
    {
        var move = MoveToCell(s, s.x, s.y);
        if (refused) move.OnComplete(() => ShakeBack(s));
        CheckCanMerge();
    }

    private void ShakeBack(SoldierBase s)
    {
        if (!Alive(s) || s.stateE != SoldierState.Merge) return;
        var t = s.transform;
        Host.Tweens.FromTo(k =>
            {
                if (!Alive(s) || s.stateE != SoldierState.Merge) return;
                float angle = 16f * MathF.Sin(k * 3f * 2f * MathF.PI) * (1f - k);
                t.localRotation = FacingCamera * Quat.Euler(0f, angle, 0f);
            }, 0f, 1f, RefuseShakeTime)
            .SetEase(Ease.Linear)
            .SetTarget(t);
    }

    /// <summary>
    /// True while <paramref name="s"/> takes part in a merge whose move has not ended, as the dragged
    /// soldier or the one standing in the target cell. Such a soldier cannot be picked up: moving either
    /// of the two before the merge completes would lose a soldier.
    /// </summary>
    public bool IsMerging(SoldierBase s)
    {
        for (int i = 0; i < _merges.Count; i++)
        {
            var m = _merges[i];
            if (m.dragged == s) return true;
            if (ReturnSoldierByCoordinate(m.x, m.y) == s) return true;
        }
        return false;
    }

    /// <summary>Ends every running merge move at once, so that its merge completes now.</summary>
    public void CompletePendingMerges()
    {
        while (_merges.Count > 0)
        {
            var m = _merges[0];
            if (m.move.IsActive && !m.move.IsComplete) m.move.Complete();
            // A move that was killed (its soldier destroyed) never completes: forget it.
            if (_merges.Count > 0 && _merges[0].dragged == m.dragged) _merges.RemoveAt(0);
        }
    }

    // The cell a merging soldier leaves still reads as occupied until the merge empties it, so it is busy
    // as long as the cell it moves into: a soldier let in there would be removed with the merge.
    private bool IsMergeBusy(int x, int y)
    {
        for (int i = 0; i < _merges.Count; i++)
        {
            var m = _merges[i];
            if (m.x == x && m.y == y) return true;
            if (m.dragged.x == x && m.dragged.y == y) return true;
        }
        return false;
    }

    private Tween MoveToCell(SoldierBase s, int x, int y) =>
        s.transform.TweenMove(StandPosition(x, y), DropTime).SetEase(Ease.Linear);

    /// <summary>
    /// The dragged soldier has arrived on its equal: both leave the grid and one soldier of the next level
    /// takes the target cell, with its spawn sound and the merge effect. The first time a level is reached
    /// the new-character popup opens.
    /// </summary>
    private void MergeCompleted(SoldierBase dragged, int x, int y)
    {
        for (int i = 0; i < _merges.Count; i++)
            if (_merges[i].dragged == dragged) { _merges.RemoveAt(i); break; }
        var cell = matrixArena[x, y];
        var t = cell.type;
        int l = cell.level;
        RemoveASoldierInMatrix(dragged.x, dragged.y);
        RemoveASoldierInMatrix(x, y);
        cell.level = l + 1;
        cell.type = t;
        var anchor = AnchorPosition(x, y);
        SpawnSoldierToTheArena(t, l + 1, anchor, x, y, true);
        // Should the new level have no template after all, the cell must not claim a soldier it lacks.
        if (ReturnSoldierByCoordinate(x, y) == null) cell.level = 0;
        if (ObjectPooler.Exists) ObjectPooler.ins.SpawnFromPool("Merge", anchor + 0.3f * Vector3.UnitY, Vector3.Zero, 0f);
        CheckCanMerge();

        var save = Save();
        int newest = t == SoldierType.Range ? save.newestRangeId : save.newestMeleeId;
        if (l + 1 > newest && cell.level == l + 1)
        {
            ShowPopupNewCharacter(t, l + 1);
            if (t == SoldierType.Range) save.newestRangeId = l + 1;
            else save.newestMeleeId = l + 1;
        }
        SaveGrid();
    }

    private void ShowPopupNewCharacter(SoldierType type, int level)
    {
        if (showPopupNewCharacter != null) showPopupNewCharacter(type, level);
        else Host.Log.Info("New character " + type + " level " + level + " (the new-character popup is not wired yet)");
    }

    /// <summary>
    /// Gives a soldier of the grid or an enemy the collider the arena input picks it by: a trigger on the
    /// picking layer, the size of its body, that takes part in no contact.
    /// </summary>
    public void AddPicker(SoldierBase s)
    {
        if (s.gameObject.GetComponentInChildren<ColliderRaycastArena>(true) != null) return;
        var go = Host.CreateObject("RaycastArena", s.transform);
        go.layer = ArenaLayers.Register(Host.Physics, Host.Log);
        var picker = go.AddComponent<ColliderRaycastArena>();
        picker.soldierScript = s;
        var col = go.AddComponent<CapsuleCollider>();
        col.isTrigger = true;
        if (s.col is CapsuleCollider body)
        {
            col.center = body.center;
            col.height = body.height;
            col.radius = body.radius * 1.4f;
        }
        else
        {
            col.height = 1.3f;
            col.radius = 0.35f;
        }
    }
}
