/*
 * Keeps the gold and diamond balances of the shared user model and announces rewards. Credits and
 * debits go through AddGold and AddDiamond, which change the model, write it to Prefs and only
 * then call the callbacks and raise events, so listeners read the new, stored balance. The
 * Deduction methods check the balance first and then pass a negative amount to those same two
 * methods. The reward methods write no balance themselves: they raise a flight event carrying the
 * amount and then send a resource-change record built from the model's current values.
 */
using System.Globalization;
using Engine;
using Library;
using Marvek.Battle;

namespace Marvek.Model;

// Gold and diamonds, and the reward flights to the currency bar.
public sealed partial class UserModelManager
{
    private const string ResourceChange = "resource_change";
    private const string ReasonRandomEvent = "随机事件";
    private const string ReasonLevelReward = "关卡领奖";

    /// <summary>
    /// Boxed once and shared, so raising an event with a false argument allocates nothing.
    /// </summary>
    private static readonly object NoFlag = false;

    /// <summary>Credits (num at least 0) or debits gold. A debit beyond the balance leaves 0, never a negative balance.</summary>
    public void AddGold(double num)
    {
        // NaN or infinity would otherwise stick in the saved balance. It becomes 0, which then
        // runs the credit branch below like any other amount of 0.
        num = FiniteOrZero(num, nameof(AddGold));
        var m = GetUserModel();
        double before = m.coin;
        m.coin = ClampBalance(before + num, nameof(AddGold));
        if (num >= 0)
        {
            // Every payment credits gold: the balance and the total earned go to the save in one commit.
            m.totalAddGold = Math.Min(m.totalAddGold + num, double.MaxValue);
            Prefs.SetStrings([(Config.CACHE_USER_COIN, NumberText(m.coin)), (Config.CACHE_TOTAL_ADD_GOLD, NumberText(m.totalAddGold))]);
        }
        else
        {
            StoreNumber(Config.CACHE_USER_COIN, m.coin);
        }

        // Passes the requested amount with its sign, cut to a whole number: 2.9 arrives as 2, and
        // a debit of 80 from a balance of 50 arrives as -80.
        OnAccumulatedEarning?.Invoke(SaturatingInt(num));
        if (num >= 0)
        {
            // The payload order matters: old balance first, new balance second.
            Raise(Config.APP_EVENT_TWEEN_GOLD, new List<double> { before, m.coin });
            Raise(GameEvent.ON_ADD_USER_GOLD_COUNT);
            Raise(GameEvent.ON_ADD_COIN, NoFlag);
        }
        else
        {
            Raise(Config.APP_EVENT_DATA_USER_MODEL_CHANGED_GOLD);
        }
    }

    /// <summary>Spends gold: true and nothing changes for an amount of 0 or less; false and nothing changes when the balance is short.</summary>
    public bool DeductionGold(double num)
    {
        // Each comparison with NaN is false, so without this check NaN would pass both tests
        // below, be turned into 0 by AddGold, and the purchase would succeed for free.
        if (double.IsNaN(num))
        {
            Log.Error("DeductionGold: the price is not a number; nothing is spent.");
            return false;
        }

        if (num <= 0)
        {
            return true;
        }

        // A price equal to the balance is accepted and leaves 0. A price of positive infinity is
        // refused here, since it exceeds any finite balance.
        if (num > GetUserModel().coin)
        {
            return false;
        }

        AddGold(-num);
        return true;
    }

