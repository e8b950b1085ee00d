/*
 * Builds one persistent canvas that carries a LocalAdClient and the two views it drives, a
 * full-screen card and a banner strip. Build creates the client first, then passes it to
 * BuildBanner and BuildFullscreen, which make the objects and store the ones that change or take
 * presses in the client's fields. The texts and pictures set here are starting values, several of
 * them taken from the first entry of Creatives. Showing, hiding and filling the views is left to
 * the client, because both roots are still active when Build returns.
 */
using Engine;
using Game.Flow;
using Engine.UI;
using Game.Content.UI;
using Game.Platform;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Ads;

/// <summary>
/// The look of the desktop's advertisement simulator: a full-screen card for interstitial and rewarded
/// ads, and the banner strip. It sits on its own canvas above everything, on an object that survives
/// scene loads.
/// </summary>
public static class AdSimulatorLayout
{
    /// <summary>
    /// Higher than the consent dialog (60) and the advert notice (80), so a full-screen advert
    /// covers them too.
    /// </summary>
    public const int SortingOrder = 1000;

    /// <summary>Made-up games the simulated network advertises.</summary>
    public static readonly AdCreative[] Creatives =
    {
        new("Tower Tumble", "Stack the blocks and reach the clouds!", "PLAY NOW", Color.Hex("#6C3CE0"), Color.Hex("#FFC83D"), ImageShape.Crown),
        new("Gem Gardens", "Match three and grow a kingdom", "INSTALL", Color.Hex("#0FA3A3"), Color.Hex("#FF5C8A"), ImageShape.Star),
        new("Pirate Chests", "Dig up treasure every day", "PLAY FREE", Color.Hex("#1F4E99"), Color.Hex("#FFC83D"), ImageShape.Chest),
        new("Lucky Wheel Party", "Spin, win, repeat!", "SPIN NOW", Color.Hex("#C92A6A"), Color.Hex("#FFD43B"), ImageShape.Wheel),
        new("Heart Quest", "A cosy puzzle adventure", "DOWNLOAD", Color.Hex("#E8590C"), Color.Hex("#40C057"), ImageShape.Heart),
    };

    /// <summary>
    /// Makes the simulator and returns its client. Each call creates another canvas that outlives
    /// scene loads, so call it once and keep the result.
    /// </summary>
    public static LocalAdClient Build(EngineHost host, AdSimulatorSettings settings)
    {
        // The build scope encloses the whole construction and closes as the method returns, so it
        // ends only after the client's references have been set.
        using (host.BeginBuild())
        {
            var canvas = Canvas(host, "CanvasAds", SortingOrder);
            // The client and both views live on or under this canvas, so keeping this one object
            // keeps them together and their references stay valid across scenes.
            host.DontDestroyOnLoad(canvas.gameObject);
            var client = canvas.gameObject.AddComponent<LocalAdClient>();
            // The client works on its own clone, so assigning a field of the caller's settings
            // later does not reach it.
            client.settings = settings.Clone();
            // This array is shared, not copied: replacing an element through the client would also
            // change Creatives.
            client.creatives = Creatives;
            // The banner first: the full-screen card is drawn after it, over it, and takes every touch.
            BuildBanner(canvas.transform, client);
            BuildFullscreen(canvas.transform, client);
            return client;
        }
    }

