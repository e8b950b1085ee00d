using Game.Content;
using Game.Flow;
using Game.Platform;
using Game.Tests.Levels;

namespace Game.Tests.Services;

/// <summary>The cheat switch of a data folder's settings.json reaches the game, whichever scene the run starts in.</summary>
public class CheatSettingTests
{
    [Theory]
    [InlineData("Loading", true)]
    [InlineData("Loading", false)]
    [InlineData("Main", true)]
    [InlineData("Main", false)]
    [InlineData("Home", true)]
    public void TheSettingsCheatSwitchOpensTheDeveloperPopup(string scene, bool cheat)
    {
        using var fx = new GameFixture();
        File.WriteAllText(Path.Combine(fx.dir, GameSettings.FileName), cheat ? "{ \"isCheat\": true }" : "{ \"isCheat\": false }");
        // No services handed in: the run reads the shipped and the data folder's settings itself.
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, assetsDir = LevelTestAssets.AssetsDir(), firstScene = scene });
        fx.host.RunFrames(2);
        Assert.Equal(cheat, GameManager.ins.isCheat);
        if (scene == "Home") return;
        Assert.True(fx.host.RunUntil(() => fx.host.Scenes.activeScene == "Main" && SceneController.Exists, 20f));
        fx.host.RunFrames(3);
        SceneController.ins.ShowPopupCheat();
        Assert.Equal(cheat, SceneController.ins.current_popupCheat != null);
    }
}
