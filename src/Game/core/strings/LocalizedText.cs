using Engine;
using Engine.UI;

namespace Game.Core.Strings;

/// <summary>
/// Keeps the text label on its object in the current language: the text of <see cref="key"/>, followed by
/// <see cref="suffix"/> (a number the game writes after it). Written when the object is shown and again
/// whenever the language changes.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";
    public string suffix = "";

    protected override void OnEnable() => Apply();

    /// <summary>Writes the label from the current table.</summary>
    public void Apply()
    {
        var t = gameObject.GetComponent<Text>();
        if (t != null && key.Length > 0) t.text = GameStrings.Get(key) + suffix;
    }

    /// <summary>Changes the number after the text and writes the label.</summary>
    public void SetSuffix(string value)
    {
        suffix = value;
        Apply();
    }
}
