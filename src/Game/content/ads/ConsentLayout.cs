/*
 * Builds the consent canvas with a CDPR_CCPA component on it and, through two calls to Panel, a
 * GDPR and a CCPA card that differ in name, text keys and accent colour. Panel returns each card's
 * root and hands out its age toggle, scrolling column and notice line, which Build stores in the
 * matching fields of the component. The buttons of both cards call the same component methods, so
 * those methods have to work out which panel is in use. Both panels end up inactive, while the
 * canvas and its component stay active.
 */
using Engine;
using Game.Flow;
using Engine.UI;
using Game.Content.UI;
using Game.Platform;
using Game.Services;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Ads;

/// <summary>
/// The privacy-consent dialog of the loading scene: one popup holding the GDPR and the CCPA panel, each a
/// card with a title, its text, an age check box, the privacy-policy link and the two answers. The texts
/// sit in a clipped window; they start scrolled out of it and the consent component's start brings them
/// to their reading place.
/// </summary>
public static class ConsentLayout
{
    public const int SortingOrder = 60;
    private const float CardWidth = 960, CardHeight = 1720;
    /// <summary>
    /// The text column is 180 taller than the window, so with their tops aligned its last 180 units
    /// are clipped.
    /// </summary>
    private const float ViewportHeight = 820, ContentHeight = 1000;

    /// <summary>
    /// The two addresses are read from the settings once, here; changing the settings after the
    /// build does not alter the dialog.
    /// </summary>
    public static CDPR_CCPA Build(EngineHost host, PlatformServices services)
    {
        var canvas = Canvas(host, "CanvasConsent", SortingOrder);
        var consent = canvas.gameObject.AddComponent<CDPR_CCPA>();
        consent.geoIp = services.geoIp;
        consent.browser = services.browser;
        consent.geoIpUrl = services.settings.geoIpUrl;
        consent.privacyPolicyUrl = services.settings.privacyPolicyUrl;

        var popup = Layer(canvas.transform, "Popup");
        var gdpr = Panel(popup.transform, consent, "GDPR", "consent.gdpr.title", Palette.Blue, "consent.gdpr.body",
            "consent.gdpr.age", out var gdprToggle, out var gdprContent, out var gdprNotice);
        var ccpa = Panel(popup.transform, consent, "CCPA", "consent.ccpa.title", Palette.Red, "consent.ccpa.body",
            "consent.ccpa.age", out var ccpaToggle, out var ccpaContent, out var ccpaNotice);
        consent.GDPR = gdpr;
        consent.CCPA = ccpa;
        consent.toggleAgeGDPR = gdprToggle;
        consent.toggleAgeCCPA = ccpaToggle;
        consent.transContentGDPR = gdprContent;
        consent.transContentCCPA = ccpaContent;
        consent.txt_NoticeGDPR = gdprNotice;
        consent.txt_NoticeCCPA = ccpaNotice;
        // Each panel's root carries its own dark, touch-catching backdrop, so hiding the root also
        // frees the screen beneath. The component sits on the canvas, outside the panels, and is
        // not switched off with them.
        gdpr.SetActive(false);
        ccpa.SetActive(false);
        return consent;
    }

