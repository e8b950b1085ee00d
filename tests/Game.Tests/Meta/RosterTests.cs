/*
 * Checks the soldier list popup, the popup that presents a newly reached level, and the portraits
 * that both show. Tests set the highest reached levels in the save, open a popup through the scene
 * controller, and compare its rows with the level data from SoldierDataSource. PictureRecorder
 * stands in for the renderer and keeps a list of the templates it was asked for, which shows
 * whether a portrait was drawn again. It has to be set before the first popup opens, or the early
 * requests go unrecorded.
 */
using Engine;
using Game.ArenaGrid;
using Game.Content.Soldiers;
using Game.Core;
using Game.Flow;
using Game.Run;
using Game.Tests.Flow;
using Game.Roster;
using Game.Run.Soldiers;

namespace Game.Tests.Meta;

public class RosterTests
{
    /// <summary>Draws nothing; records which templates it was asked for.</summary>
    internal sealed class PictureRecorder : ITemplateRenderer
    {
        /// <summary>
        /// Names stay in request order and repeats are kept, so a template drawn twice makes the
        /// list longer than expected.
        /// </summary>
        public readonly List<string> drawn = new();
        public bool Render(Template template, TemplateView view, RenderTexture target)
        {
            drawn.Add(template.name);
            // Marks the target as finished, as a real renderer would after drawing.
            target.isReady = true;
            return true;
        }
    }

    /// <summary>
    /// Covers the hidden slots too, and needs the list popup to have been opened first.
    /// </summary>
    private static CharacterStatUI[] Rows(PopupWorld w) => w.sc.current_popupAllCharacter!.listCharacterStat;

    /// <summary>
    /// Rows count from 0 and levels from 1, so row i shows level i + 1. With newest at 3, rows 0 to
    /// 2 are unlocked and row 3, which is level 4, is the first locked one.
    /// </summary>
    private static void AssertRows(PopupWorld w, SoldierType type, int newest)
    {
        var data = SoldierDataSource.Get(type);
        var rows = Rows(w);
        Assert.Equal(data.MaxLevel, rows.Count(r => r.gameObject.activeSelf));
        for (int i = 0; i < data.MaxLevel; i++)
        {
            var stats = data.lvStats[i + 1];
            Assert.Equal(i < newest, rows[i].obj_Unlock!.activeSelf);
            Assert.Equal(i >= newest, rows[i].obj_Lock!.activeSelf);
            // Locked or not, a row shows the level's own numbers.
            Assert.Equal(stats.health.ToString(), rows[i].hp!.text);
            Assert.Equal(stats.damage.ToString(), rows[i].damage!.text);
        }
    }

    /// <summary>
    /// The two counts differ in the later cases, so a tab that read the other type's progress would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(9, 2)]
    public void EachTabListsEveryLevelInOrderUnlockedUpToTheHighestReached(int newestMelee, int newestRange)
    {
        using var w = new PopupWorld();
        w.save.newestMeleeId = newestMelee;
        w.save.newestRangeId = newestRange;

        w.sc.ShowPopupAllCharacter();
        var p = w.sc.current_popupAllCharacter!;
        Assert.Equal(SoldierType.Melee, p.CurrentSoldierType);
        AssertRows(w, SoldierType.Melee, newestMelee);

        p.Btn_Range();
        Assert.Equal(SoldierType.Range, p.CurrentSoldierType);
        Assert.True(p.obj_RangeEnable!.activeSelf && !p.obj_RangeDisable!.activeSelf);
        Assert.True(!p.obj_MeleeEnable!.activeSelf && p.obj_MeleeDisable!.activeSelf);
        AssertRows(w, SoldierType.Range, newestRange);
        // One click sound for the tab press and no sound for the opening itself.
        Assert.Equal(new[] { SoundEffect.ClickButton }, w.sounds);
    }

    [Fact]
    public void SlotsBeyondTheLastLevelAreHidden()
    {
        using var w = new PopupWorld();
        var shipped = SoldierDataSource.Get(SoldierType.Melee);
        var six = new SoldierData { type = SoldierType.Melee };
        // Shares the shipped templates and numbers for levels 1 to 6, which gives a type with
        // fewer levels than the popup has slots.
        for (int l = 1; l <= 6; l++) { six.lvPrefabs[l] = shipped.lvPrefabs[l]; six.lvStats[l] = shipped.lvStats[l]; }
        // Has to happen before the popup opens, as the rows are filled from this data.
        GameManager.ins.soldiersMeleeData = six;
        w.save.newestMeleeId = 3;

        w.sc.ShowPopupAllCharacter();

        var rows = Rows(w);
        // Without spare slots the check on the hidden ones would pass on an empty list.
        Assert.True(rows.Length > 6);
        Assert.Equal(new[] { true, true, true, true, true, true }, rows.Take(6).Select(r => r.gameObject.activeSelf));
        Assert.All(rows.Skip(6), r => Assert.False(r.gameObject.activeSelf));
        Assert.Equal(3, rows.Count(r => r.gameObject.activeSelf && r.obj_Unlock!.activeSelf));
    }

