/*
 * Builds and runs the billboard's upgrade window. AdPanel.Build puts AdRoot and AdView on one
 * object and fills the view's references from the shared upgrade window, and AdRoot starts the
 * context that pairs the view with AdMediator. The view reads level, student rate and price from
 * the user model, while the mediator calls its refresh methods when application events arrive.
 * They depend on costCount: RefreshInfo sets it, and the mask and the payment read it, so the
 * price has to be refreshed before affordability is judged.
 */
using System.Numerics;
using Engine;
using Engine.Mvc;
using Engine.UI;
using Library;
using Library.API.Event;
using Marvek.Battle;
using Marvek.Model;
using Marvek.World;
using static Marvek.UI.Building.TotalManageRows;

namespace Marvek.UI.Building;

public sealed class AdRoot : PanelRoot
{
    public override void Awake() => _ = new AdContext(this);
}

public sealed class AdContext : PanelContext
{
    public AdContext(ContextView view)
        : base(view)
    {
    }

    /// <summary>
    /// This pairing gives the view its event-driven refresh; without it the panel would update only
    /// when enabled, when the extra gold view closes and after a tap.
    /// </summary>
    protected override void mapBindings() => mediationBinder.Bind<AdView>().To<AdMediator>();
}

/// <summary>
/// The billboard panel: the billboard's level and the students arriving per round, and its upgrade for gold.
/// During the tutorial's billboard step it points at the price, and the first upgrade ends that step.
/// </summary>
public sealed class AdView : PanelView
{
    /// <summary>
    /// The phrase with this id is joined straight onto the number in customCount, with no space
    /// added here.
    /// </summary>
    public const int StudentRateTextId = 31;
    public const int HallBuildingId = 3;
    /// <summary>
    /// Name looked up under the world's BuildingNode to hide the tutorial marker; if the scene
    /// object is renamed, the lookup ends in the warning of HideBillboardMarker.
    /// </summary>
    public const string BillboardObject = "billboards";

    public Text? textLevel { get; set; }

    public Text? totalLevel { get; set; }

    public Text? customCount { get; set; }

    public Image? levelProgress { get; set; }

    public Image? customProgress { get; set; }

    public Text? costNum { get; set; }

    public SceneObject? btnCost { get; set; }

    /// <summary>
    /// Price of the next level, written by RefreshInfo. At the top level it keeps its last value,
    /// as the button is hidden and no new price is read.
    /// </summary>
    public double costCount { get; private set; }

    public SceneObject? btnMask { get; set; }

    /// <summary>
    /// Hand of the tutorial's billboard step, switched on by ResetView and off by
    /// FinishBillboardStep. handObj is a separate hand that only ShowGuide turns on.
    /// </summary>
    public SceneObject? GuideHand { get; set; }

    public SceneObject? GuideHandMask { get; set; }

    public AudioClip? OpenAdio { get; set; }

    public AudioClip? CloseAdio { get; set; }

    public AudioClip? UpdateAdio { get; set; }

    public SceneObject? handObj { get; set; }

    private static UserModelManager? Users => DataVO.instance?.userModelManager;

    private static GameControl? World => GameControl.instance;

    public override void OnEnable()
    {
        base.OnEnable();
        // Paired with the removal in OnDisable, so a closed panel does not react and reopening
        // does not add a second listener.
        ListenerManager.Add(GEventType.ExtraGoldViewClose, OnExtraGoldViewClose);
        Play(OpenAdio);
        // Hides a hand left from an earlier opening; ShowGuide has to ask for it again after the
        // panel is enabled.
        handObj?.SetActive(false);
        ResetView();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        ListenerManager.Remove(GEventType.ExtraGoldViewClose, OnExtraGoldViewClose);
    }

    /// <summary>Shows the billboard afresh and, during the tutorial's billboard step, points at its price.</summary>
    public void ResetView()
    {
        // The order matters: RefreshInfo sets costCount, which RefreshAffordability then compares
        // with the player's means.
        RefreshInfo();
        RefreshAffordability();
        // With no world or no guide controller the left side is null and so unequal, which also
        // returns here; the code below can therefore use World.GuideController without a null
        // check.
        if (World?.GuideController?.CurGuideStep != GuidingStepType.Billboard)
        {
            return;
        }

        App.Instance?.Trigger(GameEvent.GUIDE_HAND_EVENT, (object)false);
        World.GuideController.GuideMaiDian(303, "新手教学步骤3-3");
        GuideHand?.SetActive(true);
        GuideHandMask?.SetActive(true);
    }

