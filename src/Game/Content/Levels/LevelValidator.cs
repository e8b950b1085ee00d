using System.Globalization;
using System.Numerics;
using Game.Data;
using Game.Content.Kinds;

namespace Game.Content.Levels;

/// <summary>
/// Checks level files before the game may play them. Every fault is reported as one line
/// "file: fault" naming what is wrong and where, so a designer can fix the file without guessing;
/// a level with any fault is left out of the catalogue rather than played half-broken.
/// </summary>
public static class LevelValidator
{
    public const int MinLevelSoldier = 1;
    public const int MaxLevelSoldier = 9;
    public const int GridColumns = 5;
    public const int GridRows = 3;
    public const int AnchorCount = GridColumns * GridRows;
    public const int MaxCrowdStart = 50;
    public const int MaxEnemies = 20;
    public const int MaxGateValue = 100;
    /// <summary>Far more than a road holds; past it a file is refused without comparing every pair of its objects.</summary>
    public const int MaxObjects = 400;
    /// <summary>The crowd stands in the first stretch of road before the run; nothing may be placed there.</summary>
    public const float StartArea = 5f;
    public const float MinRoadLength = 30f;
    /// <summary>A sharper bend than this at one waypoint makes the curve loop and the crowd spin.</summary>
    public const float MaxTurnDegrees = 75f;
    public const float MaxRoadHalfWidth = 6f;
    /// <summary>The steering band plus a runner's half-width: a runner at the band's edge still stands on the road.</summary>
    public const float MinRoadHalfWidth = LevelTags.SteeringBand + 0.3f;
    /// <summary>How far from the centre line a runner can touch something: the band plus a runner's half-width.</summary>
    public const float MaxReach = LevelTags.SteeringBand + 0.3f;
    public const float MaxArenaDistance = 16f;
    public const float MinAnchorSpacing = 1.0f;
    public const float MinEnemySpacing = 0.8f;
    public const float EnemyGridClearance = 0.9f;
    public const float MinRaisedLength = 6f;
    public const float MinRaisedHeight = 0.5f;
    public const float MaxRaisedHeight = 4f;
    public const float MinBridgeWidth = 1.5f;
    /// <summary>The shortest gap between a reveal trigger and what it reveals, so the piece is in place when the crowd arrives.</summary>
    public const float MinRevealLead = 1f;

    /// <summary>
    /// Checks one level read from <paramref name="fileName"/> and adds a "file: fault" line to
    /// <paramref name="errors"/> for each fault. Sizes left at 0 are first given their tag's default
    /// (see <see cref="ResolveDefaults"/>). Returns true when the level has no fault.
    /// </summary>
    public static bool Validate(LevelFile level, string fileName, List<string> errors)
    {
        var faults = new FaultReport();
        bool ok = Validate(level, faults);
        faults.CopyTo(fileName, errors);
        return ok;
    }

    /// <summary>
    /// Checks one level and counts its faults in <paramref name="faults"/>, which keeps the first few of
    /// each kind. Returns true when the level has no fault.
    /// </summary>
    public static bool Validate(LevelFile level, FaultReport faults)
    {
        int before = faults.Count;
        if (!CheckShape(level, faults)) return false;
        CheckHeader(level, faults);
        CheckFieldsPerTag(level, faults);
        ResolveDefaults(level);
        var route = CheckRoads(level, faults);
        CheckObjects(level, route, faults);
        CheckArena(level, route, faults);
        return faults.Count == before;
    }

    /// <summary>
    /// Gives every width, length, radius, height and bridge width left at 0 the default of its tag, so
    /// that code reading a loaded level sees real sizes. Values already set are kept; running it twice
    /// changes nothing.
    /// </summary>
    public static void ResolveDefaults(LevelFile level)
    {
        foreach (var o in level.objects)
        {
            var kind = RoadKinds.Of(o.tag);
            // An unknown tag is a fault of its own; its sizes only need to be real numbers.
            if (o.width == 0f) o.width = kind?.DefaultWidth(level.roadHalfWidth) ?? 1f;
            if (o.length == 0f) o.length = kind?.defaultLength ?? 0f;
            kind?.ResolveDefaults(o);
        }
    }

