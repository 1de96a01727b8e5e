/*
 * Builds the coach picker's node tree in code under a given root and hands the view component the
 * nodes it works with. Build goes from the window to the scrolling list and its arrows, two text
 * cards, the assign button, and last the guide's cover and hand. List and cards hang from the
 * body's top, so a running offset carries the height used so far to the next section.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI.Building;

/// <summary>The coach picker's template: the row of owned coaches between two arrows, the selected coach's lines, and the assign button.</summary>
public static class ExpertPicker
{
    public const int TitleTextId = 389;
    public const int AssignTextId = 390;

    private static readonly Vector2 WindowSize = new(660f, 940f);
    /// <summary>
    /// Row steps, card heights and the running offset in Build share this value, so they move
    /// together when it changes.
    /// </summary>
    private const float LineHeight = 40f;
    private const float ArrowWidth = 56f;

    public static void Build(SceneObject root)
    {
        var panel = PanelBuilder.Stretch(RectTransform.Of(root));
        root.AddComponent<ExpertRoot>();
        PanelBuilder.Dim(panel);
        var window = PanelBuilder.Window(panel, WindowSize);
        PanelBuilder.ByLanguage(window.Title, TitleTextId);
        // Added before the body is built, because the arrow and submit listeners bind to its
        // methods and its fields are filled as the nodes appear.
        var view = root.AddComponent<ExpertView>();
        view.openAni = true;
        view.ctlNode = window.Window.transform;
        view.BtnAdio = AudioManager.Instance?.preLoadedClip.ElementAtOrDefault((int)SoundType.Click1);
        window.Close.onClick.AddListener(() => UIManager.Instance?.CloseUI(true));

        var body = window.Body;
        float listHeight = ExpertViewCell.Height + Theme.SpaceM;
        // The width keeps one arrow and one SpaceS gap free at either side.
        var list = PanelBuilder.Place(PanelBuilder.Node(body.transform, "List"), new Vector2(0.5f, 1f), new Vector2(body.rect.width - 2f * (ArrowWidth + Theme.SpaceS), listHeight));
        list.sceneObject.AddComponent<Image>().color = Color.clear;
        list.sceneObject.AddComponent<RectMask2D>();
        var grid = list.sceneObject.AddComponent<GridView>();
        grid.horizontal = true;
        grid.vertical = false;
        grid.content = PanelBuilder.Node(list.transform, "Content");
        view.gridView = grid;
        view.cellWidth = ExpertViewCell.Width + Theme.SpaceS;
        view.leftBtn = Arrow(body, "Left", 0f, ExpertInfo.ArrowLeft, view.OnLeftChange, listHeight);
        view.rightBtn = Arrow(body, "Right", 1f, ExpertInfo.ArrowRight, view.OnRightChange, listHeight);

        float top = listHeight + Theme.SpaceM;
        var own = Card(body, "Attributes", top, 3);
        view.attributeTxt = Line(own, 0);
        view.attributeTxt2 = Line(own, 1);
        view.attributeTxt3 = Line(own, 2);
        // Repeats the height Card gives three lines, 3 × 40 + 2 × SpaceM, then adds one SpaceM as
        // the gap. A change to that card's line count must be made here too, or the next card
        // starts at the wrong height.
        top += 3f * LineHeight + 2f * Theme.SpaceM + Theme.SpaceM;
        // The 5 leaves out the heading in row 0, so the rows run from 0 to 5.
        var set = Card(body, "SetBonus", top, 5);
        PanelBuilder.ByLanguage(PanelBuilder.Label(Row(set, 0, 32f), Theme.CaptionSize, Theme.SecondaryInk, TextAnchor.MiddleLeft), ExpertInfo.SetTextId);
        view.name1 = Line(set, 1, "Member");
        view.name2 = Line(set, 2, "Member");
        view.name3 = Line(set, 3, "Member");
        view.globalAttributeTxt = Line(set, 4);
        view.globalAttributeTxt2 = Line(set, 5);

        var (button, label) = PanelBuilder.PrimaryButton(body, "Submit");
        // Hangs from the body's bottom while the cards hang from its top, so taller cards can run
        // into it.
        PanelBuilder.Place(RectTransform.Of(button.sceneObject), new Vector2(0.5f, 0f), new Vector2(320f, Theme.ButtonHeight), new Vector2(0f, Theme.SpaceS));
        PanelBuilder.ByLanguage(label, AssignTextId);
        button.onClick.AddListener(view.OnSubmit);

        // Covers only the strip of the list and arrows, and is created after them so that it lies
        // on top.
        var mask = PanelBuilder.Place(PanelBuilder.Node(body.transform, "OtherGuideMask"), new Vector2(0.5f, 1f), new Vector2(body.rect.width, listHeight));
        PanelBuilder.Fill(mask, new Color(0f, 0f, 0f, 0.35f));
        mask.sceneObject.SetActive(false);
        view.OtherGuideMask = mask.sceneObject;
        var hand = PanelBuilder.Place(PanelBuilder.Node(RectTransform.Of(button.sceneObject).transform, "OtherGuideHand"), new Vector2(0.5f, 0f), new Vector2(72f, 72f), new Vector2(60f, -36f));
        PanelBuilder.Icon(hand, "textures/ui/main/hand");
        hand.sceneObject.SetActive(false);
        view.OtherGuideHand = hand.sceneObject;
    }

    private static Button Arrow(RectTransform body, string name, float side, string glyph, Action onClick, float listHeight)
    {
        // The offset is half the spare height, which centres the arrow on the list: a list of 200
        // and a button of 80 would give -60.
        var rect = PanelBuilder.Place(PanelBuilder.Node(body.transform, name), new Vector2(side, 1f), new Vector2(ArrowWidth, Theme.TouchTarget), new Vector2(0f, -(listHeight - Theme.TouchTarget) / 2f));
        var button = rect.sceneObject.AddComponent<Button>();
        button.targetGraphic = PanelBuilder.Fill(rect, Theme.PanelHeader, Theme.ButtonRadius);
        PanelBuilder.Icon(PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Glyph"), 10f), glyph);
        button.onClick.AddListener(onClick);
        return button;
    }

    private static RectTransform Card(RectTransform body, string name, float top, int lines)
    {
        // More than three lines adds one for a heading: 3 gives 120 plus padding, 5 gives 240 plus
        // padding.
        var card = PanelBuilder.Place(PanelBuilder.Node(body.transform, name), new Vector2(0.5f, 1f), new Vector2(body.rect.width, lines * LineHeight + 2f * Theme.SpaceM + (lines > 3 ? LineHeight : 0f)), new Vector2(0f, -top));
        PanelBuilder.Fill(card, Color.white, Theme.CellRadius).raycastTarget = false;
        return card;
    }

    /// <summary>
    /// The height sizes only the row itself; the step stays LineHeight, so row 1 starts 40 below
    /// row 0 even under the 32-high heading.
    /// </summary>
    private static RectTransform Row(RectTransform card, int row, float height) =>
        PanelBuilder.Place(PanelBuilder.Node(card.transform, "Row" + row), new Vector2(0f, 1f), new Vector2(card.rect.width - 2f * Theme.SpaceM, height), new Vector2(Theme.SpaceM, -Theme.SpaceM - row * LineHeight));

    private static Text Line(RectTransform card, int row, string name = "Line")
    {
        var rect = Row(card, row, LineHeight);
        rect.sceneObject.name = name + row;
        var text = PanelBuilder.Label(rect, Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleLeft);
        text.supportRichText = true;
        return text;
    }
}
