/*
 * Walks the steering row of the settings popup through its whole cycle, comparing the shown text
 * with the factor the live Controller uses after each press. A second launch on the same data
 * folder then proves that the choice was stored.
 */
using Game.Run;

namespace Game.Tests.Hud;

public class SteeringSettingTests
{
    [Fact]
    public void TheSettingsRowStepsThroughTheSensitivitiesAndTheChoiceOutlivesTheLaunch()
    {
        string dir;
        using (var w = new HudWorld())
        {
            dir = w.fx.dir;
            Assert.Equal(1f, Controller.ins.steeringFactor);
            w.sc.ShowPopupSetting();
            w.host.RunSeconds(0.6f);
            var popup = w.sc.current_popupSetting!;
            var row = popup.gameObject.GetComponentInChildren<Game.Flow.SteeringSettingRow>()!;
            Assert.Equal("NORMAL", row.txt_Value!.text);
            var seen = new List<(string, float)>();
            // One press per factor makes a full circle, ending where it began.
            for (int i = 0; i < SteeringSensitivity.Factors.Length; i++)
            {
                w.Press(popup.transform, "Btn_Steering");
                seen.Add((row.txt_Value.text, Controller.ins.steeringFactor));
            }
            // From the middle up to one to one, then round to the slowest and back to the middle.
            Assert.Equal(new[] { ("QUICK", 1.4f), ("1 : 1", 1.8f), ("SLOW", 0.6f), ("GENTLE", 0.8f), ("NORMAL", 1f) }, seen);
            // Leaves a non-default choice, QUICK at index 3, so the relaunch cannot pass by
            // falling back to NORMAL.
            w.Press(popup.transform, "Btn_Steering");
            Assert.Equal(3, w.host.Prefs.GetInt(SteeringSensitivity.PrefKey, -1));
            // The saved game's text does not carry it.
            Assert.DoesNotContain("Steering", w.host.Prefs.GetString("GameSave"));
        }
        // Opened only after the first world is disposed, because Controller.ins is shared static
        // state.
        using var again = new HudWorld(dataDir: dir);
        Assert.Equal(1.4f, Controller.ins.steeringFactor);
    }
}
