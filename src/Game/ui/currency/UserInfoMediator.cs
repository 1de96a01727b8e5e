/*
 * Connects events on the string bus to calls on the currency bar's view. OnRegister looks up the
 * view and subscribes through On, which stores each subscription in the handlers list so that
 * OnRemove can cancel them. Fill must succeed once before Refresh has any effect, because Refresh
 * returns while userModel is null. Rewards arrive singly through Fly or as a list through FlyList,
 * and both end in the view's FlyReward, which does the crediting.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Library;
using Marvek.Battle;
using Library.API.Event;
using Marvek.Model;

namespace Marvek.UI;

/// <summary>
/// The currency bar's mediator: hears the player record's changes, the count-ups and every reward flight
/// on the string bus, from registration until removal, and tells the view.
/// </summary>
public sealed class UserInfoMediator : PanelMediator
{
    /// <summary>
    /// Seconds between the starts of two flights of one list. It is shorter than a flight, so they
    /// overlap: three items start at 0, 0.5 and 1 s, and their credits land at about 1.5, 2 and 2.5
    /// s.
    /// </summary>
    private const float ListFlightGap = 0.5f;
    private const float SignViewDelay = 2f;
    private const int SignBuilding = 6;

    private readonly List<IEventHandler> handlers = new();
    private UserInfoView? view;

    /// <summary>The player record, taken when the bar is filled; null until then.</summary>
    public UserModel? userModel { get; private set; }

    /// <summary>
    /// Looked up again at each use, so every caller has to cope with null.
    /// </summary>
    private static UserModelManager? Users => DataVO.instance?.userModelManager;

    public override void OnRegister()
    {
        // Without the view or the application nothing is subscribed, and the empty handlers list
        // leaves OnRemove with nothing to cancel.
        view = GetComponent<UserInfoView>();
        if (view is null || App.Instance is not { } app)
        {
            Log.Error("UserInfoMediator needs its view and the application object; the currency bar stays empty.");
            return;
        }

        On(app, Config.APP_EVENT_OPEN_USER_INFO_PANEL, _ => Fill());
        On(app, Config.APP_EVENT_DATA_USER_MODEL_CHANGED, _ => Refresh());
        On(app, Config.APP_EVENT_DATA_USER_MODEL_CHANGED_GOLD, _ => view.ShowGoldBalance());
        On(app, Config.APP_EVENT_DATA_USER_MODEL_CHANGED_DIAMOND, _ => view.ShowDiamondBalance());
        // The bus's sender argument is the payload here: a {before, after} pair for the count-ups,
        // a flight model or a list of items for the rewards.
        On(app, Config.APP_EVENT_TWEEN_GOLD, s => WithPair(s, view.TweenGold));
        On(app, Config.APP_EVENT_TWEEN_DIAMOND, s => WithPair(s, view.TweenDiamond));
        On(app, GameEvent.ON_FLY_VENDER_GOLD, s => Fly(s, Currency.Gold));
        On(app, GameEvent.ON_FLY_VENDER_DIAMOND, s => Fly(s, Currency.Diamond));
        On(app, GameEvent.ON_FLY_VENDER_GOODPOINTS, s => Fly(s, Currency.GoodPoints));
        On(app, GameEvent.ON_FLY_VENDER_TOTAL, FlyList);
        // A payload of another type is dropped without a log entry here and in the car-tower tips,
        // whereas Fly, FlyList and WithPair log an error.
        On(app, GameEvent.EVENT_BTN_CLICK_SPINE, s => { if (s is Vector3 p) view.PlayClickSpine(p); });
        On(app, GameEvent.SHOW_SIGN_VIEW, _ => ShowSignView());
        On(app, GameEvent.ON_HIDE_USERINFO, _ => view.HideNode());
        On(app, GameEvent.ON_SHOW_USERINFO, _ => view.ShowAgain());
        On(app, Config.APP_EVENT_DATA_USER_DOOR_LV_CHANGED, _ => view.ShowCustomers());
        On(app, GameEvent.EVENT_CAR_TOWER_FLY_GOLD_TIPS, s => { if (s is double d) view.CreateCarTowerTip(d); });
        On(app, GameEvent.EVENT_CAR_TOWER_FLY_GOLD_TIPS_FINISH, s => { if (s is double d) view.CarTowerTipFinished(d); });
        On(app, GameEvent.EVENT_CAR_TOWER_FLY_GOLD_TIPS_TOTAL_FINISH, _ => view.ReturnCarTowerTips());
    }

    public override void OnRemove()
    {
        // The handlers hold this mediator and its view, so one left subscribed would go on driving
        // a bar that has been removed.
        foreach (var handler in handlers)
        {
            handler.Cancel();
        }

        handlers.Clear();
    }

    /// <summary>Takes the player record and shows every figure of the bar.</summary>
    public void Fill()
    {
        if (view is null || Users is not { } users)
        {
            // userModel stays unset here, so Refresh keeps doing nothing until a later open event
            // gets through.
            return;
        }

        userModel = users.GetUserModel();
        view.ShowGoldBalance();
        view.ShowDiamondBalance();
        Refresh();
        view.ShowGoldBalance();
        view.ShowCustomers();
        // Sets the starting point for the car-tower tips, which add to this figure instead of
        // reading the balance: from 1000, a finished tip of 50 shows 1050.
        view.txtCoinNum = userModel.coin;
    }

    private void Refresh()
    {
        if (view is null || userModel is null || Users is not { } users)
        {
            return;
        }

        // This also brings back a bar that was hidden, unless a driving level is running. Each
        // call restarts the 0.2 s delay, so a burst of changes shows the bar once.
        view.ShowNodeSoon();
        view.ShowPraise(UserInfoView.CurrentTier(users));
        view.ShowIncome(DataVO.instance?.buildingManager?.TotalMinuteMoney ?? 0);
    }

    private void Fly(object? sender, Currency currency)
    {
        if (sender is not FlyGoldModel flight)
        {
            Log.Error($"A {currency} reward flight came without its flight model ({sender?.GetType().Name ?? "nothing"}); nothing is credited.");
            return;
        }

        view?.FlyReward(currency, flight.reward);
    }

    // Each list is flown by a routine of its own over its own copy, so a second list never disturbs the first.
    private void FlyList(object? sender)
    {
        if (sender is not IEnumerable<DropItemObj> items)
        {
            Log.Error($"\"{GameEvent.ON_FLY_VENDER_TOTAL}\" came without a list of drop items; nothing is flown.");
            return;
        }

        // The copy keeps the loop valid if the sender changes its list between two flights. Only
        // the list is copied: each item's id and value are read when its turn comes.
        var own = items.ToList();
        if (sceneObject.activeInHierarchy)
        {
            StartCoroutine(FlyEach(own));
            return;
        }

        // A disabled bar runs no routines; its flights still credit, all at once.
        foreach (var item in own)
        {
            FlyItem(item);
        }
    }

    private IEnumerator FlyEach(List<DropItemObj> items)
    {
        foreach (var item in items)
        {
            FlyItem(item);
            // The wait follows each item, even one whose id has no currency and which therefore
            // flies nothing.
            yield return new WaitForSeconds(ListFlightGap);
        }
    }

    private void FlyItem(DropItemObj item)
    {
        // An id other than 1, 2 or 3 is skipped silently: no flight, no credit and no report.
        if (CurrencyOf(item.itemId) is { } currency)
        {
            view?.FlyReward(currency, item.value);
            ReportListFlight(currency, item.value);
        }
    }

    private static Currency? CurrencyOf(int itemId) => itemId switch
    {
        1 => Currency.Gold,
        2 => Currency.Diamond,
        3 => Currency.GoodPoints,
        _ => null,
    };

    // The balances are read as the flight starts; its own credit lands 1.5 s later.
    private static void ReportListFlight(Currency currency, double value)
    {
        if (Users is not { } users)
        {
            return;
        }

        // Adding one to the currency gives back the item's id as long as Currency numbers gold,
        // diamonds and good points 0, 1 and 2.
        var properties = new Dictionary<string, object>
        {
            ["resource_id"] = (int)currency + 1,
            ["change_type"] = "获取",
            ["change_reason"] = "随机事件",
        };
        switch (currency)
        {
            case Currency.Gold:
                double gold = users.GetUserModel().coin;
                properties["resource_name"] = "金币";
                properties["change_num"] = value;
                properties["change_before"] = Math.Floor(gold - value);
                properties["change_after"] = Math.Floor(gold);
                properties["money_notation"] = Util.ScientificCounting(value);
                properties["money_notation_b"] = Util.ScientificCounting(Math.Floor(gold - value));
                properties["money_notation_f"] = Util.ScientificCounting(Math.Floor(gold));
                break;
            case Currency.Diamond:
                int diamonds = users.GetDiamond();
                properties["resource_name"] = "钻石";
                properties["change_num"] = value;
                properties["change_before"] = diamonds - value;
                properties["change_after"] = diamonds;
                break;
            // Only good points get here, since CurrencyOf yields just the three currencies.
            default:
                int points = users.GetGoodPoints();
                properties["resource_name"] = "好评度";
                // The view credits good points as whole numbers, so 7.6 is reported as 7.
                properties["change_num"] = Math.Floor(value);
                properties["change_before"] = points - Math.Floor(value);
                properties["change_after"] = points;
                break;
        }

        ShuShuReportManager.Instance.TrackByShuShu("resource_change", properties);
    }

    private void ShowSignView()
    {
        // This value goes only into the log line; the condition below decides whether the view
        // opens.
        bool open = DataVO.instance?.buildingManager?.BuildingIsOpen(SignBuilding) ?? false;
        Log.Info("签到界面:" + (open ? "True" : "False"));
        // A missing guiding manager counts as guiding not finished, because null does not equal
        // true.
        if (Users is { } users && users.GetSignState() != 0 && DataVO.instance?.guidingManager?.JudgeFinishedGuiding() == true)
        {
            Log.Info("签到界面");
            Invoke(nameof(DelayShowSignView), SignViewDelay);
        }
    }

    private void DelayShowSignView()
    {
        // Tested when the delay has run out, so a change of signCanGet during those two seconds
        // counts.
        if (Users?.GetUserModel().signCanGet == 1)
        {
            UIManager.Instance?.OpenUI(new UIConfig { name = "Sign", hideAllBefore = false });
        }
    }

    /// <summary>
    /// Passes on the sender alone, drops the bus's second argument and keeps the returned handler
    /// for OnRemove.
    /// </summary>
    private void On(Application app, string eventName, Action<object?> handle) =>
        handlers.Add(app.On(eventName, (sender, _) => handle(sender)));

    private static void WithPair(object? sender, Action<double, double> count)
    {
        // Arrays and lists of doubles both match, and values past the second are ignored: {100,
        // 250} calls count(100, 250).
        if (sender is IReadOnlyList<double> { Count: >= 2 } pair)
        {
            count(pair[0], pair[1]);
        }
        else
        {
            Log.Error("A count-up came without its {before, after} pair; the figure waits for the next change.");
        }
    }
}
