using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.ArenaGrid;
using Game.Flow;

namespace Game.Run;

// The arena by keys and gamepad: the arrows (or W/A/S/D, the d-pad, the left stick) move a highlighted
// cell, Enter or pad A picks up the soldier there and drops it where the highlight has moved (the same drop
// as the finger's), Esc or pad B puts a carried soldier back. Below the row nearest the player the
// highlight leaves the grid for the buttons under it: the focus ring goes round the fight button (left and
// right move it along that row, to merge-all), and Enter presses the one in the ring.
public sealed partial class Controller
{
    /// <summary>The highlighted cell of the keys and the gamepad.</summary>
    public (int x, int y) keyCell = (0, Arena.Height - 1);
    /// <summary>True while the highlight has left the grid for the buttons under it (the focus ring shows which).</summary>
    public bool keyOnFight;
    /// <summary>True while <see cref="chooseSoldier"/> was picked up by keys, not by the finger.</summary>
    public bool carriedByKeys;

    /// <summary>The arrows, W/A/S/D, the d-pad and the stick, one cell per step.</summary>
    public readonly DirectionRepeat keyArrows = new();
    public const float CarryMoveSeconds = 0.12f;
    private bool _cursorShown;

    /// <summary>
    /// True when the arena takes this confirm press for its highlight: Enter and pad A while the highlight is
    /// on a cell, and any confirm while a soldier is carried by keys. Otherwise the screen's main button gets it.
    /// </summary>
    public bool TakesConfirm(bool enter) =>
        _tookConfirmFrame == Host.Time.frameCount || (ArenaKeysLive() && (carriedByKeys || (enter && !keyOnFight)));

    private int _tookConfirmFrame = -1;

    private bool ArenaKeysLive()
    {
        if (isFightMode || isBlockMergeControl || !Arena.Exists) return false;
        if (!SceneController.Exists || !LevelManager.Exists) return false;
        var sc = SceneController.ins;
        if (!sc.isStartGame || sc.isBlockControl) return false;
        if (sc.obj_BlockInput != null && sc.obj_BlockInput.activeInHierarchy) return false;
        return LevelManager.ins.levelState == Core.LevelState.ArenaMode;
    }

