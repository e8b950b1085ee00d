/*
 * Pins down how DesktopOptions.Parse turns arguments and environment variables into settings,
 * without starting the program. The environment comes in as a lookup function, so the tests supply
 * their own and the results do not depend on the machine's variables. Accepted command lines are
 * checked field by field; refused ones must throw OptionsException with a message of one line.
 */
namespace Desktop.Tests;

public class DesktopOptionsTests
{
    /// <summary>
    /// Answers for HOME and gives null for any other name, which stands for a variable that is not
    /// set.
    /// </summary>
    private static readonly Func<string, string?> NoEnv = name => name == "HOME" ? "/home/player" : null;

    /// <summary>
    /// Splitting at spaces and dropping empty pieces turns "" into no arguments at all. It also
    /// means that an argument holding a space cannot be tested through this helper.
    /// </summary>
    private static DesktopOptions Parse(string args) =>
        DesktopOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), NoEnv);

    [Fact]
    public void DefaultsAreAPortraitWindowAndTheUsersDataFolder()
    {
        var o = Parse("");
        Assert.Equal((540, 960), (o.width, o.height));
        Assert.False(o.headless);
        // Zero means that no frame count was given. It cannot be mistaken for a request, since
        // "--frames 0" is refused below.
        Assert.Equal(0, o.frames);
        Assert.Null(o.screenshot);
        Assert.Null(o.scene);
        Assert.Equal("/home/player/.local/share/crowdmerge", o.dataDir);
    }

    [Theory]
    [InlineData("/xdg/data", "/xdg/data/crowdmerge")]
    [InlineData("relative/path", "/home/player/.local/share/crowdmerge")] // not absolute: ignored, as XDG says
    [InlineData("", "/home/player/.local/share/crowdmerge")]
    public void DataFolderFollowsXdgDataHome(string xdg, string expected)
    {
        // Overrides one variable and leaves HOME to NoEnv, so the fallback path can still be built
        // when the XDG value is relative or empty.
        var o = DesktopOptions.Parse(Array.Empty<string>(), n => n == "XDG_DATA_HOME" ? xdg : NoEnv(n));
        Assert.Equal(expected, o.dataDir);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var o = Parse("--data-dir /tmp/cm --window 720x1280 --frames 12 --screenshot /tmp/s.png --scene Home --autoplay --popup Setting");
        Assert.Equal("/tmp/cm", o.dataDir);
        Assert.Equal((720, 1280), (o.width, o.height));
        // Tells a size that was asked for from the default one, which width and height alone
        // cannot do.
        Assert.True(o.windowSizeGiven);
        Assert.Equal(12, o.frames);
        Assert.Equal("/tmp/s.png", o.screenshot);
        Assert.Equal("Home", o.scene);
        Assert.True(o.autoplay);
        Assert.Equal("Setting", o.popup);
    }

    /// <summary>
    /// The first case gives the defaults, Expert and 0. A bot seed may be negative, whereas --seed
    /// refuses both 0 and -3 below.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", Game.Flow.BotProfile.Expert, 0)]
    [InlineData("--autoplay --bot-profile casual --bot-seed 17", Game.Flow.BotProfile.Casual, 17)]
    [InlineData("--autoplay --bot-profile=new --bot-seed=-3", Game.Flow.BotProfile.Newcomer, -3)]
    public void TheBotsProfileAndSeedAreRead(string args, Game.Flow.BotProfile profile, int seed)
    {
        var o = Parse(args);
        Assert.Equal((profile, seed), (o.botProfile, o.botSeed));
    }

    [Fact]
    public void RecordReplayAndMonkeyOptionsAreRead()
    {
        var o = Parse("--headless --monkey --seed 42 --record run.rec");
        Assert.True(o.monkey);
        Assert.Equal(42, o.seed);
        Assert.Equal(Path.GetFullPath("run.rec"), o.record);
        var r = Parse("--replay run.rec --check");
        Assert.Equal(Path.GetFullPath("run.rec"), r.replay);
        Assert.True(r.check);
        // A missing seed is null rather than 0, unlike botSeed.
        Assert.Null(Parse("--headless").seed);
    }

    [Fact]
    public void ValuesMayFollowAnEqualsSign()
    {
        var o = Parse("--frames=5 --window=600x800 --headless");
        Assert.Equal(5, o.frames);
        Assert.Equal((600, 800), (o.width, o.height));
        Assert.True(o.headless);
    }

    [Fact]
    public void RelativePathsAreMadeAbsolute()
    {
        var o = Parse("--data-dir rel/data --frames 1 --screenshot shot.png");
        Assert.True(Path.IsPathRooted(o.dataDir));
        Assert.Equal(Path.GetFullPath("shot.png"), o.screenshot);
    }

    /// <summary>
    /// Besides malformed, missing and out-of-range values, the list holds options that are fine
    /// alone but not together, and options that need another one: --check is refused here but
    /// accepted with --replay above, and --bot-profile casual is accepted once --autoplay is there.
    /// 99999999999 is a whole number too large for an int.
    /// </summary>
    [Theory]
    [InlineData("--window 12")]
    [InlineData("--window 540x")]
    [InlineData("--window -540x960")]
    [InlineData("--window 540x960x2")]
    [InlineData("--window 20x20")]
    [InlineData("--window 99999x960")]
    [InlineData("--frames 0")]
    [InlineData("--frames -1")]
    [InlineData("--frames 1.5")]
    [InlineData("--frames 99999999999")]
    [InlineData("--data-dir")]
    [InlineData("--scene")]
    [InlineData("--popup")]
    [InlineData("--popup EndOfTheWorld")]
    [InlineData("--screenshot s.png")]
    [InlineData("--frames 2 --screenshot s.jpg")]
    [InlineData("--headless --frames 2 --screenshot s.png")]
    [InlineData("--headless=yes")]
    [InlineData("--colour red")]
    [InlineData("stray")]
    [InlineData("--bot-profile casual")]
    [InlineData("--autoplay --bot-profile pro")]
    [InlineData("--autoplay --bot-seed many")]
    [InlineData("--record")]
    [InlineData("--seed 0")]
    [InlineData("--seed -3")]
    [InlineData("--seed twelve")]
    [InlineData("--check")]
    [InlineData("--monkey --autoplay")]
    [InlineData("--replay r.rec --autoplay")]
    [InlineData("--replay r.rec --record s.rec")]
    [InlineData("--replay r.rec --scene Main")]
    public void BadCommandLinesAreRefusedWithAOneLineMessage(string args)
    {
        // Throws wants exactly this type, so a FormatException or OverflowException escaping from
        // number parsing fails the test.
        var e = Assert.Throws<OptionsException>(() => Parse(args));
        Assert.DoesNotContain('\n', e.Message);
        Assert.NotEmpty(e.Message);
    }

    [Fact]
    public void HelpWinsOverOtherChecks()
    {
        // The same screenshot option without --frames is refused above. Here help wins even though
        // it comes last.
        Assert.True(Parse("--screenshot s.png --help").help);
    }
}
