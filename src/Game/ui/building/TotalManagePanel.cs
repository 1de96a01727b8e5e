/*
 * Lays out the management tab and hands its widgets to TotalManageView. Build creates the root and
 * the view, then stacks three cards downwards: the car's, made here, and the entrance's and
 * billboard's, made by the shared TotalManageRows.Card. Taps and drags are wired straight to the
 * view's methods, and the view receives the references it needs to show values later. Nothing is
 * filled with player data here; masks, hand, cover and level-up animation start hidden.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Text;
using Engine.UI;
using static Marvek.UI.Building.TotalManageRows;

namespace Marvek.UI.Building;

/// <summary>The hub's management tab: the school car's card over the entrance's and the billboard's.</summary>
public static class TotalManagePanel
{
    public const int CarTextId = 360;
    public const int ProfitTextId = 363;

    /// <summary>
    /// Also sets where the two lower cards begin, so a change moves them along.
    /// </summary>
    private const float CarCardHeight = 336f;
    private static readonly Vector2 PictureSize = new(260f, 180f);
    private const float HeadingTop = 12f;
    private const float PictureTop = 64f;
    private const float ProfitHeight = 48f;
    /// <summary>
    /// Taken off the caption's width as well, so that caption and chip share one line without
    /// overlapping.
    /// </summary>
    private const float ProfitChipWidth = 112f;
    private const float CarButtonWidth = 300f;
    private const float AnimationSeconds = 1.2f;

    /// <summary>Builds the tab into the hub's content: a root with its context and the view below it.</summary>
    public static void Build(RectTransform content)
    {
        var root = PanelBuilder.Stretch(PanelBuilder.Node(content.transform, "TotalManageRoot"));
        root.sceneObject.AddComponent<TotalManageRoot>();
        var rect = PanelBuilder.Stretch(PanelBuilder.Node(root.transform, "TotalManageView"));
        var view = rect.sceneObject.AddComponent<TotalManageView>();
        // Null when there is no AudioManager or its preloaded list is too short;
        // TotalManageRows.Play treats null as silence.
        view.UpgradeAudio = Clip(SoundType.Money);
        // Read once and passed on as a plain number, so the content needs its final width before
        // Build is called.
        float width = rect.rect.width;

        CarCard(rect, view, width);
        // Starts one SpaceM below the car card, at 336 + SpaceM from the top.
        var door = Card(rect, "Entrance", CarCardHeight + Theme.SpaceM, width, EntranceIcon, EntranceTextId, InsideIcon, view.OnUpgradeBtnClick, view.OnMaskClik);
        view.textLevel = door.TextLevel;
        view.totalLevel = door.TotalLevel;
        view.levelProgress = door.LevelProgress;
        view.customCount = door.CustomCount;
        view.customProgress = door.CustomProgress;
        view.btnCost = door.BtnCost;
        view.costNum = door.CostNum;
        view.btnMask = door.BtnMask;

        // Sits below both other cards: 336 + 184 = 520, plus two gaps of SpaceM. Its widgets go to
        // the view's "ad" properties, parallel to the entrance's above.
        var ad = Card(rect, "Billboard", CarCardHeight + CardHeight + 2f * Theme.SpaceM, width, BillboardIcon, BillboardTextId, FlowIcon, view.OnADUpgradeBtnClick, view.OnADMaskClik);
        view.adTextLevel = ad.TextLevel;
        view.adTotalLevel = ad.TotalLevel;
        view.adLevelProgress = ad.LevelProgress;
        view.adCustomCount = ad.CustomCount;
        view.adCustomProgress = ad.CustomProgress;
        view.adBtnCost = ad.BtnCost;
        view.adCostNum = ad.CostNum;
        view.adBtnMask = ad.BtnMask;
    }

    // The heading and level on top; the car's picture on the left, where a drag turns the school's show car;
    // its name and description, income multiplier and level-up button on the right.
    private static void CarCard(RectTransform parent, TotalManageView view, float width)
    {
        var card = PanelBuilder.Place(PanelBuilder.Node(parent.transform, "Car"), new Vector2(0.5f, 1f), new Vector2(width, CarCardHeight));
        PanelBuilder.Fill(card, Color.white, Theme.CellRadius).sceneObject.AddComponent<Shadow>();
        // The width of the right column, not a position: three margins are taken off, left of the
        // picture, between the columns and at the card's right edge. Together with rightLeft, its
        // left edge, it ends at width - SpaceM.
        float right = width - PictureSize.X - 3f * Theme.SpaceM;
        float rightLeft = PictureSize.X + 2f * Theme.SpaceM;
        PanelBuilder.ByLanguage(PanelBuilder.Label(Box(card, "Heading", Theme.SpaceM, HeadingTop, width / 2f, 40f), Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft), CarTextId);
        view.carTextLevel = PanelBuilder.Label(Box(card, "Level", width / 2f, HeadingTop, width / 2f - Theme.SpaceM, 40f), Theme.BodySize, Theme.PanelHeader, TextAnchor.MiddleRight);

        var picture = Box(card, "Picture", Theme.SpaceM, PictureTop, PictureSize.X, PictureSize.Y);
        var backdrop = PanelBuilder.Stretch(PanelBuilder.Node(picture.transform, "Bg"));
        PanelBuilder.Fill(backdrop, Theme.ProgressTrack, Theme.CellRadius).raycastTarget = false;
        view.bg = backdrop.sceneObject;
        // The car is drawn in a square a little lower than the 180-high picture, centred in it.
        float side = PictureSize.Y - Theme.SpaceM;
        var icon = PanelBuilder.Place(PanelBuilder.Node(picture.transform, "CarIcon"), new Vector2(0.5f, 0.5f), new Vector2(side, side));
        view.caricon = icon.sceneObject.AddComponent<RawImage>();
        view.caricon.raycastTarget = false;
        // Off for now, as no texture has been set yet.
        view.caricon.enabled = false;
        view.upGradeSpine = UpgradeSpine(picture);
        // A clear surface over the picture takes the drags, whether or not the backdrop shows.
        var drag = PanelBuilder.Stretch(PanelBuilder.Node(picture.transform, "Drag"));
        // Unlike the backdrop and the icon, this fill keeps its raycast target, because the
        // listener below needs a surface that pointer events can hit.
        PanelBuilder.Fill(drag, Color.clear);
        var listener = EventTriggerListener.Get(drag.sceneObject);
        listener.onBeginDrag = view.OnBeginDrag;
        listener.onDrag = view.OnDrag;
        listener.onDown = view.OnDown;

        view.carIntroduction = PanelBuilder.Label(Box(card, "Introduction", rightLeft, PictureTop, right, 96f), Theme.CaptionSize, Theme.SecondaryInk, TextAnchor.UpperLeft);
        // The introduction is 96 high from PictureTop, so the profit line starts at 64 + 96 = 160
        // plus SpaceS.
        float profitTop = PictureTop + 96f + Theme.SpaceS;
        PanelBuilder.ByLanguage(PanelBuilder.Label(Box(card, "ProfitCaption", rightLeft, profitTop, right - ProfitChipWidth - Theme.SpaceS, ProfitHeight), Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleLeft), ProfitTextId);
        // Set back from the column's right end by its own width, so it finishes flush with the
        // card's right margin.
        var chip = Box(card, "Profit", rightLeft + right - ProfitChipWidth, profitTop, ProfitChipWidth, ProfitHeight);
        // A radius of half the height, 24, gives the chip fully round ends.
        PanelBuilder.Fill(chip, Theme.Gold, ProfitHeight / 2f).raycastTarget = false;
        view.totalProfit = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(chip.transform, "Value"), Theme.SpaceS), Theme.BodySize, Theme.Ink);

        var price = PanelBuilder.Place(PanelBuilder.Node(card.transform, "LevelUp"), new Vector2(1f, 0f), new Vector2(CarButtonWidth, Theme.ButtonHeight), new Vector2(-Theme.SpaceM, Theme.SpaceM));
        var (button, label) = PriceButton(price, view.OnCarlevelUpClick);
        view.carLevelUpBtnBtn = button;
        view.carLevelUpBtnTxt = label;
        // Created after the button so that it lies over it. With no action given, a tap on it does
        // nothing, whereas the masks of the entrance and billboard call the view.
        view.carLevelBtnMask = Mask(price, null);
        view.HandObj = Hand(price, "Hand");

        // While the level-up plays, the card takes no taps.
        var cover = PanelBuilder.Stretch(PanelBuilder.Node(card.transform, "MaskCarUpgrade"));
        // As the card's last child it covers the drag surface and the level-up button too, so it
        // must stay behind them in creation order. It blocks taps only while maskCarUpgrade is
        // active.
        PanelBuilder.Fill(cover, Color.clear);
        cover.sceneObject.SetActive(false);
        view.maskCarUpgrade = cover.sceneObject;
    }

    /// <summary>
    /// Makes the level-up effect over the car's picture, stretched to the picture's size and hidden
    /// until it is needed.
    /// </summary>
    private static SkeletonGraphic UpgradeSpine(RectTransform picture)
    {
        var node = PanelBuilder.Stretch(PanelBuilder.Node(picture.transform, "UpgradeSpine"));
        var spine = node.sceneObject.AddComponent<SkeletonGraphic>();
        // The skeleton holds one animation of 1.2 s, registered under the view's own constant, so
        // the name used to play it and the name stored here cannot drift apart.
        spine.skeletonDataAsset = new SkeletonData("carUpgrade").Add(TotalManageView.UpgradeAnimation, AnimationSeconds);
        spine.color = Theme.Gold;
        spine.tintsByAnimation = false;
        node.sceneObject.SetActive(false);
        return spine;
    }
}
