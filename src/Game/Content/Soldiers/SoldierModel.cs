/*
 * Turns a weapon name, a helmet name and a SoldierLook into a tree of primitive shapes under a
 * given object. Build places four joint pivots and hangs legs, weapon and shield on them, while
 * torso, head and cape sit directly on the model. Helmet and Horns work in the head's scaled
 * space; MeleeWeapon and RangeWeapon draw into the weapon node, each with its own axis convention.
 * Names select a switch case, and an unlisted name falls to a plain default instead of failing.
 * Build returns the pivots and weapon node so that the caller can pose the finished model.
 */
using System.Numerics;
using Engine;
using Game.Content.UI;
using Game.Run;
using static Game.Content.Shapes;

namespace Game.Content.Soldiers;

/// <summary>
/// Builds a soldier's model from primitives, in level-1 units with the feet at the model's origin:
/// two legs, a torso, a head, head gear, a weapon in the right hand and a shield (melee) or a cape in
/// the team colour (ranged), trousers in the team colour. Enemies wear dark armour, the enemy team colour and horns. Joints are empty
/// pivots that <see cref="SoldierPose"/> turns.
/// </summary>
public static class SoldierModel
{
    /// <summary>Height of the hips above the feet.</summary>
    public const float HipHeight = 0.40f;
    /// <summary>Height of the shoulders above the feet.</summary>
    public const float ShoulderHeight = 0.84f;
    /// <summary>Height of the top of the head above the feet, without head gear.</summary>
    public const float HeadTop = 1.15f;

    /// <summary>
    /// Holds the joints and not the visible meshes: turning legL swings the leg about the hip,
    /// whereas turning the mesh itself would spin it about its middle.
    /// </summary>
    public struct Parts
    {
        public Transform legL, legR, armL, armR;
        public GameObject weapon;
    }

    /// <summary>Adds the model's parts under <paramref name="model"/>.</summary>
    public static Parts Build(GameObject model, bool ranged, string weapon, string helmet, in SoldierLook look)
    {
        // Trousers in the team colour: the one part seen from every side, the crowd's backs included.
        var legColour = look.team * 0.8f;
        // The pivots sit at hip and shoulder height, mirrored in X. Their scale is left alone, so
        // offsets and sizes of whatever hangs on them stay in model units.
        var parts = new Parts
        {
            legL = Pivot(model, "LegL", new Vector3(-0.08f, HipHeight, 0)),
            legR = Pivot(model, "LegR", new Vector3(0.08f, HipHeight, 0)),
            armL = Pivot(model, "ArmL", new Vector3(-0.21f, ShoulderHeight, 0)),
            armR = Pivot(model, "ArmR", new Vector3(0.21f, ShoulderHeight, 0)),
        };
        // The centre lies half a leg below the hip: 0.40 - 0.2 = 0.20, and a length of 0.4 then
        // reaches from the hip down to 0, the ground. Changing HipHeight alone would lift the feet
        // or sink them.
        Part(parts.legL, "Leg", MeshShape.Cylinder, new Vector3(0, -0.2f, 0), new Vector3(0.12f, 0.4f, 0.12f), legColour);
        Part(parts.legR, "Leg", MeshShape.Cylinder, new Vector3(0, -0.2f, 0), new Vector3(0.12f, 0.4f, 0.12f), legColour);
        // The torso is the only part here that casts a shadow; Part leaves shadows off by default,
        // so a soldier costs one shadow caster however much gear it wears.
        var torso = Part(model.transform, "Torso", MeshShape.Capsule, new Vector3(0, 0.66f, 0), new Vector3(0.34f, 0.22f, 0.26f), look.armour);
        torso.castShadow = true;
        // The top is 1.02 + 0.26 / 2 = 1.15, which must stay equal to HeadTop. The scale is the
        // same on all axes, so head gear parented to the head is not skewed when it is tilted.
        var head = Part(model.transform, "Head", MeshShape.Sphere, new Vector3(0, 1.02f, 0), new Vector3(0.26f), SoldierLook.Skin).transform;
        Helmet(head, helmet, look);
        if (look.enemy) Horns(head);

        // A child of the right arm's pivot, 0.34 below the shoulder, so the weapon follows when
        // the arm turns. At rest the hand is at height 0.84 - 0.34 = 0.50.
        var w = Node(parts.armR, "Weapon", new Vector3(0, -0.34f, 0.05f));
        // Ranged weapons are drawn facing +Z; the pivot turns them to point along the arm, so they aim
        // forward when the arm is raised.
        if (ranged) w.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        // The two methods know different names, so the flag and the name must agree: "bow" with
        // ranged false would draw the club.
        if (ranged) RangeWeapon(w.transform, weapon);
        else MeleeWeapon(w.transform, weapon);
        parts.weapon = w;

        // The cape hangs on the model, behind the back at negative Z, and so ignores arm movement.
        // The shield hangs on the left arm and moves with it; its 90 degree turn about Z lays the
        // cylinder's short axis along X, so the disc faces sideways.
        if (ranged)
            Part(model.transform, "Cape", MeshShape.Cube, new Vector3(0, 0.62f, -0.15f), new Vector3(0.30f, 0.44f, 0.03f), look.team);
        else
            Part(parts.armL, "Shield", MeshShape.Cylinder, new Vector3(-0.04f, -0.28f, 0.08f), new Vector3(0.30f, 0.04f, 0.30f), look.team, new Vector3(0, 0, 90));
        return parts;
    }

