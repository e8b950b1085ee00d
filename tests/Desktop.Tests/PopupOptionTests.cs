/*
 * Adds a popup of its own to the shared PopupRegistry, then checks that DesktopOptions knows it
 * when parsing --popup, in the help text and in the message that refuses an unknown name.
 */
using Engine;
using Engine.UI;
using Game.Content.Popups;
using Game.Flow.Popups;

namespace Desktop.Tests;

/// <summary>The --popup names and the --help list come from the popup registry, a popup added there included.</summary>
public class PopupOptionTests
{
    public sealed class OptionCard : PopupBase
    {
    }

    private static readonly Template OptionCardLayout = new("PopupOptionCard", root =>
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<OptionCard>();
    });

    static PopupOptionTests()
    {
        // Runs once, before the test body. The registry is static, so the added popup stays for
        // the rest of the test process.
        PopupRegistry.Add(PopupRegistry.Kind<OptionCard>(OptionCardLayout, goldOwnOrder: null).Look("OptionCard", "a card of the option tests"));
    }

    [Fact]
    public void AnAddedPopupIsAcceptedAndListed()
    {
        Assert.Equal("OptionCard", DesktopOptions.Parse(new[] { "--popup", "OptionCard", "--data-dir", "/tmp/x" }).popup);
        string help = DesktopOptions.Usage;
        // Read as one line: the list is wrapped like the rest of the help.
        string flat = System.Text.RegularExpressions.Regex.Replace(help, @"\s+", " ");
        Assert.Contains("OptionCard (a card of the option tests)", flat);
        foreach (var name in PopupRegistry.Names) Assert.Contains(name, flat);
        var lines = help.Split('\n');
        int at = Array.FindIndex(lines, l => l.StartsWith("  --popup NAME", StringComparison.Ordinal));
        Assert.True(at >= 0, "no --popup in the help");
        // Checks the option's first line, then each continuation line, recognised by an indent of
        // at least 22 spaces; the first line with less ends the walk.
        for (int i = at; i == at || (i < lines.Length && lines[i].StartsWith(new string(' ', 22), StringComparison.Ordinal)); i++)
            Assert.True(lines[i].Length <= 100, $"too long: {lines[i]}");
        // The refusal has to list the added popup too.
        var e = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(new[] { "--popup", "Nothing", "--data-dir", "/tmp/x" }));
        Assert.Contains("OptionCard", e.Message);
    }
}
