/*
 * Holds the palette of a level theme and the word that selects its props. LevelBuilder asks for
 * one look per build and hands the same object to the track, the road objects, the arena and the
 * scenery, so a colour changed here shows in several places at once. Each call makes a new object,
 * so altering one look does not touch another level's. The colours have no initial values, which
 * means a new theme must set them all, as the existing branches do.
 */
using Engine;

namespace Game.Content.LevelBuild;

/// <summary>The colours of one level theme: sky, ground far below the road, the road itself and its scenery.</summary>
public sealed class LevelLook
{
    /// <summary>
    /// Several of these reach beyond the road: roadSide also colours the arena's platform and the
    /// plaza's body, pillar the arena's foot, and lane, blended a quarter of the way to white, the
    /// arena's floor. The two kerb colours swap sides from one road piece to the next, so they need
    /// to contrast with each other.
    /// </summary>
    public Color sky, ground, road, lane, laneLine, roadSide, kerbA, kerbB, pillar;
    /// <summary>
    /// These are roles rather than plants: foliage also tints the ground patches and colours the
    /// lava pools, and foliage2 is the glow of the lamps and the top cone of the pines. That is why
    /// "volcano" has an orange foliage and "snow" a nearly white foliage2.
    /// </summary>
    public Color foliage, foliage2, trunk, rock;
    /// <summary>What stands beside the road: "trees", "pines", "cacti", "rocks", "lava", "lamps".</summary>
    public string scenery = "trees";

    /// <summary>
    /// The match is exact and case-sensitive, so "Forest" or any unknown name gets the last branch
    /// instead of an error. The scenery word set here must be one that LevelScenery tests for, or
    /// the props turn into plain trees.
    /// </summary>
    public static LevelLook Of(string theme) => theme switch
    {
        "forest" => new LevelLook
        {
            sky = Color.Rgb(150, 210, 200), ground = Color.Rgb(62, 132, 70), road = Color.Rgb(150, 138, 122),
            lane = Color.Rgb(176, 164, 146), laneLine = Color.Rgb(240, 232, 210), roadSide = Color.Rgb(108, 92, 76),
            kerbA = Color.Rgb(245, 245, 245), kerbB = Color.Rgb(60, 150, 80), pillar = Color.Rgb(120, 104, 88),
            foliage = Color.Rgb(46, 120, 60), foliage2 = Color.Rgb(70, 150, 70), trunk = Color.Rgb(110, 74, 44),
            rock = Color.Rgb(130, 130, 124), scenery = "trees",
        },
        "desert" => new LevelLook
        {
            sky = Color.Rgb(250, 214, 150), ground = Color.Rgb(232, 196, 128), road = Color.Rgb(176, 150, 116),
            lane = Color.Rgb(204, 178, 140), laneLine = Color.Rgb(255, 244, 214), roadSide = Color.Rgb(150, 116, 80),
            kerbA = Color.Rgb(255, 255, 255), kerbB = Color.Rgb(230, 120, 50), pillar = Color.Rgb(190, 150, 100),
            foliage = Color.Rgb(90, 150, 80), foliage2 = Color.Rgb(110, 170, 90), trunk = Color.Rgb(150, 110, 70),
            rock = Color.Rgb(200, 150, 100), scenery = "cacti",
        },
        "canyon" => new LevelLook
        {
            sky = Color.Rgb(250, 190, 150), ground = Color.Rgb(196, 104, 64), road = Color.Rgb(150, 124, 110),
            lane = Color.Rgb(178, 150, 132), laneLine = Color.Rgb(255, 236, 214), roadSide = Color.Rgb(120, 80, 60),
            kerbA = Color.Rgb(255, 255, 255), kerbB = Color.Rgb(210, 70, 50), pillar = Color.Rgb(160, 100, 70),
            foliage = Color.Rgb(120, 150, 70), foliage2 = Color.Rgb(150, 170, 80), trunk = Color.Rgb(120, 80, 50),
            rock = Color.Rgb(180, 92, 56), scenery = "rocks",
        },
        "snow" => new LevelLook
        {
            sky = Color.Rgb(190, 220, 250), ground = Color.Rgb(236, 242, 250), road = Color.Rgb(130, 146, 170),
            lane = Color.Rgb(160, 176, 200), laneLine = Color.Rgb(255, 255, 255), roadSide = Color.Rgb(96, 110, 134),
            kerbA = Color.Rgb(255, 255, 255), kerbB = Color.Rgb(60, 130, 220), pillar = Color.Rgb(150, 166, 190),
            foliage = Color.Rgb(40, 100, 80), foliage2 = Color.Rgb(246, 250, 255), trunk = Color.Rgb(100, 70, 50),
            rock = Color.Rgb(170, 180, 196), scenery = "pines",
        },
        "volcano" => new LevelLook
        {
            sky = Color.Rgb(120, 70, 80), ground = Color.Rgb(58, 44, 46), road = Color.Rgb(104, 92, 96),
            lane = Color.Rgb(130, 116, 120), laneLine = Color.Rgb(255, 200, 120), roadSide = Color.Rgb(70, 58, 60),
            kerbA = Color.Rgb(255, 230, 200), kerbB = Color.Rgb(230, 70, 30), pillar = Color.Rgb(80, 66, 66),
            foliage = Color.Rgb(255, 110, 30), foliage2 = Color.Rgb(255, 190, 60), trunk = Color.Rgb(50, 40, 40),
            rock = Color.Rgb(80, 62, 62), scenery = "lava",
        },
        "night" => new LevelLook
        {
            sky = Color.Rgb(40, 50, 100), ground = Color.Rgb(34, 48, 80), road = Color.Rgb(84, 94, 130),
            lane = Color.Rgb(108, 120, 160), laneLine = Color.Rgb(250, 230, 140), roadSide = Color.Rgb(54, 62, 92),
            kerbA = Color.Rgb(240, 240, 255), kerbB = Color.Rgb(150, 90, 230), pillar = Color.Rgb(70, 80, 110),
            foliage = Color.Rgb(40, 90, 90), foliage2 = Color.Rgb(255, 230, 140), trunk = Color.Rgb(60, 50, 50),
            rock = Color.Rgb(80, 90, 120), scenery = "lamps",
        },
        _ => new LevelLook
        {
            sky = Color.Rgb(120, 196, 250), ground = Color.Rgb(112, 192, 92), road = Color.Rgb(104, 114, 140),
            lane = Color.Rgb(150, 162, 190), laneLine = Color.Rgb(255, 255, 255), roadSide = Color.Rgb(74, 80, 102),
            kerbA = Color.Rgb(255, 255, 255), kerbB = Color.Rgb(236, 72, 72), pillar = Color.Rgb(170, 176, 190),
            foliage = Color.Rgb(70, 170, 80), foliage2 = Color.Rgb(110, 200, 90), trunk = Color.Rgb(130, 90, 56),
            rock = Color.Rgb(150, 150, 150), scenery = "trees",
        },
    };
}
