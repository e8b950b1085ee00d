using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Game.Run.RoadObjects;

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

    private GameObject? _rise;
    private TextMesh? _riseText;
    private Func<Color>? _meshColor, _labelColor, _riseColor;
    private Action<Color>? _setMeshColor, _setLabelColor, _setRiseColor;
    private Action? _riseDone;

    // What a passed gate shows is made with the level, so the frame the crowd goes through builds nothing.
    protected override void Awake()
    {
        _meshColor = () => gateMesh != null ? gateMesh.color : Color.clear;
        _setMeshColor = c => { if (gateMesh != null) gateMesh.color = c; };
        _labelColor = () => txt_TextMulti != null ? txt_TextMulti.color : Color.clear;
        _setLabelColor = c => { if (txt_TextMulti != null) txt_TextMulti.color = c; };
        _riseColor = () => _riseText!.color;
        _setRiseColor = c => _riseText!.color = c;
        _riseDone = () => Destroy(_rise);
        _rise = Host.CreateObject("GateRise", transform);
        _riseText = _rise.AddComponent<TextMesh>();
        _rise.SetActive(false);
    }

    /// <summary>
    /// The look of a gate the crowd went through: its panel and number fade, and a copy of the number
    /// rises from it and fades, so the player sees what the gate did.
    /// </summary>
    public void ShowPassed()
    {
        if (gateMesh != null)
            Host.Tweens.ToAlpha(_meshColor!, _setMeshColor!, 0f, FadeTime).SetEase(Ease.Linear).SetTarget(gateMesh).SetRecyclable();
        if (txt_TextMulti == null) return;
        var label = txt_TextMulti;
        Host.Tweens.ToAlpha(_labelColor!, _setLabelColor!, 0f, FadeTime).SetEase(Ease.Linear).SetTarget(label).SetRecyclable();
        // The copy made with the level serves the first pass; a gate shown passed again makes another.
        GameObject rise;
        TextMesh text;
        Func<Color> riseColor;
        Action<Color> setRiseColor;
        Action riseDone;
        if (_rise != null && !_rise.IsDestroyed && !_rise.activeSelf)
        {
            rise = _rise;
            text = _riseText!;
            rise.SetActive(true);
            riseColor = _riseColor!;
            setRiseColor = _setRiseColor!;
            riseDone = _riseDone!;
        }
        else
        {
            rise = Host.CreateObject("GateRise", transform);
            text = rise.AddComponent<TextMesh>();
            var t = text;
            riseColor = () => t.color;
            setRiseColor = c => t.color = c;
            riseDone = () => Destroy(rise);
        }
        rise.transform.position = label.transform.position;
        text.text = label.text;
        text.characterSize = label.characterSize * 1.2f;
        text.color = value >= 1 ? Color.Rgb(120, 230, 255) : Color.Rgb(255, 110, 110);
        text.outlineColor = label.outlineColor;
        rise.transform.TweenMove(rise.transform.position + new Vector3(0f, 2.2f, 0f), RiseTime).SetEase(Ease.OutQuad).SetRecyclable();
        Host.Tweens.ToAlpha(riseColor, setRiseColor, 0f, RiseTime).SetEase(Ease.InQuad).SetTarget(text).SetRecyclable()
            .OnComplete(riseDone);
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
