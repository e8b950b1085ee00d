/*
 * Checks the string tables and the language switch: the tables as data, the running main scene
 * whose labels follow the settings row, and table files written to a temporary folder. The scene
 * tests start through Boot, which waits for the main form, and read that form's labels by
 * transform path through Label. The tables in GameStrings are static, so loading others affects
 * whatever reads them next; the file test therefore loads the shipped ones again in its finally
 * block.
 */
using Engine;
using Engine.UI;
using Game.ArenaGrid;
using Game.Content;
using Game.Core.Strings;
using Game.Core;
using Game.Flow;

namespace Game.Tests.Flow;

public class LanguageTests
{
    /// <summary>
    /// Takes a ready fixture, so a test can write preferences before the start, or a folder, so a
    /// second run reads what the first one stored. The folder is ignored when a fixture is given.
    /// The returned fixture is the caller's to dispose.
    /// </summary>
    private static GameFixture Boot(GameFixture? fx = null, string? dir = null)
    {
        fx ??= new GameFixture(dataDir: dir);
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, firstScene = nameof(Scene.Main) });
        // Label dereferences formMain without a check, so this wait has to succeed before a label
        // is read.
        Assert.True(fx.host.RunUntil(() => SceneController.Exists && SceneController.ins.formMain != null, 10f));
        fx.host.RunSeconds(1f);
        return fx;
    }

    /// <summary>
    /// The path is relative to the main form, and a renamed object on it ends in a null reference
    /// rather than a failed assertion.
    /// </summary>
    private static string Label(string path) =>
        SceneController.ins.formMain!.transform.Find(path)!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void TheDefaultTableHoldsTheGamesOwnTextsAndTheOthersTranslateEveryKey()
    {
        var tables = GameStrings.Tables;
        // The order counts as well as the codes: the lines below take index 0 as the default table
        // and index 1 as English.
        Assert.Equal(new[] { "default", "en", "vi" }, tables.Select(t => t.code));
        var def = tables[0];
        Assert.Equal(FormMain.LevelPrefix, def.texts["hud.level"]);
        Assert.Equal("PLAY", def.texts["hud.play"]);
        Assert.Equal("LEVEL ", tables[1].texts["hud.level"]);
        foreach (var t in tables)
        {
            // Sorting makes the comparison independent of the order in the files, and comparing
            // whole key lists catches an extra key as well as a missing one.
            Assert.Equal(def.texts.Keys.Order(), t.texts.Keys.Order());
            Assert.DoesNotContain(t.texts, kv => string.IsNullOrEmpty(kv.Value));
        }
        Assert.Empty(GameStrings.Errors);
    }

    [Fact]
    public void EveryTextKeyOnTheScreensIsInTheTables()
    {
        using var fx = Boot();
        var sc = SceneController.ins;
        // The popups are opened on top of one another and left open, so that their text components
        // all exist when the keys are collected.
        foreach (var open in new Action[] { sc.ShowPopupSetting, sc.ShowPopupNoInternet, sc.ShowPopupAllCharacter, sc.ShowPopupLuckySpin,
                     sc.ShowPopupLuckyBox, sc.ShowPopupExtraCoin, () => sc.ShowPopupEndLevel(true), sc.ShowPopupLose })
            open();
        fx.host.RunSeconds(1f);
        var keys = fx.host.FindObjectsOfType<LocalizedText>(includeInactive: true).Select(l => l.key).Where(k => k.Length > 0).Distinct().ToList();
        // Guards the last assertion, which would pass on an empty list if the search found
        // nothing.
        Assert.True(keys.Count > 40, $"only {keys.Count} keys on the screens");
        var def = GameStrings.Tables[0];
        Assert.DoesNotContain(keys, k => !def.texts.ContainsKey(k));
    }

    [Fact]
    public void TheSettingsRowSwitchesEveryShownTextAtOnceAndTheChoiceOutlivesTheRun()
    {
        string dir;
        using (var fx = Boot())
        {
            dir = fx.dir;
            Assert.Equal("关卡 1", Label("StartGame/Level/txt_Level"));
            Assert.Equal("PLAY", Label("StartGame/Btn_Start/Text"));
            SceneController.ins.ShowPopupSetting();
            fx.host.RunSeconds(1f);
            var popup = SceneController.ins.current_popupSetting!;
            var name = popup.transform.Find("Table/Body/LanguageRow/Btn_Language/Text")!.gameObject.GetComponent<Text>()!;
            Assert.Equal("Original", name.text);

            // Each press moves one table on, from Original to English to Tiếng Việt. The same Text
            // component is read after each press, so the label has to change in place, without the
            // popup being opened again.
            popup.Btn_Language();
            Assert.Equal("English", name.text);
            Assert.Equal("SETTINGS", popup.transform.Find("Table/Ribbon/Title")!.gameObject.GetComponent<Text>()!.text);
            Assert.Equal("LEVEL 1", Label("StartGame/Level/txt_Level"));

            popup.Btn_Language();
            Assert.Equal("Tiếng Việt", name.text);
            Assert.Equal("CÀI ĐẶT", popup.transform.Find("Table/Ribbon/Title")!.gameObject.GetComponent<Text>()!.text);
            Assert.Equal("MÀN 1", Label("StartGame/Level/txt_Level"));
            Assert.Equal("CHƠI", Label("StartGame/Btn_Start/Text"));
            // Hidden labels follow too: the arena panel shown later speaks the same language.
            Assert.Equal("CHIẾN!", Label("Battle/Btn_Fight/Text"));
            Assert.Equal("vi", fx.host.Prefs.GetString(LanguageSwitch.PrefKey));
            fx.host.NotifyQuit();
        }
        // The host is gone: texts made without it are in the default language again.
        Assert.Equal("关卡 ", GameStrings.Get("hud.level"));

        // A new host on the first run's folder: the language can only come from what was stored
        // there, since the assertion above found the default back in use.
        using var again = Boot(dir: dir);
        Assert.Equal("MÀN 1", Label("StartGame/Level/txt_Level"));
        // The record the game keeps beside it is untouched by the extra key.
        Assert.True(again.host.Prefs.HasKey("GameSave"));
    }

    [Fact]
    public void AStoredLanguageWithoutATableFallsBackToTheDefault()
    {
        using var fx = new GameFixture();
        // Stored before Boot, so the starting game itself meets a code that has no table.
        fx.host.Prefs.SetString(LanguageSwitch.PrefKey, "xx");
        Boot(fx);
        Assert.Equal("关卡 1", Label("StartGame/Level/txt_Level"));
        Assert.Contains(fx.log.Messages(LogLevel.Warning), m => m.Contains("xx"));
    }
}

