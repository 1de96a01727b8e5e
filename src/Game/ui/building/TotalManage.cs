/*
 * Connects the hub's management tab to the player's data. The root creates a context that pairs
 * the view with its mediator, and the mediator's OnRegister subscribes to the hub, the view and
 * the app. Opening the tab builds a fresh TotalManageModel from the design tables and the player's
 * car level and hands it to the view. A level-up comes back from the view as an event carrying
 * such a model; the mediator takes the gold, raises the level and opens the tab again with a new
 * record. OnRemove undoes the subscriptions.
 */
using System.Globalization;
using Engine;
using Engine.Mvc;
using Library;
using Library.API.Event;
using lo;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;
using Marvek.UI.Hub;

namespace Marvek.UI.Building;

public sealed class TotalManageRoot : PanelRoot
{
    public override void Awake() => _ = new TotalManageContext(this);
}

public sealed class TotalManageContext : PanelContext
{
    public TotalManageContext(ContextView view)
        : base(view)
    {
    }

    /// <summary>
    /// Without this pairing no mediator would listen for the tab's events.
    /// </summary>
    protected override void mapBindings() => mediationBinder.Bind<TotalManageView>().To<TotalManageMediator>();
}

/// <summary>The school car as the management tab shows it, built afresh at each opening.</summary>
public sealed class TotalManageModel
{
    public string carName { get; set; } = string.Empty;

    public string carIntroduction { get; set; } = string.Empty;

    /// <summary>The income multiplier, shown as "x{0}".</summary>
    public int totalProfit { get; set; }

    /// <summary>The gold price of the next level; not a number when its cost row is missing.</summary>
    public double consumeNum { get; set; }

    /// <summary>
    /// 0 when the table's text is not a number, which blocks levelling up.
    /// </summary>
    public int maxLv { get; set; }

    public int carLv { get; set; }

    public string picname { get; set; } = string.Empty;
}

public static class TotalManageEvent
{
    /// <summary>
    /// Sent on the view's own dispatcher, not the context's, with a TotalManageModel as its data;
    /// CarLevelUp ignores the event if the data is anything else.
    /// </summary>
    public const string CAR_LEVELUP = "CarlevelUp";
}

/// <summary>
/// Opens and closes the management tab with the hub's tab events, builds the car record, levels the car up,
/// and passes gold changes, entrance level changes and the car guide's hand on to the view.
/// </summary>
public sealed class TotalManageMediator : PanelMediator
{
    public const int CarBuildingId = 16;

    [Inject]
    public TotalManageView? view { get; set; }

    public DataVO? datavo { get; private set; }

    /// <summary>
    /// The three handles are kept because two of their handlers are lambdas, which could not be
    /// named again to unsubscribe; OnRemove cancels them.
    /// </summary>
    public IEventHandler? EventRefreshInfo { get; private set; }

    public IEventHandler? EventRefreshGoldHandle { get; private set; }

    public IEventHandler? OtherGuideEventHandler { get; private set; }

    public override void OnRegister()
    {
        datavo = DataVO.instance;
        // Returns before any subscription is made, so the handlers below can rely on the view
        // being there.
        if (view is null)
        {
            Log.Error("TotalManageMediator was registered without its view; the management tab stays empty.");
            return;
        }

        dispatcher.AddListener(GlobalPanelEvent.OPEN_TOTAL_MANAGE, OpenPanel);
        // The hub's other two tabs close this one, so opening either of them needs no separate
        // close event.
        dispatcher.AddListener(GlobalPanelEvent.OPEN_TOTAL_BUILDING, ClosePanel);
        dispatcher.AddListener(GlobalPanelEvent.OPEN_TOTAL_DETAILS, ClosePanel);
        dispatcher.AddListener(GlobalPanelEvent.SHOW_MANGE_GUIDE, SHowHand);
        view.dispatcher.AddListener(TotalManageEvent.CAR_LEVELUP, CarLevelUp);
        var app = App.Instance;
        EventRefreshInfo = app?.On(Config.APP_EVENT_DATA_USER_DOOR_LV_CHANGED, (_, _) => view.RefreshDoorInfo());
        // A change of gold can make the entrance's and the billboard's upgrades payable or not, so
        // both are judged again.
        EventRefreshGoldHandle = app?.On(Config.APP_EVENT_TWEEN_GOLD, (_, _) =>
        {
            view.ReFreshJudgeCanCostUpgrade();
            view.ReFreshADJudgeCanCostUpgrade();
        });
        OtherGuideEventHandler = app?.On(GameEvent.OTHER_GUIDE_HAND_EVENT, OtherGuideEvent);
        // The tab starts closed and waits for OPEN_TOTAL_MANAGE.
        ClosePanel();
    }

    public override void OnRemove()
    {
        dispatcher.RemoveListener(GlobalPanelEvent.OPEN_TOTAL_MANAGE, OpenPanel);
        dispatcher.RemoveListener(GlobalPanelEvent.OPEN_TOTAL_BUILDING, ClosePanel);
        dispatcher.RemoveListener(GlobalPanelEvent.OPEN_TOTAL_DETAILS, ClosePanel);
        dispatcher.RemoveListener(GlobalPanelEvent.SHOW_MANGE_GUIDE, SHowHand);
        view?.dispatcher.RemoveListener(TotalManageEvent.CAR_LEVELUP, CarLevelUp);
        // Each handle is null when there was no App at registration, hence the null checks.
        EventRefreshInfo?.Cancel();
        EventRefreshGoldHandle?.Cancel();
        OtherGuideEventHandler?.Cancel();
        EventRefreshInfo = EventRefreshGoldHandle = OtherGuideEventHandler = null;
    }

