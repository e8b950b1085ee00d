using Game.ArenaGrid;
using Game.Core;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Flow;

// The bot's skill profiles: how late and how well a casual or new player steers, what they buy and
// which pairs they see. The expert plays as the bot always has; the others draw their mistakes from
// their own seed, so that a run is repeatable and two players differ.
public sealed partial class AutoplayBot
{
    /// <summary>How well the bot plays.</summary>
    public BotProfile profile = BotProfile.Expert;
    /// <summary>Seed of the mistakes of a casual or new player.</summary>
    public int seed;

    /// <summary>How far ahead a casual player looks, world units of road.</summary>
    public const float CasualLookAhead = 12f;
    /// <summary>How fast a casual player slides the crowd, world units per second.</summary>
    public const float CasualSteerSpeed = 3.5f;
    /// <summary>How long a casual player takes to act on what the road shows, seconds.</summary>
    public const float CasualReaction = 0.3f;
    /// <summary>Spread of where a casual player's finger ends up across the road, world units.</summary>
    public const float CasualAimError = 0.3f;

    private Random? _mistakes;
    private float _aimError, _aimErrorUntil = -1f, _heldTarget, _heldUntil = -1f;

    private bool Expert => profile == BotProfile.Expert;

    private Random Mistakes => _mistakes ??= new Random(seed);

    /// <summary>
    /// Where a casual player actually steers when the plan says <paramref name="planned"/>: the plan is
    /// taken up only every reaction time, and the finger misses it by an error that changes now and then.
    /// </summary>
    private float Imprecise(float planned, float now)
    {
        if (Expert) return planned;
        if (now >= _aimErrorUntil)
        {
            _aimError = CasualAimError * Gaussian(Mistakes);
            _aimErrorUntil = now + 0.6f + (float)Mistakes.NextDouble() * 0.8f;
        }
        if (now >= _heldUntil)
        {
            _heldTarget = planned + _aimError;
            _heldUntil = now + CasualReaction;
        }
        return _heldTarget;
    }

    private static float Gaussian(Random r)
    {
        double u = 1.0 - r.NextDouble(), v = r.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }

    /// <summary>
    /// A pair a player of this profile sees: any for the expert; for a casual player two that stand side by
    /// side (a diagonal too), or any two once the grid is full and nothing else can be done; none for a new player.
    /// </summary>
    private bool Sees(SoldierBase a, SoldierBase b) => profile switch
    {
        BotProfile.Expert => true,
        BotProfile.Casual => (Math.Abs(a.x - b.x) <= 1 && Math.Abs(a.y - b.y) <= 1) || (Arena.Exists && EmptyCells(Arena.ins!) == 0),
        _ => false,
    };

    /// <summary>What this profile buys next, or null.</summary>
    private SoldierType? NextBuy(FormMain form) => Expert ? ChooseBuy(form) : ChooseBuyPlainly(form);

    /// <summary>
    /// Whether the player presses merge-all now: the expert whenever pairs stand; a casual player only once
    /// the grid is full and nothing else can be done (until then they drag the pairs they see); a new player never.
    /// </summary>
    private bool PressesMergeAll() => profile switch
    {
        BotProfile.Expert => true,
        BotProfile.Casual => Arena.Exists && EmptyCells(Arena.ins!) == 0,
        _ => false,
    };

    /// <summary>What a casual or new player buys: a free soldier first, else either kind the gold pays for, while a cell is free.</summary>
    private SoldierType? ChooseBuyPlainly(FormMain form)
    {
        if (!Arena.Exists || EmptyCells(Arena.ins!) == 0) return null;
        var save = DataManager.ins.gameSave;
        if (save.countFreeMelee > 0) return SoldierType.Melee;
        if (save.countFreeRanger > 0) return SoldierType.Range;
        var (melee, ranger) = form.prices;
        bool m = save.gold >= melee, r = save.gold >= ranger;
        if (m && r) return Mistakes.Next(3) == 0 ? SoldierType.Range : SoldierType.Melee;
        if (m) return SoldierType.Melee;
        if (r) return SoldierType.Range;
        return null;
    }

    /// <summary>The grid is full and no two soldiers on it could merge: it can never take a soldier or merge again.</summary>
    private static bool GridStalled()
    {
        if (!Arena.Exists || EmptyCells(Arena.ins!) > 0) return false;
        var list = Arena.ins!.soldiersInArena;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (!Alive(a) || !a.isAlive || a.level >= Arena.MaxLevel(a.type)) continue;
            for (int j = i + 1; j < list.Count; j++)
            {
                var b = list[j];
                if (Alive(b) && b.isAlive && b.type == a.type && b.level == a.level) return false;
            }
        }
        return true;
    }

    /// <summary>After a loss the gold buys neither kind of soldier (and no free purchase is left).</summary>
    private static bool GoldStalled(bool lost)
    {
        if (!lost || !DataManager.Exists) return false;
        var dm = DataManager.ins;
        var save = dm.gameSave;
        if (save.countFreeMelee > 0 || save.countFreeRanger > 0) return false;
        return save.gold < Math.Min(dm.GetSoldierPrice(SoldierType.Melee), dm.GetSoldierPrice(SoldierType.Range));
    }

    /// <summary>The profile's name on the command line and in the report.</summary>
    public static string ProfileName(BotProfile p) => p switch
    {
        BotProfile.Casual => "casual",
        BotProfile.Newcomer => "new",
        _ => "expert",
    };

    /// <summary>The profile named <paramref name="name"/> on the command line, or null.</summary>
    public static BotProfile? ParseProfile(string name) => name switch
    {
        "expert" => BotProfile.Expert,
        "casual" => BotProfile.Casual,
        "new" => BotProfile.Newcomer,
        _ => null,
    };
}
