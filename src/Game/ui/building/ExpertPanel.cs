/*
 * Builds the recruit panel in code, with no logic of its own: nodes are created, placed and handed
 * to an ExpertPanelView, which later switches them on and off. RegisterCells has to run before
 * FillPool, since the pool finds its templates by the paths registered there. Build then makes the
 * window, list, guide mask, recruit buttons and reveal overlay in that order; the mask copies the
 * finished list's offsets, and the overlay is added last to lie over the window. Guide hands, red
 * point, mask, button faces and overlay all start hidden and wait for the view to show them.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Pooling;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI.Building;

/// <summary>
/// The coach recruit panel's template: the list of coach sets over the two recruit buttons (the daily normal
/// recruit, free or for a video, and the headhunter for diamonds), and the reveal overlay with three cards.
/// </summary>
public static class ExpertPanel
{
    /// <summary>
    /// Ids given to PanelBuilder.ByLanguage for the panel's fixed labels; the "not hired" label has
    /// its own id in ExpertPanelCell.
    /// </summary>
    public const int TitleTextId = 380;
    public const int NormalTextId = 381;
    public const int HeadhunterTextId = 382;
    public const int FreeTextId = 383;
    public const int VideoTextId = 384;
    public const int DiscountTextId = 385;
    public const int ConfirmTextId = 386;

    /// <summary>
    /// Prefix of the template path; RegisterCells and FillPool must both use it, or the lookup in
    /// FillPool finds nothing.
    /// </summary>
    public const string CellFolder = "prefabs/ui/pool/";
    public const string DiamondIcon = "textures/ui/common/iconb_zuanshi";
    public const string VideoGlyph = "textures/ui/common/glyph_video";

    private static readonly Vector2 WindowSize = new(672f, 1100f);
    private static readonly Vector2 WindowOffset = new(0f, -40f);
    private static readonly Vector2 RevealCardSize = new(200f, 270f);
    /// <summary>
    /// Height of the strip kept for the recruit buttons: List raises its lower edge by it and
    /// Buttons makes its area just as tall, so the two meet without overlapping.
    /// </summary>
    private const float ButtonsHeight = 210f;
    private const float RecruitButtonWidth = 288f;
    private const float RecruitButtonHeight = 120f;

    /// <summary>
    /// Usable width inside the window: 672 less one SpaceL margin on each side. ExpertPanelCell
    /// sizes its row, bar and card gaps from it, so a change to WindowSize or the margin moves the
    /// cards too.
    /// </summary>
    public static float ContentWidth => WindowSize.X - 2f * Theme.SpaceL;

    /// <summary>The skeleton of a reveal card: it waits, turns over, then glows.</summary>
    public static SkeletonData CardSkeleton() => new SkeletonData("ExpertCard").Add("idle", 0.3f).Add("kaipai", 0.5f).Add("endloop", 1f);

    /// <summary>
    /// Binds each cell name to the method that builds its template. A cell left out here is only
    /// noticed later, when FillPool logs that its template is missing.
    /// </summary>
    public static void RegisterCells(Templates templates)
    {
        templates.Register(CellFolder + Config.EXPERTPANEL_CELL, ExpertPanelCell.BuildTemplate);
        templates.Register(CellFolder + Config.EXPERTVIEW_CELL, ExpertViewCell.BuildTemplate);
    }

    /// <summary>Gives the coach cells a pool in the pool "UI"; a template not registered is logged and skipped.</summary>
    public static void FillPool(SpawnPool pool, Templates templates)
    {
        foreach (var name in new[] { Config.EXPERTPANEL_CELL, Config.EXPERTVIEW_CELL })
        {
            if (templates.Find(CellFolder + name) is { } template)
            {
                // With a preload of 0 no cell is made ahead of need, so opening the pool costs
                // nothing until a list asks for rows.
                pool.CreatePrefabPool(template, new PrefabPoolSettings { PreloadAmount = 0 });
            }
            else
            {
                Log.Error($"The pool \"{pool.name}\" gets no template \"{name}\": it was not registered under \"{CellFolder}\".");
            }
        }
    }

    /// <summary>
    /// Assembles the whole panel under the given root. The view component is added before the parts
    /// are built, because each helper stores its nodes in the view and binds button clicks to the
    /// view's methods.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var panel = PanelBuilder.Stretch(RectTransform.Of(root));
        root.AddComponent<ExpertPanelRoot>();
        PanelBuilder.Dim(panel);
        var window = PanelBuilder.Window(panel, WindowSize);
        window.Window.anchoredPosition = WindowOffset;
        PanelBuilder.ByLanguage(window.Title, TitleTextId);

        var view = root.AddComponent<ExpertPanelView>();
        view.ctlNode = window.Window.transform;
        var clips = AudioManager.Instance?.preLoadedClip;
        // A missing AudioManager, or a clip list too short for the index, leaves the sound null
        // instead of stopping the build.
        view.BtnAdio = clips?.ElementAtOrDefault((int)SoundType.Click1);
        view.OpenAdio = clips?.ElementAtOrDefault((int)SoundType.Open);
        view.CloseAdio = clips?.ElementAtOrDefault((int)SoundType.Close);
        window.Close.onClick.AddListener(view.OnClosePanel);

        // The grid's row height has to equal the height the row template gives itself; both read
        // RowHeight so that rows neither overlap nor drift apart.
        view.cellHeight = ExpertPanelCell.RowHeight;
        view.gridView = List(window.Body);
        // Needs gridView from the line above, since the mask takes its parent and offsets from the
        // list's rectangle.
        view.OtherGuideMask = GuideMask(RectTransform.Of(view.gridView.sceneObject));
        Buttons(window.Body, view);
        Reveal(panel, view);
    }

    private static GridView List(RectTransform body)
    {
        var rect = PanelBuilder.Stretch(PanelBuilder.Node(body.transform, "List"));
        // Lifts only the lower edge, by 210, so the list ends where the button strip begins.
        rect.offsetMin = new Vector2(0f, ButtonsHeight);
        // A fully transparent image covers the list area, and the mask component added next clips
        // rows that scroll past its edges.
        rect.sceneObject.AddComponent<Image>().color = Color.clear;
        rect.sceneObject.AddComponent<RectMask2D>();
        var grid = rect.sceneObject.AddComponent<GridView>();
        grid.horizontal = false;
        grid.vertical = true;
        grid.content = PanelBuilder.Node(rect.transform, "Content");
        return grid;
    }

    // The two recruit buttons side by side, each with its caption and counter beneath.
    private static void Buttons(RectTransform body, ExpertPanelView view)
    {
        // The strip hangs on the bottom centre of the body and takes its width from body.rect, so
        // the body must already have its size when this runs.
        var area = PanelBuilder.Place(PanelBuilder.Node(body.transform, "Recruit"), new Vector2(0.5f, 0f), new Vector2(body.rect.width, ButtonsHeight));
        var low = RecruitButton(area, "LowRecruit", 0f, NormalTextId, Theme.Confirm);
        view.lowRecruitBtn = low.Button;
        view.lowRecruitBtnBg = low.Face;
        low.Button.onClick.AddListener(view.OnLowClick);
        // Both faces fill the same lower part of the button, so the view should show one at a
        // time.
        view.lowRecruitBtnFree = Face(low.Face.rectTransform, "Free", null, FreeTextId);
        view.lowRecruitBtnAd = Face(low.Face.rectTransform, "Video", VideoGlyph, VideoTextId);
        view.lowRedIcon = RedPoint(RectTransform.Of(low.Button.sceneObject));
        view.freeText = Caption(area, "FreeCount", 0f, 0f);
        view.countDownTip = Caption(area, "CountDown", 0f, -34f);

        var high = RecruitButton(area, "HeightRecruit", 1f, HeadhunterTextId, Theme.VideoOffer);
        view.heightRecruitBtn = high.Button;
        high.Button.onClick.AddListener(view.OnHeightClick);
        var price = PanelBuilder.Stretch(PanelBuilder.Node(high.Face.transform, "Price"));
        // Cuts 120 / 2 - 4 = 56 from the top, leaving the price in the lower 64 of a 120 high
        // face, under the caption. Face uses the same sum.
        price.offsetMax = new Vector2(0f, -RecruitButtonHeight / 2f + 4f);
        var gem = PanelBuilder.Place(PanelBuilder.Node(price.transform, "Diamond"), new Vector2(0.5f, 0.5f), new Vector2(36f, 36f), new Vector2(-44f, 0f));
        PanelBuilder.Icon(gem, DiamondIcon);
        var priceText = PanelBuilder.Place(PanelBuilder.Node(price.transform, "Text"), new Vector2(0.5f, 0.5f), new Vector2(120f, 40f), new Vector2(20f, 0f));
        view.heighCountTxt = PanelBuilder.Label(priceText, Theme.BodySize, Color.white);
        // Anchored to the button's top right corner and pushed 12 right and 16 up, so the badge
        // sticks out over the edge.
        var badge = PanelBuilder.Place(PanelBuilder.Node(RectTransform.Of(high.Button.sceneObject).transform, "Discount"), Vector2.One, new Vector2(132f, 40f), new Vector2(12f, 16f));
        // The badge's background takes no touches, so it does not block the part of the button it
        // covers.
        PanelBuilder.Fill(badge, Theme.Warning, 20f).raycastTarget = false;
        PanelBuilder.ByLanguage(PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(badge.transform, "Text"), 4f), Theme.CaptionSize, Color.white), DiscountTextId);
        view.disCount = badge.sceneObject;
        // The low button gets two hands in the same place, handLow here and OtherGuideHand below.
        // They are separate objects, so one guide can hide its hand without touching the other's.
        view.handLow = Hand(RectTransform.Of(low.Button.sceneObject));
        view.handHeight = Hand(RectTransform.Of(high.Button.sceneObject));
        view.OtherGuideHand = Hand(RectTransform.Of(low.Button.sceneObject));
    }

    /// <summary>
    /// Makes one recruit button and returns it with its background image. A side of 0 pins it to
    /// the left edge of the area and 1 to the right; the caption is kept to the upper part so that
    /// a face or price fits beneath.
    /// </summary>
    private static (Button Button, Image Face) RecruitButton(RectTransform area, string name, float side, int textId, Color color)
    {
        var (button, label) = PanelBuilder.PrimaryButton(area, name, color);
        var rect = RectTransform.Of(button.sceneObject);
        // The sign of the horizontal offset follows the side, so both buttons move inward by
        // SpaceS: to the right at 0, to the left at 1.
        PanelBuilder.Place(rect, new Vector2(side, 1f), new Vector2(RecruitButtonWidth, RecruitButtonHeight), new Vector2(side < 0.5f ? Theme.SpaceS : -Theme.SpaceS, -Theme.SpaceL));
        var labelRect = RectTransform.Of(label.sceneObject);
        // Raises the caption's lower edge to 120 / 2 - 4 = 56. The part beneath reaches up to 64,
        // so the two share a band of 8 around the middle.
        labelRect.offsetMin = new Vector2(Theme.SpaceS, RecruitButtonHeight / 2f - 4f);
        PanelBuilder.ByLanguage(label, textId);
        // The cast relies on PrimaryButton using an Image as its target graphic; another kind of
        // graphic would throw here while the panel is built.
        return (button, (Image)button.targetGraphic!);
    }

    // The lower half of the normal button: "Free", or a video glyph with "Video".
    private static SceneObject Face(RectTransform face, string name, string? glyph, int textId)
    {
        var rect = PanelBuilder.Stretch(PanelBuilder.Node(face.transform, name));
        rect.offsetMax = new Vector2(0f, -RecruitButtonHeight / 2f + 4f);
        var label = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Label"), 4f);
        if (glyph is not null)
        {
            var icon = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "Glyph"), new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(Theme.SpaceL, 0f));
            PanelBuilder.Icon(icon, glyph);
            // With a glyph the label starts 40 to the right of the icon's own offset: 36 for the
            // icon and 4 of space. Without one it keeps the full width.
            label.offsetMin = new Vector2(Theme.SpaceL + 40f, 4f);
        }

        PanelBuilder.ByLanguage(PanelBuilder.Label(label, Theme.BodySize, Color.white), textId);
        rect.sceneObject.SetActive(false);
        return rect.sceneObject;
    }

    /// <summary>
    /// A small text line at the foot of the button strip. Its top argument shifts it vertically: 0
    /// puts the free count at SpaceS + 34 and -34 puts the countdown at SpaceS, so two lines of 32
    /// stand 2 apart.
    /// </summary>
    private static Text Caption(RectTransform area, string name, float side, float top)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(area.transform, name), new Vector2(side, 0f), new Vector2(RecruitButtonWidth + 2f * Theme.SpaceL, 32f),
            new Vector2(side < 0.5f ? 0f : 0f, Theme.SpaceS + 34f + top));
        return PanelBuilder.Label(rect, Theme.CaptionSize, Theme.SecondaryInk);
    }

    // Over the list while the side guide points at the normal recruit, so taps go nowhere else.
    private static SceneObject GuideMask(RectTransform list)
    {
        // A sibling of the list, not a child, so it neither scrolls with the rows nor is clipped
        // by the list's mask.
        var mask = PanelBuilder.Stretch(PanelBuilder.Node(list.transform.parent!, "OtherGuideMask"));
        mask.offsetMin = list.offsetMin;
        mask.offsetMax = list.offsetMax;
        PanelBuilder.Fill(mask, new Color(0f, 0f, 0f, 0.35f));
        mask.sceneObject.SetActive(false);
        return mask.sceneObject;
    }

    private static SceneObject Hand(RectTransform button)
    {
        var hand = PanelBuilder.Place(PanelBuilder.Node(button.transform, "Hand"), new Vector2(0.5f, 0f), new Vector2(72f, 72f), new Vector2(40f, -40f));
        PanelBuilder.Icon(hand, "textures/ui/main/hand");
        hand.sceneObject.SetActive(false);
        return hand.sceneObject;
    }

    private static SceneObject RedPoint(RectTransform button)
    {
        var point = PanelBuilder.Place(PanelBuilder.Node(button.transform, "RedPoint"), Vector2.One, new Vector2(Theme.RedPointSize, Theme.RedPointSize), new Vector2(2f, 2f));
        PanelBuilder.Icon(point, "textures/ui/common/red_point");
        point.sceneObject.SetActive(false);
        return point.sceneObject;
    }

    // The reveal: the screen darkened, three card places with their animation behind each, and the confirm button.
    private static void Reveal(RectTransform panel, ExpertPanelView view)
    {
        var overlay = PanelBuilder.Stretch(PanelBuilder.Node(panel.transform, "RewardPanel"));
        PanelBuilder.Fill(overlay, new Color(0f, 0f, 0f, 0.75f));
        view.rewardPanel = overlay.sceneObject;
        // Distance between card centres, 200 plus SpaceM. The factor (i - 1) then gives -step, 0
        // and +step, which centres the three cards on the screen.
        float step = RevealCardSize.X + Theme.SpaceM;
        var spines = new SkeletonGraphic[3];
        var cards = new RewardCard[3];
        for (int i = 0; i < 3; i++)
        {
            // The place is 40 larger than the card each way, so the animation shows as a rim of 20
            // around it. It is created before its card, which keeps it behind.
            var place = PanelBuilder.Place(PanelBuilder.Node(overlay.transform, "Place" + (i + 1)), new Vector2(0.5f, 0.55f), RevealCardSize + new Vector2(40f, 40f), new Vector2((i - 1) * step, 0f));
            var spine = place.sceneObject.AddComponent<SkeletonGraphic>();
            // CardSkeleton makes a new object on each call, so the three animations share no
            // skeleton data.
            spine.skeletonDataAsset = CardSkeleton();
            spine.color = Theme.Gold;
            spines[i] = spine;
            cards[i] = RewardCard.Build(overlay.transform, "Card" + (i + 1), RevealCardSize);
            PanelBuilder.Place(RectTransform.Of(cards[i].sceneObject), new Vector2(0.5f, 0.55f), RevealCardSize, new Vector2((i - 1) * step, 0f));
        }

        (view.cardSpine1, view.cardSpine2, view.cardSpine3) = (spines[0], spines[1], spines[2]);
        (view.card1, view.card2, view.card3) = (cards[0], cards[1], cards[2]);
        var (confirm, label) = PanelBuilder.PrimaryButton(overlay, "Confirm");
        PanelBuilder.Place(RectTransform.Of(confirm.sceneObject), new Vector2(0.5f, 0.25f), new Vector2(Theme.TouchTarget * 3f, Theme.ButtonHeight));
        PanelBuilder.ByLanguage(label, ConfirmTextId);
        confirm.onClick.AddListener(view.OnCloseRewardView);
        view.btn1 = confirm.sceneObject;
        // The confirm button is hidden separately from the overlay, so showing the overlay alone
        // does not bring it up; the view has to switch on btn1 as well.
        confirm.sceneObject.SetActive(false);
        overlay.sceneObject.SetActive(false);
    }
}
