/*
 * Creates the currency bar's object tree in code and hands the finished widgets to UserInfoView
 * through its properties. Build makes the three chips with CurrencyChip, hangs the praise figures,
 * income line and tips on them, and activates the root as its last step. That wakes UserInfoRoot,
 * whose UserInfoContext binds the view to UserInfoMediator. The sizes and child names used here
 * are also relied on by later steps and by the view, so they have to change together.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mvc;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// Builds the currency bar on the persistent UI canvas, above the panels: three chips across the top (gold,
/// diamonds, praise), the income and customers under the gold, and the tips that open below the chips.
/// </summary>
public static class UserInfoPanel
{
    public const string ObjectName = "UserInfo";

    private const float BarHeight = 200f;
    private const float ChipWidth = 208f;
    private const float IconSize = 64f;
    private const float PlusSize = 44f;
    /// <summary>
    /// Also sets how far the gold tip drops, so that it opens below the income panel.
    /// </summary>
    private const float InfoHeight = 64f;
    private const float ClickSpineSize = 120f;

    private static readonly Color InfoBack = new(0.17f, 0.18f, 0.23f, 0.6f);

    public static UserInfoView Build(Transform canvas)
    {
        var root = PanelBuilder.Stretch(PanelBuilder.Node(canvas, ObjectName));
        // Built asleep, so the view wakes with its widgets in place.
        root.sceneObject.SetActive(false);
        root.sceneObject.AddComponent<UserInfoRoot>();
        var view = root.sceneObject.AddComponent<UserInfoView>();

        // The view hides and shows this strip, not the root, so its own Update and routines keep
        // running while the bar is out of sight.
        var node = PanelBuilder.TopStrip(PanelBuilder.Node(root.transform, "Node"), BarHeight);
        view.node = node.sceneObject;
        // Distance between the left edges of neighbouring chips: they start at 0, one step and two
        // steps from the margin.
        float step = ChipWidth + Theme.SpaceL;

        var gold = CurrencyChip(node, "Gold", 0f, Theme.Gold, "textures/ui/common/icon_qian", view.OnBtnGoldClick, view.MoneyAdd);
        view.txtCoin = gold.Value;
        view.moneySpineParent = gold.Spot;

        // The null tap action leaves the diamond chip without a button of its own; only its "+"
        // reacts.
        var diamond = CurrencyChip(node, "Diamond", step, Theme.Diamond, "textures/ui/common/iconb_zuanshi", null, view.DiamondAdd);
        view.txtDiamonds = diamond.Value;
        view.diamondSpineParent = diamond.Spot;

        var praise = CurrencyChip(node, "Praise", 2f * step, Theme.Praise, "textures/ui/common/old/icon_zan", view.OnBtnGoodPointsClick, null);
        view.praiseSpineParent = praise.Spot;
        PraiseFigures(view, praise.Chip, praise.Value);

        IncomeLine(view, node);
        view.GoldTips = GoldTip(view, gold.Chip);
        view.NodeGoodPoint = PraiseTip(view, praise.Chip);
        // A point without size at the middle of the gold chip's bottom edge. The view puts
        // car-tower tips at its origin and returns them to the pool by this parent.
        view.flyGoldTipsParent = PanelBuilder.Place(PanelBuilder.Node(gold.Chip.transform, "FlyGoldTips"), new Vector2(0.5f, 0f), Vector2.Zero).transform;

        view.ClickSpine = ClickSpine(root);
        var clips = AudioManager.Instance?.preLoadedClip;
        // The clips are read once, here, by their SoundType index. If the audio manager is missing
        // or the list is too short, the clip stays null and the view plays no sound for it.
        view.BtnAdio = clips?.ElementAtOrDefault((int)SoundType.Click1);
        view.MoneyAudio = clips?.ElementAtOrDefault((int)SoundType.Money);
        view.DiamondAudio = clips?.ElementAtOrDefault((int)SoundType.Diamond);

        // Everything the view's OnEnable touches must be assigned before this: it hides the strip
        // and the praise tip, opens the gold tip and notes the strip's position. The bar itself
        // appears only after the mediator's first refresh.
        root.sceneObject.SetActive(true);
        return view;
    }

    // A chip with its icon overhanging the left end, its figure, and a "+" at the right end when it sells more.
    private static (RectTransform Chip, Text Value, Transform Spot) CurrencyChip(
        RectTransform node, string name, float x, Color color, string icon, Action? onTap, Action? onPlus)
    {
        var anchor = new Vector2(0f, 1f);
        var (chip, value) = PanelBuilder.Chip(node, name, Color.white);
        PanelBuilder.Place(chip, anchor, new Vector2(ChipWidth, Theme.ChipHeight), new Vector2(Theme.SafeMargin + x, -Theme.SafeMargin));
        chip.sceneObject.AddComponent<Shadow>();
        // Relies on PanelBuilder.Chip having put an Image on the chip; the tap button below uses
        // the same one as its target.
        chip.GetComponent<Image>()!.color = color;
        var valueRect = RectTransform.Of(value.sceneObject);
        valueRect.offsetMin = new Vector2(IconSize * 0.6f, 0f);
        // A negative value pulls the right edge inwards: by a plain margin without a "+", or by
        // the button's 44 plus a small gap with one.
        valueRect.offsetMax = new Vector2(onPlus is null ? -Theme.SpaceM : -PlusSize - Theme.SpaceS, 0f);
        value.alignment = TextAnchor.MiddleCenter;

        if (onTap is not null)
        {
            var button = chip.sceneObject.AddComponent<Button>();
            button.targetGraphic = chip.GetComponent<Image>();
            button.onClick.AddListener(onTap);
        }

        var iconRect = PanelBuilder.Place(PanelBuilder.Node(chip.transform, "Icon"), new Vector2(0f, 0.5f), new Vector2(IconSize, IconSize), new Vector2(-Theme.SpaceS, 0f));
        PanelBuilder.Icon(iconRect, icon);
        // Centred on the icon: credit animations are put at its local origin.
        var spot = PanelBuilder.Node(chip.transform, "Spot");
        spot.anchorMin = spot.anchorMax = new Vector2(0f, 0.5f);
        spot.sizeDelta = new Vector2(IconSize, IconSize);
        // The icon's left edge hangs SpaceS outside the chip, which puts its centre at 32 minus
        // SpaceS. Move the icon and this offset has to move with it.
        spot.anchoredPosition = new Vector2(IconSize / 2f - Theme.SpaceS, 0f);

        if (onPlus is not null)
        {
            PlusButton(chip, onPlus);
        }

        // The spot must stay a direct child of the chip, because the view pulses the spot's parent
        // when a credit lands.
        return (chip, value, spot.transform);
    }

    // The "+" looks small but takes taps over a full touch target.
    private static void PlusButton(RectTransform chip, Action onPlus)
    {
        // The touch size cancels out of the offset, so the face's centre stays 22 + 6 = 28 inside
        // the chip's right end however large the touch target is.
        var hit = PanelBuilder.Place(PanelBuilder.Node(chip.transform, "Plus"), new Vector2(1f, 0.5f), new Vector2(Theme.TouchTarget, Theme.TouchTarget), new Vector2(Theme.TouchTarget / 2f - PlusSize / 2f - 6f, 0f));
        var button = hit.sceneObject.AddComponent<Button>();
        // The clear fill draws nothing but gives the button a graphic over the whole touch square;
        // the face ignores raycasts, so taps on it reach this one.
        button.targetGraphic = PanelBuilder.Fill(hit, Color.clear);
        button.onClick.AddListener(onPlus);
        var face = PanelBuilder.Place(PanelBuilder.Node(hit.transform, "Face"), new Vector2(0.5f, 0.5f), new Vector2(PlusSize, PlusSize));
        // A radius of half the size turns the square into a circle.
        PanelBuilder.Fill(face, Theme.Confirm, PlusSize / 2f).raycastTarget = false;
        PanelBuilder.Icon(PanelBuilder.Stretch(PanelBuilder.Node(face.transform, "Glyph"), 10f), "textures/ui/common/glyph_plus");
    }

    // The praise chip shows the level on its heart, the bonus beside it and the progress to the next tier under the bonus.
    private static void PraiseFigures(UserInfoView view, RectTransform chip, Text bonus)
    {
        var bonusRect = RectTransform.Of(bonus.sceneObject);
        // Keeps the left inset from CurrencyChip and raises the bottom edge by 14 to make room for
        // the progress track.
        bonusRect.offsetMin = new Vector2(IconSize * 0.6f, 14f);
        view.txtGoodAdd = bonus;
        // Setting the maximum as well keeps best fit, where it is on, from enlarging the text
        // beyond the caption size.
        bonus.fontSize = bonus.resizeTextMaxSize = Theme.CaptionSize;

        // Finds the child by the name CurrencyChip gives it; renaming it there would make this
        // fail while the bar is built.
        var icon = RectTransform.Of(chip.transform.Find("Icon")!.sceneObject);
        var level = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(icon.transform, "Level"), 4f), Theme.SmallSize, Color.white);
        level.resizeTextMinSize = Theme.SmallSize;
        level.sceneObject.AddComponent<Shadow>().effectDistance = new Vector2(1f, -1f);
        view.txtGoodNum = level;

        // The 106 by 6 size must match ProgressWidth and ProgressHeight in the view, which sizes
        // the fill from them.
        var track = PanelBuilder.Place(PanelBuilder.Node(chip.transform, "Progress"), new Vector2(0.5f, 0f), new Vector2(106f, 6f), new Vector2(IconSize * 0.3f - Theme.SpaceS, 10f));
        PanelBuilder.Fill(track, Theme.ProgressTrack, 3f).raycastTarget = false;
        // Starts with no width and is anchored at the left, so it grows to the right: 50 points
        // with a divisor of 100 make it 53 wide.
        var fill = PanelBuilder.Place(PanelBuilder.Node(track.transform, "Fill"), new Vector2(0f, 0.5f), new Vector2(0f, 6f));
        PanelBuilder.Fill(fill, Theme.Ink, 3f).raycastTarget = false;
        view.GoodPointsImgProgress = fill;
    }

    private static void IncomeLine(UserInfoView view, RectTransform node)
    {
        var info = PanelBuilder.Place(PanelBuilder.Node(node.transform, "Income"), new Vector2(0f, 1f), new Vector2(ChipWidth, InfoHeight),
            new Vector2(Theme.SafeMargin + Theme.SpaceM, -Theme.SafeMargin - Theme.ChipHeight - Theme.SpaceS));
        PanelBuilder.Fill(info, InfoBack, Theme.CellRadius).raycastTarget = false;
        var top = PanelBuilder.Stretch(PanelBuilder.Node(info.transform, "PerMinute"), 4f);
        // Raising the lower anchor to the middle confines this label to the top half, and the
        // customers label gets the bottom half the same way. Each row is 64 / 2 less two insets of
        // 4, so 24 high.
        top.anchorMin = new Vector2(0f, 0.5f);
        view.txtMinuteMoneyNum = PanelBuilder.Label(top, Theme.CaptionSize, Color.white);
        var bottom = PanelBuilder.Stretch(PanelBuilder.Node(info.transform, "Customers"), 4f);
        bottom.anchorMax = new Vector2(1f, 0.5f);
        view.txtCustomer = PanelBuilder.Label(bottom, Theme.CaptionSize, Color.white);
    }

    // The whole gold balance, which the chip can show only in short form.
    private static SceneObject GoldTip(UserInfoView view, RectTransform chip)
    {
        var tip = Bubble(chip, "GoldTips", new Vector2(0f, 0f), new Vector2(ChipWidth + 40f, 48f), new Vector2(0f, -InfoHeight - Theme.SpaceM));
        view.txtGoldTips = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(tip.transform, "Value"), Theme.SpaceS), Theme.CaptionSize, Theme.Ink);
        return tip.sceneObject;
    }

    private static SceneObject PraiseTip(UserInfoView view, RectTransform chip)
    {
        // Anchored at the chip's right corner because the bubble is wider than the chip: the extra
        // 300 - 208 = 92 extends to the left, not towards the screen's edge.
        var tip = Bubble(chip, "NodeGoodPoint", new Vector2(1f, 0f), new Vector2(300f, 88f), new Vector2(0f, -Theme.SpaceS));
        var top = PanelBuilder.Stretch(PanelBuilder.Node(tip.transform, "Current"), Theme.SpaceS);
        top.anchorMin = new Vector2(0f, 0.5f);
        // Both labels stay empty until the praise chip is tapped, when the view fills them for the
        // current tier and the next.
        view.CurrPraiseLevel = PanelBuilder.Label(top, Theme.CaptionSize, Theme.Ink);
        var bottom = PanelBuilder.Stretch(PanelBuilder.Node(tip.transform, "Next"), Theme.SpaceS);
        bottom.anchorMax = new Vector2(1f, 0.5f);
        view.NextPraiseLevel = PanelBuilder.Label(bottom, Theme.CaptionSize, Theme.SecondaryInk);
        return tip.sceneObject;
    }

    // A cream bubble hanging below the chip from the chip's corner or edge given by the anchor.
    private static RectTransform Bubble(RectTransform chip, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var tip = PanelBuilder.Node(chip.transform, name);
        tip.anchorMin = tip.anchorMax = anchor;
        // The pivot takes the anchor's X, so 0 lines up the left edges and 1 the right edges. Its
        // Y of 1 makes the bubble grow downwards from the offset.
        tip.pivot = new Vector2(anchor.X, 1f);
        tip.sizeDelta = size;
        tip.anchoredPosition = offset;
        PanelBuilder.Fill(tip, Theme.PanelBody, Theme.CellRadius).raycastTarget = false;
        tip.sceneObject.AddComponent<Shadow>();
        return tip;
    }

    private static SkeletonGraphic ClickSpine(RectTransform root)
    {
        // Placed under the root and not the strip, so clicks still show their effect while the bar
        // is hidden.
        var obj = PanelBuilder.Node(root.transform, "ClickSpine").sceneObject;
        var spine = obj.AddComponent<SkeletonGraphic>();
        spine.skeletonDataAsset = new SkeletonData("click").Add(CurrencyFlight.ClickAnimation, 0.4f);
        // Only the size lasts. PlayClickSpine moves the corner so that the effect is centred on
        // the click: a click at (500, 300) gives a corner at (440, 240).
        spine.rect = new Engine.Rendering.ScreenRect(0f, 0f, ClickSpineSize, ClickSpineSize);
        spine.color = Color.white.WithAlpha(0.7f);
        spine.order = CreditTemplates.DrawOrder;
        return spine;
    }
}

public sealed class UserInfoRoot : PanelRoot
{
    /// <summary>
    /// Runs when Build activates the root, by which time the view is already on the same object.
    /// </summary>
    public override void Awake() => _ = new UserInfoContext(this);
}

public sealed class UserInfoContext : PanelContext
{
    public UserInfoContext(ContextView view)
        : base(view)
    {
    }

    /// <summary>
    /// The mediator finds its view with GetComponent in OnRegister, so the pair has to share one
    /// object.
    /// </summary>
    protected override void mapBindings() => mediationBinder.Bind<UserInfoView>().To<UserInfoMediator>();
}
