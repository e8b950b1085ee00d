namespace Desktop.Tests;

/// <summary>Draws the HUD in the real window and looks at a button that pulses.</summary>
public class WindowUiScaleTest
{
    [Fact]
    public void AButtonThatPulsesOnEveryAxisIsStillDrawn()
    {
        // A third level with too little gold for either soldier: the start panel offers the extra coins,
        // a gold disc whose scale pulses between 1 and 1.2 on all three axes.
        var dir = Crowdmerge.TempDir("pulse");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        const string record = "{\"isNew\":false,\"gold\":50,\"level\":3,\"allLevelWin\":3}";
        File.WriteAllText(Path.Combine(data, "prefs.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["GameSave"] = record }));
        var shot = Path.Combine(dir, "shot.png");
        var args = new[] { "--data-dir", data, "--frames", "720", "--screenshot", shot };
        var r = Crowdmerge.RunInWindow(args, TimeSpan.FromMinutes(3));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        var (colours, width) = WindowShot.Read(shot);
        // The offer sits 70 px in from the right edge and 430 px up from the bottom of this window.
        const int cx = 470, cy = 530, radius = 46;
        int gold = 0, all = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > radius * radius) continue;
                all++;
                var c = colours[y * width + x];
                if (c.R > 200 && c.G > 120 && c.G < 225 && c.B < 110) gold++;
            }
        Assert.True(gold > all / 5, $"only {gold} of {all} pixels where the offer should be are gold");
    }
}
