using System.Numerics;
using Engine;
using Game.Core;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.ArenaGrid;

/// <summary>
/// A soldier the finger carries over the arena grows a little while it is held and shrinks back when it
/// is let go, so the picked one stands out from the grid of look-alikes beneath it.
/// </summary>
public sealed class ArenaLiftLook : Behaviour
{
    /// <summary>How much bigger a carried soldier is.</summary>
    public float liftScale = 1.2f;
    /// <summary>Seconds to grow or shrink.</summary>
    public float growTime = 0.1f;

    private SoldierBase? _lifted;
    private Vector3 _baseScale = Vector3.One;
    private float _k;

    /// <summary>The soldier shown lifted now (growing, held or shrinking back), or null.</summary>
    public SoldierBase? lifted => _lifted;

    protected override void LateUpdate()
    {
        var held = Carried();
        if (held != null && held != _lifted)
        {
            Restore();
            _lifted = held;
            _baseScale = held.transform.localScale;
            _k = 0f;
        }
        if (_lifted == null) return;
        if (!Alive(_lifted))
        {
            _lifted = null;
            return;
        }
        float step = growTime > 0f ? Host.Time.unscaledDeltaTime / growTime : 1f;
        _k = Math.Clamp(_k + (held == _lifted ? step : -step), 0f, 1f);
        _lifted.transform.localScale = _baseScale * (1f + (liftScale - 1f) * _k);
        if (_k <= 0f && held != _lifted) _lifted = null;
    }

    // The soldier of the player that the finger holds on the grid now.
    private SoldierBase? Carried()
    {
        if (!Controller.Exists || !Host.Input.GetMouseButton(0)) return null;
        var c = Controller.ins;
        var s = c.chooseSoldier;
        if (c.isFightMode || s == null || !Alive(s) || s.isEnemy || s.stateE != SoldierState.Merge) return null;
        return s;
    }

    private void Restore()
    {
        if (_lifted != null && Alive(_lifted)) _lifted.transform.localScale = _baseScale;
        _lifted = null;
    }
}
