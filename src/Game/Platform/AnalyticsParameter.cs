/*
 * Holds one event value in the field that its kind selects and leaves the other two empty or zero,
 * so check kind before reading a value.
 */
namespace Game.Platform;

/// <summary>One named, typed parameter of an analytics event.</summary>
public readonly struct AnalyticsParameter
{
    public readonly string name;
    public readonly AnalyticsParameterKind kind;
    public readonly string text;
    public readonly long integer;
    public readonly double floating;

    private AnalyticsParameter(string name, AnalyticsParameterKind kind, string text, long integer, double floating)
    {
        this.name = name;
        this.kind = kind;
        this.text = text;
        this.integer = integer;
        this.floating = floating;
    }

    /// <summary>
    /// Null becomes empty text, so these constructors never leave text null;
    /// default(AnalyticsParameter) bypasses them and has null name and text.
    /// </summary>
    public AnalyticsParameter(string name, string value) : this(name, AnalyticsParameterKind.Text, value ?? "", 0, 0) { }
    public AnalyticsParameter(string name, long value) : this(name, AnalyticsParameterKind.Integer, "", value, 0) { }
    public AnalyticsParameter(string name, double value) : this(name, AnalyticsParameterKind.Floating, "", 0, value) { }

    /// <summary>
    /// The invariant culture keeps the decimal point on every locale: 1.5 prints as name=1.5, not
    /// name=1,5.
    /// </summary>
    public override string ToString() => kind switch
    {
        AnalyticsParameterKind.Integer => $"{name}={integer}",
        AnalyticsParameterKind.Floating => $"{name}={floating.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"{name}=\"{text}\"",
    };
}