public class StringTableFileTests
{
    /// <summary>
    /// Four files give two tables and two errors: one file is not JSON at all, the other is valid
    /// JSON but an array where an object of texts is needed.
    /// </summary>
    [Fact]
    public void BrokenTablesAreNamedAndSkippedAndMissingTextsFallBack()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cm-strings-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(dir, GameStrings.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "default.json"), """{ "a": "A", "b": "B", "language.name": "Original" }""");
        File.WriteAllText(Path.Combine(folder, "en.json"), """{ "a": "AA" }""");
        File.WriteAllText(Path.Combine(folder, "broken.json"), "{ not json");
        File.WriteAllText(Path.Combine(folder, "list.json"), "[1, 2]");
        var shipped = Game.Content.Soldiers.SoldierDataSource.FindAssetsDir();
        try
        {
            GameStrings.Load(dir);
            Assert.Equal(new[] { "default", "en" }, GameStrings.Tables.Select(t => t.code));
            Assert.Equal(2, GameStrings.Errors.Count);
            Assert.Contains(GameStrings.Errors, e => e.Contains("broken.json"));
            Assert.Contains(GameStrings.Errors, e => e.Contains("list.json"));
            Assert.Equal("en", GameStrings.Tables[1].Name); // no name of its own: its code

            Assert.True(GameStrings.Use("en"));
            // Three steps of the lookup: "a" is in the English table, "b" is only in the default
            // one, and a key found in neither comes back as itself.
            Assert.Equal(("AA", "B", "missing.key"), (GameStrings.Get("a"), GameStrings.Get("b"), GameStrings.Get("missing.key")));
            // A refused code returns false and leaves the language in use as it was.
            Assert.False(GameStrings.Use("xx"));
            Assert.Equal("en", GameStrings.Current.code);
        }
        finally
        {
            // Runs even when an assertion above fails, so the temporary tables do not stay loaded
            // for other tests.
            if (shipped != null) GameStrings.Load(shipped);
            Directory.Delete(dir, true);
        }
        // English was in use before the reload, so this also shows that loading tables goes back
        // to the default language.
        Assert.Equal("default", GameStrings.Current.code);
        Assert.Equal("PLAY", GameStrings.Get("hud.play"));
    }
}
