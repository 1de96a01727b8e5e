/*
 * Builds a page that shows the ways a picture can be drawn: plain, sliced, partly filled, tinted
 * in chips, marked with a red point and clipped by masks. Images lays out the sections from top to
 * bottom and leaves the repeated or layered samples to helpers that add their nodes to the row
 * they receive. Sliced, Filled, MaskedCoin and MaskedStrip keep no state, so their order of calls
 * only decides the order on screen.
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
    /// <summary>Pictures simple, sliced and filled, the currency chips, the red point, stars and the two masks.</summary>
    public static void Images(RectTransform page)
    {
        Column(page, SectionSpacing);

        SectionTitle(page, "Simple and sliced");
        // The samples are 112, 88 and 64 high, so the row is asked not to fill its height and each
        // sample is given its own size.
        var shapes = Row(page, "Shapes", 112f, Theme.SpaceL, expand: false, fillHeight: false);
        Icon(Sized(Node(shapes, "Simple"), 112f, 112f), Pictures.Coin);
        Sliced(shapes, "Sliced", Pictures.RoundRect, Theme.PanelHeader, new Vector2(240f, 88f), "240 x 88");
        Sliced(shapes, "Pill", Pictures.Circle, Theme.Gold, new Vector2(200f, 64f), "Pill");

        SectionTitle(page, "Filled: horizontal, vertical, radial 90, 180 and 360");
        var fills = Row(page, "Fills", 142f, Theme.SpaceS);
        Filled(fills, Image.FillMethod.Horizontal, 0.6f, "60 %");
        Filled(fills, Image.FillMethod.Vertical, 0.6f, "60 %");
        Filled(fills, Image.FillMethod.Radial90, 0.5f, "50 %");
        Filled(fills, Image.FillMethod.Radial180, 0.7f, "70 %");
        Filled(fills, Image.FillMethod.Radial360, 0.75f, "75 %");

        SectionTitle(page, "Currency chips");
        var chips = Row(page, "Chips", 64f, Theme.SpaceL);
        Chip(chips, "Gold", Theme.Gold, Pictures.Coin, "1.23K");
        Chip(chips, "Diamonds", Theme.Diamond, Pictures.Diamond, "4,560");
        Chip(chips, "Praise", Theme.Praise, Pictures.Heart, "88");

        SectionTitle(page, "Red point and stars");
        var marks = Row(page, "Marks", Theme.TouchTarget, Theme.SpaceS, expand: false, fillHeight: false);
        var gift = Sized(Node(marks, "Gift"), Theme.TouchTarget, Theme.TouchTarget);
        Fill(gift, Theme.Praise, Theme.ButtonRadius);
        gift.sceneObject.AddComponent<Button>();
        Icon(Stretch(Node(gift, "Glyph"), 16f), Pictures.Gift);
        RedPoint(gift);
        // An empty node that serves as a wider gap between the gift button and the stars; it draws
        // nothing.
        Sized(Node(marks, "Gap"), Theme.SpaceL, 1f);
        for (int i = 0; i < 5; i++)
        {
            // Indexes 0 to 2 get the bright star and 3 and 4 the grey one, a rating of three out
            // of five.
            Icon(Sized(Node(marks, "Star " + i), 64f, 64f), i < 3 ? Pictures.Star : Pictures.StarGrey);
        }

        SectionTitle(page, "Masks: a mask and a rectangle mask clip what overflows them");
        var masks = Row(page, "Masks", 220f, expand: false);
        MaskedCoin(masks);
        MaskedStrip(masks);
    }

    // A white picture stretched by its slice border, so its round corners keep their size.
    private static void Sliced(RectTransform row, string name, string picture, Color tint, Vector2 size, string text)
    {
        var rect = Sized(Node(row, name), size.X, size.Y);
        var image = rect.sceneObject.AddComponent<Image>();
        image.sprite = picture;
        // The sliced type keeps the corners at their size while the middle stretches; a simple
        // image would distort them at 240 x 88.
        image.type = Image.Type.Sliced;
        image.color = tint;
        image.raycastTarget = false;
        // The node name also chooses the label colour: "Pill" gets dark ink on its gold ground and
        // other names get white. Renaming the pill would turn its label white.
        Label(Stretch(Node(rect, "Label"), Theme.SpaceS), text, Theme.BodySize, name == "Pill" ? Theme.Ink : Color.white);
    }

    // The grey picture stays behind the coloured part, the look of an unlock or a countdown in progress.
    private static void Filled(RectTransform row, Image.FillMethod method, float amount, string text)
    {
        var cell = Node(row, method.ToString());
        // The picture takes the top 104 units and the caption the bottom 30, which leaves 8 units
        // between them in the 142-high row.
        var picture = Place(Node(cell, "Picture"), new Vector2(0.5f, 1f), new Vector2(104f, 104f));
        // Ghost and coloured picture stretch over the same square, so the filled part lies exactly
        // on its grey copy. The ghost has to be created first, because later siblings are drawn on
        // top.
        var ghost = Icon(Stretch(Node(picture, "Ghost")), Pictures.Coin);
        ghost.grayscale = true;
        ghost.color = new Color(1f, 1f, 1f, 0.6f);
        var filled = Icon(Stretch(Node(picture, "Filled")), Pictures.Coin);
        // The fill method and amount take effect with the filled type, so the three settings
        // belong together.
        filled.type = Image.Type.Filled;
        filled.fillMethod = method;
        filled.fillAmount = amount;
        var caption = Stretch(Node(cell, "Caption"));
        caption.anchorMax = new Vector2(1f, 0f);
        caption.offsetMax = new Vector2(0f, 30f);
        Label(caption, $"{Short(method)} {text}", Theme.SmallSize, Theme.SecondaryInk);
    }

    /// <summary>
    /// Short names keep the caption on one line in a narrow cell, for example "R90 50 %". Radial360
    /// is reached through the default arm, so a further fill method would also be labelled R360
    /// until it gets its own arm.
    /// </summary>
    private static string Short(Image.FillMethod method) => method switch
    {
        Image.FillMethod.Horizontal => "H",
        Image.FillMethod.Vertical => "V",
        Image.FillMethod.Radial90 => "R90",
        Image.FillMethod.Radial180 => "R180",
        _ => "R360",
    };

    // A mask shows its own rounded card and clips a coin too big for it.
    private static void MaskedCoin(RectTransform row)
    {
        var card = Sized(Node(row, "Mask"), 240f, 220f);
        Fill(card, Theme.Diamond, Theme.CellRadius);
        // The mask takes its shape from the graphic on the same object, here the rounded fill
        // added just above, and clips the children to it.
        card.sceneObject.AddComponent<Mask>();
        // The 240-unit coin is moved 60 right and 50 down from the card's centre. It therefore
        // passes the right edge by 60 and the bottom edge by 60, since the card is 220 high and
        // the coin 20 higher.
        Icon(Place(Node(card, "Coin"), new Vector2(0.5f, 0.5f), new Vector2(240f, 240f), new Vector2(60f, -50f)), Pictures.Coin);
        Label(Place(Node(card, "Caption"), new Vector2(0f, 1f), new Vector2(120f, 40f), new Vector2(8f, -4f)), "Mask", Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleLeft);
    }

    // A rectangle mask cuts a strip of icons longer than its box at the box's edge.
    private static void MaskedStrip(RectTransform row)
    {
        var box = Node(row, "RectMask2D");
        // Takes the row width that the fixed 240-unit mask card beside it leaves free.
        box.sceneObject.AddComponent<LayoutElement>().flexibleWidth = 1f;
        Fill(box, Color.white, Theme.CellRadius);
        box.sceneObject.AddComponent<RectMask2D>();
        Label(Place(Node(box, "Caption"), new Vector2(0f, 1f), new Vector2(240f, 40f), new Vector2(16f, -8f)), "RectMask2D", Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleLeft);
        var strip = Place(Node(box, "Strip"), new Vector2(0f, 0f), new Vector2(900f, 112f), new Vector2(16f, 40f));
        var line = strip.sceneObject.AddComponent<HorizontalLayoutGroup>();
        line.spacing = Theme.SpaceM;
        line.childForceExpandWidth = false;
        // The layout group places the icons but does not size them, so they keep the 96 x 96 set
        // in the loop below. Eight icons need 768 units plus seven gaps, which the 900-wide strip
        // is meant to hold.
        line.childControlWidth = false;
        line.childControlHeight = false;
        string[] icons = [Pictures.Coin, Pictures.Diamond, Pictures.Heart, Pictures.Star, Pictures.Coin, Pictures.Diamond, Pictures.Heart, Pictures.Star];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = Node(strip, "Icon " + i);
            icon.sizeDelta = new Vector2(96f, 96f);
            Icon(icon, icons[i]);
        }
    }
}