    [Fact]
    public void EveryOpeningStartsOnTheMeleeTabWhateverWasShownLast()
    {
        using var w = new PopupWorld();
        w.save.newestRangeId = 4;
        w.sc.ShowPopupAllCharacter();
        var p = w.sc.current_popupAllCharacter!;
        for (int i = 0; i < 5; i++) p.Btn_Range(); // a burst of presses in one frame
        p.Close();
        w.host.RunSeconds(0.5f);

        w.sc.ShowPopupAllCharacter();

        // The popup object is reused, so the ranged tab left open before would still be there if
        // opening didn't reset it.
        Assert.Same(p, w.sc.current_popupAllCharacter);
        Assert.Equal(SoldierType.Melee, p.CurrentSoldierType);
        Assert.True(p.obj_MeleeEnable!.activeSelf && !p.obj_MeleeDisable!.activeSelf);
        Assert.True(!p.obj_RangeEnable!.activeSelf && p.obj_RangeDisable!.activeSelf);
        AssertRows(w, SoldierType.Melee, 1);
    }

    [Fact]
    public void PortraitsArePhotographedFromTheTemplatesOnceAcrossTabsOpeningsAndSceneLoads()
    {
        using var w = new PopupWorld();
        var recorder = new PictureRecorder();
        w.host.Pictures.renderer = recorder;

        w.sc.ShowPopupAllCharacter();
        var p = w.sc.current_popupAllCharacter!;
        var melee = SoldierDataSource.Get(SoldierType.Melee);
        for (int i = 0; i < melee.MaxLevel; i++)
        {
            // Asking with the same template and view returns the stored picture, so these calls
            // add no drawing to the recorder's list.
            var picture = w.host.Pictures.Get(melee.lvPrefabs[i + 1], SoldierPortraits.View);
            Assert.Same(picture, Rows(w)[i].iconUnlock!.texture);
            // The locked and unlocked icons share one picture; a locked level needs no second
            // drawing.
            Assert.Same(picture, Rows(w)[i].iconLock!.texture);
        }
        p.Btn_Range();
        p.Btn_Melee();
        p.Close();
        w.host.RunSeconds(0.5f);
        GameManager.ins.ChangeScene(Scene.Main);
        // The pictures have to outlive the scene, since the popup after the reload is a new one
        // and asks for the same portraits.
        w.Reload();
        w.sc.ShowPopupAllCharacter();
        w.sc.current_popupAllCharacter!.Btn_Range();

        var all = melee.lvPrefabs.Values.Concat(SoldierDataSource.Get(SoldierType.Range).lvPrefabs.Values).Select(t => t.name).ToList();
        // Compared as sorted lists and not as sets, so a template drawn twice fails just like one
        // that was missed.
        Assert.Equal(all.OrderBy(n => n), recorder.drawn.OrderBy(n => n));
    }

    /// <summary>
    /// With no picture to show, the texture stays null and the icon falls back on its person shape.
    /// </summary>
    [Fact]
    public void WithoutARendererThePortraitsKeepTheirPlaceholderShape()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupAllCharacter();
        w.host.RunSeconds(1f);
        Assert.All(Rows(w), r =>
        {
            Assert.Null(r.iconUnlock!.texture);
            Assert.Equal(Engine.UI.ImageShape.Person, r.iconUnlock.shape);
        });
    }

    [Fact]
    public void AMergeHandOverPresentsTheNewLevelWithItsPortraitNumbersAndFanfare()
    {
        using var w = new PopupWorld();
        var recorder = new PictureRecorder();
        w.host.Pictures.renderer = recorder;
        Assert.True(Arena.Exists);

        // Goes through the callback that the arena holds, so the link from the arena to the
        // scene's popup is tested along with the popup.
        Arena.ins!.showPopupNewCharacter!(SoldierType.Range, 4);

        var p = w.sc.current_popupNewCharacter!;
        var data = SoldierDataSource.Get(SoldierType.Range);
        Assert.True(p.isShowing);
        Assert.Same(data.lvStats[4], p.Presented);
        Assert.Equal(data.lvStats[4].health.ToString(), p.hp!.text);
        Assert.Equal(data.lvStats[4].damage.ToString(), p.damage!.text);
        Assert.Same(w.host.Pictures.Get(data.lvPrefabs[4], SoldierPortraits.View), p.icon!.texture);
        // One drawing in total: the lookup above was served from the stored picture, and no other
        // level was rendered.
        Assert.Equal(new[] { data.lvPrefabs[4].name }, recorder.drawn);
        Assert.Equal(new[] { SoundEffect.NewCharacter }, w.sounds);
    }

    [Fact]
    public void ALevelWithoutATemplateIsLoggedAndShowsNoNumbers()
    {
        using var w = new PopupWorld();
        // Level 42 is beyond the level table. The popup object still exists afterwards, but it
        // presents nothing, and the error names the type and level.
        w.sc.ShowPopupNewCharacter(SoldierType.Melee, 42);
        var p = w.sc.current_popupNewCharacter!;
        Assert.Null(p.Presented);
        Assert.Null(p.icon!.texture);
        Assert.Contains(w.fx.log.Messages(LogLevel.Error), m => m.Contains("no Melee soldier of level 42"));
    }
}
