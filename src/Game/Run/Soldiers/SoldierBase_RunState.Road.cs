using Engine;

namespace Game.Run.Soldiers;

public partial class SoldierBase_RunState
{
    /// <summary>
    /// A runner reacts on its own to the road trigger it entered, as the road object kind that makes
    /// triggers of that tag says; the head count is refreshed whatever the tag was.
    /// </summary>
    private partial void OnRoadObject(SoldierBase s, Collider other)
    {
        var player = Player.Exists ? Player.ins : null;
        player?.roadRules?.Trigger(other.gameObject.tag)?.React(s, other, player);
        player?.UpdateAmountSoldier();
    }
}
