/*
 * Supplies the player's transform for the position log, leaving null without a player.
 */
using Engine;

namespace Game.Run.Soldiers;

public partial class Soldier
{
    private partial void FindPlayer(ref Transform? player)
    {
        if (Player.Exists) player = Player.ins.transform;
    }
}
