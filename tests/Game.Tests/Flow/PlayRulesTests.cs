/*
 * Drives the main scene frame by frame and asks PlayRules.Check after each tick, which gives null
 * or a message that starts with the broken rule's name and a colon. StartMain boots the scene and
 * attaches the rules; the theory then applies one action from Breaks and ticks until a message
 * comes, while the other test ticks on untouched. The actions reach the game through its static
 * instances, so they can run only once StartMain has returned.
 */
using Engine;
using Game.ArenaGrid;
using Game.Content;
using Game.Core;
using Game.Flow;

namespace Game.Tests.Flow;

/// <summary>
/// The rules the random player checks after every frame: the main scene left alone keeps them all, and
/// each way of breaking one is named by the rule it breaks.
/// </summary>
public class PlayRulesTests
{
    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("thrown on purpose");
    }

    /// <summary>
    /// Pairs a key of PlayRules.Names with an action that breaks that rule. A rule is listed twice
    /// where two pieces of state can break it: "grid" by a cell of the live arena and by an entry
    /// in the saved matrix, "progress-back" by level and by allLevelWin.
    /// </summary>
    public static IEnumerable<object[]> Breaks() => new[]
    {
        new object[] { "gold-negative", (Action<EngineHost>)(_ => DataManager.ins.ChangeCurrency(Currency.Gold, -(DataManager.ins.gameSave.gold + 50), "test", false, true)) },
        new object[] { "gold-outside-rule", (Action<EngineHost>)(_ => DataManager.ins.gameSave.gold += 500) },
        new object[] { "progress-back", (Action<EngineHost>)(_ => DataManager.ins.gameSave.level -= 1) },
        new object[] { "progress-back", (Action<EngineHost>)(_ => { DataManager.ins.gameSave.allLevelWin -= 1; DataManager.ins.SaveData(); }) },
        new object[] { "grid", (Action<EngineHost>)(_ => Arena.ins!.matrixArena[2, 1].level = 99) },
        new object[] { "grid", (Action<EngineHost>)(_ => { DataManager.ins.gameSave.soldiersSaveMatrix.Add(new SoldiersaveMatrix(5, 0, SoldierType.Melee, 1)); DataManager.ins.SaveData(); }) },
        new object[] { "record-unreadable", (Action<EngineHost>)(h => h.Prefs.SetString("GameSave", "{\"gold\": ")) },
        new object[] { "blocker-held", (Action<EngineHost>)(_ => SceneController.ins.BlockInput(true)) },
        new object[] { "soft-lock", (Action<EngineHost>)(_ => SceneController.ins.formMain!.gameObject.SetActive(false)) },
        new object[] { "fault", (Action<EngineHost>)(h => h.CreateObject("thrower").AddComponent<Thrower>()) },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void EachBreakIsNamedByItsRule(string rule, Action<EngineHost> breakIt)
    {
        using var fx = new GameFixture { faultsExpected = rule == "fault" };
        var (rules, firstBreak) = StartMain(fx);
        // The rules must be quiet before the break, or a message left from the start could pass
        // for its result.
        Assert.Null(firstBreak);
        breakIt(fx.host);
        string? broken = null;
        // At most 2400 frames, 40 seconds at 60 a second, because the blocker and soft-lock rules
        // wait out a time limit before they report. The loop ends at the first message, so a break
        // that trips another rule earlier fails the test.
        for (int i = 0; i < 60 * 40 && broken == null; i++)
        {
            fx.host.Tick();
            broken = rules.Check(fx.host);
        }
        Assert.NotNull(broken);
        // The colon makes the whole name match, not just the beginning of a longer one.
        Assert.StartsWith(rule + ":", broken);
        Assert.True(PlayRules.Names.ContainsKey(rule));
    }

    [Fact]
    public void TheMainSceneLeftAloneKeepsEveryRule()
    {
        using var fx = new GameFixture();
        var (rules, _) = StartMain(fx);
        string? broken = null;
        // Longer than the stuck and blocker limits, so a rule that fires on its own would show.
        for (int i = 0; i < 60 * 45 && broken == null; i++)
        {
            fx.host.Tick();
            broken = rules.Check(fx.host);
        }
        Assert.Null(broken);
    }

    /// <summary>Boots the main scene with the rules checked over its first seconds.</summary>
    private static (PlayRules rules, string? broken) StartMain(GameFixture fx)
    {
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, firstScene = "Main" });
        var rules = new PlayRules();
        // Attached before the first tick, so the 180 checked frames below, three seconds at 60 a
        // second, include the scene's start.
        rules.Attach(fx.host);
        string? broken = null;
        for (int i = 0; i < 180 && broken == null; i++)
        {
            fx.host.Tick();
            broken = rules.Check(fx.host);
        }
        return (rules, broken);
    }
}