    public void RefreshInfo()
    {
        if (Users is not { } users)
        {
            return;
        }

        int level = users.GetAdBuildingLv();
        int max = users.GetAdBuildingMaxLv();
        ShowLevel(textLevel, totalLevel, levelProgress, level, max);
        SetText(customCount, Number(users.GetTotalRoleCreatingSpeed()) + Language(StudentRateTextId));
        SetFill(customProgress, 1f);
        // At the top level there is no next price to show, so the button goes and the method ends
        // before costCount and costNum are touched.
        if (level >= max)
        {
            btnCost?.SetActive(false);
            return;
        }

        btnCost?.SetActive(true);
        costCount = PriceOrNone(users.GetAdUpgradeCostByAdBuildingLv());
        SetText(costNum, PriceText(costCount));
    }

    /// <summary>
    /// The mask is the exact opposite of CanPress: it covers the button while a press is not
    /// allowed and sends taps to OnMaskClik instead.
    /// </summary>
    public void RefreshAffordability() => btnMask?.SetActive(!GoldShort.CanPress(GoldShortSite.AdPanel, costCount));

    public void ShowGuide() => handObj?.SetActive(true);

    public void OnUpgradeBtnClick()
    {
        // OnTap is asked first, whatever the state of the model, and only its Pay answer spends
        // gold here. Without a user model nothing is charged or raised.
        if (GoldShort.OnTap(GoldShortSite.AdPanel, costCount) == GoldShortRoad.Pay && Users is { } users)
        {
            Play(UpdateAdio);
            // Gold is taken before the level rises, because a level change leads to RefreshInfo,
            // which replaces costCount with the price of the following level.
            users.AddGold(-costCount);
            int level = users.AddAdBuildingLv();
            App.Instance?.Trigger(GameEvent.EVENT_BTN_CLICK_SPINE, (object)PointerPosition(Engine));
            // Two conditions end the tutorial step: the level returned by the upgrade is above 1,
            // and the guiding model still stands at the billboard step. ResetView asks the world's
            // guide controller instead, so both sources have to agree on the step.
            if (level > 1 && DataVO.instance?.guidingManager?.GetGuidingModel().curGuideStep == GuidingStepType.Billboard)
            {
                FinishBillboardStep();
            }
        }

        // Runs after unpaid taps too, so the mask matches the gold and price whichever road OnTap
        // chose.
        RefreshAffordability();
    }

    public void OnMaskClik() => GoldShort.OnMaskTap(GoldShortSite.AdPanel);

    public void OnCloseBtnClick()
    {
        UIManager.Instance?.CloseUI(true);
        Play(CloseAdio);
    }

    // The tutorial moves on: four more students come, the camera turns to the hall, the panel closes.
    private void FinishBillboardStep()
    {
        // Held in a local so that the whole sequence works on one world, even if the static
        // instance changes on the way.
        var world = World;
        world?.GuideMaiDian(304, "新手教学步骤3-4");
        world?.RoleController?.CreateNextGuideRoles();
        // Without a camera or a hall only the turn is skipped; the step still advances and the
        // panel still closes.
        if (MotionCamera.instance is { } camera)
        {
            camera.ChangeToGuide();
            if (DataVO.instance?.buildingManager?.GetBuildingById(HallBuildingId) is { } hall)
            {
                camera.LookAtTarget(hall.transform, null);
            }
        }

        world?.GuideController?.UpdateCurStepData();
        GuideHand?.SetActive(false);
        GuideHandMask?.SetActive(false);
        UIManager.Instance?.CloseUI(true);
        HideBillboardMarker(world);
    }

    // The marker is the first child of the billboard's second child; a scene laid out otherwise keeps its objects.
    private static void HideBillboardMarker(GameControl? world)
    {
        var billboard = world?.BuildingNode?.Find(BillboardObject);
        // The counts are checked before the indexes are used: GetChild(1) needs two children and
        // GetChild(0) needs one. A missing world, building node or billboard fails the same
        // pattern and reaches the warning.
        if (billboard is { childCount: > 1 } && billboard.GetChild(1) is { childCount: > 0 } holder)
        {
            holder.GetChild(0).sceneObject.SetActive(false);
            return;
        }

        Log.Warning("AdView: the billboard has no tutorial marker where the scene keeps it; nothing is hidden.");
    }

    private void OnExtraGoldViewClose(GEventData? data) => RefreshAffordability();
}

