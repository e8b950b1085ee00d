using Engine;
using Engine.UI;
using Game.Content.UI;
using Game.Flow;
using static Game.Content.UI.UiBuild;

namespace Game.Content.Popups;

/// <summary>Layouts of the small popups: settings, no internet, lose, the developer popup and the example.</summary>
public static class SmallPopups
{
    public static readonly Template Example = new("PopupExample", root =>
    {
        var popup = root.AddComponent<PopupExample>();
        var card = PopupFrame.Build(root, popup, "EXAMPLE", V(900, 900), Palette.Blue);
        var content = PopupFrame.Paragraph(card.body, "txtcontent", "Hello! This text hides and shows.", V(0, 120), V(760, 260));
        popup.obj_txtcontent = content.gameObject;
        PopupFrame.BigButton(card.body, "Btn_PressMe", "PRESS ME", Palette.Green, V(0, -180), 560, popup.PressMe);
        PopupFrame.CloseButton(card, popup.Close);
    });

    public static readonly Template NoInternet = new("PopupNoInternet", root =>
    {
        var popup = root.AddComponent<PopupNoInternet>();
        var card = PopupFrame.Build(root, popup, "NO INTERNET", V(900, 1000), Palette.Red);
        var badge = Rect(card.body, "Badge", V(0.5f, 0.5f), V(0, 230), V(220, 220));
        var disc = Image(badge, Palette.Red, ImageShape.Circle);
        disc.outlineColor = Palette.White;
        disc.outlineWidth = 10;
        disc.shadowColor = Palette.Shade;
        Label(badge.transform, "Mark", "!", V(0.5f, 0.5f), V(0, 6), V(200, 200), 170, Palette.White).bold = true;
        PopupFrame.Paragraph(card.body, "Message", "Check your connection and try again.", V(0, 0), V(760, 200), 58);
        PopupFrame.BigButton(card.body, "Btn_Ok", "OK", Palette.Green, V(0, -250), 520, popup.Btn_Ok);
    });
}
