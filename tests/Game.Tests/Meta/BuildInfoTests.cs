/*
 * Checks how a build stamp is split into a version and a short commit, and that the settings popup
 * shows both legibly. The first test feeds stamps straight to BuildInfo.Parse; the second opens
 * the popup and measures its label against the card colour with Contrast.
 */
using Engine.UI;
using Game.Content;
using Game.Content.UI;
using Game.Tests.Flow;

namespace Game.Tests.Meta;

public class BuildInfoTests
{
    /// <summary>
    /// The version is what stands before the plus sign. A hexadecimal commit is lowered and cut to
    /// seven characters, while "local-build" stays whole. Missing parts fall back to 0.0.0 and
    /// UnknownCommit.
    /// </summary>
    [Theory]
    [InlineData("1.1.0+749079d995696b1527d0a165f58892fe8d46bb46", "1.1.0", "749079d")]
    [InlineData("1.1.0+ABCDEF0123", "1.1.0", "abcdef0")]
    [InlineData("1.1.0+abc12", "1.1.0", "abc12")]
    [InlineData("2.0.0-beta.1+0123456789abcdef.extra", "2.0.0-beta.1", "0123456")]
    [InlineData("1.1.0+local-build", "1.1.0", "local-build")]
    [InlineData("1.1.0", "1.1.0", BuildInfo.UnknownCommit)]
    [InlineData("1.1.0+", "1.1.0", BuildInfo.UnknownCommit)]
    [InlineData("", "0.0.0", BuildInfo.UnknownCommit)]
    [InlineData(null, "0.0.0", BuildInfo.UnknownCommit)]
    public void TheStampSplitsIntoVersionAndShortCommit(string? informational, string version, string commit)
    {
        Assert.Equal((version, commit), BuildInfo.Parse(informational));
    }

    [Fact]
    public void TheSettingsPopupShowsTheVersionReadablyOnItsCard()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupSetting();
        var label = w.sc.current_popupSetting!.gameObject.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "Version");
        Assert.Contains($"{BuildInfo.Version} ({BuildInfo.Commit})", label.text);
        Assert.Matches(@"^\d+\.\d+\.\d+", BuildInfo.Version);
        // Small print on the cream card, readable: at least 4.5 : 1.
        Assert.InRange(Contrast(label.color, Palette.Cream), 4.5, 21);
    }

    /// <summary>
    /// The WCAG contrast ratio, from 1 for equal colours to 21 for black on white: (1 + 0.05) / (0
    /// + 0.05). The order of the colours does not matter, and alpha is ignored.
    /// </summary>
    private static double Contrast(Engine.Color a, Engine.Color b)
    {
        static double Lum(Engine.Color c)
        {
            // Undoes the sRGB curve, because the channel weights below apply to linear light.
            static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
        }
        double la = Lum(a), lb = Lum(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
