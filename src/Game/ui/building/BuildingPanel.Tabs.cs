/*
 * Builds the coach tab, the task strip and the level rows of the building panel as scene objects
 * under parents the caller supplies. The build methods create nodes through PanelBuilder, store
 * the ones that change later in the BuildingPanelView and connect clicks to handlers on the view
 * or the row cells. Sizes are computed once from the parents' rectangles, so those must have their
 * final size before building starts. BuildLevelRows also reads BtnAdio and buildingImg from the
 * view, so both must be set before it runs. While the panel lives, SkeletonFollowsRect copies
 * screen rectangles to the skeleton animations made by Effect.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI.Building;

/// <summary>
/// The template's coach tab, task strip and level rows: the coach card with its buttons, the strip with the
/// task's progress and reward, and the four level rows, which the layout keeps hidden because nothing binds
/// them.
/// </summary>
public static partial class BuildingPanel
{
    /// <summary>
    /// Key of the row template: BuildLevelRows looks it up first and registers BuildLevelCell under
    /// it only when nothing is found.
    /// </summary>
    public const string LevelCellPath = Folder + "BuildingLevelCell";
    public const string DiamondIcon = "textures/ui/common/iconb_zuanshi";
    public const string EmptyCardPicture = "textures/ui/expertPanel/card_null";
    public const string FragmentIcon = "textures/ui/expertPanel/fragment";
    public const string MinuteMoneyIcon = "textures/ui/main/icon_minute_money";
    public const string PraiseIcon = "textures/ui/common/old/icon_zan";

    public const int NoCoachTextId = 340;
    public const int AssignCoachTextId = 341;
    public const int ChangeCoachTextId = 342;
    public const int StarUpTextId = 343;
    public const int MaxLevelTextId = 344;
    public const int CoachBonusTextId = 345;
    public const int HoldTipTextId = 346;
    public const int LevelUpTextId = 33016;

    public const int LevelRowCount = 4;
    /// <summary>
    /// Must stay at least 2, because CoachCard divides by StarPlaces - 1 to space the stars.
    /// </summary>
    public const int StarPlaces = 5;

    private const float CardSize = 168f;
    private const float StarSize = 28f;
    /// <summary>
    /// Shared by the level button, the star button, the fragment row and the full mark. The fixed
    /// offsets inside them are measured against 280, so a new width means revisiting those too.
    /// </summary>
    private const float ActionWidth = 280f;
    private const float ChangeWidth = 248f;
    private const float RewardWidth = 196f;
    /// <summary>
    /// Half of this is used as the corner radius of the track and its fills, which gives them round
    /// ends.
    /// </summary>
    private const float BarHeight = 22f;
    private const float RowWidth = 160f;
    private static readonly Color RewardChip = new(1f, 0.95f, 0.8f);
    private static readonly Color TaskOrange = new(1f, 0.62f, 0.2f);

    /// <summary>
    /// The empty and the normal state are two stretched siblings filling the same tab, to be
    /// switched by their active flags. The change button hangs on the tab itself, so hiding either
    /// state leaves it visible.
    /// </summary>
    static partial void BuildExpertTab(RectTransform parent, BuildingPanelView view)
    {
        var empty = PanelBuilder.Stretch(PanelBuilder.Node(parent.transform, "ExportNullObj"));
        view.ExportNullObj = empty.sceneObject;
        EmptyCard(empty);
        var normal = PanelBuilder.Stretch(PanelBuilder.Node(parent.transform, "ExportNormalObj"));
        view.ExportNormalObj = normal.sceneObject;
        CoachCard(normal, view);
        CoachActions(normal, view);
        ChangeButton(parent, view);
        // The tab starts in its no-coach state: the normal side is built in full, then hidden,
        // while the empty side stays active.
        normal.sceneObject.SetActive(false);
    }

    static partial void BuildTaskStrip(RectTransform parent, BuildingPanelView view)
    {
        PanelBuilder.Fill(parent, Color.white, Theme.CellRadius).raycastTarget = false;
        // The text starts SpaceM from the left and the reward chip ends SpaceS from the right, so
        // subtracting three SpaceS leaves a gap of two SpaceS between them.
        float width = parent.rect.width - RewardWidth - 3f * Theme.SpaceS - Theme.SpaceM;
        // The task's text over its progress bar, sharing the strip's height.
        float height = parent.rect.height;
        // The 32 units taken off the strip's height are 2 above the text, 2 between text and bar,
        // the bar's 22 and the 6 below it.
        var desc = PanelBuilder.Place(PanelBuilder.Node(parent.transform, "b_taskDesc"), new Vector2(0f, 1f), new Vector2(width, height - BarHeight - 10f), new Vector2(Theme.SpaceM, -2f));
        view.b_taskDesc = PanelBuilder.Label(desc, Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleLeft);
        // Lower limit for automatic shrinking, so a long task text gets smaller only down to
        // SmallSize.
        view.b_taskDesc.resizeTextMinSize = Theme.SmallSize;

        var bar = PanelBuilder.Place(PanelBuilder.Node(parent.transform, "Progress"), Vector2.Zero, new Vector2(width, BarHeight), new Vector2(Theme.SpaceM, 6f));
        PanelBuilder.Fill(bar, Theme.ProgressTrack, BarHeight / 2f).raycastTarget = false;
        // Both fills lie stretched over the same track and are left active here, so whoever binds
        // the task has to decide which one shows. The value label is created after them to be the
        // later sibling, over the fills.
        view.b_taskProgressOrange = FillBar(bar, "b_taskProgressOrange", TaskOrange);
        view.b_taskProgressGreen = FillBar(bar, "b_taskProgressGreen", Theme.Confirm);
        view.b_taskValue = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(bar.transform, "b_taskValue")), Theme.SmallSize, Theme.Ink);

        var reward = PanelBuilder.Place(PanelBuilder.Node(parent.transform, "TaskIcon"), new Vector2(1f, 0.5f), new Vector2(RewardWidth, parent.rect.height - 2f * Theme.SpaceS), new Vector2(-Theme.SpaceS, 0f));
        var button = reward.sceneObject.AddComponent<Button>();
        // The chip's fill keeps its raycast target, unlike the strip's ground, because the button
        // needs a graphic that receives the click.
        button.targetGraphic = PanelBuilder.Fill(reward, RewardChip, Theme.ButtonRadius);
        button.onClick.AddListener(view.OnTaskIconClick);
        // The order fixes the meaning of the indexes in view.taskRewardIcon: 0 is the diamond, 1
        // the gold, 2 the praise and 3 the minute money. Node names count from one, so index 3 is
        // the node taskRewardIcon4. Reordering the paths changes which picture an index shows.
        string[] icons = [DiamondIcon, GoldIcon, PraiseIcon, MinuteMoneyIcon];
        // The icons share one position and start hidden, so one can be switched on without moving
        // the others. ToArray matters: Select is lazy, and without it the nodes would be created
        // only on enumeration, and again on each further one.
        view.taskRewardIcon = icons.Select((path, i) =>
        {
            var icon = PanelBuilder.Place(PanelBuilder.Node(reward.transform, "taskRewardIcon" + (i + 1)), new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(Theme.SpaceS, 0f));
            PanelBuilder.Icon(icon, path);
            icon.sceneObject.SetActive(false);
            return (SceneObject?)icon.sceneObject;
        }).ToArray();
        var value = PanelBuilder.Stretch(PanelBuilder.Node(reward.transform, "taskRewardValue"));
        // The left inset of 44 past SpaceS is the icon's width of 36 and a gap of 8.
        value.offsetMin = new Vector2(Theme.SpaceS + 44f, 0f);
        value.offsetMax = new Vector2(-Theme.SpaceS, 0f);
        view.taskRewardValue = PanelBuilder.Label(value, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        // The view keeps the SpineHelper, not the graphic; the helper goes on the same object that
        // Effect has just given its SkeletonGraphic.
        view.taskEffect = Effect(reward, "taskEffect", new SkeletonData("TaskStrip").Add(BuildingPanelView.TaskCueComplete, 0.8f).Add(BuildingPanelView.TaskCueLoop, 1f), Theme.Gold)
            .sceneObject.AddComponent<SpineHelper>();
    }

    static partial void BuildLevelRows(RectTransform parent, BuildingPanelView view)
    {
        var templates = GameEngine.RequireCurrent().Templates;
        // The template is built once per registry; later panels find it by path and only
        // instantiate it.
        view.LevelCellTemplate = templates.Find(LevelCellPath) ?? templates.Register(LevelCellPath, BuildLevelCell);
        for (int i = 0; i < LevelRowCount; i++)
        {
            var row = templates.Instantiate(view.LevelCellTemplate, parent.transform);
            var rect = RectTransform.Of(row);
            // Centres the group on the parent: with four rows the factors are -1.5, -0.5, 0.5 and
            // 1.5 times the row width plus gap. This relies on BuildLevelCell anchoring the row at
            // its parent's centre.
            rect.anchoredPosition = new Vector2((i - (LevelRowCount - 1) / 2f) * (RowWidth + Theme.SpaceS), 0f);
            // The component is present because BuildLevelCell adds it; a different template
            // registered under the same path would have to add it too.
            var cell = row.GetComponent<BuildingLevelCell>()!;
            // Copies the view's value as it is now, so a BtnAdio assigned to the view later does
            // not reach the rows.
            cell.BtnAdio = view.BtnAdio;
            // The coach row changes the coach; the others raise their level.
            cell.btn?.onClick.AddListener(i == 0 ? cell.ChangeExpert : cell.OnClock);
            // Rows are appended in index order, so Cells[0] is the coach row. The list is not
            // cleared first, so a view should be built only once.
            view.Cells.Add(cell);
        }

        // The stage widgets belong to the sheet, one level above the rows' parent, so that parent
        // must already be attached to it.
        StageWidgets(RectTransform.Of(parent.transform.parent!.sceneObject), view);
    }

    // With no coach: an empty card, the note, and (shared with the card) the assign button.
    private static void EmptyCard(RectTransform empty)
    {
        // Only the card and the note are made here; the assign button comes from ChangeButton.
        var slot = PanelBuilder.Place(PanelBuilder.Node(empty.transform, "Card"), new Vector2(0f, 1f), new Vector2(CardSize, CardSize));
        var frame = PanelBuilder.Icon(PanelBuilder.Stretch(PanelBuilder.Node(slot.transform, "Frame")), EmptyCardPicture);
        // Slicing scales the middle of the frame picture and keeps its borders at their own
        // thickness.
        frame.type = Image.Type.Sliced;
        PanelBuilder.Icon(PanelBuilder.Place(PanelBuilder.Node(slot.transform, "Plus"), UiBuild.Centre, new Vector2(64f, 64f)), "textures/ui/common/glyph_plus").color = Theme.Disabled;
        // The note begins where the card and its gap end, and the same amount is taken off its
        // width, so it reaches the tab's right edge.
        var note = PanelBuilder.Place(PanelBuilder.Node(empty.transform, "Note"), new Vector2(0f, 1f), new Vector2(empty.rect.width - CardSize - Theme.SpaceM, CardSize), new Vector2(CardSize + Theme.SpaceM, 0f));
        PanelBuilder.ByLanguage(PanelBuilder.Label(note, Theme.BodySize, Theme.SecondaryInk, TextAnchor.MiddleLeft), NoCoachTextId);
    }

    // The portrait on the rank's ground, the stars under it; name, level and bonuses beside it.
    private static void CoachCard(RectTransform normal, BuildingPanelView view)
    {
        var slot = PanelBuilder.Place(PanelBuilder.Node(normal.transform, "Card"), new Vector2(0f, 1f), new Vector2(CardSize, CardSize));
        PanelBuilder.Fill(slot, Color.white, Theme.CellRadius).raycastTarget = false;
        // Ground and portrait share centre and size, leaving 20 units of card on each side. The
        // ground is created first so that the portrait lies over it.
        view.ExportStarBg = PanelBuilder.Icon(PanelBuilder.Place(PanelBuilder.Node(slot.transform, "ExportStarBg"), UiBuild.Centre, new Vector2(128f, 128f)), string.Empty);
        view.ExportIcon = PanelBuilder.Icon(PanelBuilder.Place(PanelBuilder.Node(slot.transform, "ExportIcon"), UiBuild.Centre, new Vector2(128f, 128f)), string.Empty);
        var stars = PanelBuilder.Place(PanelBuilder.Node(normal.transform, "ExportStartList"), new Vector2(0f, 1f), new Vector2(CardSize, StarSize), new Vector2(0f, -CardSize - Theme.SpaceS));
        // Spreads the stars so that the first and last are flush with the card: (168 - 28) / 4 =
        // 35, giving left edges 0, 35, 70, 105 and 140, with the last star ending at 168.
        float step = (CardSize - StarSize) / (StarPlaces - 1);
        for (int k = 0; k < StarPlaces; k++)
        {
            var star = PanelBuilder.Place(PanelBuilder.Node(stars.transform, "Star" + k), new Vector2(0f, 0.5f), new Vector2(StarSize, StarSize), new Vector2(k * step, 0f));
            // Added from left to right, so the list index is the star's place; they start with the
            // unlit picture.
            view.ExportStartList.Add(PanelBuilder.Icon(star, BuildingPanelView.StarFolder + BuildingPanelView.StarOff));
        }

        float left = CardSize + Theme.SpaceM;
        float width = normal.rect.width - left;
        // The name gives up 120 units at the right, which are exactly the box of the level text on
        // the same line.
        view.ExportNameText = Line(normal, "ExportNameText", left, 0f, width - 120f, 44f, Theme.HeadingSize, Theme.Ink);
        view.ExportLvText = Line(normal, "ExportLvText", normal.rect.width - 120f, 0f, 120f, 44f, Theme.BodySize, Theme.PanelHeader, TextAnchor.MiddleRight);
        PanelBuilder.ByLanguage(Line(normal, "BonusCaption", left, 52f, width, 26f, Theme.SmallSize, Theme.SecondaryInk), CoachBonusTextId);
        // Starts 2 units below the caption, which ends at 52 + 26 = 78. The text is aligned to the
        // top so that a short list of bonuses stays next to its caption.
        view.ExportBuffText = Line(normal, "ExportBuffText", left, 80f, width, 112f, Theme.CaptionSize, Theme.Ink, TextAnchor.UpperLeft);
        view.ExportBuffText.resizeTextMinSize = Theme.SmallSize;
    }

    // Bottom right: the level button with its price, or the star button with the fragments, or the full mark.
    private static void CoachActions(RectTransform normal, BuildingPanelView view)
    {
        // The level button, the star button and the full mark occupy the same bottom right corner
        // at the same size, so at most one of them should be active.
        var (level, levelFace) = ActionButton(normal, "ExpertUpLvBtnObj", Theme.Confirm, view.OnExpertUpLvBtnClick);
        view.ExpertUpLvBtnObj = level.sceneObject;
        var caption = PanelBuilder.Place(PanelBuilder.Node(levelFace.transform, "Caption"), new Vector2(0f, 0.5f), new Vector2(100f, 48f), new Vector2(Theme.SpaceM, 0f));
        PanelBuilder.ByLanguage(PanelBuilder.Label(caption, Theme.BodySize, Color.white, TextAnchor.MiddleLeft), LevelUpTextId);
        view.ExpertUpLvCostIcon = PanelBuilder.Icon(PanelBuilder.Place(PanelBuilder.Node(levelFace.transform, "CostIcon"), new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(120f, 0f)), GoldIcon);
        // The 164 units are the icon's left edge at 120, its width of 36 and a gap of 8, so the
        // price begins just right of the icon and ends SpaceS before the edge.
        var cost = PanelBuilder.Place(PanelBuilder.Node(levelFace.transform, "ExpertUpLvCostText"), new Vector2(1f, 0.5f), new Vector2(ActionWidth - 164f - Theme.SpaceS, 48f), new Vector2(-Theme.SpaceS, 0f));
        view.ExpertUpLvCostText = PanelBuilder.Label(cost, Theme.BodySize, Color.white, TextAnchor.MiddleLeft);

        var (star, starFace) = ActionButton(normal, "ExpertAddStarBtnObj", Theme.VideoOffer, view.OnExpertAddStarBtnClick);
        view.ExpertAddStarBtnObj = star.sceneObject;
        PanelBuilder.ByLanguage(PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(starFace.transform, "Label"), Theme.SpaceS), Theme.BodySize, Color.white), StarUpTextId);
        // The fragment row sits above the star button but is a child of the normal state, not of
        // the button, so it has to be shown and hidden separately through ExportFNumObj.
        var fragments = PanelBuilder.Place(PanelBuilder.Node(normal.transform, "ExportFNumObj"), new Vector2(1f, 0f), new Vector2(ActionWidth, 36f), new Vector2(0f, Theme.ButtonHeight + Theme.SpaceS));
        PanelBuilder.Icon(PanelBuilder.Place(PanelBuilder.Node(fragments.transform, "Icon"), new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(84f, 0f)), FragmentIcon);
        // The current number is aligned right against x = 192, where the needed number's box
        // begins, so the two read as one pair. That second box ends at 192 + 88 = 280, the full
        // ActionWidth.
        view.ExprotFCurNumText = Line(fragments, "ExprotFCurNumText", 120f, 0f, 72f, 36f, Theme.BodySize, Color.black, TextAnchor.MiddleRight);
        view.ExprotFNeedNumText = Line(fragments, "ExprotFNeedNumText", 192f, 0f, 88f, 36f, Theme.BodySize, Theme.Ink);
        view.ExportFNumObj = fragments.sceneObject;

        var full = PanelBuilder.Place(PanelBuilder.Node(normal.transform, "ExpertGouObj"), new Vector2(1f, 0f), new Vector2(ActionWidth, Theme.ButtonHeight));
        PanelBuilder.Fill(full, Color.white, Theme.ButtonRadius).raycastTarget = false;
        PanelBuilder.Icon(PanelBuilder.Place(PanelBuilder.Node(full.transform, "Check"), new Vector2(0f, 0.5f), new Vector2(48f, 48f), new Vector2(Theme.SpaceL, 0f)), "textures/ui/common/glyph_check").color = Theme.Confirm;
        var maxText = PanelBuilder.Place(PanelBuilder.Node(full.transform, "Label"), new Vector2(1f, 0.5f), new Vector2(ActionWidth - 96f, 48f), new Vector2(-Theme.SpaceM, 0f));
        PanelBuilder.ByLanguage(PanelBuilder.Label(maxText, Theme.BodySize, Theme.Confirm, TextAnchor.MiddleLeft), MaxLevelTextId);
        view.ExpertGouObj = full.sceneObject;
        // Of the three alternatives only the level button is left active until the view is bound.
        full.sceneObject.SetActive(false);
        star.sceneObject.SetActive(false);
        fragments.sceneObject.SetActive(false);
    }

    // Bottom left, whether or not a coach is settled: assign one, or change him; the guide's hand points at it.
    private static void ChangeButton(RectTransform parent, BuildingPanelView view)
    {
        var (button, label) = PanelBuilder.PrimaryButton(parent, "ChangeExpertBtn", Theme.PanelHeader);
        PanelBuilder.Place(RectTransform.Of(button.sceneObject), Vector2.Zero, new Vector2(ChangeWidth, Theme.ButtonHeight));
        // One handler serves both captions, so it has to work out itself whether a coach is being
        // assigned or changed.
        button.onClick.AddListener(view.OnChangeExpertBtnClick);
        PanelBuilder.ByLanguage(label, AssignCoachTextId);
        view.ExpertAssignText = label.sceneObject;
        // A second caption on the same button face as the assign caption. The view holds the two
        // objects separately and one should be active at a time; assign is the one shown at first.
        var change = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(label.transform.parent!, "ChangeLabel"), Theme.SpaceS), Theme.BodySize, Color.white);
        view.ExpertChangeText = PanelBuilder.ByLanguage(change, ChangeCoachTextId).sceneObject;
        change.sceneObject.SetActive(false);
        // The hand spans x from 192 to 272, covering the last 56 units of the button and reaching
        // 24 beyond it.
        var hand = PanelBuilder.Place(PanelBuilder.Node(parent.transform, "ExpertHand"), Vector2.Zero, new Vector2(80f, 80f), new Vector2(ChangeWidth - 56f, Theme.SpaceL));
        PanelBuilder.Icon(hand, HandIcon);
        view.ExpertHand = hand.sceneObject;
        hand.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Reuses the primary button for the bottom right corner but empties it, so that callers can
    /// put their own content on the returned Face. Rect is the button itself, whose scene object
    /// the callers show or hide.
    /// </summary>
    private static (RectTransform Rect, RectTransform Face) ActionButton(RectTransform parent, string name, Color fill, Action onClick)
    {
        var (button, label) = PanelBuilder.PrimaryButton(parent, name, fill);
        var rect = PanelBuilder.Place(RectTransform.Of(button.sceneObject), new Vector2(1f, 0f), new Vector2(ActionWidth, Theme.ButtonHeight));
        button.onClick.AddListener(onClick);
        // The face is reached through the label's parent, so it must be read before the label is
        // destroyed.
        var face = RectTransform.Of(label.transform.parent!.sceneObject);
        EngineObject.Destroy(label.sceneObject);
        return (rect, face);
    }

    // One level row: its price button, the full mark, the mask over an unpayable button and the hold tip.
    private static void BuildLevelCell(SceneObject root)
    {
        // The centre anchor is what the offsets set in BuildLevelRows are measured from.
        var rect = PanelBuilder.Place(RectTransform.Of(root), UiBuild.Centre, new Vector2(RowWidth, RowsHeight - Theme.SpaceS));
        PanelBuilder.Fill(rect, Color.white, Theme.CellRadius).raycastTarget = false;
        var cell = root.AddComponent<BuildingLevelCell>();
        var (button, label) = PanelBuilder.PrimaryButton(rect, "btn");
        PanelBuilder.Stretch(RectTransform.Of(button.sceneObject), Theme.SpaceS);
        cell.btn = button;
        cell.btnTxt = label;
        // Press and release are watched on the button's own object, beside its click listener, so
        // one tap can reach both the press handlers and the click.
        var press = EventTriggerListener.Get(button.sceneObject);
        press.onDown = cell.OnClickDown;
        press.onUp = cell.OnClickUp;

        var full = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "fullImg"), UiBuild.Centre, new Vector2(48f, 48f));
        cell.fullImg = PanelBuilder.Icon(full, "textures/ui/common/glyph_check");
        cell.fullImg.color = Theme.Confirm;
        full.sceneObject.SetActive(false);

        // The mask has the same inset as the button and is created after it, so while active it
        // takes the clicks in the button's place and sends them to OnMaskClik.
        var mask = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Btnmask"), Theme.SpaceS);
        var maskButton = mask.sceneObject.AddComponent<Button>();
        // A clear fill draws nothing visible but still gives the mask a graphic that can be hit.
        // The transition is off because there is nothing to tint.
        maskButton.targetGraphic = PanelBuilder.Fill(mask, Color.clear);
        maskButton.transition = SelectableTransition.None;
        maskButton.onClick.AddListener(cell.OnMaskClik);
        cell.Btnmask = mask.sceneObject;
        mask.sceneObject.SetActive(false);

        // Twice as wide as the row, and so overhanging it on both sides. Its top is 52 above the
        // row and it is 48 high, leaving a gap of 4.
        var tip = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "longPressTips"), new Vector2(0.5f, 1f), new Vector2(2f * RowWidth, 48f), new Vector2(0f, 52f));
        PanelBuilder.Fill(tip, Theme.Ink, 24f).raycastTarget = false;
        PanelBuilder.ByLanguage(PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(tip.transform, "Text"), Theme.SpaceS), Theme.CaptionSize, Color.white), HoldTipTextId);
        cell.longPressTips = tip.sceneObject;
        tip.sceneObject.SetActive(false);

        // Nothing binds the rows, so the layout keeps them out of sight; the tutorial may still move them.
        root.SetActive(false);
    }

    // The stage tip over the header and the stage-change animation over the ground's picture.
    private static void StageWidgets(RectTransform sheet, BuildingPanelView view)
    {
        // The tip straddles the lower edge of the info area: it starts 32 above that edge and is
        // 64 high, so half of it lies on either side.
        var tip = PanelBuilder.Place(PanelBuilder.Node(sheet.transform, "NewBuildingTips"), new Vector2(0.5f, 1f), new Vector2(sheet.rect.width - 2f * Theme.SpaceXL, 64f), new Vector2(0f, -Theme.HeaderHeight - InfoHeight + 32f));
        PanelBuilder.Fill(tip, Theme.Gold, 32f).sceneObject.AddComponent<Shadow>();
        view.NewBuildingText = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(tip.transform, "NewBuildingText"), Theme.SpaceS), Theme.BodySize, Theme.Ink);
        view.NewBuildingTips = tip.sceneObject;
        tip.sceneObject.SetActive(false);

        // Without a building picture, or with one that has no parent, no animation is made and
        // BuildingStageSpine is not set here, so code using it must allow for that.
        if (view.buildingImg?.transform.parent is { } picture)
        {
            var data = new SkeletonData("BuildingStage").Add(BuildingPanelView.StageClip, 0.8f);
            // Attached to the picture's parent, so it covers the holder's rectangle and not just
            // the picture's own.
            view.BuildingStageSpine = Effect(RectTransform.Of(picture.sceneObject), "BuildingStageSpine", data, Color.white);
            view.BuildingStageSpine.sceneObject.SetActive(false);
        }
    }

    // A skeleton animation drawn over its parent, following the parent's place on screen.
    private static SkeletonGraphic Effect(RectTransform parent, string name, SkeletonData data, Color color)
    {
        // The negative inset makes the animation's rectangle larger than its parent by SpaceS on
        // each side.
        var rect = PanelBuilder.Stretch(PanelBuilder.Node(parent.transform, name), -Theme.SpaceS);
        var spine = rect.sceneObject.AddComponent<SkeletonGraphic>();
        spine.skeletonDataAsset = data;
        // Callers choose the tint; the opacity of 0.7 is applied here for both effects.
        spine.color = color.WithAlpha(0.7f);
        spine.order = CreditTemplates.DrawOrder;
        // Added after the SkeletonGraphic because the follower looks for it in Awake; in the other
        // order it could find none and would never place the animation.
        rect.sceneObject.AddComponent<SkeletonFollowsRect>();
        return spine;
    }

    /// <summary>
    /// Progress is shown through the image's fill amount along the horizontal, so the node stays
    /// stretched over the track and need not be resized.
    /// </summary>
    private static Image FillBar(RectTransform bar, string name, Color color)
    {
        var image = PanelBuilder.Fill(PanelBuilder.Stretch(PanelBuilder.Node(bar.transform, name)), color, BarHeight / 2f);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.raycastTarget = false;
        return image;
    }
}

/// <summary>Keeps a UI skeleton animation drawn over its own rectangle wherever the layout puts it.</summary>
public sealed class SkeletonFollowsRect : Behaviour
{
    /// <summary>
    /// Stays null when the object carries no SkeletonGraphic; LateUpdate then does nothing.
    /// </summary>
    private SkeletonGraphic? spine;

    public override void Awake() => spine = GetComponent<SkeletonGraphic>();

    // UI world space is screen pixels with y up; skeletons draw in screen pixels with y down.
    public override void LateUpdate()
    {
        if (spine is null)
        {
            return;
        }

        // Read in LateUpdate, after the frame's ordinary updates, so that movement made in them is
        // already included.
        var world = RectTransform.Of(sceneObject).WorldRect();
        // The upper edge becomes the distance from the top of the screen. On a screen 1080 high, a
        // rectangle from y 800 to 900 gives 1080 - 900 = 180 and, with its height of 100, covers
        // 180 to 280 downwards.
        spine.rect = new ScreenRect(world.x, Engine.Screen.height - world.yMax, world.width, world.height);
    }
}