    /// <summary>
    /// Builds the catalogue from levels that passed <see cref="Validate"/>, given in file-name order.
    /// A number already taken by an earlier file is reported and the later file left out. A number missing
    /// below the highest (its file broken or absent) is reported with the level played in its place; the
    /// levels after it stay in the catalogue.
    /// </summary>
    public static Dictionary<int, LevelFile> BuildCatalogue(IReadOnlyList<(string file, LevelFile level)> levels, List<string> errors)
    {
        var byKey = new Dictionary<int, (string file, LevelFile level)>();
        int highest = 0;
        foreach (var entry in levels)
        {
            if (byKey.TryGetValue(entry.level.level, out var first))
            {
                errors.Add(entry.file + ": " + Inv($"level {entry.level.level} is already defined by {first.file}"));
                continue;
            }
            byKey.Add(entry.level.level, entry);
            highest = Math.Max(highest, entry.level.level);
        }

        var catalogue = new Dictionary<int, LevelFile>();
        foreach (var (key, e) in byKey) catalogue.Add(key, e.level);
        var gaps = new FaultReport();
        int below = 0;
        for (int n = 1; n <= highest; n++)
        {
            if (catalogue.ContainsKey(n))
            {
                below = n;
                continue;
            }
            if (!gaps.Report("a level missing from the catalogue")) continue;
            int stand = below > 0 ? below : NextKey(catalogue, n, highest);
            gaps.Show(Inv($"level {n} has no valid file: a player on it plays level {stand}"));
        }
        gaps.CopyTo("levels", errors);
        return catalogue;
    }

    private static int NextKey(Dictionary<int, LevelFile> catalogue, int from, int highest)
    {
        for (int n = from + 1; n <= highest; n++)
            if (catalogue.ContainsKey(n)) return n;
        return highest;
    }

    // A file may hold null where a list entry belongs ("objects": [null]) or a number too large for a
    // float (read as infinity); nothing else can be checked sensibly then.
    private static bool CheckShape(LevelFile level, FaultReport faults)
    {
        int before = faults.Count;
        void Finite(float v, string where)
        {
            if (!float.IsFinite(v)) faults.Add("a number that is not finite", $"{where} is not a finite number");
        }
        void Point(LevelPoint p, string where)
        {
            Finite(p.x, where + " x");
            Finite(p.y, where + " y");
            Finite(p.z, where + " z");
        }

        Finite(level.roadHalfWidth, "roadHalfWidth");
        for (int r = 0; r < level.roads.Count; r++)
        {
            if (level.roads[r] is not { } road)
            {
                faults.Add("a null entry", Inv($"road {r + 1} is null"));
                continue;
            }
            for (int i = 0; i < road.waypoints.Count; i++)
            {
                if (road.waypoints[i] is { } p) Point(p, Inv($"road {r + 1} waypoint {i + 1}"));
                else faults.Add("a null entry", Inv($"road {r + 1} has a null waypoint"));
            }
        }
        for (int i = 0; i < level.objects.Count; i++)
        {
            if (level.objects[i] is not { } o)
            {
                faults.Add("a null entry", Inv($"object {i + 1} is null"));
                continue;
            }
            string who = Inv($"object {i + 1}");
            Finite(o.at, who + " at");
            Finite(o.side, who + " side");
            Finite(o.length, who + " length");
            Finite(o.width, who + " width");
            Finite(o.radius, who + " radius");
            Finite(o.height, who + " height");
            Finite(o.bridgeWidth, who + " bridgeWidth");
            if (o.revealAt is float r) Finite(r, who + " revealAt");
        }
        var arena = level.arena;
        Point(arena.origin, "arena: origin");
        Finite(arena.yaw, "arena: yaw");
        Finite(arena.heightAdd, "arena: heightAdd");
        for (int i = 0; i < arena.anchors.Count; i++)
        {
            if (arena.anchors[i] is { } a) Point(a.pos, Inv($"arena: anchor {i + 1}"));
            else faults.Add("a null entry", Inv($"arena: anchor {i + 1} is null"));
        }
        for (int i = 0; i < arena.enemies.Count; i++)
        {
            if (arena.enemies[i] is { } e) Point(e.pos, Inv($"arena: enemy {i + 1}"));
            else faults.Add("a null entry", Inv($"arena: enemy {i + 1} is null"));
        }
        return faults.Count == before;
    }

