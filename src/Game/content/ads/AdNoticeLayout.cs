/*
 * Creates a canvas holding one rounded card with an icon and two lines of text, and gives the card
 * a RewardAdsNotAvailable component wired to the card's CanvasGroup. The card object is returned
 * rather than the canvas, so activating that one object shows the whole notice.
 */
using Engine;
using Engine.UI;
using Game.Content.UI;
using Game.Services;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Ads;

/// <summary>The short notice that no rewarded advert is ready, on its own canvas above the popups.</summary>
public static class AdNoticeLayout
{
    /// <summary>
    /// Above the main scene's popup canvas (20) and below the simulated adverts (1000).
    /// </summary>
    public const int SortingOrder = 80;

    /// <summary>Makes the notice (hidden) and returns its object for <c>SceneController.obj_RewardAdsNotAvailable</c>.</summary>
    public static GameObject Build(EngineHost host)
    {
        var canvas = Canvas(host, "CanvasNotice", SortingOrder);
        var toast = Rect(canvas.transform, "RewardAdsNotAvailable", V(0.5f, 0.5f), V(0, 420), V(900, 220));
        var group = toast.gameObject.AddComponent<CanvasGroup>();
        // The notice only informs, so touches pass through it to whatever lies underneath.
        group.blocksRaycasts = false;
        var back = Image(toast, new Color(0.08f, 0.09f, 0.16f, 0.92f), ImageShape.RoundedRect, 60);
        back.outlineColor = Palette.Gold;
        back.outlineWidth = 6;
        back.shadowColor = Palette.Shade;
        var icon = Rect(toast.transform, "Icon", V(0f, 0.5f), V(120, 0), V(130, 130));
        Image(icon, Color.white, ImageShape.Video);
        // Centred at 520 and 640 wide, the text spans 200 to 840 of the 900-wide card, clear of
        // the icon that ends at 185.
        var title = Words(toast.transform, "Title", "ads.no_video", V(0f, 0.5f), V(520, 38), V(640, 80), 54, Palette.Gold, TextAlignment.MiddleLeft);
        title.bold = true;
        Words(toast.transform, "Line", "ads.try_later", V(0f, 0.5f), V(520, -42), V(640, 70), 40, Palette.Cream, TextAlignment.MiddleLeft);
        var notice = toast.gameObject.AddComponent<RewardAdsNotAvailable>();
        notice.cgNotice = group;
        toast.gameObject.SetActive(false);
        return toast.gameObject;
    }
}
