using Engine;
using Game.Platform;

namespace Game.Services;

/// <summary>
/// Tells the analytics exporter what the player answered to the consent question: with the question
/// switched on, nothing may leave the machine until the answer under "CDPR/CCPA" is agree, and a no
/// thanks keeps the events in the data folder. Read from the preferences once a frame, as the answer
/// buttons write it there.
/// </summary>
public sealed class AnalyticsConsentGate : Behaviour
{
    public IAnalyticsExporter? exporter;
    /// <summary>The consent question is asked in this deployment.</summary>
    public bool consentAsked;

    public const string AnswerKey = "CDPR/CCPA";

    protected override void Update()
    {
        if (exporter == null) return;
        exporter.Consent = Decide(consentAsked, Host.Prefs);
    }

    public static ExportConsent Decide(bool consentAsked, PreferenceStore prefs)
    {
        if (!consentAsked) return ExportConsent.Granted;
        if (!prefs.HasKey(AnswerKey)) return ExportConsent.Pending;
        return prefs.GetInt(AnswerKey, 0) == 1 ? ExportConsent.Granted : ExportConsent.Refused;
    }
}
