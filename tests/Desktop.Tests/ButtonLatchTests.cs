namespace Desktop.Tests;

/// <summary>
/// The mouse button as the game sees it, frame by frame, from what the window says and the presses and
/// releases heard below it. Each case is a list of frames: "p"/"r" heard before the frame, then the
/// window's state (D down, U up); the expected string is the state handed out per frame.
/// </summary>
public class ButtonLatchTests
{
    [Theory]
    // A click inside one frame, which the window never saw: a press, then a release.
    [InlineData("pr:U U U", "DUU")]
    // Two clicks inside one frame, and a third in the next: each is a press and a release.
    [InlineData("prpr:U U pr:U U U U", "DUDUDU")]
    // A held press that both saw; the reader heard it a frame before the window did.
    [InlineData("p:U D D r:D U U", "DDDUUU")]
    // The window heard the press first; the reader's late copy changes nothing.
    [InlineData("D p:D D U r:U U", "DDDUUU")]
    // No reader at all: the window alone.
    [InlineData("U D D U D U", "UDDUDU")]
    // A press heard whose window copy never comes and whose release was not heard (it fell outside the
    // window): after a short wait the window's word holds, so the button is not stuck down.
    [InlineData("p:U U U U U", "DDDUU")]
    public void ButtonFollowsTheWindowAndCountsClicksBetweenFrames(string frames, string expected)
    {
        var latch = new ButtonLatch();
        var got = new System.Text.StringBuilder();
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split(':');
            if (parts.Length == 2)
                foreach (char c in parts[0]) latch.Heard(c == 'p');
            got.Append(latch.Next(parts[^1] == "D") ? 'D' : 'U');
        }
        Assert.Equal(expected, got.ToString());
    }

    [Fact]
    public void AFloodOfClicksIsCappedAndLeavesTheButtonUp()
    {
        var latch = new ButtonLatch();
        for (int i = 0; i < 1000; i++) { latch.Heard(true); latch.Heard(false); }
        int presses = 0;
        bool last = false;
        for (int f = 0; f < 100; f++)
        {
            bool now = latch.Next(false);
            if (now && !last) presses++;
            last = now;
        }
        Assert.Equal(ButtonLatch.MaxQueued / 2, presses);
        Assert.False(last);
    }
}
