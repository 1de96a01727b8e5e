/*
 * Builds the main screen in code and connects it to its mediator. Build adds the root and the view
 * to one scene object, then its helpers create the nodes group by group, store the ones the view
 * needs in its properties and bind button taps to the view's methods. MainRoot creates the
 * context, whose binding pairs MainView with MainMediator. Parts that depend on game state, such
 * as red points, countdowns, hands and flashes, are created hidden and left for the view to show.
 * Groups are added from back to front, so changing the order of the calls changes what covers
 * what.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mvc;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI;

public sealed class MainRoot : PanelRoot
{
    /// <summary>
    /// Creating the context is the whole job: it receives this root as its view, and the reference
    /// is not kept here.
    /// </summary>
    public override void Awake() => _ = new MainContext(this);
}

public sealed class MainContext : PanelContext
{
    public MainContext(ContextView view)
        : base(view)
    {
    }

    /// <summary>
    /// This pairing gives the main view its mediator; without it the bus messages and the view's
    /// own requests would have no one to handle them.
    /// </summary>
    protected override void mapBindings() => mediationBinder.Bind<MainView>().To<MainMediator>();
}

/// <summary>The pictures of the main screen, by the paths the generator draws them under.</summary>
public static class MainPictures
{
    public const string Folder = "textures/ui/main/";
    public const string Grounds = Folder + "btn_grounds";
    public const string Manage = Folder + "btn_manage";
    public const string Income = Folder + "btn_income";
    public const string Coach = Folder + "btn_coach";
    public const string Shop = Folder + "btn_shop";
    public const string Tasks = Folder + "btn_tasks";
    public const string Drive = Folder + "btn_drive";
    public const string Daily = Folder + "btn_daily";
    public const string Sign = Folder + "btn_sign";
    public const string Wheel = Folder + "btn_wheel";
    public const string Growth = Folder + "btn_growth";
    public const string Options = Folder + "btn_options";
    public const string OfferMotivation = Folder + "offer_motivation";
    public const string OfferInvest = Folder + "offer_invest";
    public const string OfferPublicity = Folder + "offer_publicity";
    public const string Event = Folder + "event";
    public const string Find = Folder + "find";
    public const string Hand = Folder + "hand";
    public const string Mistake = Folder + "mistake";
    public const string MinuteMoney = Folder + "icon_minute_money";
    /// <summary>
    /// This path and the four after it lie outside Folder, under the common textures, so changing
    /// Folder does not move them.
    /// </summary>
    public const string Gold = "textures/ui/common/icon_qian";
    public const string Diamond = "textures/ui/common/iconb_zuanshi";
    public const string Praise = "textures/ui/common/old/icon_zan";
    public const string RedPoint = "textures/ui/common/red_point";
    public const string Lock = "textures/ui/common/glyph_lock";
}

/// <summary>
/// The main screen's template: a see-through layer over the school with, below the currency bar, the
/// revenue growth, hub shortcuts and boost countdowns on the left and the feature and offer icons on the
/// right; at the bottom the event icons, the main-task strip and the main bar. Only the buttons take taps.
/// </summary>
public static class MainPanel
{
    /// <summary>
    /// Ids of the screen's captions in the language table, handed to PanelBuilder.ByLanguage.
    /// DriveTextId is used twice, for the locked and the unlocked face of the driving button.
    /// </summary>
    public const int GroundsTextId = 300;
    public const int ManageTextId = 301;
    public const int IncomeTextId = 302;
    public const int CoachTextId = 303;
    public const int ShopTextId = 304;
    public const int TasksTextId = 305;
    public const int DriveTextId = 306;
    public const int DailyTextId = 307;
    public const int SignTextId = 308;
    public const int WheelTextId = 309;
    public const int GrowthTextId = 310;
    public const int RewardTextId = 311;
    public const int ChainDoneTextId = 312;

    /// <summary>The currency bar's height: the screen's own top starts below it.</summary>
    public const float TopClearance = 200f;

    /// <summary>
    /// A side button is an 88-unit circle with a 30-unit caption below it, so SideStep moves the
    /// next row down by 118 plus the small gap. The places of the boost strips and the offers are
    /// worked out from the same step.
    /// </summary>
    private const float SideCircle = 88f;
    private const float SideLabel = 30f;
    private const float SideStep = SideCircle + SideLabel + Theme.SpaceS;
    private const float BarButtonHeight = 128f;
    private const float BarIcon = 60f;
    private const float BarLabelWidth = 120f;
    private const float StripHeight = 124f;
    private const float StripBarWidth = 270f;
    private const float BoostWidth = 176f;
    private const float BoostHeight = 48f;
    private const float IconRow = 96f;
    private const float HandSize = 80f;
    /// <summary>
    /// Anchors run from 0 to 1 with y pointing up, so (0, 1) is the top left corner and (1, 1) the
    /// top right. Offsets from the top are therefore negative.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = Vector2.One;

    private static readonly Color Orange = new(1f, 0.6f, 0.2f, 1f);
    private static readonly Color StripBack = new(1f, 1f, 1f, 0.94f);

    public static void Build(SceneObject root)
    {
        var panel = PanelBuilder.Stretch(RectTransform.Of(root));
        // The root goes on before the view, so that the context and its binding can be there when
        // the view looks for a mediator.
        root.AddComponent<MainRoot>();
        var view = root.AddComponent<MainView>();
        // Clips are looked up by the number of their SoundType. With no audio manager or too short
        // a list the view gets null, and the mediator then skips the money sound.
        var clips = AudioManager.Instance?.preLoadedClip;
        view.BtnAdio = clips?.ElementAtOrDefault((int)SoundType.Click1);
        view.MoneyAudio = clips?.ElementAtOrDefault((int)SoundType.Money);

        // Later siblings are drawn over earlier ones: the flashes cover the columns and the bar,
        // and the tutorial hands cover them all.
        BuildTop(panel, view);
        BuildIcons(panel, view);
        BuildTaskStrip(panel, view);
        BuildFlashes(panel, view);
        BuildGuideHands(panel, view);
    }

    // The tutorial's hands hang on the screen itself, last, so they point over every group, shown or hidden.
    private static void BuildGuideHands(RectTransform panel, MainView view)
    {
        view.OtherEventGuideHand = Hand(panel, "OtherEventGuideHand", Vector2.Zero);
        // The hand's picture and its animation sit on the same scene object, so hiding
        // TaskGuideHand hides both.
        view.TaskGuideHand = Hand(panel, "TaskGuideHand", Vector2.Zero);
        var spine = view.TaskGuideHand.AddComponent<SkeletonGraphic>();
        // The clip names come from MainView's constants, so the data built here and the view that
        // plays it cannot drift apart.
        spine.skeletonDataAsset = new SkeletonData("TaskGuideHand").Add(MainView.TaskGuideHandClip, 0.8f).Add(MainView.TaskGuideHandLoop, 1f);
        view.TaskGuideHandAni = spine;
    }

    // Left column under the currency bar: revenue growth, two hub shortcuts, the boost countdowns; settings at the right.
    private static void BuildTop(RectTransform panel, MainView view)
    {
        var top = PanelBuilder.Stretch(PanelBuilder.Node(panel.transform, "TopGo"));
        // Lowers the top edge of the stretched layer by 200, so rows inside it can measure from
        // their own top without knowing about the currency bar.
        top.offsetMax = new Vector2(0f, -TopClearance);
        view.TopGo = top.sceneObject;

        var growth = SideButton(top, "Promotion", TopLeft, 0, Theme.Praise, MainPictures.Growth, GrowthTextId, view.OnPromotionBtnClick);
        // The view gets the whole button, circle and caption, to show or hide; the red point hangs
        // on the circle alone.
        view.promotionObj = growth.Root;
        view.promotionRedPoint = RedPoint(growth.Face);
        growth.Root.SetActive(false);
        // Measured from the bottom of the circle: the caption takes the first 30 units below it,
        // and the offset of -60 puts the 30-unit timer right under the caption.
        var timer = PanelBuilder.Place(PanelBuilder.Node(growth.Face.transform, "NodePromotteTime"), new Vector2(0.5f, 0f), new Vector2(112f, 30f), new Vector2(0f, -SideLabel - 30f));
        PanelBuilder.Fill(timer, Theme.Dim, 15f);
        view.NodePromotteTime = timer.sceneObject;
        view.PromotteTimeText = PanelBuilder.Label(timer, Theme.SmallSize, Color.white);
        // The timer has its own switch besides the button's: showing the growth button does not
        // bring up the countdown.
        timer.sceneObject.SetActive(false);

        // This button, the next one and Grounds in the main bar call OpenGlobalPanel2, 3 and 1 of
        // the view, so changing a handler here changes which shortcut a tap takes.
        SideButton(top, "Manage", TopLeft, 1, Theme.PanelHeader, MainPictures.Manage, ManageTextId, view.OpenGlobalPanel2);
        SideButton(top, "Income", TopLeft, 2, Theme.Gold, MainPictures.Income, IncomeTextId, view.OpenGlobalPanel3);

        // Skips the three side rows, 0 to 2, plus one small gap. Adding a fourth side button on
        // the left means raising the 3 here, or the strips will cover it.
        float boostTop = -Theme.SpaceM - 3f * SideStep - Theme.SpaceS;
        (view.motivationProgress, view.motivationTime) = BoostStrip(top, "Motivation", 0, boostTop, Theme.Warning, MainPictures.OfferMotivation);
        (view.publicityProgress, view.publicityTime) = BoostStrip(top, "Publicity", 1, boostTop, Theme.VideoOffer, MainPictures.OfferPublicity);
        (view.buffProgress, view.buffTime) = BoostStrip(top, "Buff", 2, boostTop, Theme.Confirm, MainPictures.Tasks);

        // RoundButton leaves its node without a place or size, so the next line has to set both;
        // here the circle is 64 units instead of the 88 of the side buttons.
        var options = RoundButton(top, "Options", Theme.SecondaryInk, MainPictures.Options, view.SetNodeTestActive);
        PanelBuilder.Place(options.Face, TopRight, new Vector2(64f, 64f), new Vector2(-Theme.SafeMargin, -Theme.SpaceM));
    }

    // Right column: daily tasks, sign-in and the wheel, then the offers; the lost-item buttons across the top.
    private static void BuildIcons(RectTransform panel, MainView view)
    {
        var icons = PanelBuilder.Stretch(PanelBuilder.Node(panel.transform, "IconGo"));
        // Starts 72 units lower than TopGo. The 64-unit options button sits in the same corner of
        // TopGo, and with the same top gap in both layers the first icon here begins 8 units below
        // it.
        icons.offsetMax = new Vector2(0f, -TopClearance - 72f);
        view.IconGo = icons.sceneObject;

        var daily = SideButton(icons, "Daily", TopRight, 0, Theme.Confirm, MainPictures.Daily, DailyTextId, view.OnDailyTaskBtnClick);
        view.dailyRedPoint = RedPoint(daily.Face);
        SideButton(icons, "Sign", TopRight, 1, Theme.PanelHeader, MainPictures.Sign, SignTextId, view.OnSignBtnClick);
        var wheel = SideButton(icons, "TurnTable", TopRight, 2, Theme.VideoOffer, MainPictures.Wheel, WheelTextId, view.OnTurnTableBtnClick);
        // Despite its name this is the whole wheel button, not just the count, so switching it off
        // removes the button, its caption and the badge together.
        view.turnTableTimeObj = wheel.Root;
        // A badge of 34 units with a radius of 17 is a full circle; the positive offset pushes it
        // 8 units out past the corner of the wheel's face.
        var count = PanelBuilder.Place(PanelBuilder.Node(wheel.Face.transform, "Count"), TopRight, new Vector2(34f, 34f), new Vector2(8f, 8f));
        PanelBuilder.Fill(count, Theme.RedPoint, 17f);
        view.turnTableTimeText = PanelBuilder.Label(count, Theme.SmallSize, Color.white);
        wheel.Root.SetActive(false);

        // Begins below the three side rows on the right, by the same 3 * SideStep as the boosts on
        // the left. A fourth row there would run into the offers.
        var offers = PanelBuilder.Place(PanelBuilder.Node(icons.transform, "NodeRewardEvent"), TopRight, new Vector2(IconRow, 3f * IconRow), new Vector2(-Theme.SafeMargin, -Theme.SpaceM - 3f * SideStep));
        view.NodeRewardEvent = Column(offers, vertical: true).transform;

        var find = PanelBuilder.Place(PanelBuilder.Node(icons.transform, "FindBtnPool"), new Vector2(0.5f, 1f), new Vector2(3f * IconRow, IconRow), new Vector2(0f, -Theme.SpaceM));
        // Stays empty here: the view gets the row as a parent and the template to make its buttons
        // from.
        view.FindBtnPool = Column(find, vertical: false).transform;
        view.findBtnTemplate = MainTemplates.FindButton;
    }

    // Bottom: the event row, the main-task strip above the main bar, and the main bar.
    private static void BuildTaskStrip(RectTransform panel, MainView view)
    {
        var bar = PanelBuilder.Place(PanelBuilder.Node(panel.transform, "MainBar"), new Vector2(0.5f, 0f), new Vector2(Theme.ReferenceWidth - 2f * Theme.SafeMargin, BarButtonHeight), new Vector2(0f, Theme.SafeMargin));
        // The layout group sets the buttons side by side in the order they are created, so
        // reordering the BarButton calls reorders the bar.
        var layout = bar.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = Theme.SpaceS;
        BarButton(bar, "Grounds", Theme.Confirm, MainPictures.Grounds, GroundsTextId, view.OpenGlobalPanel1);
        var coaches = BarButton(bar, "Coaches", Theme.PanelHeader, MainPictures.Coach, CoachTextId, view.OpenExpertPanel);
        view.RedIcon = RedPoint(coaches);
        var shop = BarButton(bar, "Shop", Theme.Praise, MainPictures.Shop, ShopTextId, view.OnShopBtnClick);
        view.ShopRedPoint = RedPoint(shop);
        var tasks = BarButton(bar, "Tasks", Theme.Gold, MainPictures.Tasks, TasksTextId, view.OpenAchievement);
        view.taskRedPoint = RedPoint(tasks);
        // Starts with the locked look, a grey face and a padlock; DrivingFace adds the coloured
        // face on top of it.
        var drive = BarButton(bar, "Driving", Theme.Disabled, MainPictures.Lock, DriveTextId, view.OnDrivingBtnClick);
        view.drivingSimulationObj = drive.sceneObject;
        DrivingFace(drive, view);

        // Stacks from the bottom up: margin, the 128-unit bar, a gap, the 124-unit strip, a small
        // gap, then the event row. The strip and the event row share this value, so a taller bar
        // moves both.
        float stripBottom = Theme.SafeMargin + BarButtonHeight + Theme.SpaceM;
        var node = PanelBuilder.Place(PanelBuilder.Node(panel.transform, "TaskNode"), new Vector2(0.5f, 0f), new Vector2(Theme.ReferenceWidth - 2f * Theme.SafeMargin, StripHeight), new Vector2(0f, stripBottom));
        view.TaskNode = node.sceneObject;
        Strip(node, view);

        var events = PanelBuilder.Place(PanelBuilder.Node(panel.transform, "NodeRandomEvents"), new Vector2(0.5f, 0f), new Vector2(5f * IconRow, IconRow), new Vector2(0f, stripBottom + StripHeight + Theme.SpaceS));
        view.NodeRandomEvents = Column(events, vertical: false).transform;

        // Half the height up from the centre is the top edge: 62 units for the strip and 64 for
        // the driving button. As children of those nodes, the hands vanish with them.
        view.GuideHand = Hand(node, "GuideHand", new Vector2(0f, StripHeight / 2f));
        view.DrivingFinger = Hand(drive, "DrivingFinger", new Vector2(0f, BarButtonHeight / 2f));
    }

    // The strip: the task's text over its progress on the left, the reward on the right; the whole strip is its button.
    private static void Strip(RectTransform node, MainView view)
    {
        // The background is created first because the button needs it as the graphic that reacts
        // to taps.
        var back = PanelBuilder.Fill(node, StripBack, Theme.CellRadius);
        node.sceneObject.AddComponent<Shadow>();
        view.btnTask = node.sceneObject.AddComponent<Button>();
        view.btnTask.targetGraphic = back;
        view.btnTask.onClick.AddListener(view.OnTaskBtnClick);

        var desc = PanelBuilder.Place(PanelBuilder.Node(node.transform, "TaskDesc"), TopLeft, new Vector2(440f, 52f), new Vector2(Theme.SpaceM, -Theme.SpaceS));
        view.taskDesc = PanelBuilder.Label(desc, Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleLeft);

        // Holds the track, the two fills and the number as children, so switching off
        // taskProgressObj hides the whole bar at once.
        var progress = PanelBuilder.Place(PanelBuilder.Node(node.transform, "TaskProgress"), Vector2.Zero, new Vector2(StripBarWidth, MainView.GreenHeight), new Vector2(Theme.SpaceM, Theme.SpaceM));
        view.taskProgressObj = progress.sceneObject;
        PanelBuilder.Fill(PanelBuilder.Stretch(PanelBuilder.Node(progress.transform, "Track")), Theme.ProgressTrack, MainView.GreenHeight / 2f);
        // Orange is created before green and has the same place and size, so green covers it
        // wherever both are filled; the number comes last and stays readable over both.
        view.taskProgressOrange = ProgressFill(progress, "Orange", Orange);
        view.taskProgressGreen = ProgressFill(progress, "Green", Theme.Confirm);
        var value = PanelBuilder.Place(PanelBuilder.Node(progress.transform, "TaskValue"), new Vector2(0f, 0.5f), new Vector2(StripBarWidth, MainView.GreenHeight), new Vector2(0f, 0f));
        view.taskValue = PanelBuilder.Label(value, Theme.CaptionSize, Theme.Ink);

        var reward = PanelBuilder.Place(PanelBuilder.Node(node.transform, "Reward"), new Vector2(1f, 0.5f), new Vector2(200f, StripHeight - 2f * Theme.SpaceS), new Vector2(-Theme.SpaceS, 0f));
        var getText = PanelBuilder.Place(PanelBuilder.Node(reward.transform, "GetText"), new Vector2(0.5f, 1f), new Vector2(200f, 34f));
        view.getText = PanelBuilder.ByLanguage(PanelBuilder.Label(getText, Theme.CaptionSize, Theme.SecondaryInk), RewardTextId).sceneObject;
        // The position in this array is the index the view sees in taskRewardIcon: 0 diamond, 1
        // gold, 2 praise, 3 minute money. The node names count from 1 instead, so index 0 is
        // "RewardIcon1".
        string[] icons = [MainPictures.Diamond, MainPictures.Gold, MainPictures.Praise, MainPictures.MinuteMoney];
        view.taskRewardIcon = icons.Select((path, i) =>
        {
            // The four icons lie on the same spot and start hidden, so that showing one of them is
            // enough to mark the kind of reward.
            var icon = PanelBuilder.Place(PanelBuilder.Node(reward.transform, "RewardIcon" + (i + 1)), new Vector2(0f, 0f), new Vector2(52f, 52f), new Vector2(0f, Theme.SpaceS));
            PanelBuilder.Icon(icon, path);
            icon.sceneObject.SetActive(false);
            return (SceneObject?)icon.sceneObject;
        }).ToArray();
        // The amount starts at 56, which clears the 52-unit icon by 4, and takes the other 144 of
        // the 200 units.
        var amount = PanelBuilder.Place(PanelBuilder.Node(reward.transform, "RewardValue"), Vector2.Zero, new Vector2(200f - 56f, 52f), new Vector2(56f, Theme.SpaceS));
        view.taskRewardValue = PanelBuilder.Label(amount, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);

        // Stretched over the strip within a margin and hidden at first. It overlaps the task's
        // text and reward, so those have to be hidden when it is shown.
        var done = PanelBuilder.Stretch(PanelBuilder.Node(node.transform, "TextComplete"), Theme.SpaceM);
        view.textComplete = PanelBuilder.ByLanguage(PanelBuilder.Label(done, Theme.BodySize, Theme.Confirm), ChainDoneTextId).sceneObject;
        view.textComplete.SetActive(false);

        // The cue is created after the strip's other parts and so is drawn over them; its colour
        // has an alpha of 0.7, which lets them show through.
        var cue = PanelBuilder.Place(PanelBuilder.Node(node.transform, "TaskCue"), new Vector2(0.5f, 0.5f), new Vector2(120f, 120f));
        var spine = cue.sceneObject.AddComponent<SkeletonGraphic>();
        spine.skeletonDataAsset = new SkeletonData("TaskCue").Add(MainView.CueNewTask, 1.2f).Add(MainView.CueComplete, 0.8f).Add(MainView.CueCompleteLoop, 1f);
        spine.color = new Color(1f, 0.85f, 0.2f, 0.7f);
        view.taskCue = spine;
    }

    private static Image ProgressFill(RectTransform progress, string name, Color color)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(progress.transform, name), new Vector2(0f, 0.5f), new Vector2(StripBarWidth, MainView.GreenHeight));
        var image = PanelBuilder.Fill(rect, color, MainView.GreenHeight / 2f);
        // A filled image is cut off at a fraction of its width instead of being resized, so the
        // rounded shape keeps its 270 units at any progress.
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        // The fill is a display and leaves taps to the strip's button.
        image.raycastTarget = false;
        return image;
    }

    // Locked, the driving button is grey with a padlock; the unlocked face covers it once the levels open.
    private static void DrivingFace(RectTransform drive, MainView view)
    {
        // Relies on BarButton naming its child "Face"; if that name changes, Find returns nothing
        // and building the screen fails here.
        var face = RectTransform.Of(drive.transform.Find("Face")!.sceneObject);
        // Fills the whole locked face and is created after its padlock and caption, so switching
        // it on hides them without switching them off.
        var unlocked = PanelBuilder.Stretch(PanelBuilder.Node(face.transform, "Unlocked"));
        // Takes no taps of its own. Both faces belong to the same button and lead to the same
        // OnDrivingBtnClick.
        PanelBuilder.Fill(unlocked, Theme.VideoOffer, Theme.ButtonRadius).raycastTarget = false;
        BarFace(unlocked, MainPictures.Drive, DriveTextId);
        view.unlockDrivingObj = unlocked.sceneObject;
        unlocked.sceneObject.SetActive(false);
    }

    // Over the school: the money tips' start, the failed-practice flash and the coach-fragment animation.
    private static void BuildFlashes(RectTransform panel, MainView view)
    {
        // A point without size, just above the middle of the screen, that serves as the parent and
        // starting place of the money tips.
        view.startContent = PanelBuilder.Place(PanelBuilder.Node(panel.transform, "StartContent"), new Vector2(0.5f, 0.55f), Vector2.Zero).transform;
        view.flyItem = MainTemplates.MoneyTip;

        // Shares its anchor with the money tips and the fragment animation, so when several are
        // shown together they overlap, the later created one on top.
        var mistake = PanelBuilder.Place(PanelBuilder.Node(panel.transform, "ImageMistake"), new Vector2(0.5f, 0.55f), new Vector2(200f, 200f));
        PanelBuilder.Icon(mistake, MainPictures.Mistake);
        view.ImageMistake = mistake.sceneObject;
        mistake.sceneObject.SetActive(false);

        var fragment = PanelBuilder.Place(PanelBuilder.Node(panel.transform, "ExpertSpine"), new Vector2(0.5f, 0.55f), new Vector2(240f, 240f));
        var spine = fragment.sceneObject.AddComponent<SkeletonGraphic>();
        spine.skeletonDataAsset = new SkeletonData("ExpertSpine").Add("suipian", 1.5f);
        spine.color = Theme.PanelHeader;
        view.expertSpine = spine;
        // The whole node is switched off, not just the animation, so the view has to activate it
        // before playing a clip.
        fragment.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds one row of a side column and returns two handles: Root to show or hide the button
    /// with its caption, and Face to hang badges on the circle.
    /// </summary>
    private static (SceneObject Root, RectTransform Face) SideButton(RectTransform parent, string name, Vector2 corner, int row, Color color, string glyph, int textId, Action onClick)
    {
        // Offsets point inwards: a corner at x 1 gets a negative margin and one at x 0 a positive
        // one, so one method serves both columns.
        float x = corner.X > 0.5f ? -Theme.SafeMargin : Theme.SafeMargin;
        // Row 0 starts one medium gap below the top and row 2 lies two SideSteps lower. The root
        // is 118 units high, circle and caption together.
        var root = PanelBuilder.Place(PanelBuilder.Node(parent.transform, name), corner, new Vector2(SideCircle, SideCircle + SideLabel), new Vector2(x, -Theme.SpaceM - row * SideStep));
        var face = RoundButton(root, "Face", color, glyph, onClick).Face;
        // Gives the circle its place at the top of the root, which RoundButton leaves to its
        // caller.
        PanelBuilder.Place(face, new Vector2(0.5f, 1f), new Vector2(SideCircle, SideCircle));
        // Wider than the circle by a medium gap on either side, to give longer translations room
        // before the text has to shrink.
        var label = PanelBuilder.Place(PanelBuilder.Node(root.transform, "Label"), new Vector2(0.5f, 0f), new Vector2(SideCircle + 2f * Theme.SpaceM, SideLabel));
        var text = PanelBuilder.Label(label, Theme.CaptionSize, Color.white);
        // Sets how far automatic sizing may shrink a caption that does not fit.
        text.resizeTextMinSize = Theme.SmallSize;
        Outlined(PanelBuilder.ByLanguage(text, textId));
        return (root.sceneObject, face);
    }

    /// <summary>
    /// The tap handler and the shadow sit on the circle itself, so a caption next to it is not part
    /// of the button.
    /// </summary>
    private static (Button Button, RectTransform Face) RoundButton(RectTransform parent, string name, Color color, string glyph, Action onClick)
    {
        var face = PanelBuilder.Node(parent.transform, name);
        // The radius is half of SideCircle, 44, which makes a full circle at the 88 units of a
        // side button.
        var fill = PanelBuilder.Fill(face, color, SideCircle / 2f);
        face.sceneObject.AddComponent<Shadow>();
        var button = face.sceneObject.AddComponent<Button>();
        button.targetGraphic = fill;
        button.onClick.AddListener(onClick);
        Glyph(face, glyph);
        return (button, face);
    }

    private static RectTransform BarButton(RectTransform bar, string name, Color color, string glyph, int textId, Action onClick)
    {
        // Sets the height alone; the place in the bar is left to the layout group on the parent.
        var rect = UiBuild.Sized(PanelBuilder.Node(bar.transform, name), height: BarButtonHeight);
        // Darkens the three colour parts by the same share and keeps the alpha. With a share of
        // 0.2, for instance, a red of 0.5 would become 0.4.
        var edge = new Color(color.r * (1f - Theme.EdgeDarkening), color.g * (1f - Theme.EdgeDarkening), color.b * (1f - Theme.EdgeDarkening), color.a);
        PanelBuilder.Fill(rect, edge, Theme.ButtonRadius).sceneObject.AddComponent<Shadow>();
        var face = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Face"));
        // Raises the bottom of the face by ButtonEdge, so a strip of the darker fill below stays
        // visible and gives the button its raised edge.
        face.offsetMin = new Vector2(0f, Theme.ButtonEdge);
        var button = rect.sceneObject.AddComponent<Button>();
        // The button sits on the outer node but reacts through the face, so a tap changes the
        // face's look and leaves the edge alone.
        button.targetGraphic = PanelBuilder.Fill(face, color, Theme.ButtonRadius);
        button.onClick.AddListener(onClick);
        BarFace(face, glyph, textId);
        return rect;
    }

    // A bar button's face: its pictogram at the top, its name below.
    private static void BarFace(RectTransform face, string glyph, int textId)
    {
        // Also used for the unlocked driving face, so a change to these places keeps its two looks
        // lined up.
        var icon = PanelBuilder.Place(PanelBuilder.Node(face.transform, "Glyph"), new Vector2(0.5f, 1f), new Vector2(BarIcon, BarIcon), new Vector2(0f, -Theme.SpaceM));
        PanelBuilder.Icon(icon, glyph);
        var label = PanelBuilder.Place(PanelBuilder.Node(face.transform, "Label"), new Vector2(0.5f, 0f), new Vector2(BarLabelWidth, 40f), new Vector2(0f, Theme.SpaceS));
        var text = PanelBuilder.Label(label, Theme.CaptionSize, Color.white);
        text.resizeTextMinSize = Theme.SmallSize;
        PanelBuilder.ByLanguage(text, textId);
    }

    /// <summary>
    /// Leaves 20 units free on each side: a pictogram of 48 in an 88-unit circle and of 24 in the
    /// 64-unit options button.
    /// </summary>
    private static void Glyph(RectTransform face, string path) => PanelBuilder.Icon(PanelBuilder.Stretch(PanelBuilder.Node(face.transform, "Glyph"), 20f), path);

    /// <summary>
    /// Returns the strip, to show or hide it, and its text, to write the time left. Nothing here
    /// counts down; the view fills in the time.
    /// </summary>
    private static (SceneObject Strip, Text Time) BoostStrip(RectTransform top, string name, int row, float firstTop, Color color, string glyph)
    {
        // Row n lies n times 48 plus the small gap below firstTop, so the strips keep fixed places
        // and a hidden one leaves a hole instead of moving the others up.
        var strip = PanelBuilder.Place(PanelBuilder.Node(top.transform, name + "Progress"), TopLeft, new Vector2(BoostWidth, BoostHeight), new Vector2(Theme.SafeMargin, firstTop - row * (BoostHeight + Theme.SpaceS)));
        PanelBuilder.Fill(strip, color, BoostHeight / 2f).raycastTarget = false;
        var icon = PanelBuilder.Place(PanelBuilder.Node(strip.transform, "Icon"), new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(Theme.SpaceS, 0f));
        PanelBuilder.Icon(icon, glyph);
        // Anchored to the right edge and 120 units wide, 176 less 56, which keeps the text clear
        // of the 36-unit icon on the left.
        var time = PanelBuilder.Place(PanelBuilder.Node(strip.transform, "Time"), new Vector2(1f, 0.5f), new Vector2(BoostWidth - 56f, BoostHeight), new Vector2(-Theme.SpaceS, 0f));
        var text = PanelBuilder.Label(time, Theme.CaptionSize, Color.white);
        strip.sceneObject.SetActive(false);
        return (strip.sceneObject, text);
    }

    /// <summary>
    /// The positive offset lets the point stick out 2 units past the top right corner. It starts
    /// hidden and is returned so the view can switch it on.
    /// </summary>
    private static SceneObject RedPoint(RectTransform face)
    {
        var point = PanelBuilder.Place(PanelBuilder.Node(face.transform, "RedPoint"), TopRight, new Vector2(Theme.RedPointSize, Theme.RedPointSize), new Vector2(2f, 2f));
        PanelBuilder.Icon(point, MainPictures.RedPoint);
        point.sceneObject.SetActive(false);
        return point.sceneObject;
    }

    /// <summary>
    /// The offset is measured from the parent's centre, so zero puts the hand in the middle. It
    /// starts hidden, whatever its parent's state.
    /// </summary>
    private static SceneObject Hand(RectTransform parent, string name, Vector2 offset)
    {
        var hand = PanelBuilder.Place(PanelBuilder.Node(parent.transform, name), new Vector2(0.5f, 0.5f), new Vector2(HandSize, HandSize), offset);
        PanelBuilder.Icon(hand, MainPictures.Hand);
        hand.sceneObject.SetActive(false);
        return hand.sceneObject;
    }

    /// <summary>
    /// Lays out a row as well as a column, depending on the flag, and returns the rect it was given
    /// so that calls can be chained.
    /// </summary>
    private static RectTransform Column(RectTransform rect, bool vertical)
    {
        HorizontalOrVerticalLayoutGroup group = vertical ? rect.sceneObject.AddComponent<VerticalLayoutGroup>() : rect.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = Theme.SpaceS;
        // A column fills from its top edge downwards, while a row spreads out evenly from its
        // middle as icons are added.
        group.childAlignment = vertical ? TextAnchor.UpperCenter : TextAnchor.MiddleCenter;
        // Children keep their own sizes and are not stretched to fill the space, so the icons the
        // view adds must come with a size.
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        return rect;
    }

    // Labels over the school keep a dark outline so they read on any ground.
    private static void Outlined(Text text) => text.sceneObject.AddComponent<Outline>();
}