    private static void CheckHeader(LevelFile level, FaultReport faults)
    {
        if (level.level < 1) faults.Add("level number", Inv($"level number must be 1 or more (got {level.level})"));
        if (string.IsNullOrWhiteSpace(level.name)) faults.Add("name", "name is empty");
        if (!LevelThemes.IsKnown(level.theme))
            faults.Add("theme", $"unknown theme '{level.theme}' (known: {string.Join(", ", LevelThemes.Known)})");
        if (level.crowdStart < 1 || level.crowdStart > MaxCrowdStart)
            faults.Add("crowdStart", Inv($"crowdStart must be 1 to {MaxCrowdStart} (got {level.crowdStart})"));
        if (level.roadHalfWidth < MinRoadHalfWidth || level.roadHalfWidth > MaxRoadHalfWidth)
            faults.Add("roadHalfWidth", Inv($"roadHalfWidth {level.roadHalfWidth:0.##} outside {MinRoadHalfWidth:0.##} to {MaxRoadHalfWidth:0.##} (the crowd steers 2.5 either side of the centre line)"));
    }

    // Fields a tag does not use must be left alone: a value on a trap or a hidden flag on a gate is a
    // designer's slip that would otherwise be silently ignored.
    private static void CheckFieldsPerTag(LevelFile level, FaultReport faults)
    {
        for (int i = 0; i < level.objects.Count; i++)
        {
            var o = level.objects[i];
            if (RoadKinds.Of(o.tag) is not { } kind) continue;
            string who = Who(i, o);
            var reads = kind.fields;
            void Unused(ObjectFields field, bool set, string name)
            {
                if (set && (reads & field) == 0) faults.Add("a field its tag does not use", $"{who}: '{name}' is not used by {o.tag}");
            }
            Unused(ObjectFields.Value, o.value != 0, "value");
            Unused(ObjectFields.Pair, o.pair != null, "pair");
            Unused(ObjectFields.Hidden, o.hidden, "hidden");
            Unused(ObjectFields.RevealAt, o.revealAt != null, "revealAt");
            Unused(ObjectFields.Radius, o.radius != 0f, "radius");
            Unused(ObjectFields.Height, o.height != 0f, "height");
            Unused(ObjectFields.BridgeWidth, o.bridgeWidth != 0f, "bridgeWidth");
            Unused(ObjectFields.Type, o.type.Length > 0, "type");
            Unused(ObjectFields.Level, o.level != 0, "level");
            if (kind.fullWidth)
            {
                if (o.side != 0f) faults.Add("side of a whole-road object", $"{who}: spans the whole road, so side must be 0");
                if (o.width != 0f && MathF.Abs(o.width - 2f * level.roadHalfWidth) > 0.01f)
                    faults.Add("width of a whole-road object", $"{who}: spans the whole road; leave width out");
            }
        }
    }

