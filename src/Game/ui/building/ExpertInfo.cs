/*
 * Builds the coach detail window from code and hands its widgets to an ExpertInfoView, which
 * receives all the clicks; no coach data is read here. Build creates the window and the view
 * first, then four helpers lay out the card, the side column, the attribute cards and the action
 * button, each storing what it makes in the view's fields. Positions are fixed offsets from the
 * body's corners and edges, computed once from CardSize, LineHeight and the Theme spacings, so the
 * helpers agree only while they use the same values. Parts that depend on the coach's state start
 * hidden.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI.Building;

/// <summary>
/// The coach detail's template: the coach's card with arrows to the coaches beside it, its name, fragments and
/// set, its attribute lines, and the action button.
/// </summary>
public static class ExpertInfo
{
    public const int TitleTextId = 387;
    public const int FullTextId = 388;
    public const int SetTextId = 396;
    public const int AttributesTextId = 398;

    public const string GoldIcon = "textures/ui/common/icon_qian";
    public const string ArrowLeft = "textures/ui/common/glyph_arrow_left";
    public const string ArrowRight = "textures/ui/common/glyph_arrow_right";

    private static readonly Vector2 WindowSize = new(660f, 1040f);
    /// <summary>
    /// The arrows, the side column and the attribute cards are all placed from this size. The side
    /// column's last row ends 266 below the top, so a card much shorter than 300 would let the
    /// attribute cards run into it.
    /// </summary>
    private static readonly Vector2 CardSize = new(220f, 300f);
    private const float LineHeight = 40f;

    /// <summary>
    /// The view is added before the helpers run because they bind its methods as listeners and fill
    /// its fields.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var panel = PanelBuilder.Stretch(RectTransform.Of(root));
        root.AddComponent<ExpertInfoRoot>();
        PanelBuilder.Dim(panel);
        var window = PanelBuilder.Window(panel, WindowSize);
        PanelBuilder.ByLanguage(window.Title, TitleTextId);
        var view = root.AddComponent<ExpertInfoView>();
        view.ctlNode = window.Window.transform;
        // The clip is null when there is no audio manager or its preloaded list is too short for
        // this index.
        view.BtnAdio = AudioManager.Instance?.preLoadedClip.ElementAtOrDefault((int)SoundType.Click1);
        window.Close.onClick.AddListener(view.OnClosePanel);

        var body = window.Body;
        Card(body, view);
        Side(body, view);
        Attributes(body, view);
        ActionButton(body, view);
    }

    // The card at the top left, with the arrows on either side of the window.
    private static void Card(RectTransform body, ExpertInfoView view)
    {
        var parts = ExpertCards.Build(body.transform, "Card", CardSize);
        // ExpertCards.Build centres the card, so it is placed again at the top left, moved right
        // to make room for the left arrow. Side repeats this horizontal offset to find the card's
        // right edge; change both together.
        PanelBuilder.Place(parts.Card, new Vector2(0f, 1f), CardSize, new Vector2(Theme.TouchTarget - Theme.SpaceM, 0f));
        // The card's own name label is hidden because Side makes a larger one for the same view.
        parts.Name.sceneObject.SetActive(false);
        view.bg_quality = parts.Frame;
        view.renderTexture = parts.Icon;
        // A second picture surface over the card, 204 by 284, which leaves 8 units of the frame on
        // each side. It ignores taps and stays hidden until it is switched on.
        var model = PanelBuilder.Place(PanelBuilder.Node(parts.Card.transform, "Model"), new Vector2(0.5f, 0.5f), new Vector2(CardSize.X - 16f, CardSize.Y - 16f));
        view.modelImage = model.sceneObject.AddComponent<RawImage>();
        view.modelImage.raycastTarget = false;
        model.sceneObject.SetActive(false);
        view.levelTxt = parts.Level;
        // These are the slots and the row that ExpertCards.SetStars needs to show a coach's stars
        // and resize the row.
        view.starImag = parts.StarImages;
        view.starsContent = parts.Stars;
        view.changeL = Arrow(body, "ChangeL", 0f, ArrowLeft, view.OnChangeL);
        view.changeR = Arrow(body, "ChangeR", 1f, ArrowRight, view.OnChangeR);
    }

    /// <summary>
    /// The side value is the horizontal anchor, 0 for the left edge of the body and 1 for the
    /// right. The vertical offset centres the arrow on the card: a touch target of 80, for example,
    /// would give -(300 - 80) / 2 = -110, leaving 110 above and below it.
    /// </summary>
    private static Button Arrow(RectTransform body, string name, float side, string glyph, Action onClick)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(body.transform, name), new Vector2(side, 1f), new Vector2(64f, Theme.TouchTarget), new Vector2(0f, -(CardSize.Y - Theme.TouchTarget) / 2f));
        var button = rect.sceneObject.AddComponent<Button>();
        button.targetGraphic = PanelBuilder.Fill(rect, Theme.PanelHeader, Theme.ButtonRadius);
        PanelBuilder.Icon(PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Glyph"), 12f), glyph);
        button.onClick.AddListener(onClick);
        return button;
    }

    // Right of the card: the name, the fragment bar and the set's members.
    private static void Side(RectTransform body, ExpertInfoView view)
    {
        // Left edge of the column: the card's offset, plus its width, plus one gap.
        float left = Theme.TouchTarget - Theme.SpaceM + CardSize.X + Theme.SpaceL;
        // The 64 is the width of the right arrow, which the column must not cover. The body's
        // width is read once, so the window must already have its size, and a later resize does
        // not reflow the column.
        float width = body.rect.width - left - 64f - Theme.SpaceS;
        view.nameTxt = PanelBuilder.Label(Box(body, "Name", left, 0f, width, 48f), Theme.HeadingSize, Theme.Ink, TextAnchor.MiddleLeft);

        var barRow = Box(body, "Fragments", left, 64f, width, 40f);
        var glyph = PanelBuilder.Place(PanelBuilder.Node(barRow.transform, "Glyph"), new Vector2(0f, 0.5f), new Vector2(36f, 36f));
        PanelBuilder.Icon(glyph, ExpertCards.FragmentPath);
        var track = PanelBuilder.Stretch(PanelBuilder.Node(barRow.transform, "Bar"));
        // The left inset of 44 clears the 36 wide glyph with 8 to spare. Insets of 8 above and
        // below leave a bar 24 high in the 40 high row, so the corner radius of 12 gives it round
        // ends.
        track.offsetMin = new Vector2(44f, 8f);
        track.offsetMax = new Vector2(0f, -8f);
        PanelBuilder.Fill(track, Theme.ProgressTrack, 12f).raycastTarget = false;
        var area = PanelBuilder.Stretch(PanelBuilder.Node(track.transform, "FillArea"));
        var fill = PanelBuilder.Stretch(PanelBuilder.Node(area.transform, "Fill"));
        PanelBuilder.Fill(fill, Theme.Gold, 12f).raycastTarget = false;
        var slider = track.sceneObject.AddComponent<Slider>();
        // The slider only displays progress, so it must not react to dragging.
        slider.interactable = false;
        slider.transition = SelectableTransition.None;
        slider.fillRect = fill;
        view.levelSlider = slider;
        view.fragmentText = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(track.transform, "Text")), Theme.SmallSize, Theme.Ink);

        PanelBuilder.ByLanguage(PanelBuilder.Label(Box(body, "SetCaption", left, 124f, width, 32f), Theme.CaptionSize, Theme.SecondaryInk, TextAnchor.MiddleLeft), SetTextId);
        // The three member rows are 34 high and start 36 apart, which leaves 2 between them.
        view.name1 = Member(body, left, 160f, width);
        view.name2 = Member(body, left, 196f, width);
        view.name3 = Member(body, left, 232f, width);
    }

    private static Text Member(RectTransform body, float left, float top, float width)
    {
        // Rich text is switched on so that markup in the string the view sets is rendered, not
        // printed.
        var text = PanelBuilder.Label(Box(body, "Member", left, top, width, 34f), Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleLeft);
        text.supportRichText = true;
        return text;
    }

    // Under the card: the own attribute lines, then the set bonus lines, each on a white card.
    private static void Attributes(RectTransform body, ExpertInfoView view)
    {
        float top = CardSize.Y + Theme.SpaceL;
        float width = body.rect.width;
        // The height is 3 * 40 + 52 = 172: 44 for the caption area, three lines of 40, and 8 below
        // the last.
        var own = Box(body, "Attributes", 0f, top, width, 3f * LineHeight + 52f);
        PanelBuilder.Fill(own, Color.white, Theme.CellRadius).raycastTarget = false;
        PanelBuilder.ByLanguage(PanelBuilder.Label(Box(own, "Caption", Theme.SpaceM, Theme.SpaceS, width - 2f * Theme.SpaceM, 36f), Theme.CaptionSize, Theme.SecondaryInk, TextAnchor.MiddleLeft), AttributesTextId);
        view.attributeTxt = Line(own, 0, width);
        view.attributeTxt2 = Line(own, 1, width);
        view.attributeTxt3 = Line(own, 2, width);

        // Starts one gap below the first card, whose height is written out again here; a change to
        // that height has to be made in both places.
        var set = Box(body, "SetBonus", 0f, top + 3f * LineHeight + 52f + Theme.SpaceM, width, 3f * LineHeight + 52f);
        PanelBuilder.Fill(set, Color.white, Theme.CellRadius).raycastTarget = false;
        PanelBuilder.ByLanguage(PanelBuilder.Label(Box(set, "Caption", Theme.SpaceM, Theme.SpaceS, width - 2f * Theme.SpaceM, 36f), Theme.CaptionSize, Theme.SecondaryInk, TextAnchor.MiddleLeft), SetTextId);
        view.globalAttributeTxt = Line(set, 0, width);
        view.globalAttributeTxt2 = Line(set, 1, width);
        view.globalAttributeTxt3 = Line(set, 2, width);
    }

    /// <summary>
    /// Rows count from 0 and start at 44, 84 and 124, so the third ends at 164 inside the 172 high
    /// card. A fourth row would need a taller card.
    /// </summary>
    private static Text Line(RectTransform card, int row, float width)
    {
        var text = PanelBuilder.Label(Box(card, "Line" + (row + 1), Theme.SpaceM, 44f + row * LineHeight, width - 2f * Theme.SpaceM, LineHeight), Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleLeft);
        text.supportRichText = true;
        return text;
    }

    // The one action button at the bottom, with its faces, and the mark shown in its place at the top.
    private static void ActionButton(RectTransform body, ExpertInfoView view)
    {
        var (button, label) = PanelBuilder.PrimaryButton(body, "AddLv");
        var rect = RectTransform.Of(button.sceneObject);
        PanelBuilder.Place(rect, new Vector2(0.5f, 0f), new Vector2(320f, Theme.ButtonHeight), new Vector2(0f, Theme.SpaceS));
        button.onClick.AddListener(view.OnClick);
        view.addLvBtn = button;
        // The cast requires PrimaryButton to use an Image as its target graphic; another graphic
        // type would throw here.
        view.addLvBg = (Image)button.targetGraphic!;
        view.btnObj = button.sceneObject;
        // Press and release are reported besides the click, so the view can tell how long the
        // button is held. Leaving the button also counts as release, or a finger sliding off would
        // leave the press open. OnClickUp can therefore come twice for one press.
        var listener = EventTriggerListener.Get(button.sceneObject);
        listener.onDown = _ => view.OnClickDown();
        listener.onUp = _ => view.OnClickUp();
        listener.onExit = _ => view.OnClickUp();

        // The face icons become siblings of the label, so they share its coordinates.
        var face = label.transform.parent!;
        view.addTxt = label;
        // The label starts at 96 to clear two icon places, 16 to 52 and 56 to 92.
        RectTransform.Of(label.sceneObject).offsetMin = new Vector2(96f, Theme.SpaceS);
        // Upgrade and star share the first place, gold and diamond the second, so only one of each
        // pair should be visible at a time.
        view.addLvImg = FaceIcon(face, "Upgrade", "textures/ui/common/glyph_arrow_up", 16f);
        view.addStarImg = FaceIcon(face, "Star", ExpertCards.StarPath, 16f);
        view.moneyIcon = FaceIcon(face, "Gold", GoldIcon, 56f);
        view.diamondIcon = FaceIcon(face, "Diamond", ExpertPanel.DiamondIcon, 56f);

        // The icon and text of the free face sit under one node, so a single switch shows or hides
        // both. The text starts 40 after the icon's left edge, 4 beyond its width of 36.
        var free = PanelBuilder.Stretch(PanelBuilder.Node(face, "Free"));
        var glyph = PanelBuilder.Place(PanelBuilder.Node(free.transform, "Glyph"), new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(Theme.SpaceM, 0f));
        PanelBuilder.Icon(glyph, ExpertPanel.VideoGlyph);
        var freeText = PanelBuilder.Stretch(PanelBuilder.Node(free.transform, "Text"), Theme.SpaceS);
        freeText.offsetMin = new Vector2(Theme.SpaceM + 40f, Theme.SpaceS);
        view.freeTxt = PanelBuilder.Label(freeText, Theme.BodySize, Color.white);
        free.sceneObject.SetActive(false);
        view.freeGameObj = free.sceneObject;

        // The mark is a child of the body and not of the button, so it can be shown while the
        // button is hidden.
        var mark = PanelBuilder.Place(PanelBuilder.Node(body.transform, "Full"), new Vector2(0.5f, 0f), new Vector2(320f, 64f), new Vector2(0f, Theme.SpaceS + 12f));
        PanelBuilder.Fill(mark, Theme.Gold, 32f).raycastTarget = false;
        PanelBuilder.ByLanguage(PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(mark.transform, "Label"), Theme.SpaceS), Theme.BodySize, Theme.Ink), FullTextId);
        mark.sceneObject.SetActive(false);
        view.full = mark.sceneObject;

        // As a child of the button, the hand disappears with it. It is 72 high and hangs 36 below
        // the button's lower edge, so half of it overlaps the button.
        var hand = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "Hand"), new Vector2(0.5f, 0f), new Vector2(72f, 72f), new Vector2(60f, -36f));
        PanelBuilder.Icon(hand, "textures/ui/main/hand");
        hand.sceneObject.SetActive(false);
        view.ExpertHand = hand.sceneObject;
    }

    /// <summary>
    /// Each icon starts hidden, so a new face shows none until the view picks one.
    /// </summary>
    private static SceneObject FaceIcon(Transform face, string name, string path, float left)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(face, name), new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(left, 0f));
        PanelBuilder.Icon(rect, path);
        rect.sceneObject.SetActive(false);
        return rect.sceneObject;
    }

    // A box by its top left corner in the parent.
    private static RectTransform Box(RectTransform parent, string name, float left, float top, float width, float height) =>
        PanelBuilder.Place(PanelBuilder.Node(parent.transform, name), new Vector2(0f, 1f), new Vector2(width, height), new Vector2(left, -top));
}
