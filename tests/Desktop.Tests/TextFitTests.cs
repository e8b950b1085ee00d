using Engine;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Core.Strings;
using Game.Flow;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// Every table text on the HUD and the popups fits its box in every language, measured with the glyph
/// advances of the game's own font (what the window measures with), so a translation that runs out of its
/// button or wraps out of its card shows here rather than on screen. The game's singletons are one per
/// process, so this runs alone, not beside another test that starts the game in-process.
/// </summary>
[Collection(GameInProcess.Name)]
public class TextFitTests
{
    // Room for the bold face, which the window draws a little wider.
    private const float Slack = 4f;

    /// <summary>Widths from the font file's advances, as the window's measurer sums them.</summary>
    private sealed unsafe class GlyphMeasurer : ITextMeasurer
    {
        private const int BaseSize = 64;
        private readonly Dictionary<int, float> _advance = new();

        public GlyphMeasurer()
        {
            var fonts = Path.Combine(Crowdmerge.RepoRoot, "assets", "fonts");
            var cps = GameFont.ReadCodepoints(Path.Combine(fonts, GameFont.CodepointFile));
            var bytes = File.ReadAllBytes(Path.Combine(fonts, GameFont.FontFile));
            fixed (byte* b = bytes)
            fixed (int* c = cps)
            {
                var glyphs = Raylib.LoadFontData(b, bytes.Length, BaseSize, c, cps.Length, FontType.Default);
                Assert.True(glyphs != null, "Raylib could not read the font");
                for (int i = 0; i < cps.Length; i++)
                    _advance[cps[i]] = glyphs[i].AdvanceX > 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
                Raylib.UnloadFontData(glyphs, cps.Length);
            }
        }

        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
        {
            float w = 0;
            foreach (var r in text.EnumerateRunes())
                w += _advance.TryGetValue(r.Value, out var a) ? a : BaseSize * 0.5f;
            return w * fontSize / BaseSize;
        }
    }

    [Fact]
    public void EveryTableTextFitsItsBoxInEveryLanguage()
    {
        var dir = Crowdmerge.TempDir("fit");
        using var host = new EngineHost(new ManualClock(1.0 / 60));
        host.UI.textMeasurer = new GlyphMeasurer();
        GameBootstrap.Start(host, new GameOptions { dataDir = dir, firstScene = nameof(Scene.Main) });
        Assert.True(host.RunUntil(() => SceneController.Exists && SceneController.ins.formMain != null, 10f));
        host.RunSeconds(1f);
        var sc = SceneController.ins;
        sc.formMain!.obj_Battle!.SetActive(true);
        foreach (var open in new Action[] { sc.ShowPopupSetting, sc.ShowPopupNoInternet, sc.ShowPopupAllCharacter, sc.ShowPopupLuckySpin,
                     sc.ShowPopupLuckyBox, sc.ShowPopupExtraCoin, () => sc.ShowPopupEndLevel(true), sc.ShowPopupLose })
            open();
        host.RunSeconds(1.5f);

        var failures = new List<string>();
        int checkedTexts = 0;
        foreach (var table in GameStrings.Tables)
        {
            LanguageSwitch.ins.Set(table.code);
            host.UI.Refresh();
            foreach (var loc in host.FindObjectsOfType<LocalizedText>(includeInactive: true))
            {
                var text = loc.gameObject.GetComponent<Text>();
                if (text == null || loc.key.Length == 0 || string.IsNullOrEmpty(text.text)) continue;
                var box = text.rectTransform.rect.size;
                var layout = text.GetLayout();
                checkedTexts++;
                if (layout.width > box.X + Slack || layout.height > box.Y + Slack)
                    failures.Add($"{table.code} {loc.key} \"{text.text}\": {layout.width:0} x {layout.height:0} in {box.X:0} x {box.Y:0}");
            }
        }
        Assert.True(checkedTexts > 150, $"only {checkedTexts} texts were measured");
        Assert.True(failures.Count == 0, "texts that leave their boxes:\n" + string.Join("\n", failures));
        host.NotifyQuit();
    }
}
