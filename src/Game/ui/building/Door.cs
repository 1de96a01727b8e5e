/*
 * Sells entrance levels for gold and shows how full the entrance is. DoorPanel.Build puts the root
 * and the view on one object and fills the view's widget properties; the root's context binds the
 * view to its mediator, which turns application events into calls on the view. RefreshInfo reads
 * the user model and stores the next price in costCount, and both the mask and the purchase work
 * from that stored price, so it has to run before them. A purchase changes only the model: the new
 * level and price reach the widgets when the level-changed event makes the mediator call
 * RefreshInfo.
 */
using Engine;
using Engine.Mvc;
using Engine.UI;
using Library;
using Library.API.Event;
using Marvek.Battle;
using Marvek.Model;
using static Marvek.UI.Building.TotalManageRows;

namespace Marvek.UI.Building;

public sealed class DoorRoot : PanelRoot
{
    /// <summary>
    /// The context is created for what its constructor sets up; no reference to it is kept here.
    /// </summary>
    public override void Awake() => _ = new DoorContext(this);
}

public sealed class DoorContext : PanelContext
{
    public DoorContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<DoorView>().To<DoorMediator>();
}

/// <summary>
/// The entrance panel: the entrance's level and how many students are inside against what it holds, and its
/// upgrade for gold. Its mask covers the price whenever the gold is short; no offer lifts it.
/// </summary>
public sealed class DoorView : PanelView
{
    public Text? textLevel { get; set; }

    public Text? totalLevel { get; set; }

    public Text? customCount { get; set; }

    public Image? levelProgress { get; set; }

    public Image? customProgress { get; set; }

    public Text? costNum { get; set; }

    public SceneObject? btnCost { get; set; }

    /// <summary>
    /// Price of the next level as of the last RefreshInfo below the top level. At the top level it
    /// is not updated and keeps its earlier value.
    /// </summary>
    public double costCount { get; private set; }

    public SceneObject? btnMask { get; set; }

    public AudioClip? UpdateAudio { get; set; }

    public AudioClip? OpenAdio { get; set; }

    public AudioClip? CloseAdio { get; set; }

    public SceneObject? handObj { get; set; }

    private static UserModelManager? Users => DataVO.instance?.userModelManager;

    /// <summary>
    /// RefreshInfo must come before RefreshAffordability, which compares the gold with the
    /// costCount that RefreshInfo has just set. The guide hand starts hidden on each opening until
    /// ShowGuide is called.
    /// </summary>
    public override void OnEnable()
    {
        base.OnEnable();
        Play(OpenAdio);
        RefreshInfo();
        handObj?.SetActive(false);
        RefreshAffordability();
    }

    public void RefreshInfo()
    {
        if (Users is not { } users)
        {
            return;
        }

        int level = users.GetDoorLv();
        int max = users.GetDoorMaxLv();
        int capacity = users.GetCustomCountByDoorLv();
        // Without a running game control the count falls back to 0, so the panel still opens.
        int inside = GameControl.instance?.roleInsideCount ?? 0;
        ShowLevel(textLevel, totalLevel, levelProgress, level, max);
        SetText(customCount, Number(inside) + "/" + Number(capacity));
        SetFill(customProgress, Share(inside, capacity));
        // Level and occupancy are already written, so a full entrance still shows them; only the
        // button goes. At level 10 of 10 the method ends here, at 9 of 10 it goes on to price the
        // last step.
        if (level >= max)
        {
            btnCost?.SetActive(false);
            return;
        }

        btnCost?.SetActive(true);
        costCount = PriceOrNone(users.GetDoorUpgradeCostByDoorLv());
        SetText(costNum, PriceText(costCount));
    }

    public void RefreshAffordability() => btnMask?.SetActive(!GoldShort.CanPress(GoldShortSite.DoorPanel, costCount));

    public void ShowGuide() => handObj?.SetActive(true);

    /// <summary>
    /// GoldShort decides what a tap leads to, and only the Pay road continues to the purchase. The
    /// gold is taken at the stored costCount before the level rises, because a RefreshInfo set off
    /// by the new level would replace costCount with the next price.
    /// </summary>
    public void OnUpgradeBtnClick()
    {
        handObj?.SetActive(false);
        if (GoldShort.OnTap(GoldShortSite.DoorPanel, costCount) != GoldShortRoad.Pay || Users is not { } users)
        {
            return;
        }

        Play(UpdateAudio);
        users.AddGold(-costCount);
        users.AddDoorLv();
        var app = App.Instance;
        app?.Trigger(GameEvent.ON_BUILDING_MONEYLEVELUP);
        app?.Trigger(GameEvent.EVENT_BTN_CLICK_SPINE, (object)PointerPosition(Engine));
        RefreshAffordability();
    }

    public void OnMaskClik() => GoldShort.OnMaskTap(GoldShortSite.DoorPanel);

    public void OnCloseBtnClick()
    {
        UIManager.Instance?.CloseUI(true);
        Play(CloseAdio);
    }
}

/// <summary>Refreshes the entrance panel when the entrance's level or the gold changes, and shows its guide hand when asked.</summary>
public sealed class DoorMediator : PanelMediator
{
    [Inject]
    public DoorView? view { get; set; }

    public IEventHandler? EventRefreshInfo { get; private set; }

    public IEventHandler? EventRefreshGoldHandle { get; private set; }

    public IEventHandler? EventShowGuideHandle { get; private set; }

    /// <summary>
    /// Without a view or application object nothing is subscribed and the three handles stay null,
    /// which OnRemove accepts.
    /// </summary>
    public override void OnRegister()
    {
        if (view is null || App.Instance is not { } app)
        {
            Log.Error("DoorMediator needs its view and the application object; the entrance panel does not refresh.");
            return;
        }

        EventRefreshInfo = app.On(Config.APP_EVENT_DATA_USER_DOOR_LV_CHANGED, (_, _) => view.RefreshInfo());
        EventRefreshGoldHandle = app.On(Config.APP_EVENT_TWEEN_GOLD, (_, _) => view.RefreshAffordability());
        EventShowGuideHandle = app.On(Config.APP_EVENT_DOORPANEL_SHOW_GUIDE, (_, _) => view.ShowGuide());
    }

    /// <summary>
    /// The handlers capture the view, so they are cancelled here; otherwise later events would
    /// still call a view whose mediator is gone.
    /// </summary>
    public override void OnRemove()
    {
        EventRefreshInfo?.Cancel();
        EventRefreshGoldHandle?.Cancel();
        EventShowGuideHandle?.Cancel();
        EventRefreshInfo = EventRefreshGoldHandle = EventShowGuideHandle = null;
    }
}

/// <summary>The entrance panel's template.</summary>
public static class DoorPanel
{
    public const int DescriptionTextId = 13;

    /// <summary>
    /// The view has to exist before UpgradeWindows.Build runs, since its methods are passed in as
    /// the button, mask and close handlers.
    /// </summary>
    public static void Build(SceneObject root)
    {
        root.AddComponent<DoorRoot>();
        var view = root.AddComponent<DoorView>();
        var built = UpgradeWindows.Build(root, EntranceTextId, DescriptionTextId, EntranceIcon, InsideIcon, view.OnUpgradeBtnClick, view.OnMaskClik, view.OnCloseBtnClick);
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
        view.handObj = Hand(card.Price, "Hand");
        view.UpdateAudio = Clip(SoundType.Money);
        view.OpenAdio = Clip(SoundType.Open);
        view.CloseAdio = Clip(SoundType.Close);
    }
}