    /// <summary>The key and gamepad part of the arena branch; runs after the finger's part in the same frame.</summary>
    private void ArenaKeys(Arena arena, Camera cam)
    {
        var input = Host.Input;
        bool keys = ScreenKeys.Exists && ScreenKeys.ins.keysInUse;
        if (input.GetMouseButtonDown(0))
        {
            HideCursor(arena);
            return;
        }
        // The input blocker holds keys as it holds the pointer.
        if (SceneController.Exists && SceneController.ins.obj_BlockInput is { activeInHierarchy: true }) return;
        var dir = DirectionRepeat.Held(input, letters: true);
        bool confirm = input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.A)
            || (carriedByKeys && (input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.Start)));
        // A key that pressed a button this frame (the popup it closed let the arena in) is spent.
        if (confirm && ScreenKeys.Exists && ScreenKeys.ins.pressedFrame == Host.Time.frameCount) confirm = false;
        if (confirm) _tookConfirmFrame = Host.Time.frameCount;
        bool back = input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.B);
        if (dir != Vector2.Zero || confirm)
        {
            keys = true;
            if (ScreenKeys.Exists) ScreenKeys.ins.keysInUse = true;
        }
        if (!keys && !carriedByKeys) return;

        if (!_cursorShown)
        {
            // The first key shows where the highlight is; the next ones move and pick.
            _cursorShown = true;
            if (!InGridCell(keyCell)) keyCell = (0, Arena.Height - 1);
            ShowCursor(arena);
            keyArrows.Step(dir, Host.Time.realtimeSinceStartup);
            return;
        }
        if (keyArrows.Step(dir, Host.Time.realtimeSinceStartup)) MoveCursor(arena, cam, dir);
        // A button of the row that stopped taking presses (nothing left to merge) hands the ring back to fight.
        if (keyOnFight && ScreenKeys.Exists && ScreenKeys.ins.focus == null) SetFightFocus(true);

        if (back && carriedByKeys) PutBack();
        else if (confirm && !keyOnFight)
        {
            if (carriedByKeys) DropCarried();
            else PickUp(arena);
        }
        if (!carriedByKeys && !keyOnFight && !_cursorHighlightOn) ShowCursor(arena);
    }

    private bool _cursorHighlightOn;

    /// <summary>
    /// Moves the highlight one cell the way <paramref name="screenDir"/> points on screen, whatever way the
    /// camera looks at the grid; off the edge nearest the player it goes to the fight button and back.
    /// </summary>
    private void MoveCursor(Arena arena, Camera cam, Vector2 screenDir)
    {
        if (keyOnFight)
        {
            if (screenDir.Y < 0) { SetFightFocus(false); ShowCursor(arena); }
            else if (screenDir.X != 0 && ScreenKeys.Exists) ScreenKeys.ins.MoveFocus(screenDir);
            return;
        }
        var here = Screen(arena, cam, keyCell.x, keyCell.y);
        (int x, int y) best = keyCell;
        float bestDot = 0.3f;
        foreach (var (sx, sy) in Steps)
        {
            if (!InGridCell((keyCell.x + sx, keyCell.y + sy))) continue;
            var way = Screen(arena, cam, keyCell.x + sx, keyCell.y + sy) - here;
            if (way.LengthSquared() < 1e-6f) continue;
            float dot = Vector2.Dot(Vector2.Normalize(way), screenDir);
            if (dot > bestDot) { bestDot = dot; best = (keyCell.x + sx, keyCell.y + sy); }
        }
        if (best != keyCell)
        {
            keyCell = best;
            if (carriedByKeys) CarryOver(arena);
            else ShowCursor(arena);
        }
        else if (screenDir.Y > 0 && !carriedByKeys)
        {
            // Nothing lies below on screen: the highlight steps off the grid onto the fight button.
            arena.TurnOffAllMaterialToNormal();
            _cursorHighlightOn = false;
            SetFightFocus(true);
        }
    }

    private static readonly (int x, int y)[] Steps = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    private static Vector2 Screen(Arena arena, Camera cam, int x, int y)
    {
        var p = cam.WorldToScreenPoint(arena.AnchorPosition(x, y));
        return new Vector2(p.X, p.Y);
    }

    private void PickUp(Arena arena)
    {
        var s = arena.ReturnSoldierByCoordinate(keyCell.x, keyCell.y);
        if (!Movable(s) || arena.IsMerging(s!) || !InGrid(s!)) return;
        chooseSoldier = s;
        carriedByKeys = true;
        arena.SetActiveCanMerge(s!.x, s.y, false);
        s.transform.KillTweens();
        CarryOver(arena);
    }

    /// <summary>Holds the carried soldier over the highlighted cell, as the finger would, and highlights that cell alone.</summary>
    private void CarryOver(Arena arena)
    {
        var s = chooseSoldier;
        if (!Movable(s)) { carriedByKeys = false; return; }
        s!.coordinateNearestInMatrix = keyCell;
        s.transform.TweenMove(arena.StandPosition(keyCell.x, keyCell.y) + new Vector3(0f, SoldierBase.HoverHeight, 0f), CarryMoveSeconds).SetEase(Ease.OutQuad);
        arena.TurnOffAllMaterialToNormal();
        arena.SetActiveGreenBorder(keyCell.x, keyCell.y, true);
        _cursorHighlightOn = true;
    }

    private void DropCarried()
    {
        var s = chooseSoldier;
        carriedByKeys = false;
        chooseSoldier = null;
        _cursorHighlightOn = false;
        if (!Movable(s)) return;
        s!.coordinateNearestInMatrix = keyCell;
        s.FallToNearestCoordinateInMatrix();
    }

    /// <summary>Drops the soldier the keys carry back on its own cell, where nothing changes.</summary>
    private void PutBack()
    {
        var s = chooseSoldier;
        carriedByKeys = false;
        chooseSoldier = null;
        _cursorHighlightOn = false;
        if (!Movable(s)) return;
        s!.coordinateNearestInMatrix = (s.x, s.y);
        s.FallToNearestCoordinateInMatrix();
    }

    private void ShowCursor(Arena arena)
    {
        arena.TurnOffAllMaterialToNormal();
        arena.SetActiveGreenBorder(keyCell.x, keyCell.y, true);
        _cursorHighlightOn = true;
        keyOnFight = false;
        SetFightFocus(false);
    }

    private void HideCursor(Arena arena)
    {
        if (_cursorHighlightOn) arena.TurnOffAllMaterialToNormal();
        _cursorHighlightOn = false;
        _cursorShown = false;
        keyOnFight = false;
        SetFightFocus(false);
    }

    private void SetFightFocus(bool on)
    {
        bool was = keyOnFight;
        keyOnFight = on;
        if (!ScreenKeys.Exists || (!on && !was)) return;
        var fight = SceneController.Exists ? SceneController.ins.formMain?.btn_Fight : null;
        ScreenKeys.ins.SetFocus(on && fight != null ? fight.gameObject.GetComponent<KeyButton>() : null);
    }

    private static bool InGridCell((int x, int y) c) => (uint)c.x < Arena.Width && (uint)c.y < Arena.Height;
}