    /// <summary>
    /// Fills the card from back to front. Later siblings are drawn over earlier ones, so the
    /// backdrop and glows must be made before the controls and the picture.
    /// </summary>
    private static void BuildFullscreen(Transform canvas, LocalAdClient c)
    {
        var root = Layer(canvas, "Fullscreen");
        // The card swallows every touch: the game under it gets none.
        Image(root, Color.black, raycast: true);
        c.obj_Fullscreen = root.gameObject;

        var back = Layer(root.transform, "Background");
        c.img_Background = Image(back, Palette.Blue);
        c.img_Background.gradientBottom = Palette.Night;

        // Soft light rays behind the picture.
        var glow = Rect(root.transform, "Glow", V(0.5f, 0.62f), V(0, 0), V(1100, 1100));
        Image(glow, Color.white.WithAlpha(0.10f), ImageShape.Circle);
        var glow2 = Rect(root.transform, "Glow2", V(0.5f, 0.62f), V(0, 0), V(800, 800));
        // The smaller disc overlaps the larger one, which brightens the middle: white covers about
        // 0.21 there (1 - 0.90 × 0.88) and 0.10 in the outer band. Both share the picture's anchor
        // at 0.62 of the height, so they stay centred behind it.
        Image(glow2, Color.white.WithAlpha(0.12f), ImageShape.Circle);

        // Top bar: the "Ad" mark and the network that served it.
        var badge = Rect(root.transform, "AdBadge", V(0f, 1f), V(100, -90), V(120, 70));
        var badgeImg = Image(badge, Palette.Gold, ImageShape.RoundedRect, 18);
        badgeImg.outlineColor = Palette.Ink;
        badgeImg.outlineWidth = 4;
        Text(Rect(badge.transform, "Text", V(0.5f, 0.5f), V(0, 2), V(110, 60)), "Ad", 44, Palette.Ink).bold = true;
        // The label spans 200 to 720 from the left edge, which leaves 40 units after the badge
        // that ends at 160.
        c.txt_Sponsor = Label(root.transform, "Sponsor", "Sponsored · AppLovin", V(0f, 1f), V(460, -90), V(520, 60), 38, Color.white.WithAlpha(0.85f), TextAlignment.MiddleLeft);

        // Countdown disc, then the close cross in its place.
        var count = Rect(root.transform, "Countdown", V(1f, 1f), V(-100, -100), V(130, 130));
        var disc = Image(count, new Color(0, 0, 0, 0.55f), ImageShape.Circle);
        disc.outlineColor = Color.white.WithAlpha(0.35f);
        disc.outlineWidth = 4;
        var ring = Rect(count.transform, "Ring", V(0.5f, 0.5f), V(0, 0), V(118, 118));
        c.img_CountdownRing = Image(ring, Color.white, ImageShape.Ring);
        c.img_CountdownRing.ringThickness = 0.14f;
        // A radial fill lets the ring be drawn as a share of a full turn, set through its fill
        // amount. At 118 across in a 130 disc it leaves a rim of 6 units.
        c.img_CountdownRing.type = ImageType.Filled;
        c.img_CountdownRing.fillMethod = FillMethod.Radial360;
        c.txt_Countdown = Label(count.transform, "Seconds", "3", V(0.5f, 0.5f), V(0, 2), V(120, 100), 60, Color.white);
        c.txt_Countdown.bold = true;
        c.obj_Countdown = count.gameObject;

        var close = UIFactory.CreateButton(root.transform, "Btn_Close", new Color(0.1f, 0.1f, 0.12f, 0.85f), icon: ImageShape.Close);
        // The factory's button is restyled as a dark round disc. This relies on the factory
        // supplying an Image here and a child named "Icon" below; if either were missing, the
        // build would stop with a null reference.
        var closeFace = close.GetComponent<Image>()!;
        closeFace.shape = ImageShape.Circle;
        closeFace.gloss = 0;
        closeFace.outlineColor = Color.white.WithAlpha(0.7f);
        closeFace.outlineWidth = 5;
        // Anchor, offset and size repeat those of the countdown disc, so the cross takes exactly
        // its place. Change both together.
        close.GetComponent<RectTransform>()!.Place(V(1f, 1f), V(-100, -100), V(130, 130), V(0.5f, 0.5f));
        // Insets of 36 on each side leave the cross 58 of the button's 130 units.
        close.transform.Find("Icon")!.gameObject.GetComponent<RectTransform>()!.Stretch(36, 36, 36, 36);
        c.btn_Close = KeyButton.Mark(close);

        // Rewarded only: how long until the reward.
        var bar = Rect(root.transform, "RewardBar", V(0.5f, 1f), V(0, -240), V(860, 130));
        var barBack = Image(bar, new Color(0, 0, 0, 0.45f), ImageShape.RoundedRect, 40);
        barBack.outlineColor = Color.white.WithAlpha(0.25f);
        barBack.outlineWidth = 3;
        var gift = Rect(bar.transform, "Gift", V(0f, 0.5f), V(70, 0), V(96, 96));
        Image(gift, Color.white, ImageShape.Gift);
        // Text and progress bar are shifted 50 right of the centre to make room for the gift: the
        // text spans 130 to 830 of the 860-wide bar, and the gift ends at 118.
        c.txt_RewardStatus = Label(bar.transform, "Status", "Reward in 5 s", V(0.5f, 1f), V(50, -38), V(700, 56), 40, Color.white);
        c.txt_RewardStatus.bold = true;
        c.slider_Reward = Bar(bar.transform, "Progress", V(0.5f, 0f), V(50, 34), V(680, 36), new Color(1, 1, 1, 0.2f), Palette.Gold);
        // Gift, status and progress hang under this one object, so an interstitial can drop all
        // three by switching it off.
        c.obj_RewardBar = bar.gameObject;

        // The advertised game.
        var art = Rect(root.transform, "Art", V(0.5f, 0.62f), V(0, 0), V(620, 620));
        var tile = Image(art, Color.white, ImageShape.RoundedRect, 120);
        tile.gradientBottom = Color.Hex("#E6E9F5");
        tile.outlineColor = Palette.Ink.WithAlpha(0.6f);
        tile.outlineWidth = 8;
        tile.shadowColor = new Color(0, 0, 0, 0.45f);
        tile.shadowOffset = V(0, -24);
        tile.shadowSoftness = 30;
        tile.gloss = 0.35f;
        // The tile has to accept raycasts for the Button on the same object to be pressed. Tinting
        // is off so that a press does not recolour the artwork.
        tile.raycastTarget = true;
        c.btn_Art = art.gameObject.AddComponent<Button>();
        c.btn_Art.colorTint = false;
        var picture = Rect(art.transform, "Picture", V(0.5f, 0.5f), V(0, 0), V(440, 440));
        c.img_Art = Image(picture, Color.white, ImageShape.Crown);
        // Each entry is x, y and size from the tile's centre. The tile's sides lie at -310 and
        // 310, so these stars are centred just outside it and frame the picture.
        foreach (var (x, y, size) in new[] { (-360f, 250f, 110f), (350f, 300f, 80f), (380f, -230f, 120f), (-330f, -300f, 70f) })
        {
            var spark = Rect(art.transform, "Spark", V(0.5f, 0.5f), V(x, y), V(size, size));
            Image(spark, Color.white, ImageShape.Star);
        }

        c.txt_Headline = Label(root.transform, "Headline", "Tower Tumble", V(0.5f, 0.34f), V(0, 0), V(980, 150), 104, Color.white);
        c.txt_Headline.bold = true;
        c.txt_Headline.outlineColor = Palette.Ink;
        c.txt_Headline.outlineWidth = 8;
        c.txt_Headline.shadowColor = Palette.Shade;
        // A long game name shrinks from 104 down to 50 at the least to fit the 980 by 150 box.
        c.txt_Headline.bestFit = true;
        c.txt_Headline.maxSize = 104;
        c.txt_Headline.minSize = 50;
        // Headline, tagline, rating and download line share the anchor at 0.34 of the height and
        // differ only in offset (0, -120, -205, -275), so the block moves as one on screens of
        // other heights.
        c.txt_Tagline = Label(root.transform, "Tagline", "Stack the blocks and reach the clouds!", V(0.5f, 0.34f), V(0, -120), V(940, 90), 50, Palette.Cream);

        var stars = Rect(root.transform, "Rating", V(0.5f, 0.34f), V(0, -205), V(700, 80));
        for (int i = 0; i < 5; i++)
        {
            // Centres run from -250 to 70 in steps of 80, leaving 12 units between stars. The last
            // star ends at 104, before the score's box begins at 130.
            var star = Rect(stars.transform, "Star", V(0.5f, 0.5f), V(-250 + i * 80, 0), V(68, 68));
            Image(star, Palette.Gold, ImageShape.Star);
        }
        Label(stars.transform, "Score", "4.8", V(0.5f, 0.5f), V(200, 0), V(140, 70), 48, Color.white).bold = true;
        Label(root.transform, "Downloads", "FREE  •  1M+ players", V(0.5f, 0.34f), V(0, -275), V(800, 56), 38, Color.white.WithAlpha(0.8f));

        var cta = UIFactory.CreateButton(root.transform, "Btn_Cta", Palette.Green, "PLAY NOW", labelSize: 84);
        cta.GetComponent<RectTransform>()!.Place(V(0.5f, 0f), V(0, 150), V(760, 180));
        c.btn_Cta = cta;
        // A missing "Text" child would throw here, while a child without a Text component only
        // leaves txt_Cta null, which the next line allows for.
        c.txt_Cta = cta.transform.Find("Text")!.gameObject.GetComponent<Text>();
        if (c.txt_Cta != null) c.txt_Cta.bold = true;

        Label(root.transform, "Fineprint", "Simulated advertisement: nothing is installed or tracked.", V(0.5f, 0f), V(0, 60), V(1000, 50), 30, Color.white.WithAlpha(0.6f));
    }