    private static LevelRoute CheckRoads(LevelFile level, FaultReport faults)
    {
        if (level.roads.Count == 0) faults.Add("no roads", "no roads: a level needs at least one road");
        var all = new List<Vector3>();
        for (int r = 0; r < level.roads.Count; r++)
        {
            var pts = level.roads[r].waypoints;
            if (pts.Count < 2)
                faults.Add("too few waypoints", Inv($"road {r + 1} has {pts.Count} waypoint{(pts.Count == 1 ? "" : "s")} (at least 2)"));
            for (int i = 0; i < pts.Count; i++)
            {
                var p = pts[i].ToVector3();
                if (all.Count > 0 && Vector3.Distance(all[^1], p) < 0.01f)
                {
                    faults.Add("a repeated waypoint", Inv($"road {r + 1} waypoint {i + 1} repeats the point before it {pts[i]}"));
                    continue;
                }
                all.Add(p);
            }
        }

        for (int i = 1; i + 1 < all.Count; i++)
        {
            var a = Flat(all[i] - all[i - 1]);
            var b = Flat(all[i + 1] - all[i]);
            if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) continue;
            float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f);
            float deg = MathF.Acos(cos) * 180f / MathF.PI;
            if (deg > MaxTurnDegrees)
                faults.Add("a sharp turn", Inv($"road turns {deg:0}° at waypoint {i + 1} of the path {all[i].X:0.##}, {all[i].Z:0.##} (at most {MaxTurnDegrees:0}°)"));
        }

        var route = new LevelRoute(all.Count > 0 ? all : new List<Vector3> { Vector3.Zero });
        if (all.Count >= 2 && route.Length < MinRoadLength)
            faults.Add("a short road", Inv($"road is {route.Length:0.#} units long (at least {MinRoadLength:0})"));
        return route;
    }

    private static void CheckObjects(LevelFile level, LevelRoute route, FaultReport faults)
    {
        float half = level.roadHalfWidth;
        for (int i = 0; i < level.objects.Count; i++)
        {
            var o = level.objects[i];
            string who = Who(i, o);
            if (RoadKinds.Of(o.tag) is not { } kind)
            {
                faults.Add("an unknown tag", $"{who}: unknown tag '{o.tag}' (known: {string.Join(", ", RoadKinds.Tags)})");
                continue;
            }
            if (o.width < 0f || o.length < 0f) faults.Add("a negative size", $"{who}: width and length must not be negative");
            if (o.at < StartArea) faults.Add("an object in the start area", Inv($"{who}: stands in the crowd's start area (first {StartArea:0} units)"));
            if (o.EndAt() > route.Length + 0.01f)
                faults.Add("an object beyond the road's end", Inv($"{who}: placed beyond the road's end (reaches {o.EndAt():0.#}, the road is {route.Length:0.#} long)"));
            if (!kind.fullWidth && MathF.Abs(o.side) + o.width / 2f > half + 0.01f)
                faults.Add("an object sticking out of the road", Inv($"{who}: sticks out of the road (side {o.side:0.##} with width {o.width:0.##} on a road {half:0.##} either side)"));
            if (kind.inReach && MathF.Abs(o.side) - o.width / 2f > MaxReach)
                faults.Add("an object out of the crowd's reach", Inv($"{who}: out of the crowd's reach (the outermost runners stop {LevelTags.SteeringBand:0.#} from the centre line)"));
            kind.Check(o, who, level, faults);
        }
        foreach (var kind in RoadKinds.All) kind.CheckLevel(level, route, faults);
        CheckOverlaps(level, faults);
    }

    /// <summary>Room past a jump's landing point before the next hazard: a runner's body and a moment to steer.</summary>
    public const float LandingClearance = 1f;

    /// <summary>Where along the road a runner leaving <paramref name="pad"/> from its far edge comes down, at <paramref name="speed"/>.</summary>
    public static float LandingAt(LevelObject pad, float speed) => pad.EndAt() + LevelTags.JumpAirTime * speed;

    /// <summary>True for the objects a runner must not come down on.</summary>
    public static bool IsHazard(string tag) => RoadKinds.Of(tag)?.hazard == true;

    /// <summary>Where along the road a hazard first reaches (a charge's blast reaches back from its middle).</summary>
    public static float HazardStart(LevelObject o) => RoadKinds.Of(o.tag)?.HazardStart(o) ?? o.at;

    /// <summary>The reveal trigger of a hidden piece: it must be given, after the start area and ahead of the piece.</summary>
    internal static void CheckReveal(LevelObject o, string who, string what, FaultReport faults)
    {
        if (o.revealAt is not float r)
            faults.Add("a missing revealAt", $"{who}: {what} needs revealAt, the distance of its reveal trigger");
        else if (r < StartArea || r > o.at - MinRevealLead)
            faults.Add("revealAt out of place", Inv($"{who}: revealAt {r:0.##} must lie between {StartArea:0} and {MinRevealLead:0} before the object ({o.at - MinRevealLead:0.##})"));
    }

    // Objects must not stand in each other's way: a gate inside a trap, or a key over a hole, cannot
    // be what the designer meant. A raised road is a platform others stand on, so it only clashes with
    // holes and other raised roads along its span. The objects are swept in road order, so each is only
    // compared with those that start within its own stretch.
    private static void CheckOverlaps(LevelFile level, FaultReport faults)
    {
        var objs = level.objects;
        if (objs.Count > MaxObjects)
        {
            faults.Add("too many objects", Inv($"{objs.Count} objects (at most {MaxObjects}); their overlaps were not checked"));
            return;
        }
        var order = new List<int>(objs.Count);
        for (int i = 0; i < objs.Count; i++)
            if (RoadKinds.Of(objs[i].tag) != null) order.Add(i);
        order.Sort((p, q) => objs[p].at != objs[q].at ? objs[p].at.CompareTo(objs[q].at) : p.CompareTo(q));
        for (int oi = 0; oi < order.Count; oi++)
        {
            var a = objs[order[oi]];
            float reach = a.at + MathF.Max(a.length, 0.3f) - 1e-3f;
            for (int oj = oi + 1; oj < order.Count && objs[order[oj]].at < reach; oj++)
            {
                int i = Math.Min(order[oi], order[oj]), j = Math.Max(order[oi], order[oj]);
                if (Overlap(level, objs[i], objs[j], out bool raised) && faults.Report("overlapping objects"))
                    faults.Show(raised
                        ? $"{Who(i, objs[i])} and {Who(j, objs[j])} overlap: a raised road cannot share its stretch with a hole or another raised road"
                        : $"{Who(i, objs[i])} and {Who(j, objs[j])} overlap");
            }
        }
    }

    private static bool Overlap(LevelFile level, LevelObject a, LevelObject b, out bool raised)
    {
        var ak = RoadKinds.Of(a.tag)!;
        var bk = RoadKinds.Of(b.tag)!;
        raised = ak.platform || bk.platform;
        if (raised)
        {
            var other = ak.platform ? bk : ak;
            bool clash = other.platform || other.hole;
            return clash && SpansOverlap(a.at, a.EndAt(), b.at, b.EndAt());
        }
        float aEnd = a.at + MathF.Max(a.length, 0.3f), bEnd = b.at + MathF.Max(b.length, 0.3f);
        if (!SpansOverlap(a.at, aEnd, b.at, bEnd)) return false;
        float aw = ak.fullWidth ? 2f * level.roadHalfWidth : a.width;
        float bw = bk.fullWidth ? 2f * level.roadHalfWidth : b.width;
        return SpansOverlap(a.side - aw / 2f, a.side + aw / 2f, b.side - bw / 2f, b.side + bw / 2f);
    }

    private static void CheckArena(LevelFile level, LevelRoute route, FaultReport faults)
    {
        var arena = level.arena;
        if (arena.heightAdd < 0f) faults.Add("arena heightAdd", "arena: heightAdd must not be negative");
        if (level.AllWaypoints().Count >= 2)
        {
            float d = Vector3.Distance(arena.origin.ToVector3(), route.PositionAt(route.Length));
            if (d > MaxArenaDistance)
                faults.Add("arena origin", Inv($"arena: origin is {d:0.#} units from the road's end (at most {MaxArenaDistance:0})"));
        }

        if (arena.anchors.Count != AnchorCount)
            faults.Add("arena anchor count", Inv($"arena: {arena.anchors.Count} anchors (needs {AnchorCount}, one per cell of the {GridColumns} x {GridRows} grid)"));
        var seen = new Dictionary<(int, int), int>();
        for (int i = 0; i < arena.anchors.Count; i++)
        {
            var a = arena.anchors[i];
            if (a.x < 0 || a.x >= GridColumns || a.y < 0 || a.y >= GridRows)
            {
                faults.Add("an anchor outside the grid", Inv($"arena: anchor {i + 1} names cell ({a.x}, {a.y}), outside the {GridColumns} x {GridRows} grid"));
                continue;
            }
            if (seen.TryGetValue((a.x, a.y), out int first))
                faults.Add("two anchors on one cell", Inv($"arena: cell ({a.x}, {a.y}) has two anchors (anchors {first + 1} and {i + 1})"));
            else
                seen.Add((a.x, a.y), i);
        }
        // A grid of the wrong size has been reported already; spacing is checked on real grids only.
        bool gridSized = arena.anchors.Count <= AnchorCount;
        for (int i = 0; gridSized && i < arena.anchors.Count; i++)
            for (int j = i + 1; j < arena.anchors.Count; j++)
            {
                var a = arena.anchors[i];
                var b = arena.anchors[j];
                if (a.x == b.x && a.y == b.y) continue;
                float d = FlatDistance(a.pos, b.pos);
                if (d < MinAnchorSpacing)
                    faults.Add("anchors too close", Inv($"arena: anchors of cells ({a.x}, {a.y}) and ({b.x}, {b.y}) are {d:0.##} apart (at least {MinAnchorSpacing:0.#})"));
            }

        var enemies = arena.enemies;
        if (enemies.Count == 0) faults.Add("no enemies", "arena: no enemies (a level needs at least one)");
        if (enemies.Count > MaxEnemies) faults.Add("too many enemies", Inv($"arena: {enemies.Count} enemies (at most {MaxEnemies})"));
        bool placesChecked = gridSized && enemies.Count <= MaxEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            CheckSoldier(e.type, e.level, Inv($"arena: enemy {i + 1}"), faults);
            if (!placesChecked) continue;
            foreach (var a in arena.anchors)
            {
                float d = FlatDistance(e.pos, a.pos);
                if (d < EnemyGridClearance)
                {
                    faults.Add("an enemy on the grid", Inv($"arena: enemy {i + 1} stands on the grid ({d:0.##} from the anchor of cell ({a.x}, {a.y}))"));
                    break;
                }
            }
            for (int j = i + 1; j < enemies.Count; j++)
            {
                float d = FlatDistance(e.pos, enemies[j].pos);
                if (d < MinEnemySpacing)
                    faults.Add("enemies too close", Inv($"arena: enemies {i + 1} and {j + 1} stand {d:0.##} apart (at least {MinEnemySpacing:0.#})"));
            }
        }
    }

    /// <summary>A soldier named by type and level: Melee or Range, of a level the catalogue has.</summary>
    internal static void CheckSoldier(string type, int level, string who, FaultReport faults)
    {
        if (LevelTags.ParseSoldierType(type) == null) faults.Add("a soldier type", $"{who}: unknown soldier type '{type}' (Melee or Range)");
        if (level < MinLevelSoldier || level > MaxLevelSoldier)
            faults.Add("a soldier level", Inv($"{who}: soldier level {level} outside {MinLevelSoldier} to {MaxLevelSoldier}"));
    }

    /// <summary>How a fault names object <paramref name="index"/> of a file: its number, tag and distance.</summary>
    internal static string Who(int index, LevelObject o) => Inv($"object {index + 1} ({(o.tag.Length > 0 ? o.tag : "no tag")} at {o.at:0.##})");

    private static bool SpansOverlap(float a0, float a1, float b0, float b1) => a0 < b1 - 1e-3f && b0 < a1 - 1e-3f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(LevelPoint a, LevelPoint b)
    {
        float dx = a.x - b.x, dz = a.z - b.z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    internal static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
