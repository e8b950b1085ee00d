using Engine;

namespace Game.Run.Soldiers;

/// <summary>A soldier that can belong to the player's crowd: the runners and the free soldiers on the road.</summary>
public partial class Soldier : SoldierBase
{
    /// <summary>True once the soldier belongs to the player's crowd.</summary>
    public bool isCapture;

    /// <summary>Developer button: logs this soldier's position in the local space of the crowd object.</summary>
    public void Btn_PrintRelativePos()
    {
        Transform? player = null;
        FindPlayer(ref player);
        var p = player != null ? player.InverseTransformPoint(transform.position) : transform.position;
        Host.Log.Info(p.ToString());
    }

    /// <summary>The crowd supplies its own object here; without it the world position is logged.</summary>
    private partial void FindPlayer(ref Transform? player);
}