    /// <summary>Credits (num at least 0) or debits diamonds; the balance stays between 0 and the 32-bit limit.</summary>
    public void AddDiamond(int num)
    {
        var m = GetUserModel();
        int before = m.diamond;
        // Summed as long because an int sum could wrap: 2147483647 + 1 would turn negative and be
        // clamped to 0 instead of staying at the limit.
        long after = (long)before + num;
        if (after < 0)
        {
            Log.Error($"AddDiamond({num.ToString(CultureInfo.InvariantCulture)}) would leave a negative balance from {before.ToString(CultureInfo.InvariantCulture)}; the balance becomes 0.");
        }

        m.diamond = (int)Math.Clamp(after, 0, int.MaxValue);
        Prefs.SetInt(Config.CACHE_USER_DIAMOND, m.diamond);
        OnDiamondAdded?.Invoke(num);
        if (num < 0)
        {
            Raise(Config.APP_EVENT_DATA_USER_MODEL_CHANGED_DIAMOND);
            SetUserProperty?.Invoke(new Dictionary<string, object?> { ["total_diamond_use"] = num });
        }
        else
        {
            Raise(Config.APP_EVENT_TWEEN_DIAMOND, new List<double> { before, m.diamond });
            SetUserProperty?.Invoke(new Dictionary<string, object?> { ["total_diamond_get"] = num });
            Raise(GameEvent.ON_ADD_DIMOND, NoFlag);
        }
    }

    /// <summary>Spends diamonds: true and nothing changes for 0 or less; false and nothing changes when the balance is short.</summary>
    public bool DeductionDiamon(int num)
    {
        if (num <= 0)
        {
            return true;
        }

        if (GetUserModel().diamond < num)
        {
            return false;
        }

        // The amount is positive here, so negating it cannot overflow. Listeners to this debit
        // still see the old spent total, which rises only in the next call.
        AddDiamond(-num);
        AddCounDiam(num);
        OnDiamondConsumed?.Invoke(num);
        return true;
    }

    /// <summary>Adds to the diamonds spent in total.</summary>
    public void AddCounDiam(int value)
    {
        var m = GetUserModel();
        m.consumeDiamond = (int)Math.Clamp((long)m.consumeDiamond + value, 0, int.MaxValue);
        Prefs.SetInt(Config.CACHE_CONSUME_DIAMOND, m.consumeDiamond);
        Raise(GameEvent.ON_CONS_DIMOND, NoFlag);
    }

    public int GetDiamond() => GetUserModel().diamond;

    public int GetCounsumeDiamond() => GetUserModel().consumeDiamond;

    /// <summary>The school's income per minute times value / 100.</summary>
    public double GetGoldByMinueteProfitMultiply(double value)
    {
        double sum = IncomePerMinute();
        // The value is a percentage: an income of 200 with a value of 150 gives 300. A product
        // that overflows counts as 0.
        double result = FiniteOrZero(sum * value / 100, nameof(GetGoldByMinueteProfitMultiply));
        // A negative result is only logged; the caller still receives it.
        if (result < 0)
        {
            DebugController.DebugError("随机事件领取奖励变负数,总收益：" + Text(sum) + ",配置值：" + Text(value));
        }

        return result;
    }

    public double GetCurrencyByMinuteProfit(int itemId, double value) => itemId == 1 ? GetGoldByMinueteProfitMultiply(value) : 0;

    /// <summary>Flies gold worth value percent of a minute's income to the currency bar and reports it.</summary>
    public void AddGoldByMinueteProfitMultiply(double value, int subId)
    {
        // Computed once, so the flight and the record carry the same amount even if the income
        // changes in between.
        double amount = GetGoldByMinueteProfitMultiply(value);
        DebugController.DebugLog("离线收益-----------" + Text(amount));
        Fly(GameEvent.ON_FLY_VENDER_GOLD, amount);
        Track(GoldChange(amount, amount, subId != 0 ? ReasonLevelReward : ReasonRandomEvent));
    }

    public void AddCurrencyByMinuteProfit(int itemId, double value, int subId)
    {
        if (itemId == 1)
        {
            AddGoldByMinueteProfitMultiply(value, subId);
        }
    }

