using Engine;

namespace Game.ArenaGrid;

/// <summary>
/// The two physics layers of the arena input: soldiers' picking colliders on the layer named
/// "SoldierRaycastArena", and the surface a carried soldier hovers over on layer 9. Both are for ray
/// casts only, so they take part in no contact.
/// </summary>
public static class ArenaLayers
{
    public const string PickingName = "SoldierRaycastArena";
    /// <summary>The layer of the arena floor that carried soldiers follow (mask 512).</summary>
    public const int Ground = 9;
    public const string GroundName = "ArenaGround";
    public const int GroundMask = 1 << Ground;

    /// <summary>
    /// Names both layers in <paramref name="world"/> when they are not named yet and returns the picking
    /// layer. Layer 9 is claimed by name first, so that the picking layer never lands on it.
    /// </summary>
    public static int Register(PhysicsWorld world, Log? log = null)
    {
        var layers = world.layers;
        int picking = layers.NameToLayer(PickingName);
        if (picking >= 0) return picking;
        string ground = layers.LayerToName(Ground);
        if (ground.Length == 0) layers.Set(Ground, GroundName);
        else if (ground != GroundName) log?.Error("ArenaLayers: layer 9 is already named '" + ground + "'; the arena floor shares it");
        picking = layers.Add(PickingName);
        for (int i = 0; i < Layers.Count; i++)
        {
            world.IgnoreLayerCollision(picking, i);
            world.IgnoreLayerCollision(Ground, i);
        }
        return picking;
    }

    /// <summary>The mask of the picking layer, naming the layers first if needed.</summary>
    public static LayerMask PickingMask(PhysicsWorld world) => LayerMask.FromLayer(Register(world));
}
