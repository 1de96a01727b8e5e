/*
 * Builds in code the object trees for a ground's item tab, one item cell, the lock page and the
 * tutorial layers, and stores the parts that change later in BuildingPanelView or
 * BuildingUpgradeItem. Buttons are wired here to methods of those two classes, which hold the
 * behaviour. Positions are mostly measured from the top left, with distances down passed as
 * positive numbers to the text helpers and negated for placement. Siblings created later draw over
 * earlier ones, so the order of creation is part of the layout. GuideSet works out the places of
 * cells and buttons again from the layout constants, so a change to the grid or the detail has to
 * be carried over there.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI.Building;

/// <summary>The item tab, the item cell, the lock page and the tutorial's masks of the building panel's template.</summary>
public static partial class BuildingPanel
{
    /// <summary>
    /// Also the width of the level text under the icon and the start of the text columns, so
    /// changing it moves the whole detail.
    /// </summary>
    private const float ItemIconSize = 104f;
    /// <summary>
    /// Width of the purchase column; GuideSet uses it as well to aim its second hand.
    /// </summary>
    private const float BuyWidth = 200f;
    /// <summary>
    /// Half of this is the badge's corner radius, 18 for 36, which makes the badge a circle.
    /// </summary>
    private const float MarkSize = 36f;

    // The selection's detail above a scrolling grid of the ground's items.
    private static void BuildItemTab(RectTransform tab, BuildingPanelView view)
    {
        var detail = PanelBuilder.TopStrip(PanelBuilder.Node(tab.transform, "Detail"), DetailHeight);
        // The background takes no taps; of the detail's parts only the buy button needs them.
        PanelBuilder.Fill(detail, Color.white, Theme.CellRadius).raycastTarget = false;
        BuildDetail(detail, view);
        var list = PanelBuilder.Stretch(PanelBuilder.Node(tab.transform, "List"));
        // Lowers the list's top edge past the detail and a gap, while its other edges stay
        // stretched to the tab.
        list.offsetMax = new Vector2(0f, -DetailHeight - Theme.SpaceS);
        // An invisible image still catches pointer rays, so a drag that starts in a gap between
        // cells scrolls the list too.
        list.sceneObject.AddComponent<Image>().color = Color.clear;
        // Clips cells that scroll out of the list, which would otherwise draw over the detail
        // above.
        list.sceneObject.AddComponent<RectMask2D>();
        var scroll = list.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.viewport = list;
        // Starts with no height; the ContentSizeFitter below grows it to the rows the grid holds,
        // and that height sets how far the list scrolls.
        var content = PanelBuilder.TopStrip(PanelBuilder.Node(list.transform, "ListNode"), 0f);
        var grid = content.sceneObject.AddComponent<GridLayoutGroup>();
        // Shares the width left by the cells among the gaps between them. With, say, 5 columns of
        // 100 in a width of 540, 40 is left for 4 gaps of 10 each. It needs at least two columns
        // and a list already attached to its tab, as the width comes from there. GuideSet repeats
        // this sum.
        float spacing = (list.rect.width - GridColumns * CellSize) / (GridColumns - 1);
        grid.cellSize = new Vector2(CellSize, CellSize);
        grid.spacing = new Vector2(spacing, Theme.SpaceS);
        // A fixed column count keeps the grid in step with the spacing above and with the row and
        // column arithmetic in GuideSet.
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = GridColumns;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        view.scrollContent = scroll;
        view.ListNode = content;
    }

    /// <summary>
    /// Lays out three areas: the icon with its level on the left, the texts in the middle and the
    /// purchase column on the right. The middle is stacked by hand: name at 10, description at 46,
    /// effects from 88 to 140, totals from 142 to 174 and the time gain from 176 to 196.
    /// DetailHeight has to hold the last of these, and a taller row means moving those below it.
    /// </summary>
    private static void BuildDetail(RectTransform detail, BuildingPanelView view)
    {
        float pad = Theme.SpaceM;
        var icon = PanelBuilder.Place(PanelBuilder.Node(detail.transform, "Icon"), new Vector2(0f, 1f), new Vector2(ItemIconSize, ItemIconSize), new Vector2(pad, -pad));
        view.Icon = PanelBuilder.Icon(icon, string.Empty);
        view.LvText = Line(detail, "LvText", pad, pad + ItemIconSize, ItemIconSize, 36f, Theme.BodySize, Theme.PanelHeader, TextAnchor.MiddleCenter);
        float left = pad + ItemIconSize + pad;
        // Takes off the purchase column and two pads, one between it and the texts and one at the
        // detail's right edge.
        float width = detail.rect.width - left - BuyWidth - 2f * pad;
        view.NameText = Line(detail, "NameText", left, 10f, width, 36f, Theme.BodySize, Theme.Ink);
        view.DesText = Line(detail, "DesText", left, 46f, width, 40f, Theme.SmallSize, Theme.SecondaryInk, TextAnchor.UpperLeft);
        // Effects and totals share these three columns, so the total of money stands under the
        // time effect and the total of capacity under the capacity effect.
        float column = width / 3f;
        (view.SelMoneyText, view.SelMoneyText_Add) = Effect(detail, "SelMoney", left, 88f, column, IncomeCaptionTextId);
        (view.SelTimeText, view.SelTimeText_Add) = Effect(detail, "SelTime", left + column, 88f, column, TimeCaptionTextId);
        (view.SelCountText, view.SelCountText_Add) = Effect(detail, "SelCount", left + 2f * column, 88f, column, CapacityCaptionTextId);

        // The ground's totals and progress along the bottom.
        var totals = Line(detail, "TotalCaption", left, 142f, column, 32f, Theme.SmallSize, Theme.SecondaryInk);
        // Caption texts are set once by their language id, so the view keeps no reference to them.
        PanelBuilder.ByLanguage(totals, GroundTotalTextId);
        (view.TotalMoneyText, view.TotalMoneyText_Add) = Total(detail, "TotalMoney", left + column, 142f, column);
        (view.TotalCountText, view.TotalCountText_Add) = Total(detail, "TotalCount", left + 2f * column, 142f, column);
        // Only a gain is shown for time in the totals, with no value beside it, so it is a plain
        // line and not a Total pair.
        view.TotalTimeText_Add = Line(detail, "TotalTimeText_Add", left, 176f, column, 20f, Theme.SmallSize, Theme.Confirm);
        view.TotalTimeText_Add.sceneObject.SetActive(false);

        // Hung from the detail's top right corner with a pad above, below and to the right; the
        // parts placed in it use its own coordinates.
        var buy = PanelBuilder.Place(PanelBuilder.Node(detail.transform, "Buy"), new Vector2(1f, 1f), new Vector2(BuyWidth, DetailHeight - 2f * pad), new Vector2(-pad, -pad));
        var progress = Line(buy, "ProgressCaption", 0f, 0f, BuyWidth, 28f, Theme.SmallSize, Theme.SecondaryInk);
        PanelBuilder.ByLanguage(progress, ProgressCaptionTextId);
        // The bar is 136 wide, 200 less 64, and the percentage text starts at 140, which leaves a
        // gap of 4. Both are centred at a depth of about 45.
        var barRect = PanelBuilder.Place(PanelBuilder.Node(buy.transform, "Progress"), new Vector2(0f, 1f), new Vector2(BuyWidth - 64f, 18f), new Vector2(0f, -36f));
        PanelBuilder.Fill(barRect, Theme.ProgressTrack, 9f).raycastTarget = false;
        var fill = PanelBuilder.Stretch(PanelBuilder.Node(barRect.transform, "ProgressImg"));
        view.ProgressImg = PanelBuilder.Fill(fill, Theme.Gold, 9f);
        view.ProgressImg.raycastTarget = false;
        // The Filled type lets a fillAmount from 0 to 1 uncover the bar from one side, without
        // resizing the rectangle.
        view.ProgressImg.type = Image.Type.Filled;
        view.ProgressImg.fillMethod = Image.FillMethod.Horizontal;
        view.ProgressText = Line(buy, "ProgressText", BuyWidth - 60f, 26f, 60f, 36f, Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleRight);

        var (button, label) = PanelBuilder.PrimaryButton(buy, "BtnObj");
        var rect = RectTransform.Of(button.sceneObject);
        // Places the finished button again at the bottom centre, slightly taller than usual
        // because it carries two lines.
        PanelBuilder.Place(rect, new Vector2(0.5f, 0f), new Vector2(BuyWidth, Theme.ButtonHeight + 8f));
        view.BtnObj = button.sceneObject;
        view.BuyButton = button;
        button.onClick.AddListener(view.OnBtnClick);
        var labelRect = label.rectTransform;
        // Raises the label's lower edge to the middle of the button; the cost row below gets the
        // other half by lowering its upper edge to the same height.
        labelRect.anchorMin = new Vector2(0f, 0.5f);
        labelRect.offsetMin = new Vector2(Theme.SpaceS, 0f);
        label.fontSize = Theme.CaptionSize;
        view.BtnDes = label;
        // The cost row goes under the label's own parent, so that both halves are measured against
        // the same rectangle.
        var face = label.transform.parent!;
        var cost = PanelBuilder.Stretch(PanelBuilder.Node(face, "Cost"), Theme.SpaceS);
        cost.anchorMax = new Vector2(1f, 0.5f);
        PanelBuilder.Icon(PanelBuilder.Place(PanelBuilder.Node(cost.transform, "Gold"), new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(Theme.SpaceS, 0f)), GoldIcon);
        var costText = PanelBuilder.Stretch(PanelBuilder.Node(cost.transform, "BuildingUpLvCostText"));
        // Starts the number 44 in, clear of the 32 wide coin at its left.
        costText.offsetMin = new Vector2(44f, 0f);
        view.BuildingUpLvCostText = PanelBuilder.Label(costText, Theme.BodySize, Color.white, TextAnchor.MiddleLeft);

        // Shares the bottom centre with the buy button and starts hidden; showing both at once
        // would make them overlap.
        var done = PanelBuilder.Place(PanelBuilder.Node(buy.transform, "GouObj"), new Vector2(0.5f, 0f), new Vector2(Theme.ButtonHeight, Theme.ButtonHeight));
        PanelBuilder.Icon(done, CheckGlyph);
        view.GouObj = done.sceneObject;
        done.sceneObject.SetActive(false);
    }

    // One effect of the selection: its caption, its value and the gain of the next level beside it.
    private static (Text Value, Text Gain) Effect(RectTransform detail, string name, float x, float y, float width, int captionId)
    {
        var caption = Line(detail, name + "Caption", x, y, width, 20f, Theme.SmallSize, Theme.SecondaryInk);
        PanelBuilder.ByLanguage(caption, captionId);
        // The value row starts 20 lower because the caption above it is 20 high.
        return ValueWithGain(detail, name, x, y + 20f, width);
    }

    /// <summary>
    /// Same pair as in Effect but without a caption, as one TotalCaption serves the whole row.
    /// </summary>
    private static (Text Value, Text Gain) Total(RectTransform detail, string name, float x, float y, float width) =>
        ValueWithGain(detail, name, x, y, width);

    // A value sized to its text, with its gain to its right in green.
    private static (Text Value, Text Gain) ValueWithGain(RectTransform parent, string name, float x, float y, float width)
    {
        var row = PanelBuilder.Place(PanelBuilder.Node(parent.transform, name), new Vector2(0f, 1f), new Vector2(width, 32f), new Vector2(x, -y));
        var layout = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 4f;
        layout.childAlignment = TextAnchor.MiddleLeft;
        // The layout group only positions the two texts and leaves their sizes alone, so the gain
        // follows directly after the value however long the number is.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        var value = FreeText(row, name + "Text", Theme.CaptionSize, Theme.Ink);
        var gain = FreeText(row, name + "Text_Add", Theme.SmallSize, Theme.Confirm);
        // A hidden child takes no room in the layout group, so a value without a gain leaves no
        // gap.
        gain.sceneObject.SetActive(false);
        return (value, gain);
    }

    // A text that takes the size of what it shows; it does not shrink.
    private static Text FreeText(RectTransform parent, string name, int size, Color ink)
    {
        var rect = PanelBuilder.Node(parent.transform, name);
        var text = rect.sceneObject.AddComponent<Text>();
        text.fontSize = size;
        text.color = ink;
        text.alignment = TextAnchor.MiddleLeft;
        // Plain text must not catch taps meant for what lies behind it.
        text.raycastTarget = false;
        return text;
    }

    // One cell of the item grid: its frame, its icon, and the mark of its state in the corner.
    private static void BuildItemCell(SceneObject root)
    {
        var rect = RectTransform.Of(root);
        // Equal to the grid's cellSize, so the cell has the same size before and after the grid
        // arranges it.
        rect.sizeDelta = new Vector2(CellSize, CellSize);
        // Added first, because the button below is wired to its OnClick and the parts are stored
        // in it as they are made.
        var cell = root.AddComponent<BuildingUpgradeItem>();
        var bg = root.AddComponent<Image>();
        bg.sprite = UIHelper.Path_Icon_Building_New + BuildingUpgradeItem.FramePicture;
        // Slicing keeps the frame's corners unstretched at this cell size.
        bg.type = Image.Type.Sliced;
        cell.Bg = bg;
        var button = root.AddComponent<Button>();
        button.targetGraphic = bg;
        button.onClick.AddListener(cell.OnClick);
        cell.Icon = PanelBuilder.Icon(PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Icon"), Theme.SpaceM), string.Empty);
        // The three marks occupy the same bottom right corner and start hidden; the cell has to
        // show at most one of them, or they cover each other.
        cell.AddMark = Corner(rect, "AddMark", Theme.Confirm, PlusGlyph);
        cell.UpgradeMark = Corner(rect, "UpgradeMark", Theme.PanelHeader, UpGlyph);
        var level = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "CurLvText"), Vector2.Zero, new Vector2(CellSize / 2f, 26f), new Vector2(10f, 6f));
        cell.CurLvText = PanelBuilder.Label(level, Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleLeft);
        // The level is first placed against the cell and then moved under the upgrade mark with
        // its world position kept. It stays in the bottom left corner but now appears and
        // disappears with that mark.
        level.transform.SetParent(cell.UpgradeMark.transform, true);
        cell.FullMark = Corner(rect, "FullMark", Theme.Gold, CheckGlyph);
        // Created after the icon and marks so that it shades them. It does not catch taps, so a
        // locked cell still reaches OnClick, and unlike the marks it is not hidden here.
        var lockNode = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "LockNode"), 4f);
        PanelBuilder.Fill(lockNode, new Color(0.17f, 0.18f, 0.23f, 0.55f), Theme.CellRadius).raycastTarget = false;
        PanelBuilder.Icon(PanelBuilder.Place(PanelBuilder.Node(lockNode.transform, "Glyph"), UiBuild.Centre, new Vector2(44f, 44f)), LockGlyph);
        cell.LockNode = lockNode.sceneObject;

        // Anchored to the cell's top edge and raised by 56, so it stands mostly above the cell; it
        // is created last to draw over the cell's other parts.
        var tip = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "UnlockItemTipsObj"), new Vector2(0.5f, 1f), new Vector2(260f, 64f), new Vector2(0f, 56f));
        PanelBuilder.Fill(tip, Theme.Ink, Theme.ButtonRadius).raycastTarget = false;
        cell.UnlockItemText = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(tip.transform, "UnlockItemText"), Theme.SpaceS), Theme.CaptionSize, Color.white);
        cell.UnlockItemTipsObj = tip.sceneObject;
        tip.sceneObject.SetActive(false);
    }

    private static SceneObject Corner(RectTransform cell, string name, Color fill, string glyph)
    {
        // The holder spans the whole cell and only the badge sits in the corner. Returning the
        // holder lets one SetActive switch the badge, its glyph and anything attached later, such
        // as the level text.
        var mark = PanelBuilder.Stretch(PanelBuilder.Node(cell.transform, name));
        var badge = PanelBuilder.Place(PanelBuilder.Node(mark.transform, "Badge"), new Vector2(1f, 0f), new Vector2(MarkSize, MarkSize), new Vector2(-4f, 4f));
        PanelBuilder.Fill(badge, fill, MarkSize / 2f).raycastTarget = false;
        PanelBuilder.Icon(PanelBuilder.Stretch(PanelBuilder.Node(badge.transform, "Glyph"), 6f), glyph);
        mark.sceneObject.SetActive(false);
        return mark.sceneObject;
    }

    // The lock page: the ground's closed picture and description, and the unlock button with its price.
    private static void BuildLockPage(RectTransform sheet, BuildingPanelView view)
    {
        // The lock page has its own title and close button, separate from those of the open page.
        view.title3 = HeaderTitle(sheet);
        HeaderClose(sheet).onClick.AddListener(view.ClosePanel);
        var picture = PanelBuilder.Place(PanelBuilder.Node(sheet.transform, "icon2"), new Vector2(0.5f, 1f), new Vector2(280f, 280f), new Vector2(0f, -Theme.HeaderHeight - Theme.SpaceL));
        view.icon2 = PanelBuilder.Icon(picture, string.Empty);
        // The depth adds up the header, a gap, the 280 high picture and a second gap; a new
        // picture size has to be changed here too.
        var tips = PanelBuilder.Place(PanelBuilder.Node(sheet.transform, "tips2"), new Vector2(0.5f, 1f), new Vector2(SheetWidth - 2f * Theme.SpaceXL, 96f), new Vector2(0f, -Theme.HeaderHeight - 2f * Theme.SpaceL - 280f));
        view.tips2 = PanelBuilder.Label(tips, Theme.BodySize, Theme.Ink);

        var (button, label) = PanelBuilder.PrimaryButton(sheet, "btn2");
        var rect = RectTransform.Of(button.sceneObject);
        PanelBuilder.Place(rect, new Vector2(0.5f, 0f), new Vector2(Theme.TouchTarget * 4f, Theme.ButtonHeight + 8f), new Vector2(0f, Theme.SpaceXL));
        button.onClick.AddListener(view.CreateBuilding);
        view.btn2 = button;
        var labelRect = label.rectTransform;
        // The label keeps the left 45 percent of the button and the price takes the rest; both use
        // 0.45, so they must change together.
        labelRect.anchorMax = new Vector2(0.45f, 1f);
        PanelBuilder.ByLanguage(label, UnlockTextId);
        var face = label.transform.parent!;
        var price = PanelBuilder.Stretch(PanelBuilder.Node(face, "Price"), Theme.SpaceS);
        price.anchorMin = new Vector2(0.45f, 0f);
        PanelBuilder.Icon(PanelBuilder.Place(PanelBuilder.Node(price.transform, "Gold"), new Vector2(0f, 0.5f), new Vector2(36f, 36f)), GoldIcon);
        var priceText = PanelBuilder.Stretch(PanelBuilder.Node(price.transform, "btnTxt2"));
        priceText.offsetMin = new Vector2(44f, 0f);
        view.btnTxt2 = PanelBuilder.Label(priceText, Theme.BodySize, Color.white, TextAnchor.MiddleLeft);

        // Over the button while the gold is short and no offer is ready: it greys the button and takes the tap.
        var mask = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "btn2Mask"));
        // The mask needs a Button of its own: a click on a child without a handler would pass up
        // to btn2 and start the unlock.
        var maskButton = mask.sceneObject.AddComponent<Button>();
        maskButton.targetGraphic = PanelBuilder.Fill(mask, new Color(0.72f, 0.74f, 0.78f, 0.85f), Theme.ButtonRadius);
        maskButton.onClick.AddListener(view.OnMaskClik);
        view.btn2Mask = mask.sceneObject;
        mask.sceneObject.SetActive(false);

        // Made after the mask so the hand draws over it, and parented to the button so it follows
        // the button's place.
        var hand = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "createHandObj"), new Vector2(1f, 0f), new Vector2(80f, 80f), new Vector2(0f, -24f));
        PanelBuilder.Icon(hand, HandIcon);
        view.createHandObj = hand.sceneObject;
        hand.sceneObject.SetActive(false);
    }

    // The tutorial's masks and hands over the open page; all hidden until a tutorial step shows them.
    private static void BuildGuides(RectTransform sheet, BuildingPanelView view)
    {
        // These layers are created last to first in drawing depth, each later one lying over the
        // earlier. A layer with no tap method only blocks what is beneath it, while GuideMask1 and
        // GuideMask2 are invisible and pass taps to the view.
        view.GuideHandMask = GuideLayer(sheet, "GuideHandMask", Theme.Dim, null);
        view.GuideMask1 = GuideLayer(sheet, "GuideMask1", Color.clear, view.OnGuideMaskClick);
        view.GuideMask2 = GuideLayer(sheet, "GuideMask2", Color.clear, view.OnGuideMask2Click);
        view.GuideImg = GuideLayer(sheet, "GuideImg", Color.clear, null);
        view.GuideImgMask = GuideLayer(sheet, "GuideImgMask", Theme.Dim, null);
        // GuideSet fills the view's hand array in place, so the array must already exist with its
        // length set. The last number is the index of the item cell the first hand points at,
        // counted from 0 along the rows.
        view.UnlockGuideMask = GuideSet(sheet, "UnlockGuideMask", view.UnlockGuideHand, view.OnUnlockGuideHandClick, 4);
        view.AdGuideMask = GuideSet(sheet, "AdGuideMask", view.AdGuideHand, view.OnAdGuideHandClick, 0);
        view.TaskGuideMask = GuideSet(sheet, "TaskGuideMask", view.TaskGuideHand, view.OnTaskGuideHandClick, 5);
        // A free hand at the sheet's top right with no button on it; the height of 0 is only its
        // starting place.
        var other = PanelBuilder.Place(PanelBuilder.Node(sheet.transform, "OtherGuideHand"), new Vector2(1f, 1f), new Vector2(80f, 80f), new Vector2(-Theme.SpaceXL, 0f));
        PanelBuilder.Icon(other, HandIcon);
        view.OtherGuideHand = other.sceneObject;
        other.sceneObject.SetActive(false);
    }

    private static SceneObject GuideLayer(RectTransform sheet, string name, Color color, Action? onTap)
    {
        var layer = PanelBuilder.Stretch(PanelBuilder.Node(sheet.transform, name));
        // The fill stays a target for taps even when its colour is clear, which is what makes the
        // layer block the page.
        var image = PanelBuilder.Fill(layer, color, Theme.PanelRadius);
        if (onTap is not null)
        {
            var button = layer.sceneObject.AddComponent<Button>();
            button.targetGraphic = image;
            // Without this, pressing the layer would tint it, and a full-page flash would show on
            // every tap.
            button.transition = SelectableTransition.None;
            button.onClick.AddListener(onTap);
        }

        layer.sceneObject.SetActive(false);
        return layer.sceneObject;
    }

    // A dark mask with its three hands: on the step's item cell, on the buy button and on the close button.
    private static SceneObject GuideSet(RectTransform sheet, string name, SceneObject?[] hands, Action<int> onHand, int cellIndex)
    {
        var mask = PanelBuilder.Stretch(PanelBuilder.Node(sheet.transform, name));
        // Blocks the page under it, so during the step only the hands can be tapped.
        PanelBuilder.Fill(mask, new Color(0f, 0f, 0f, 0.35f), Theme.PanelRadius);
        // Depth of the grid's first row below the sheet's top: the sections of the open page, then
        // the gap, the detail and the gap above the list. It must follow any change in those
        // sections.
        float gridTop = Theme.HeaderHeight + InfoHeight + StripHeight + RowsHeight + TabHeight + Theme.SpaceS + DetailHeight + Theme.SpaceS;
        // Same sum as the grid's spacing in BuildItemTab, with the tab's width taken as the sheet
        // less a margin on each side.
        float spacing = (SheetWidth - 2f * Theme.SpaceM - GridColumns * CellSize) / (GridColumns - 1);
        // Centres of the three hands, measured from the sheet's top left with y going down as
        // negative. The remainder of cellIndex gives the column and the whole division gives the
        // row: with 4 columns, for example, index 5 would be column 1 of row 1, one cell and one
        // gap in from the left and down. The other two points aim at the purchase column near the
        // detail's bottom and at the middle of the header's right end.
        var spots = new[]
        {
            new Vector2(Theme.SpaceM + (cellIndex % GridColumns) * (CellSize + spacing) + CellSize / 2f, -gridTop - (cellIndex / GridColumns) * (CellSize + Theme.SpaceS) - CellSize / 2f),
            new Vector2(SheetWidth - Theme.SpaceM - Theme.SpaceM - BuyWidth / 2f, -Theme.HeaderHeight - InfoHeight - StripHeight - RowsHeight - TabHeight - DetailHeight + Theme.ButtonHeight / 2f),
            new Vector2(SheetWidth - Theme.TouchTarget / 2f - Theme.SpaceS, -Theme.HeaderHeight / 2f),
        };
        // The array sets the number of hands and may hold at most three, as there are only three
        // spots.
        for (int i = 0; i < hands.Length; i++)
        {
            // A copy for the handler below: the loop variable is shared by all passes, so with
            // three hands each tap would otherwise report 3.
            int index = i;
            var rect = PanelBuilder.Place(PanelBuilder.Node(mask.transform, "Hand" + i), new Vector2(0f, 1f), new Vector2(Theme.TouchTarget, Theme.TouchTarget), spots[i]);
            // The pivot moves to the middle after placing, and the position is set again so that
            // the hand's centre, not its corner, lands on the spot.
            rect.pivot = UiBuild.Centre;
            rect.anchoredPosition = spots[i];
            var button = rect.sceneObject.AddComponent<Button>();
            button.targetGraphic = PanelBuilder.Icon(rect, HandIcon);
            // The hand itself has to receive the tap, so the target is switched on explicitly for
            // this icon.
            button.targetGraphic.raycastTarget = true;
            button.onClick.AddListener(() => onHand(index));
            hands[i] = rect.sceneObject;
            // Only the first hand shows at the start; moving on to the next is left to the onHand
            // method, which gets the index of the tapped one.
            rect.sceneObject.SetActive(i == 0);
        }

        mask.sceneObject.SetActive(false);
        return mask.sceneObject;
    }
}
