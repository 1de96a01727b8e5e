/*
 * Builds a sample dialog from the gallery's own parts, with its title, message and button texts
 * taken from the language table. Panel draws the dim first and the window over it, then fills the
 * window with header, body and footer, whose offsets are worked out to leave even gaps. Texts are
 * looked up by row id, and a row that is not found shows the Missing text, so the page is still
 * built when the table gave no rows.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using static Engine.UI.UiBuild;
using static Marvek.Tools.Gallery.Widgets;
using Marvek.UI;

namespace Marvek.Tools.Gallery;

internal static partial class Pages
{
    /// <summary>A sample panel over the dim: a header with a close button, a body, and a footer of buttons.</summary>
    public static void Panel(RectTransform page, IReadOnlyList<LanguageRow> rows)
    {
        Fill(Stretch(Node(page, "Dim")), Theme.Dim, Theme.CellRadius);

        var window = Place(Node(page, "Window"), Centre, new Vector2(576f, 600f));
        Fill(window, Theme.PanelBody, Theme.PanelRadius);
        window.sceneObject.AddComponent<Shadow>();
        var header = GalleryScreen.Header(window, Find(rows, 55)?.Simplified ?? Missing);
        // Anchored to the middle of the header's right edge and moved 12 units inwards, so it
        // stays in the corner if the window width changes.
        var close = Place(Node(header, "Close"), new Vector2(1f, 0.5f), new Vector2(72f, 72f), new Vector2(-12f, 0f));
        Fill(close, Theme.Warning, Theme.ButtonRadius);
        close.sceneObject.AddComponent<Button>();
        Icon(Stretch(Node(close, "Cross"), 16f), Pictures.Close);

        var body = Stretch(Node(window, "Body"));
        // The footer ends at SpaceL plus TouchTarget above the window's bottom, so the second
        // SpaceL is the gap between body and footer. A change to the footer's height has to be
        // repeated here.
        body.offsetMin = new Vector2(Theme.SpaceL, Theme.TouchTarget + 2 * Theme.SpaceL);
        body.offsetMax = new Vector2(-Theme.SpaceL, -Theme.HeaderHeight - Theme.SpaceL);
        var column = Column(body, Theme.SpaceM);
        column.childAlignment = TextAnchor.UpperCenter;

        // The column lays out this slot, while the square inside is placed by hand and so stays
        // 160 x 160 and centred.
        var badge = Sized(Node(body, "Badge"), height: 160f);
        var square = Place(Node(badge, "Square"), Centre, new Vector2(160f, 160f));
        Icon(square, Pictures.RankBlue);
        Icon(Stretch(Node(square, "Gift"), 36f), Pictures.Gift);
        RedPoint(square);

        var message = Paragraph(body, "Message", Find(rows, 56)?.Simplified ?? Missing, Theme.BodySize, Theme.Ink);
        message.alignment = TextAnchor.UpperCenter;

        var rewards = Row(body, "Rewards", 64f, Theme.SpaceL);
        Chip(rewards, "Gold", Theme.Gold, Pictures.Coin, "12.5K");
        Chip(rewards, "Diamonds", Theme.Diamond, Pictures.Diamond, "5");

        var footer = Node(window, "Footer");
        footer.anchorMin = Vector2.Zero;
        footer.anchorMax = new Vector2(1f, 0f);
        footer.pivot = new Vector2(0.5f, 0f);
        footer.offsetMin = new Vector2(Theme.SpaceL, Theme.SpaceL);
        footer.offsetMax = new Vector2(-Theme.SpaceL, Theme.SpaceL + Theme.TouchTarget);
        var buttons = footer.sceneObject.AddComponent<HorizontalLayoutGroup>();
        buttons.spacing = Theme.SpaceM;
        var twice = PushButton(footer, "Double", Theme.VideoOffer, Find(rows, 57)?.Simplified ?? Missing, Pictures.Video);
        // The weights 3 and 2 divide the spare width: of 100 spare units this button gets 60 and
        // the OK button 40.
        twice.sceneObject.AddComponent<LayoutElement>().flexibleWidth = 3f;
        var ok = PushButton(footer, "OK", Theme.Confirm, Find(rows, 53)?.Simplified ?? Missing);
        ok.sceneObject.AddComponent<LayoutElement>().flexibleWidth = 2f;
    }
}