    // title, body and ageText are text keys of the string tables.
    private static GameObject Panel(Transform parent, CDPR_CCPA consent, string name, string title, Color accent,
        string body, string ageText, out Toggle toggle, out RectTransform content, out Text notice)
    {
        var root = Layer(parent, name);
        Image(root, new Color(0.03f, 0.05f, 0.14f, 0.78f), raycast: true);

        var card = Rect(root.transform, "Card", V(0.5f, 0.5f), V(0, -20), V(CardWidth, CardHeight));
        var face = Image(card, Color.white, ImageShape.RoundedRect, 56);
        face.gradientBottom = Color.Hex("#F2F4FA");
        face.shadowColor = new Color(0, 0, 0, 0.5f);
        face.shadowOffset = V(0, -20);
        face.shadowSoftness = 34;
        face.raycastTarget = true;

        // Centred on the card's top edge, the badge reaches 100 above it and 100 below. The
        // title's box starts at 120 below the edge, so the two do not touch.
        var badge = Rect(card.transform, "Badge", V(0.5f, 1f), V(0, 0), V(200, 200));
        var disc = Image(badge, accent, ImageShape.Circle);
        disc.outlineColor = Color.white;
        disc.outlineWidth = 12;
        disc.shadowColor = Palette.Shade;
        disc.gradientBottom = Color.Lerp(accent, Color.black, 0.2f);
        Image(Rect(badge.transform, "Shield", V(0.5f, 0.5f), V(0, 0), V(110, 120)), Color.white, ImageShape.Shield);
        Image(Rect(badge.transform, "Lock", V(0.5f, 0.5f), V(0, -4), V(56, 56)), accent, ImageShape.Lock);

        var heading = Words(card.transform, "Title", title, V(0.5f, 1f), V(0, -170), V(CardWidth - 100, 100), 66, Palette.Ink);
        heading.bold = true;
        heading.bestFit = true;
        heading.maxSize = 66;
        heading.minSize = 40;
        var rule = Rect(card.transform, "Rule", V(0.5f, 1f), V(0, -245), V(CardWidth - 140, 4));
        Image(rule, Color.Hex("#DDE1EC"));

        // The reading window; the text column hangs from its top.
        var viewport = Rect(card.transform, "Viewport", V(0.5f, 1f), V(0, -270 - ViewportHeight / 2), V(CardWidth - 120, ViewportHeight));
        viewport.gameObject.AddComponent<RectMask>();
        content = Rect(viewport.transform, "Content", V(0.5f, 1f), V(0, 0), V(CardWidth - 140, ContentHeight));
        // With the pivot on its bottom edge and position 0 at the window's top, the column lies
        // wholly above the window, where the mask hides it. Moving it to y = -1000, its own
        // height, would align its top with the window's.
        content.pivot = V(0.5f, 0f);
        content.anchoredPosition = V(0, 0);
        // The centre is at -30 - 470 = -500 and the height is 940, which leaves a margin of 30 at
        // the top and bottom of the 1000-high column.
        var paragraphs = Words(content.transform, "Text", body, V(0.5f, 1f), V(0, -30 - (ContentHeight - 60) / 2), V(CardWidth - 160, ContentHeight - 60), 42, Color.Hex("#3A3F55"), TextAlignment.UpperLeft);
        paragraphs.wrap = true;
        paragraphs.lineSpacing = 1.05f;

        var policy = Say(UIFactory.CreateText(card.transform, "Btn_PrivacyPolicy", "", 44, Palette.Blue), "consent.policy");
        policy.rectTransform.Place(V(0.5f, 1f), V(0, -1110), V(640, 80));
        policy.bold = true;
        // The link is plain text with a Button added, so the text itself must accept raycasts to
        // be pressed.
        policy.raycastTarget = true;
        var underline = Rect(policy.transform, "Underline", V(0.5f, 0f), V(0, 12), V(470, 4));
        Image(underline, Palette.Blue);
        policy.gameObject.AddComponent<Button>().onClick.AddListener(consent.Btn_Ruler2);

        var ageRow = Rect(card.transform, "Age", V(0.5f, 1f), V(0, -1250), V(CardWidth - 140, 110));
        var ageBack = Image(ageRow, Color.Hex("#EEF1F8"), ImageShape.RoundedRect, 28);
        ageBack.outlineColor = Color.Hex("#D5DAE8");
        ageBack.outlineWidth = 3;
        // The player ticks the age box; it never comes ticked.
        toggle = UIFactory.CreateToggle(ageRow.transform, "toggleAge", Color.white, Palette.Green, isOn: false);
        toggle.GetComponent<RectTransform>()!.Place(V(0f, 0.5f), V(70, 0), V(76, 76));
        var ageLabel = Words(ageRow.transform, "Text", ageText, V(0f, 0.5f), V(500, 0), V(600, 100), 36, Palette.Ink, TextAlignment.MiddleLeft);
        // The wording depends on the language, so it may shrink from 36 to 24 to stay in its 600
        // by 100 box beside the tick box.
        ageLabel.bestFit = true;
        ageLabel.maxSize = 36;
        ageLabel.minSize = 24;

        // What the player must know now (the age box is not ticked, the policy page has no address), in the
        // free space under the text, above the link.
        notice = Label(card.transform, "Notice", "", V(0.5f, 1f), V(0, -1040), V(CardWidth - 140, 80), 38, Palette.Red);
        notice.bold = true;
        notice.bestFit = true;
        notice.maxSize = 38;
        notice.minSize = 22;
        // Starts empty and hidden; the component reaches it through the out parameter when it has
        // something to tell the player.
        notice.gameObject.SetActive(false);

        var agree = UIFactory.CreateButton(card.transform, "Btn_Agree", Palette.Green, "AGREE", labelSize: 68);
        agree.GetComponent<RectTransform>()!.Place(V(0.5f, 0f), V(0, 230), V(CardWidth - 140, 160));
        // The label given to the factory provides the "Text" child, which is then tied to its
        // string-table key. The lookup is not guarded, so renaming that child in the factory would
        // break the build of this dialog.
        Say(agree.transform.Find("Text")!.gameObject.GetComponent<Text>()!, "consent.agree").bold = true;
        agree.onClick.AddListener(consent.Btn_Agree);
        KeyButton.Mark(agree);
        // Marked with the role Other, where Agree keeps the default role, so key handling can tell
        // the two answers apart.
        var no = KeyButton.Mark(UIFactory.CreateButton(card.transform, "BtnNoThanks", Color.Hex("#E4E7F0"), "NO THANKS", labelSize: 56), KeyRole.Other);
        no.GetComponent<RectTransform>()!.Place(V(0.5f, 0f), V(0, 70), V(CardWidth - 140, 120));
        var noText = Say(no.transform.Find("Text")!.gameObject.GetComponent<Text>()!, "consent.no_thanks");
        noText.color = Color.Hex("#5B6078");
        noText.outlineColor = Color.clear;
        no.onClick.AddListener(consent.BtnNoThanks);
        return root.gameObject;
    }
}