/// <summary>Refreshes the billboard panel when the billboard's level, the gold or the publicity boost changes, and shows its guide hand when asked.</summary>
public sealed class AdMediator : PanelMediator
{
    [Inject]
    public AdView? view { get; set; }

    public IEventHandler? EventRefreshInfo { get; private set; }

    public IEventHandler? EventRefreshGoldHandle { get; private set; }

    public IEventHandler? EventShowGuideHandle { get; private set; }

    public IEventHandler? EventRefreshCount { get; private set; }

    public override void OnRegister()
    {
        // Returning early leaves the four handles null, which OnRemove accepts.
        if (view is null || App.Instance is not { } app)
        {
            Log.Error("AdMediator needs its view and the application object; the billboard panel does not refresh.");
            return;
        }

        EventRefreshInfo = app.On(Config.APP_EVENT_DATA_USER_AD_BUILDING_LV_CHANGED, (_, _) => view.RefreshInfo());
        // A gold change cannot alter the level or the price, so only the mask is worked out again.
        EventRefreshGoldHandle = app.On(Config.APP_EVENT_TWEEN_GOLD, (_, _) => view.RefreshAffordability());
        EventShowGuideHandle = app.On(Config.APP_EVENT_AD_PANEL_SHOW_GUIDE, (_, _) => view.ShowGuide());
        // The publicity boost affects the student rate, which RefreshInfo reads and shows.
        EventRefreshCount = app.On(Config.EVENT_REFRESH_PUBLICITY, (_, _) => view.RefreshInfo());
    }

    /// <summary>
    /// Cancelling stops the callbacks from reaching a view that is going away; clearing the handles
    /// makes a second call do nothing.
    /// </summary>
    public override void OnRemove()
    {
        EventRefreshInfo?.Cancel();
        EventRefreshGoldHandle?.Cancel();
        EventShowGuideHandle?.Cancel();
        EventRefreshCount?.Cancel();
        EventRefreshInfo = EventRefreshGoldHandle = EventShowGuideHandle = EventRefreshCount = null;
    }
}

/// <summary>The billboard panel's template.</summary>
public static class AdPanel
{
    public const int DescriptionTextId = 207;

    public static void Build(SceneObject root)
    {
        root.AddComponent<AdRoot>();
        // The view has to exist before the window is built, because its tap methods are handed to
        // UpgradeWindows.Build.
        var view = root.AddComponent<AdView>();
        var built = UpgradeWindows.Build(root, BillboardTextId, DescriptionTextId, BillboardIcon, FlowIcon, view.OnUpgradeBtnClick, view.OnMaskClik, view.OnCloseBtnClick);
        view.openAni = true;
        view.ctlNode = built.Window.Window.transform;
        var card = built.Card;
        view.textLevel = card.TextLevel;
        view.totalLevel = card.TotalLevel;
        view.levelProgress = card.LevelProgress;
        view.customCount = card.CustomCount;
        view.customProgress = card.CustomProgress;
        view.btnCost = card.BtnCost;
        view.costNum = card.CostNum;
        view.btnMask = card.BtnMask;
        // Two hands sit on the same price: this one for ShowGuide, the next for the tutorial step,
        // so each can be switched without the other.
        view.handObj = Hand(card.Price, "Hand");
        view.GuideHand = Hand(card.Price, "GuideHand");
        view.GuideHandMask = CloseCover(built.Window);
        view.UpdateAdio = Clip(SoundType.Money);
        view.OpenAdio = Clip(SoundType.Open);
        view.CloseAdio = Clip(SoundType.Close);
    }

    // During the tutorial step the price is the only way on: a cover keeps the close button from taps.
    private static SceneObject CloseCover(PanelWindow window)
    {
        // The cover takes the close button's parent, size and anchored position. It lies exactly
        // over the button only while the button is also placed from the top right corner, the (1,
        // 1) passed below.
        var close = RectTransform.Of(window.Close.sceneObject);
        // A sibling drawn over the button, so its taps stop there instead of reaching the button.
        var cover = PanelBuilder.Place(PanelBuilder.Node(close.transform.parent!, "GuideHandMask"), Vector2.One, close.sizeDelta, close.anchoredPosition);
        PanelBuilder.Fill(cover, Theme.Dim, Theme.ButtonRadius);
        // Starts hidden so the panel can be closed normally; ResetView shows it for the tutorial
        // step and FinishBillboardStep hides it again.
        cover.sceneObject.SetActive(false);
        return cover.sceneObject;
    }
}
