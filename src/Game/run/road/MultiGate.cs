using System.Globalization;
using Engine;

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