    /// <summary>Flies value units of gold (1), diamonds (2) or good points (3) to the currency bar and reports it.</summary>
    public void AddCurrency(int itemId, int value)
    {
        // An id other than these three raises nothing and records nothing.
        switch (itemId)
        {
            case 1:
                Fly(GameEvent.ON_FLY_VENDER_GOLD, value);
                // The value is passed twice: as a double for the arithmetic, and as a boxed int so
                // that change_num stays a whole number.
                Track(GoldChange(value, value, ReasonRandomEvent));
                break;
            case 2:
                Fly(GameEvent.ON_FLY_VENDER_DIAMOND, value);
                Track(DiamondChange(value, ReasonRandomEvent));
                break;
            case 3:
                Fly(GameEvent.ON_FLY_VENDER_GOODPOINTS, value);
                Track(GoodPointsChange(value));
                break;
        }
    }

    /// <summary>
    /// With no income source set, the income is 0, and so are the minute rewards.
    /// </summary>
    private double IncomePerMinute() => FiniteOrZero(MinuteMoney?.Invoke() ?? 0, "the income per minute");

    private void Fly(string eventName, double reward)
    {
        // The event's argument is the object this factory builds from the reward, so without a
        // factory there is nothing to send.
        if (CreateFlight is not { } create)
        {
            Log.Error($"No reward flight can be built, so \"{eventName}\" with {Text(reward)} is not raised.");
            return;
        }

        Raise(eventName, create(reward));
    }

    private void Track(Dictionary<string, object?> properties) => TrackEvent?.Invoke(ResourceChange, properties);

    // The balances are read before the currency bar credits the flight.
    private Dictionary<string, object?> GoldChange(double amount, object changeNum, string reason)
    {
        double gold = GetUserModel().coin;
        double before = Math.Floor(gold - amount);
        double after = Math.Floor(gold);
        return Change(1, "金币", changeNum, before, after, reason, Util.ScientificCounting(amount), Util.ScientificCounting(before), Util.ScientificCounting(after));
    }

    private Dictionary<string, object?> DiamondChange(double amount, string reason)
    {
        int diamonds = GetUserModel().diamond;
        // The notation texts are null because only gold is also reported in scientific counting.
        return Change(2, "钻石", amount, diamonds - amount, diamonds, reason, null, null, null);
    }

    private Dictionary<string, object?> GoodPointsChange(double amount)
    {
        int points = GetUserModel().goodPoint;
        return Change(3, "好评度", amount, points - amount, points, ReasonRandomEvent, null, null, null);
    }

    /// <summary>
    /// The change type is fixed to a gain, so this record does not suit spending. Every key is
    /// present even when its notation is null, which gives all three currencies the same set of
    /// properties.
    /// </summary>
    private static Dictionary<string, object?> Change(
        int id, string name, object changeNum, double before, object after, string reason, string? notation, string? notationBefore, string? notationAfter) =>
        new()
        {
            ["resource_id"] = id,
            ["resource_name"] = name,
            ["change_type"] = "获取",
            ["change_num"] = changeNum,
            ["change_before"] = before,
            ["change_after"] = after,
            ["money_notation"] = notation,
            ["money_notation_b"] = notationBefore,
            ["money_notation_f"] = notationAfter,
            ["change_reason"] = reason,
        };

    private static double FiniteOrZero(double value, string what)
    {
        if (double.IsFinite(value))
        {
            return value;
        }

        Log.Error($"{what}: {Text(value)} is not a finite amount; 0 is used.");
        return 0;
    }

    private static double ClampBalance(double balance, string operation)
    {
        // A balance of 50 with a debit of 80 arrives as -30 and becomes 0. At the other end, a sum
        // that overflows to infinity is held at double.MaxValue, so the stored balance stays
        // finite.
        if (balance < 0)
        {
            Log.Error($"{operation}: the debit exceeds the balance; the balance becomes 0.");
            return 0;
        }

        return Math.Min(balance, double.MaxValue);
    }

    // Truncated toward zero and held at the 32-bit limits.
    private static int SaturatingInt(double value) => (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);

    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
}