    /// <summary>
    /// Expects the head's own transform as parent, since sizes are multiples of the head: a width
    /// of 1.12 becomes 1.12 * 0.26, about 0.29 in model units.
    /// </summary>
    private static void Helmet(Transform head, string helmet, in SoldierLook look)
    {
        // Head-local units: the head is a sphere of diameter 1 here.
        var metal = look.enemy ? SoldierLook.Iron : Palette.Steel;
        // Enemies wear horns instead of the helmet's ornament, which keeps them within the same part budget.
        if (look.enemy) helmet = helmet switch { "horned" or "visor" => "helm", "plumed" or "crest" => "dome", _ => helmet };
        // Sees the name after the enemy swap. An enemy "visor" is drawn by the "helm" case as one
        // part, and the two horns make three; without the swap it would be four.
        switch (helmet)
        {
            case "cap":
                // Reaches from 0.28 - 0.3 = -0.02 to 0.58, so it covers the upper half of the
                // head, whose top is at 0.5, and leaves the face free.
                Part(head, "Cap", MeshShape.Sphere, new Vector3(0, 0.28f, 0), new Vector3(1.08f, 0.6f, 1.08f), SoldierLook.Leather);
                break;
            case "dome":
                Part(head, "Helm", MeshShape.Sphere, new Vector3(0, 0.25f, 0), new Vector3(1.12f, 0.8f, 1.12f), metal);
                break;
            case "helm":
                Part(head, "Helm", MeshShape.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(1.12f, 0.55f, 1.12f), metal);
                break;
            case "horned":
                Part(head, "Helm", MeshShape.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(1.12f, 0.55f, 1.12f), metal);
                // Only the player's side gets here, because enemies were switched to "helm". The
                // cone's base at 0.55 is sunk a little into the helmet, which ends at 0.575, so no
                // gap shows.
                Part(head, "Spike", MeshShape.Cone, new Vector3(0, 0.8f, 0), new Vector3(0.3f, 0.5f, 0.3f), Palette.Gold);
                break;
            case "plumed":
                Part(head, "Helm", MeshShape.Sphere, new Vector3(0, 0.25f, 0), new Vector3(1.12f, 0.8f, 1.12f), metal);
                Part(head, "Plume", MeshShape.Cone, new Vector3(0, 0.85f, -0.1f), new Vector3(0.35f, 0.7f, 0.5f), look.team);
                break;
            case "visor":
                Part(head, "Helm", MeshShape.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(1.14f, 0.95f, 1.14f), metal);
                // The front face is at 0.52 + 0.06 = 0.58, just outside the helmet's radius of
                // 0.57. Widening the helmet without moving this bar would hide it.
                Part(head, "Visor", MeshShape.Cube, new Vector3(0, 0.05f, 0.52f), new Vector3(0.8f, 0.12f, 0.12f), SoldierLook.Iron);
                break;
            case "crest":
                Part(head, "Helm", MeshShape.Sphere, new Vector3(0, 0.25f, 0), new Vector3(1.12f, 0.8f, 1.12f), metal);
                Part(head, "Crest", MeshShape.Cube, new Vector3(0, 0.7f, 0), new Vector3(0.12f, 0.35f, 1.1f), look.team);
                break;
            case "winged":
                Part(head, "Helm", MeshShape.Sphere, new Vector3(0, 0.25f, 0), new Vector3(1.12f, 0.8f, 1.12f), Palette.Gold);
                // "winged" is not in the swap above, so the ornament is dropped here instead: an
                // enemy keeps the gold helmet and gets horns in place of wings.
                if (look.enemy) break;
                Part(head, "Wings", MeshShape.Cube, new Vector3(0, 0.45f, -0.1f), new Vector3(1.7f, 0.35f, 0.08f), Palette.Steel);
                break;
            case "crown":
                // Enemies keep the crown as well, with the horns added beside it. Unlit keeps the
                // gold from being shaded by the scene's light.
                Part(head, "Crown", MeshShape.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.95f, 0.4f, 0.95f), Palette.Gold).unlit = true;
                break;
            default:
                Part(head, "Hair", MeshShape.Sphere, new Vector3(0, 0.2f, -0.04f), new Vector3(1.05f, 0.7f, 1.05f), SoldierLook.Hair);
                break;
        }
    }

    /// <summary>
    /// A positive turn about Z leans a cone's tip towards -X, so +35 on the left and -35 on the
    /// right make both horns point outwards.
    /// </summary>
    private static void Horns(Transform head)
    {
        Part(head, "HornL", MeshShape.Cone, new Vector3(-0.45f, 0.55f, 0), new Vector3(0.25f, 0.7f, 0.25f), SoldierLook.Horn, new Vector3(0, 0, 35));
        Part(head, "HornR", MeshShape.Cone, new Vector3(0.45f, 0.55f, 0), new Vector3(0.25f, 0.7f, 0.25f), SoldierLook.Horn, new Vector3(0, 0, -35));
    }

    private static void MeleeWeapon(Transform w, string weapon)
    {
        // Drawn upright in the hand (+Y along the handle).
        switch (weapon)
        {
            // Parts are made to overlap slightly so that no seam shows: the blade starts at 0.28 -
            // 0.21 = 0.07, inside the guard, whose top is at 0.075. Moving or resizing one part
            // means checking its neighbour.
            case "sword":
                Part(w, "Blade", MeshShape.Cube, new Vector3(0, 0.28f, 0), new Vector3(0.05f, 0.42f, 0.02f), Palette.Steel);
                Part(w, "Guard", MeshShape.Cube, new Vector3(0, 0.06f, 0), new Vector3(0.16f, 0.03f, 0.04f), Palette.Gold);
                break;
            case "axe":
                Part(w, "Haft", MeshShape.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(0.04f, 0.5f, 0.04f), Palette.Wood);
                // Pushed towards +Z, the soldier's front, so that the blade leads when the arm
                // swings forward; the halberd's blade is offset the same way.
                Part(w, "Head", MeshShape.Cube, new Vector3(0, 0.38f, 0.07f), new Vector3(0.03f, 0.14f, 0.16f), Palette.Steel);
                break;
            case "spear":
                Part(w, "Shaft", MeshShape.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.035f, 0.9f, 0.035f), Palette.Wood);
                // The shaft ends at 0.3 + 0.45 = 0.75 and the tip begins at 0.82 - 0.08 = 0.74.
                // The shaft also runs 0.15 below the hand.
                Part(w, "Tip", MeshShape.Cone, new Vector3(0, 0.82f, 0), new Vector3(0.08f, 0.16f, 0.08f), Palette.Steel);
                break;
            case "mace":
                Part(w, "Haft", MeshShape.Cylinder, new Vector3(0, 0.18f, 0), new Vector3(0.04f, 0.4f, 0.04f), Palette.Wood);
                Part(w, "Head", MeshShape.Sphere, new Vector3(0, 0.42f, 0), new Vector3(0.16f), SoldierLook.Iron);
                break;
            case "hammer":
                Part(w, "Haft", MeshShape.Cylinder, new Vector3(0, 0.22f, 0), new Vector3(0.045f, 0.56f, 0.045f), Palette.Wood);
                Part(w, "Head", MeshShape.Cube, new Vector3(0, 0.5f, 0), new Vector3(0.14f, 0.14f, 0.26f), SoldierLook.Iron);
                break;
            case "halberd":
                Part(w, "Shaft", MeshShape.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(0.04f, 1.0f, 0.04f), Palette.Wood);
                Part(w, "Blade", MeshShape.Cube, new Vector3(0, 0.76f, 0.08f), new Vector3(0.02f, 0.18f, 0.2f), Palette.Steel);
                break;
            case "greatsword":
                Part(w, "Blade", MeshShape.Cube, new Vector3(0, 0.46f, 0), new Vector3(0.08f, 0.76f, 0.025f), Palette.Steel);
                Part(w, "Guard", MeshShape.Cube, new Vector3(0, 0.07f, 0), new Vector3(0.26f, 0.04f, 0.05f), Palette.Gold);
                break;
            case "runeblade":
                Part(w, "Blade", MeshShape.Cube, new Vector3(0, 0.5f, 0), new Vector3(0.09f, 0.82f, 0.025f), Color.Rgb(120, 230, 255)).unlit = true;
                Part(w, "Guard", MeshShape.Cube, new Vector3(0, 0.08f, 0), new Vector3(0.28f, 0.05f, 0.06f), SoldierLook.Iron);
                break;
            // Also catches a misspelt or unknown name, so wrong data shows up as a club and not as
            // an error.
            default: // club
                Part(w, "Handle", MeshShape.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(0.05f, 0.32f, 0.05f), Palette.Wood);
                Part(w, "Head", MeshShape.Sphere, new Vector3(0, 0.34f, 0), new Vector3(0.11f, 0.16f, 0.11f), SoldierLook.Leather);
                break;
        }
    }

    private static void RangeWeapon(Transform w, string weapon)
    {
        // Drawn aiming along +Z with +Y up.
        var alongZ = new Vector3(90, 0, 0);
        // Cylinders and cones stand along Y, so the cases that use alongZ turn them to lie along
        // the aim. Scale applies before the turn, so Y is still the length to edit.
        switch (weapon)
        {
            case "bow":
                // Left unturned because a bow stands across the aim. The limb is ahead of the hand
                // and the string slightly behind it, on the archer's side.
                Part(w, "Limb", MeshShape.Cylinder, new Vector3(0, 0, 0.06f), new Vector3(0.025f, 0.5f, 0.025f), Palette.Wood);
                Part(w, "String", MeshShape.Cube, new Vector3(0, 0, -0.01f), new Vector3(0.006f, 0.48f, 0.006f), Color.white);
                break;
            case "longbow":
                Part(w, "Limb", MeshShape.Cylinder, new Vector3(0, 0, 0.07f), new Vector3(0.03f, 0.8f, 0.03f), Palette.Wood);
                Part(w, "String", MeshShape.Cube, new Vector3(0, 0, -0.01f), new Vector3(0.006f, 0.78f, 0.006f), Color.white);
                break;
            case "crossbow":
                Part(w, "Stock", MeshShape.Cube, new Vector3(0, 0, 0.12f), new Vector3(0.06f, 0.06f, 0.34f), Palette.Wood);
                // Wide in X, so the limb lies flat across the stock, near its front end at 0.12 +
                // 0.17 = 0.29.
                Part(w, "Limb", MeshShape.Cube, new Vector3(0, 0, 0.26f), new Vector3(0.36f, 0.03f, 0.04f), Palette.Steel);
                break;
            case "javelin":
                Part(w, "Shaft", MeshShape.Cylinder, new Vector3(0, 0, 0.2f), new Vector3(0.035f, 0.8f, 0.035f), Palette.Wood, alongZ);
                // The turn that lays the shaft down also points the cone forward. Its base at 0.66
                // - 0.07 = 0.59 sits just inside the shaft, which ends at 0.60.
                Part(w, "Tip", MeshShape.Cone, new Vector3(0, 0, 0.66f), new Vector3(0.07f, 0.14f, 0.07f), Palette.Steel, alongZ);
                break;
            case "staff":
                Part(w, "Staff", MeshShape.Cylinder, new Vector3(0, 0, 0.2f), new Vector3(0.04f, 0.7f, 0.04f), Palette.Wood, alongZ);
                Part(w, "Orb", MeshShape.Sphere, new Vector3(0, 0, 0.58f), new Vector3(0.13f), Color.Rgb(170, 110, 255)).unlit = true;
                break;
            case "firestaff":
                Part(w, "Staff", MeshShape.Cylinder, new Vector3(0, 0, 0.2f), new Vector3(0.045f, 0.75f, 0.045f), SoldierLook.Iron, alongZ);
                Part(w, "Flame", MeshShape.Sphere, new Vector3(0, 0, 0.62f), new Vector3(0.16f), Color.Rgb(255, 130, 30)).unlit = true;
                break;
            case "cannon":
                Part(w, "Barrel", MeshShape.Cylinder, new Vector3(0, 0.06f, 0.18f), new Vector3(0.15f, 0.55f, 0.15f), SoldierLook.Iron, alongZ);
                // Centred close to the barrel's rear end, 0.18 - 0.275 = -0.095, so the ball
                // closes it; the storm cannon's coil follows the same rule at -0.12.
                Part(w, "Breech", MeshShape.Sphere, new Vector3(0, 0.06f, -0.1f), new Vector3(0.2f), Palette.Gold);
                break;
            case "stormcannon":
                Part(w, "Barrel", MeshShape.Cylinder, new Vector3(0, 0.06f, 0.2f), new Vector3(0.19f, 0.65f, 0.19f), Color.Rgb(70, 90, 140), alongZ);
                Part(w, "Coil", MeshShape.Sphere, new Vector3(0, 0.06f, -0.12f), new Vector3(0.24f), Color.Rgb(120, 220, 255)).unlit = true;
                break;
            // As with the melee weapons, an unknown name ends up here and still gives the soldier
            // something to hold.
            default: // sling
                Part(w, "Strap", MeshShape.Cube, new Vector3(0, 0, 0.12f), new Vector3(0.02f, 0.02f, 0.26f), SoldierLook.Leather);
                Part(w, "Stone", MeshShape.Sphere, new Vector3(0, 0, 0.25f), new Vector3(0.07f), SoldierLook.Iron);
                break;
        }
    }

    /// <summary>
    /// Makes a node without a renderer, so a joint adds nothing to draw; what hangs on it turns
    /// about localPos.
    /// </summary>
    private static Transform Pivot(GameObject parent, string name, Vector3 localPos) => Node(parent.transform, name, localPos).transform;
}