    /// <summary>
    /// Builds the strip along the bottom edge, with the creative as a centred card of fixed width
    /// inside it.
    /// </summary>
    private static void BuildBanner(Transform canvas, LocalAdClient c)
    {
        var strip = Rect(canvas, "Banner", V(0.5f, 0f), V(0, 0), V(0, 170));
        // Separate left and right anchors turn the strip's width into a difference from its
        // parent's, so a sizeDelta of 0 means full width. The bottom pivot keeps it on the screen
        // edge, and the size is set last because its meaning depends on the anchors.
        strip.anchorMin = V(0f, 0f);
        strip.anchorMax = V(1f, 0f);
        strip.pivot = V(0.5f, 0f);
        strip.sizeDelta = V(0, 170);
        c.rect_Banner = strip;
        // Invisible, yet it takes raycasts, so touches beside the creative stop at the strip
        // instead of reaching the game.
        c.img_BannerBack = Image(strip, Color.clear, raycast: true);
        c.obj_Banner = strip.gameObject;

        var creative = Rect(strip.transform, "Creative", V(0.5f, 0.5f), V(0, 0), V(1040, 140));
        var face = Image(creative, Color.Hex("#2B2F45"), ImageShape.RoundedRect, 22);
        face.gradientBottom = Color.Hex("#1C1F30");
        // The whole creative is the press area, so its face must accept raycasts for the Button
        // added below.
        face.raycastTarget = true;
        c.btn_Banner = creative.gameObject.AddComponent<Button>();
        c.btn_Banner.colorTint = false;

        var iconTile = Rect(creative.transform, "IconTile", V(0f, 0.5f), V(80, 0), V(116, 116));
        var tile = Image(iconTile, Color.white, ImageShape.RoundedRect, 26);
        tile.gradientBottom = Color.Hex("#DDE3F3");
        var icon = Rect(iconTile.transform, "Icon", V(0.5f, 0.5f), V(0, 0), V(84, 84));
        c.img_BannerIcon = Image(icon, Color.white, ImageShape.Crown);

        // Title and line span 180 to 720 of the 1040-wide creative, between the icon tile ending
        // at 138 and the install patch starting at 805.
        c.txt_BannerTitle = Label(creative.transform, "Title", "Tower Tumble", V(0f, 0.5f), V(450, 24), V(540, 60), 44, Color.white, TextAlignment.MiddleLeft);
        c.txt_BannerTitle.bold = true;
        c.txt_BannerLine = Label(creative.transform, "Line", "Stack the blocks and reach the clouds!", V(0f, 0.5f), V(450, -30), V(540, 50), 32, Color.white.WithAlpha(0.75f), TextAlignment.MiddleLeft);
        c.txt_BannerLine.wrap = false;

        // Overlaps the upper left corner of the icon tile, so it has to be made after the tile to
        // be drawn over it.
        var mark = Rect(creative.transform, "AdMark", V(0f, 1f), V(30, -18), V(48, 28));
        Image(mark, Palette.Gold, ImageShape.RoundedRect, 8);
        Text(Rect(mark.transform, "Text", V(0.5f, 0.5f), V(0, 1), V(46, 26)), "Ad", 22, Palette.Ink).bold = true;

        // Only drawn to look like a button: it has no Button of its own, and the banner's press is
        // handled by btn_Banner on the creative.
        var install = Rect(creative.transform, "Install", V(1f, 0.5f), V(-130, 0), V(210, 90));
        var button = Image(install, Palette.Green, ImageShape.RoundedRect, 30);
        button.gradientBottom = Color.Lerp(Palette.Green, Color.black, 0.2f);
        button.gloss = 0.6f;
        Text(Rect(install.transform, "Text", V(0.5f, 0.5f), V(0, 2), V(200, 80)), "INSTALL", 40, Color.white).bold = true;
    }
}
