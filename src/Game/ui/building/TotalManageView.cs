/*
 * Shows and sells upgrades for the car, the entrance and the billboard. OnEnable fills the
 * entrance and billboard from the user data, while OpenPanel fills the car section from the model
 * it is given, and the car cannot be levelled before that. The refresh methods store the current
 * prices in costCount and adCostCount; the mask checks and the click handlers read those, so a
 * refresh has to come before its check. The entrance and billboard are paid for here, whereas a
 * car level-up is dispatched as an event and then animated by a coroutine.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;
using static Marvek.UI.Building.TotalManageRows;

namespace Marvek.UI.Building;

/// <summary>
/// The hub's management tab: the school car with its level-up and its turning show model, the entrance with
/// its capacity and the billboard with its flow of students, each with its price. It shows without the
/// window-open animation, as it is a part of the hub's window.
/// </summary>
public sealed class TotalManageView : PanelView
{
    public const int MaxLevelTextId = 151;
    public const int StudentRateTextId = 154;
    public const string CarIconFolder = "ui/carIcon";
    public const string UpgradeAnimation = "small";

    private const float GuideCheckSeconds = 0.25f;
    private const float AnimationDelaySeconds = 0.3f;
    /// <summary>
    /// Counted from the start of the level-up coroutine, not from the start of the spine animation.
    /// </summary>
    private const float RestoreSeconds = 2.5f;

    public Text? carIntroduction { get; set; }

    public RawImage? caricon { get; set; }

    public Text? carLevelUpBtnTxt { get; set; }

    public Button? carLevelUpBtnBtn { get; set; }

    public Text? carTextLevel { get; set; }

    public SceneObject? carLevelBtnMask { get; set; }

    public Text? totalProfit { get; set; }

    public SkeletonGraphic? upGradeSpine { get; set; }

    public AudioClip? UpgradeAudio { get; set; }

    public SceneObject? bg { get; set; }

    public SceneObject? maskCarUpgrade { get; set; }

    public Text? textLevel { get; set; }

    public Text? totalLevel { get; set; }

    public Text? customCount { get; set; }

    public Image? levelProgress { get; set; }

    public Image? customProgress { get; set; }

    public Text? costNum { get; set; }

    public SceneObject? btnCost { get; set; }

    public SceneObject? btnMask { get; set; }

    public Text? adTextLevel { get; set; }

    public Text? adTotalLevel { get; set; }

    public Text? adCustomCount { get; set; }

    public Image? adLevelProgress { get; set; }

    public Image? adCustomProgress { get; set; }

    public Text? adCostNum { get; set; }

    public SceneObject? adBtnCost { get; set; }

    public SceneObject? adBtnMask { get; set; }

    public SceneObject? HandObj { get; set; }

    public TotalManageModel? model { get; private set; }

    /// <summary>
    /// Set by RefreshDoorInfo only below the top level; at the top level it keeps its last value
    /// and btnCost is hidden instead.
    /// </summary>
    public double costCount { get; private set; }

    public double adCostCount { get; private set; }

    /// <summary>
    /// Pointer x at the last drag step, the base for the next rotation amount.
    /// </summary>
    public float moveX { get; private set; }

    private static UserModelManager? Users => DataVO.instance?.userModelManager;

    // Replaces the base hook: the tab is a part of the hub's window and does not pop open on its own.
    public override void OnEnable()
    {
        // Paired with the removal in OnDisable, so a hidden tab does not react to the event.
        ListenerManager.Add(GEventType.ExtraGoldViewClose, OnExtraGoldViewClose);
        RefreshDoorInfo();
        ReFreshJudgeCanCostUpgrade();
        RefreshAdBuildingInfo();
        ReFreshADJudgeCanCostUpgrade();
    }

    // A level-up cut short by leaving the tab must not leave the car covered.
    public override void OnDisable()
    {
        ListenerManager.Remove(GEventType.ExtraGoldViewClose, OnExtraGoldViewClose);
        RestoreAfterLevelUp();
        // Besides hiding the effect, this stops LateUpdate from placing it, as that runs only
        // while the spine object is active.
        upGradeSpine?.sceneObject.SetActive(false);
        base.OnDisable();
    }

    public override void LateUpdate()
    {
        if (upGradeSpine is { } spine && spine.sceneObject.activeSelf && caricon is not null)
        {
            // The spine is drawn in screen pixels with y down, while the world rectangle has y up,
            // so the top edge is the height minus yMax: with a height of 1000 and a yMax of 300, y
            // becomes 700. Doing this each frame keeps the effect on the car picture when the
            // layout moves.
            var world = RectTransform.Of(caricon.sceneObject).WorldRect();
            spine.rect = new ScreenRect(world.x, Engine.Screen.height - world.yMax, world.width, world.height);
        }
    }

    /// <summary>
    /// Stores the model that the car button, the gold check and the reopening after the extra gold
    /// view all read. It can be called again with the same model to redraw the car section.
    /// </summary>
    public void OpenPanel(TotalManageModel m)
    {
        upGradeSpine?.sceneObject.SetActive(true);
        upGradeSpine?.sceneObject.SetActive(false);
        HandObj?.SetActive(false);
        model = m;
        SetText(carIntroduction, m.carName + ":" + m.carIntroduction);
        SetText(totalProfit, "x" + Number(m.totalProfit));
        SetText(carTextLevel, "Lv." + Number(m.carLv));
        if (m.carLv < m.maxLv)
        {
            SetText(carLevelUpBtnTxt, PriceText(m.consumeNum));
            ShowCarButton(GoldShort.CanPress(GoldShortSite.Car, m.consumeNum));
        }
        else
        {
            // ShowCarButton is not used here because it would show the mask over a button that
            // cannot be pressed; at the top level both the press and the mask are off.
            SetPressable(carLevelUpBtnBtn, false);
            carLevelBtnMask?.SetActive(false);
            SetText(carLevelUpBtnTxt, Language(MaxLevelTextId));
        }

        LoadCarPicture(m.picname);
        sceneObject.SetActive(true);
        StartCoroutine(CarGuideCheck(m.carLv));
    }

    public void ClosePanel() => sceneObject.SetActive(false);

    public void ShowHand() => HandObj?.SetActive(true);

    public void SetHand(bool show) => HandObj?.SetActive(show);

    /// <summary>
    /// Re-reads level, capacity and price. Without user data it leaves the display and costCount as
    /// they were.
    /// </summary>
    public void RefreshDoorInfo()
    {
        if (Users is not { } users)
        {
            return;
        }

        int level = users.GetDoorLv();
        int max = users.GetDoorMaxLv();
        // The limit is the door level's own count plus the publicity bonus, so it can change
        // without a door upgrade.
        int capacity = users.GetCustomCountByDoorLv() + users.GetPublicityBonusRolesNum();
        int inside = GameControl.instance?.roleInsideCount ?? 0;
        ShowLevel(textLevel, totalLevel, levelProgress, level, max);
        SetText(customCount, Number(inside) + "/" + Number(capacity));
        SetFill(customProgress, Share(inside, capacity));
        if (level >= max)
        {
            btnCost?.SetActive(false);
            return;
        }

        btnCost?.SetActive(true);
        costCount = PriceOrNone(users.GetDoorUpgradeCostByDoorLv());
        SetText(costNum, PriceText(costCount));
    }

    public void RefreshAdBuildingInfo()
    {
        if (Users is not { } users)
        {
            return;
        }

        int level = users.GetAdBuildingLv();
        int max = users.GetAdBuildingMaxLv();
        ShowLevel(adTextLevel, adTotalLevel, adLevelProgress, level, max);
        SetText(adCustomCount, Number(users.GetTotalRoleCreatingSpeed()) + Language(StudentRateTextId));
        // The text shows a rate, which has no limit to measure against, so the bar is simply full.
        SetFill(adCustomProgress, 1f);
        if (level >= max)
        {
            adBtnCost?.SetActive(false);
            return;
        }

        adBtnCost?.SetActive(true);
        adCostCount = PriceOrNone(users.GetAdUpgradeCostByAdBuildingLv());
        SetText(adCostNum, PriceText(adCostCount));
    }

    /// <summary>The entrance's mask, and the car's button while the car can still level up.</summary>
    public void ReFreshJudgeCanCostUpgrade()
    {
        // Judges by the stored price, so after a level change RefreshDoorInfo must run first.
        btnMask?.SetActive(!GoldShort.CanPress(GoldShortSite.HubEntrance, costCount));
        if (model is { } m && m.carLv < m.maxLv)
        {
            // The gold check uses its own site, CarOnGoldChange, while OpenPanel and the tap use
            // Car; a rule set for one of them does not reach the other.
            ShowCarButton(GoldShort.CanPress(GoldShortSite.CarOnGoldChange, m.consumeNum));
        }
    }

    public void ReFreshADJudgeCanCostUpgrade() => adBtnMask?.SetActive(!GoldShort.CanPress(GoldShortSite.HubBillboard, adCostCount));

    /// <summary>
    /// Refreshes first, because the mask check reads the adCostCount that the refresh stores.
    /// </summary>
    public void ResetAD()
    {
        RefreshAdBuildingInfo();
        ReFreshADJudgeCanCostUpgrade();
    }

    public void OnCarlevelUpClick()
    {
        Play(UpgradeAudio);
        if (model is not { } m || m.carLv >= m.maxLv)
        {
            return;
        }

        // Only the Pay result goes on to the level-up; on any other result the car stays uncovered
        // and no event is sent.
        if (GoldShort.OnTap(GoldShortSite.Car, m.consumeNum) != GoldShortRoad.Pay)
        {
            return;
        }

        // The car stays covered until RestoreAfterLevelUp, which runs at the end of the coroutine
        // or when the tab is disabled.
        bg?.SetActive(false);
        maskCarUpgrade?.SetActive(true);
        // The view neither takes the gold nor raises carLv itself; it hands the model over with
        // the event.
        dispatcher.Dispatch(TotalManageEvent.CAR_LEVELUP, m);
        StartCoroutine(LevelUpAnimation());
    }

    public void OnUpgradeBtnClick()
    {
        // OnTap is evaluated first, so the tap reaches GoldShort even when there is no user data.
        if (GoldShort.OnTap(GoldShortSite.HubEntrance, costCount) != GoldShortRoad.Pay || Users is not { } users)
        {
            return;
        }

        Play(UpgradeAudio);
        // Charges the stored price, the same number that OnTap was asked about, before the level
        // goes up.
        users.AddGold(-costCount);
        users.AddDoorLv();
        ReFreshJudgeCanCostUpgrade();
    }

    public void OnADUpgradeBtnClick()
    {
        if (GoldShort.OnTap(GoldShortSite.HubBillboard, adCostCount) == GoldShortRoad.Pay && Users is { } users)
        {
            Play(UpgradeAudio);
            users.AddGold(-adCostCount);
            users.AddAdBuildingLv();
            // Sent only after a paid upgrade, with the pointer's position as the event's value.
            App.Instance?.Trigger(GameEvent.EVENT_BTN_CLICK_SPINE, (object)PointerPosition(Engine));
        }

        // Runs after unpaid taps too, so the level, price and mask match the user data whatever
        // the tap did.
        RefreshAdBuildingInfo();
        ReFreshADJudgeCanCostUpgrade();
    }

    /// <summary>
    /// Uses the same site as the button under the mask, so both kinds of tap are judged as the
    /// entrance.
    /// </summary>
    public void OnMaskClik() => GoldShort.OnMaskTap(GoldShortSite.HubEntrance);

    public void OnADMaskClik() => GoldShort.OnMaskTap(GoldShortSite.HubBillboard);

    public void OnBeginDrag(PointerEventData data) => moveX = data.position.X;

    /// <summary>Turns the school's show car by the pointer's sideways travel since the last step.</summary>
    public void OnDrag(PointerEventData data)
    {
        float x = data.position.X;
        // Sends only the travel since the last step: a move from x 300 to 312 sends 12, and the
        // next step counts from 312. The value is boxed as a float, so a receiver must unbox it as
        // one.
        App.Instance?.Trigger(Config.APP_EVENT_CAR_ROTATE, (object)(x - moveX));
        moveX = x;
    }

    public void OnDown(SceneObject target) => DebugController.DebugLog("OnDown:" + target.name);

    private void ShowCarButton(bool pressable)
    {
        SetPressable(carLevelUpBtnBtn, pressable);
        carLevelBtnMask?.SetActive(!pressable);
    }

    private void LoadCarPicture(string picname)
    {
        if (caricon is null)
        {
            return;
        }

        ModelData.LoadTexture(CarIconFolder, picname, caricon, texture =>
        {
            // The picture may be gone by the time the texture arrives, so it is checked again
            // here. A null texture leaves the current picture and its enabled flag unchanged.
            if (EngineObject.IsAlive(caricon) && texture is not null)
            {
                caricon.texture = texture;
                caricon.enabled = true;
            }
        }, "png");
    }

    private IEnumerator CarGuideCheck(int carLv)
    {
        yield return new WaitForSeconds(GuideCheckSeconds);
        // Uses the level given when the panel was opened. The guide starts only at level 1 or
        // below, and only if it has not been finished.
        if (carLv <= 1 && DataVO.instance?.guidingManager is { } guides && !guides.JudgeFinishedOtherGuiding(OtherTipType.CarUpgrade))
        {
            GameControl.instance?.GuideController?.DoOtherGuiding(OtherTipType.CarUpgrade);
        }
    }

    private IEnumerator LevelUpAnimation()
    {
        yield return new WaitForSeconds(AnimationDelaySeconds);
        if (upGradeSpine is { } spine)
        {
            spine.sceneObject.SetActive(true);
            // Clearing the track makes a repeated level-up play from the beginning; the final
            // false plays the animation once instead of looping it.
            spine.AnimationState?.ClearTrack(0);
            spine.AnimationState?.SetAnimation(0, UpgradeAnimation, false);
        }

        // The first wait is taken off, so the cover lifts 2.5 seconds after the start: 0.3 and
        // then 2.2.
        yield return new WaitForSeconds(RestoreSeconds - AnimationDelaySeconds);
        RestoreAfterLevelUp();
    }

    /// <summary>
    /// Sets fixed states rather than toggling, so the coroutine and OnDisable can both call it in
    /// either order.
    /// </summary>
    private void RestoreAfterLevelUp()
    {
        bg?.SetActive(true);
        maskCarUpgrade?.SetActive(false);
    }

    private void OnExtraGoldViewClose(GEventData? data)
    {
        // Redraws the price and button against the gold held after the view closes; before the
        // first OpenPanel there is no model to show.
        if (model is not null)
        {
            OpenPanel(model);
        }
    }
}
