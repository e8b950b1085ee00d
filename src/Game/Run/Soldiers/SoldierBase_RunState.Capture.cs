using Engine;
using Game.Data;

namespace Game.Run.Soldiers;

public partial class SoldierBase_RunState
{
    /// <summary>A runner that bumps into a free soldier standing on the road brings it into the crowd.</summary>
    private partial void OnCapture(SoldierBase s, Collision other)
    {
        var go = other.gameObject;
        var free = go.GetComponent<Soldier>();
        if (free == null && other.rigidbody != null) free = other.rigidbody.gameObject.GetComponent<Soldier>();
        if (free == null || free.isCapture || free.gameObject.tag != LevelTags.Soldier) return;
        if (!Player.Exists) return;
        Player.ins.Capture(free);
    }
}
