/*
 * Forwards the interstitial and rewarded ad milestones to the attribution client of the live
 * platform link; the methods are static and need no instance, since Send looks the link up at each
 * call.
 */
using Engine;

namespace Game.Services;

/// <summary>The advertising-funnel events of the attribution service; each sends its own name with an empty map.</summary>
public sealed class AppsflyerEventRegister : Behaviour
{
    private static readonly IReadOnlyDictionary<string, string> NoValues = new Dictionary<string, string>();

    /// <summary>
    /// While Current is null the event is dropped: it is neither queued nor logged.
    /// </summary>
    private static void Send(string name) => PlatformLink.Current?.attribution.SendEvent(name, NoValues);

    public static void af_inters_ad_eligible() => Send("af_inters_ad_eligible");
    public static void af_inters_api_called() => Send("af_inters_api_called");
    public static void af_inters_displayed() => Send("af_inters_displayed");
    public static void af_rewarded_ad_eligible() => Send("af_rewarded_ad_eligible");
    public static void af_rewarded_api_called() => Send("af_rewarded_api_called");
    public static void af_rewarded_displayed() => Send("af_rewarded_displayed");
    public static void af_rewarded_ad_completed() => Send("af_rewarded_ad_completed");
}
