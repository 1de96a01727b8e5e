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
    // Rows of the language table shown in all three languages: two tips a player reads early on.
    private static readonly int[] SampleRows = [13, 16];

    private const string Missing = "(not in the language table)";

    /// <summary>The table's texts in the three languages, a wrapped text, and texts that shrink to fit or end in "…".</summary>
    public static void Texts(RectTransform page, IReadOnlyList<LanguageRow> rows)
    {
        Column(page, SectionSpacing);
        var samples = SampleRows.Select(id => Find(rows, id)).ToList();
        Language(page, "Simplified Chinese", samples.Select(r => r?.Simplified));
        Language(page, "Traditional Chinese", samples.Select(r => r?.Traditional));
        Language(page, "English", samples.Select(r => r?.English));

        SectionTitle(page, "Wrapped at the caption size");
        var wrapped = Row(page, "Wrapped", 128f);
        string long1 = Find(rows, 56)?.English ?? Missing;
        string long2 = Find(rows, 56)?.Simplified ?? Missing;
        WrappedCard(wrapped, "English", long1 + " " + (Find(rows, 14)?.English ?? string.Empty));
        WrappedCard(wrapped, "Chinese", long2 + (Find(rows, 14)?.Simplified ?? string.Empty));

        SectionTitle(page, "Best fit in 300, 160 and 100 wide: 34 down to 16, then \u2026");
        var fits = Row(page, "Best fit", 64f, Theme.SpaceM, expand: false);
        var captions = Row(page, "Best fit sizes", 30f, Theme.SpaceM, expand: false);
        foreach (float width in new[] { 300f, 160f, 100f })
        {
            Fitted(fits, captions, width, "12,345,678");
        }
    }

    private static LanguageRow? Find(IReadOnlyList<LanguageRow> rows, int id)
    {
        foreach (var row in rows)
        {
            if (row.Id == id)
            {
                return row;
            }
        }

        return null;
    }

    // A heading, then a white card whose height follows its wrapped lines.
    private static void Language(RectTransform page, string name, IEnumerable<string?> texts)
    {
        SectionTitle(page, name);
        var card = Node(page, name);
        Fill(card, Color.white, Theme.CellRadius);
        var lines = Column(card, 4f, padding: 16);
        lines.childAlignment = TextAnchor.UpperLeft;
        foreach (var text in texts)
        {
            Paragraph(card, "Line", text ?? Missing, Theme.BodySize, Theme.Ink);
        }
    }

    private static void WrappedCard(RectTransform row, string name, string text)
    {
        var card = Node(row, name);
        Fill(card, Color.white, Theme.CellRadius);
        var body = Stretch(Node(card, "Text"), 12f).sceneObject.AddComponent<Text>();
        body.text = text;
        body.fontSize = Theme.CaptionSize;
        body.lineSpacing = 1.15f;
        body.ellipsis = true;
        body.raycastTarget = false;
    }

    private static void Fitted(RectTransform row, RectTransform captions, float width, string number)
    {
        var chip = Sized(Node(row, "Chip " + width), width, 64f);
        Fill(chip, Theme.Gold, 32f);
        var value = Label(Stretch(Node(chip, "Value"), 12f), number, Theme.HeadingSize, Theme.Ink);
        var caption = Label(Sized(Node(captions, "Size " + width), width, 30f), string.Empty, Theme.SmallSize, Theme.SecondaryInk);
        caption.sceneObject.AddComponent<ShownSize>().Bind(value);
    }
}

/// <summary>Writes under a best-fit text the font size the layout chose for it.</summary>
internal sealed class ShownSize : Behaviour
{
    private Text? shown;
    private Text? caption;

    public void Bind(Text fitted)
    {
        shown = fitted;
        caption = GetComponent<Text>();
    }

    // The size is known once the text has been laid out, which the frame before did.
    public override void LateUpdate()
    {
        if (shown is not null && caption is not null)
        {
            caption.text = $"size {shown.shownFontSize}";
        }
    }
}
