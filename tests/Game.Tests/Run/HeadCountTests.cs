using System.Numerics;
using Engine;
using Game.Data;
using Game.Run;

namespace Game.Tests.Run;

[Collection("GameContext")]
public class HeadCountTests
{
    /// <summary>A text's box on the screen from its line height, with a digit counted 0.55 of a line wide.</summary>
    private static (Vector2 min, Vector2 max)? Box(Camera cam, TextMesh t)
    {
        var p = cam.WorldToScreenPoint(t.transform.position);
        if (p.Z <= 0.1f || !t.gameObject.activeInHierarchy) return null;
        float unit = MathF.Abs(cam.WorldToScreenPoint(t.transform.position + cam.transform.up).Y - p.Y);
        float h = t.characterSize * unit, w = t.text.Length * 0.55f * h;
        return (new Vector2(p.X - w / 2, p.Y - h / 2), new Vector2(p.X + w / 2, p.Y + h / 2));
    }

    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    // Gates straight ahead of the crowd, and a pair to either side: all the way through them the count
    // never lies over a gate's number on the screen, and it is back over the crowd once they are passed.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.2f, 0.8f)]
    [InlineData(-1.5f, -1.5f)]
    public void TheHeadCountStaysClearOfEveryGateLabel(float gateSide, float crowdAt)
    {
        var gates = new[]
        {
            new LevelObject { tag = LevelTags.Gate, at = 12f, side = gateSide, value = 10 },
            new LevelObject { tag = LevelTags.Gate, at = 22f, side = -1.7f, value = 5, pair = "a", width = 2f },
            new LevelObject { tag = LevelTags.Gate, at = 22f, side = 1.7f, value = -3, pair = "a", width = 2f },
        };
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(6, 40f, gates)));
        w.player.containerArmy.localPosition = new Vector3(crowdAt, 0f, 0f);
        w.TapToStart();
        var cam = w.host.MainCamera!;
        var labels = w.host.FindObjectsOfType<MultiGate>().Select(g => g.txt_TextMulti!).ToList();
        var count = w.player.txt_Count!;
        int frames = 0, near = 0;
        while (!w.player.isArrived && !w.player.isLost && frames++ < 60 * 20)
        {
            w.host.Tick();
            if (Box(cam, count) is not { } c) continue;
            foreach (var l in labels)
            {
                if (Box(cam, l) is not { } b) continue;
                if (Vector2.Distance((c.min + c.max) / 2, (b.min + b.max) / 2) < 200f) near++;
                Assert.False(Overlap(c, b), $"frame {frames}: the count \"{count.text}\" covers the gate's \"{l.text}\"");
            }
        }
        Assert.True(near > 10, "the count never came near a gate's number: nothing was tried");
        Assert.False(w.player.isLost);
    }
}
