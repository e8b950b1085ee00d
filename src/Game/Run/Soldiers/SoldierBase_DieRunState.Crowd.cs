using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Run.Soldiers;

public partial class SoldierBase_DieRunState
{
    private static readonly Vector3 DieOnRoadEuler = new(0f, 0.2f, 0f);

    /// <summary>
    /// The runner leaves the crowd where it stands; a trap or a removal makes it vanish in a puff, a fall
    /// lets it drop through the road. The crowd loses the run when this was its last runner.
    /// </summary>
    private partial void RemoveFromCrowd(SoldierBase s)
    {
        s.transform.SetParent(null, true);
        var player = Player.Exists ? Player.ins : null;
        switch (s.dieType)
        {
            case SoldierDieType.Fall:
                if (s.rb != null)
                {
                    s.rb.constraints = RigidbodyConstraints.None;
                    s.rb.isKinematic = false;
                    s.rb.AddForce(new Vector3(0f, -50f, 0f), ForceMode.VelocityChange);
                    s.rb.drag = 0f;
                }
                if (s.col != null) s.col.isTrigger = true;
                break;
            default:
                if (ObjectPooler.Exists) ObjectPooler.ins.SpawnFromPool("DieOnRoad", s.transform.position, DieOnRoadEuler, 0f);
                s.gameObject.SetActive(false);
                break;
        }
        player?.LeaveCrowd(s);
    }
}