    /// <summary>The car record for the player's car level; null when the tables or the record are not loaded.</summary>
    public TotalManageModel? BuildModel()
    {
        if (datavo?.configDataManager is not { } tables || datavo.userModelManager is not { } users)
        {
            Log.Error("TotalManageMediator: the model root is not loaded; the school car is not shown.");
            return null;
        }

        if (tables.GetBaseBuildingById(CarBuildingId) is not { } row)
        {
            Log.Error("TotalManageMediator: the design tables have no school car (building 16); it is not shown.");
            return null;
        }

        int level = users.GetUserModel().carLv;
        // A missing car row is tolerated: name, introduction and picture become empty strings, and
        // the tab still opens.
        var car = tables.GetBaseCarInfoByLvid(level);
        int maxLv = MaxLevel(row);
        return new TotalManageModel
        {
            carLv = level,
            maxLv = maxLv,
            totalProfit = Multiplier(tables.GetBaseBuildingLvByCondition(row.moneyLvId, level)),
            // At the top level there is no next price to look up.
            consumeNum = level < maxLv ? Price(tables, row, level) : 0,
            carName = Language(tables, car?.nameId),
            carIntroduction = Language(tables, car?.introductionId),
            picname = car?.picname ?? string.Empty,
        };
    }

    private static string Language(ConfigDataManager tables, int? id) => id is { } textId ? tables.GetLanguageById(textId) ?? string.Empty : string.Empty;

    /// <summary>
    /// Turns a percentage into a whole multiplier by integer division: "250" gives 250 / 100 + 1 =
    /// 3, and "50" gives 1. A missing step or unreadable text also gives 1.
    /// </summary>
    private static int Multiplier(ArchitectureLevel? step) =>
        int.TryParse(step?.typeValyue1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int percent) ? percent / 100 + 1 : 1;

    /// <summary>
    /// Reads the part before the first '|', so "50|60" gives 50. Null or unreadable text gives 0,
    /// and with that no level counts as below the top.
    /// </summary>
    private static int MaxLevel(Architecture row)
    {
        string first = (row.maxValue ?? string.Empty).Split('|')[0];
        if (int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out int max))
        {
            return max;
        }

        Log.Error($"TotalManageMediator: the school car's highest level \"{row.maxValue}\" is not a number; the car cannot level up.");
        return 0;
    }

    // The price row times the car's whole price factor; a missing or broken row leaves no price, so no level-up.
    private static double Price(ConfigDataManager tables, Architecture row, int level)
    {
        // The row is looked up by the current level and holds the price of leaving it. The
        // invariant parse also accepts exponents: "1.5E3" with a factor of 2 gives 3000. Infinite
        // values are rejected like unreadable ones.
        if (tables.GetConsume(row.consumeId, level)?.currencyNumber is { } text
            && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double price) && double.IsFinite(price))
        {
            return price * (int)row.moneyCId;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "TotalManageMediator: the school car has no price for level {0} (cost row {1}); its level-up button stays off.", level, row.consumeId));
        // Not 0, which would read as a free level-up; NaN fails every ordinary comparison with an
        // amount of gold.
        return double.NaN;
    }

    /// <summary>
    /// When no model can be built the view is left as it is; BuildModel has already logged the
    /// reason.
    /// </summary>
    private void OpenPanel()
    {
        if (BuildModel() is { } model)
        {
            view?.OpenPanel(model);
        }
    }

    private void ClosePanel() => view?.ClosePanel();

    private void SHowHand() => view?.ShowHand();

    // Levels up only when the gold was really taken.
    private void CarLevelUp(Engine.Mvc.IEvent e)
    {
        // Level, top level and price all come from the record in the event, so what is charged is
        // the price in that record.
        if (e.data is not TotalManageModel model || datavo?.userModelManager is not { } users || model.carLv >= model.maxLv)
        {
            return;
        }

        if (!users.DeductionGold(model.consumeNum))
        {
            Log.Warning("TotalManageMediator: the school car's price could not be paid; its level stays.");
            return;
        }

        users.AddCarLevel();
        // Builds a new record, so the view gets the raised level and the next price.
        OpenPanel();
    }

    /// <summary>
    /// The sender itself carries the flag: true shows the hand, false hides it. With the tab hidden
    /// the event is dropped, not kept for later.
    /// </summary>
    private void OtherGuideEvent(object? sender, EventArgs e)
    {
        if (view is null || !view.sceneObject.activeInHierarchy || sender is not bool show)
        {
            return;
        }

        view.SetHand(show);
        // The guide step is finished as soon as the hand is shown, without waiting for a tap on
        // the level-up button.
        if (show && GameControl.instance?.GuideController is { IsOtherGuide: true, CurOtherGuideStep: OtherTipType.CarUpgrade } guide)
        {
            guide.FinishOtherGuide(OtherTipType.CarUpgrade, EventArgs.Empty);
        }
    }
}
