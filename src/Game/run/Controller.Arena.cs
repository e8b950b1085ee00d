using Engine;
using Engine.Tweens;
using Game.ArenaGrid;
using Game.Core;

namespace Game.Run;

public sealed partial class Controller
{
    private LayerMask _pickMask;
    private bool _pickMaskReady;
    // Where the finger went down, and whether it has moved since: a soldier is carried only by a drag.
    private System.Numerics.Vector2 _pressAt;
    private bool _carried;

    /// <summary>
    /// The arena branch, before the battle and while no popup is open: a press picks the soldier under the
    /// finger (and hides its cell's can-merge marker), holding carries a soldier of the player over the
    /// arena floor while its nearest cell is highlighted, and the release drops it there. A picked enemy or
    /// locked soldier is never moved; a soldier that is merging cannot be picked. A press and release that
    /// never moved the finger (a tap) leaves the soldier in its cell: the floor behind a soldier's upper
    /// body lies a row away, so carrying it on the press alone would move it.
    /// </summary>
    private partial void ArenaInput()
    {
        var arena = Arena.ins;
        if (!Alive(arena)) return;
        if (isFightMode || isBlockMergeControl)
        {
            if (_cursorShown && isFightMode) HideCursor(arena!);
            return;
        }
        var cam = camera != null ? camera : Host.MainCamera;
        if (cam == null) return;
        var input = Host.Input;
        var physics = Host.Physics;
        // The finger takes over from the keys: a soldier they hold goes back to its cell first.
        if (carriedByKeys && input.GetMouseButtonDown(0)) PutBack();

        if (input.GetMouseButtonDown(0))
        {
            if (!_pickMaskReady)
            {
                _pickMask = ArenaLayers.PickingMask(physics);
                _pickMaskReady = true;
            }
            _pressAt = input.mousePosition;
            _carried = false;
            var ray = cam.ScreenPointToRay(input.mousePosition);
            // The soldier whose drawn figure is under the finger; only a press beside every figure falls
            // back to the wider picking bodies, so that a near miss still takes the soldier next to it.
            var figure = FigurePick.Nearest(ray, arena!.soldiersInArena, out float toSoldier);
            var enemy = FigurePick.Nearest(ray, arena.enemyInArena, out float toEnemy);
            if (enemy != null && toEnemy < toSoldier) figure = enemy;
            GameObject? picked = figure?.gameObject;
            if (picked == null && physics.Raycast(ray, out var hit, float.PositiveInfinity, _pickMask)) picked = hit.collider.gameObject;
            if (picked != null)
            {
                var go = picked;
                Host.Log.Info(go.name);
                chooseSoldier = go.GetComponentInParent<SoldierBase>();
                if (chooseSoldier != null && arena!.IsMerging(chooseSoldier)) chooseSoldier = null;
                if (chooseSoldier != null && !chooseSoldier.isEnemy && InGrid(chooseSoldier))
                    arena!.SetActiveCanMerge(chooseSoldier.x, chooseSoldier.y, false);
                // A soldier still settling into a cell is taken out of that move by the finger.
                if (Movable(chooseSoldier)) chooseSoldier!.transform.KillTweens();
            }
        }

        if (input.GetMouseButton(0) && !_carried && input.mousePosition != _pressAt) _carried = true;
        if (input.GetMouseButton(0) && _carried && Movable(chooseSoldier))
        {
            var ray = cam.ScreenPointToRay(input.mousePosition);
            if (physics.Raycast(ray, out var hit, float.PositiveInfinity, ArenaLayers.GroundMask))
            {
                Host.Log.Info(hit.collider.gameObject.name);
                chooseSoldier!.MoveToTarget(hit.point);
                chooseSoldier.CheckPosNearestInMatrix();
            }
        }

        if (input.GetMouseButtonUp(0) && Movable(chooseSoldier))
        {
            // A tap settles the soldier back into its own cell (and brings back the marker the press hid).
            if (_carried) chooseSoldier!.FallToNearestCoordinateInMatrix();
            else if (InGrid(chooseSoldier!)) arena!.CheckToMergeOrPlaceSoldier(chooseSoldier!, chooseSoldier!.x, chooseSoldier.y);
            chooseSoldier = null;
            _carried = false;
        }

        ArenaKeys(arena!, cam);
    }

    private static bool Movable(SoldierBase? s) =>
        s != null && Alive(s) && !s.isEnemy && s.stateE != SoldierState.Lock;

    private static bool InGrid(SoldierBase s) =>
        (uint)s.x < Arena.Width && (uint)s.y < Arena.Height;
}
