using Engine;
using Engine.UI;
using Game.Content;
using Game.Content.Popups;
using Game.Flow;
using Game.Flow.Popups;

namespace Game.Tests.Flow;

/// <summary>
/// A popup of the tests' own, added as a new popup of the game is: its component, its layout and one
/// registry line. The scene gives it a slot and the developer aid opens it by its name.
/// </summary>
public class PopupRegistryTests
{
    public sealed class FixtureCard : PopupBase
    {
    }

    private static readonly Template FixtureCardLayout = new("PopupFixtureCard", root =>
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<FixtureCard>();
    });

    static PopupRegistryTests()
    {
        PopupRegistry.Add(PopupRegistry.Kind<FixtureCard>(FixtureCardLayout, goldOwnOrder: true).Look("FixtureCard", "a test's own card"));
    }

    [Fact]
    public void AnAddedPopupGetsASlotAndOpensAboveTheOthers()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupSetting();
        var card = w.sc.ShowPopup<FixtureCard>();
        Assert.NotNull(card);
        Assert.Same(card, w.sc.Current<FixtureCard>());
        Assert.Same(card, w.sc.TopPopup());
        Assert.True(w.sc.gold!.canvas!.overrideSorting);
        // A second opening reuses the scene's copy.
        card!.Close();
        w.fx.host.RunSeconds(0.5f);
        Assert.Same(card, w.sc.ShowPopup<FixtureCard>());
    }

    [Fact]
    public void TheDeveloperAidOpensAnAddedPopupByItsName()
    {
        Assert.Contains("FixtureCard", PopupRegistry.Names);
        Assert.Contains("FixtureCard (a test's own card)", PopupRegistry.HelpList());
        using var fx = new GameFixture();
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, firstScene = "Main", popup = "FixtureCard" });
        Assert.True(fx.host.RunUntil(() => SceneController.ins.Current<FixtureCard>() is { isShowing: true }, 3f), "the card did not open");
    }

    [Fact]
    public void ANameOrAComponentIsListedOnce()
    {
        Assert.Throws<ArgumentException>(() => PopupRegistry.Add(PopupRegistry.Kind<FixtureCard>(FixtureCardLayout, true).Look("Another")));
        Assert.Throws<ArgumentException>(() => PopupRegistry.Add(PopupRegistry.Kind<PopupBaseOnly>(FixtureCardLayout, true).Look("Setting")));
        Assert.Equal(PopupRegistry.Names.Count(), PopupRegistry.Names.Distinct().Count());
    }

    public sealed class PopupBaseOnly : PopupBase
    {
    }
}
