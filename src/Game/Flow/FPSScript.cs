using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Flow;

/// <summary>
/// Developer read-out of the smoothed frame time and frame rate. F3 shows and hides the label while cheats
/// are on; the reading keeps being smoothed while it is hidden, so it is settled when it appears.
/// </summary>
public sealed class FPSScript : Behaviour
{
    public Text? text;
    /// <summary>The object shown and hidden by F3 (the label's own object when not set).</summary>
    public GameObject? obj_Panel;
    public Key toggleKey = Key.F3;

    private float deltaTime;
    // The label only changes when the rounded reading does, so a steady frame rate builds no strings.
    private int _shownTenthsMs = -1;
    private int _shownFps = -1;

    public float smoothedDeltaTime => deltaTime;

    protected override void Update()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (Host.Input.GetKeyDown(toggleKey) && GameManager.Exists && GameManager.ins.isCheat)
        {
            var panel = obj_Panel ?? text?.gameObject;
            panel?.SetActive(!panel.activeSelf);
        }
        if (text == null || !text.gameObject.activeInHierarchy || deltaTime <= 0f) return;
        int tenths = (int)MathF.Round(deltaTime * 10000f);
        int fps = (int)MathF.Round(1f / deltaTime);
        if (tenths == _shownTenthsMs && fps == _shownFps) return;
        _shownTenthsMs = tenths;
        _shownFps = fps;
        text.text = Format(deltaTime);
    }

    /// <summary>The label for a frame duration: "16.7 ms (60 fps)".</summary>
    public static string Format(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", seconds * 1000f, 1f / seconds);
}
