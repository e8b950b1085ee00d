using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Game.Run;

/// <summary>
/// A number gate ("Gate"): the first runner through it adds <see cref="value"/> runners (or takes them when
/// negative) and closes it together with its partner.
/// </summary>
public sealed class MultiGate : Behaviour
{
    public int value;
    public MultiGate? anotherGate;
    public Collider? col;
    public TextMesh? txt_TextMulti;
    public MeshRenderer? gateMesh;
    public Color matRed = Color.Rgb(235, 60, 60, 150);
    public Color matBlue = Color.Rgb(40, 140, 255, 150);

    /// <summary>Closes this gate and its partner, so only one gate of a pair ever counts.</summary>
    public void OffGate()
    {
        if (col != null) col.enabled = false;
        if (anotherGate != null && anotherGate.col != null) anotherGate.col.enabled = false;
    }

    /// <summary>Seconds the passed gate takes to fade, and its number to rise and fade.</summary>
    public const float FadeTime = 0.5f, RiseTime = 0.9f;

    /// <summary>
    /// The look of a gate the crowd went through: its panel and number fade, and a copy of the number
    /// rises from it and fades, so the player sees what the gate did.
    /// </summary>
    public void ShowPassed()
    {
        if (gateMesh != null)
        {
            var mesh = gateMesh;
            Host.Tweens.ToAlpha(() => mesh.color, c => mesh.color = c, 0f, FadeTime).SetEase(Ease.Linear).SetTarget(mesh);
        }
        if (txt_TextMulti == null) return;
        var label = txt_TextMulti;
        Host.Tweens.ToAlpha(() => label.color, c => label.color = c, 0f, FadeTime).SetEase(Ease.Linear).SetTarget(label);
        var rise = Host.CreateObject("GateRise", transform);
        rise.transform.position = label.transform.position;
        var text = rise.AddComponent<TextMesh>();
        text.text = label.text;
        text.characterSize = label.characterSize * 1.2f;
        text.color = value >= 1 ? Color.Rgb(120, 230, 255) : Color.Rgb(255, 110, 110);
        text.outlineColor = label.outlineColor;
        rise.transform.TweenMove(rise.transform.position + new Vector3(0f, 2.2f, 0f), RiseTime).SetEase(Ease.OutQuad);
        Host.Tweens.ToAlpha(() => text.color, c => text.color = c, 0f, RiseTime).SetEase(Ease.InQuad).SetTarget(text)
            .OnComplete(() => Destroy(rise));
    }

    /// <summary>Authoring step: shows the value ("+5", "-3", "0") and picks the panel colour from its sign.</summary>
    public void ShowValue()
    {
        if (txt_TextMulti != null) txt_TextMulti.text = Label(value);
        if (gateMesh != null) gateMesh.color = value >= 1 ? matBlue : matRed;
    }

    public static string Label(int value) => value >= 1
        ? "+" + value.ToString(CultureInfo.InvariantCulture)
        : value.ToString(CultureInfo.InvariantCulture);
}
