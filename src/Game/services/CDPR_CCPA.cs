using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;
using Game.Platform;

namespace Game.Services;

/// <summary>
/// Asks the player once per installation for privacy consent: a CCPA panel in California (found through a
/// geo-IP lookup) and a GDPR panel everywhere else. The answer is kept in the preference store and is
/// not asked again. The first-open sequence waits for <see cref="isComplete"/>.
/// </summary>
public sealed class CDPR_CCPA : Behaviour
{
    public const string KeyConsent = "CDPR/CCPA";
    public const string KeyCalifornia = "IsCalifornia";
    public const float DetectLimit = 3f;

    private static CDPR_CCPA? _ins;
    /// <summary>The instance made last (null once it is gone).</summary>
    public static CDPR_CCPA? ins => EngineObject.Alive(_ins) ? _ins : null;

    public GameObject? GDPR;
    public GameObject? CCPA;
    public Toggle? toggleAgeGDPR;
    public Toggle? toggleAgeCCPA;
    public RectTransform? transContentGDPR;
    public RectTransform? transContentCCPA;
    /// <summary>One line of each panel for what the player must know now (the age box, a missing page).</summary>
    public Text? txt_NoticeGDPR;
    public Text? txt_NoticeCCPA;
    public string ageNeededText = PlayerTexts.ConsentAgeNeeded;
    public string noPolicyText = PlayerTexts.ConsentNoPolicyAddress;
    public bool isComplete;
    public bool isAgree;
    public bool isCalifornia;

    public IGeoIpClient? geoIp;
    public IBrowser? browser;
    public string geoIpUrl = "";
    public string privacyPolicyUrl = "";

    private Toggle? toggleAge;
    private bool _isDetectCountryDone;
    private bool waitDetech;

    /// <summary>True once the country detection has ended with an answer or a network error.</summary>
    public bool isDetectCountryDone => _isDetectCountryDone;
    /// <summary>The age toggle of the panel chosen last.</summary>
    public Toggle? chosenToggle => toggleAge;

    protected override void Awake() => _ins = this;

    public void Init()
    {
        isComplete = false;
        _isDetectCountryDone = false;
        try
        {
            transContentCCPA!.anchoredPosition = new Vector2(0, -1000);
            transContentGDPR!.anchoredPosition = new Vector2(0, -1000);
            StartRoutine(DetectCountry(geoIp ?? throw new InvalidOperationException("no geo-IP client")));
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi Init CDPR_CCPA:" + e);
        }
    }

    private IEnumerator DetectCountry(IGeoIpClient client)
    {
        var request = client.PostEmptyForm(geoIpUrl);
        yield return new WaitUntil(() => request.IsCompleted);
        try
        {
            var answer = request.Result;
            if (answer.result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError)
            {
                // The error text may carry what the server sent: it goes in as one line of escaped text.
                Host.Log.Info(LogText.OneLine(answer.error));
                isCalifornia = false;
            }
            else
            {
                if (answer.body == null) throw new InvalidDataException(answer.error);
                var country = Country.Parse(answer.body);
                if (country.regionName == null) throw new InvalidDataException("the answer names no regionName");
                isCalifornia = country.regionName.Contains("California", StringComparison.Ordinal);
            }
            _isDetectCountryDone = true;
        }
        catch (Exception e)
        {
            // An answer that cannot be read leaves the detection unfinished; the question goes on at its limit.
            Host.Log.Error("Lỗi DetectCountry:" + LogText.OneLine(e.Message));
        }
    }

    public void ShowPopup() => StartRoutine(Question());

    private IEnumerator Question()
    {
        Timer.Schedule(this, DetectLimit, () =>
        {
            Host.Log.Warning("Detech location lau qua");
            waitDetech = true;
        });
        yield return new WaitUntil(() => _isDetectCountryDone || waitDetech);
        var prefs = Host.Prefs;
        prefs.SetInt(KeyCalifornia, isCalifornia ? 1 : 0);
        toggleAge = isCalifornia ? toggleAgeCCPA : toggleAgeGDPR;
        isComplete = false;
        if (prefs.HasKey(KeyConsent))
        {
            isAgree = prefs.GetInt(KeyConsent) == 1;
            GDPR?.SetActive(false);
            CCPA?.SetActive(false);
            isComplete = true;
        }
        else
        {
            GDPR?.SetActive(!isCalifornia);
            CCPA?.SetActive(isCalifornia);
        }
        prefs.Save();
    }

    /// <summary>
    /// Agreeing needs the player's own tick in the age box of the panel in use (it starts unticked);
    /// without it the panel stays and says what is missing.
    /// </summary>
    public void Btn_Agree()
    {
        var age = toggleAge ?? (isCalifornia ? toggleAgeCCPA : toggleAgeGDPR);
        if (age != null && !age.isOn)
        {
            Notice(ageNeededText);
            return;
        }
        Answer(true);
    }

    public void BtnNoThanks() => Answer(false);

    private void Answer(bool agree)
    {
        isAgree = agree;
        var prefs = Host.Prefs;
        prefs.SetInt(KeyConsent, agree ? 1 : 0);
        // Written at once: an answer lost to a crash would be asked again.
        prefs.Save();
        isComplete = true;
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
    }

    /// <summary>The notice line of the panel on screen, or null.</summary>
    public Text? shownNotice => CCPA != null && CCPA.activeSelf ? txt_NoticeCCPA : GDPR != null && GDPR.activeSelf ? txt_NoticeGDPR : null;

    private void Notice(string text)
    {
        var line = shownNotice;
        if (line == null) return;
        line.text = text;
        line.gameObject.SetActive(true);
    }

    /// <summary>Opens the privacy-policy page in the system's browser.</summary>
    public void Btn_Ruler2()
    {
        if (string.IsNullOrEmpty(privacyPolicyUrl))
        {
            Host.Log.Warning("Privacy policy: no address is set");
            Notice(noPolicyText);
            return;
        }
        browser?.OpenUrl(privacyPolicyUrl);
    }
}
