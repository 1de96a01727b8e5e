using System.Globalization;
using Engine;

/// <summary>
/// When the main screen offers the gold extra and the investment. Every rule reads the clock, the design
/// table and the player record afresh; nothing is cached.
/// </summary>
public static class AdConfigHelper
{
    private const int GoldExtraCoolDownRow = 14;
    private const int CloseCoolDownRow = 16;
    private const int InvestCoolDownRow = 20;
    private const int InvestRewardEvent = 2;

    private static List<int> eventIdList = new();

    /// <summary>The local clock the rules read; the integrator points it at the model's clock.</summary>
    public static Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    /// <summary>Hook for the integrator: reads the gold-extra and investment times and count from the player record, null before it loads.</summary>
    public static Func<AdOfferRecord?>? ReadOfferRecord { get; set; }

    /// <summary>Hook for the integrator: the value text of an ad-config table row, or null when there is no such row.</summary>
    public static Func<int, string?>? ReadAdConfigValue { get; set; }

    /// <summary>Hook for the integrator: opens a panel by name, with whether to hide the others first.</summary>
    public static Action<string, bool>? OpenPanel { get; set; }

    /// <summary>When the gold-extra panel was last closed without taking the offer; set by its close button.</summary>
    public static DateTime lastCloseTime = Clock();

    /// <summary>Set by the gold-extra panel's close button; from then on the close cool-down applies.</summary>
    public static bool isCloseExtraGoldView;

    /// <summary>The reward events shown on the main screen, copied each time it rebuilds its row.</summary>
    public static void SetEventIdList(IEnumerable<int>? list)
    {
        if (list is null)
        {
            Log.Error("AdConfigHelper: SetEventIdList got no list; no reward event is on the main screen now.");
        }

        eventIdList = list?.ToList() ?? new List<int>();
    }

    public static bool IsCloseCd() =>
        isCloseExtraGoldView && CoolDown(CloseCoolDownRow) is { } seconds && ElapsedSince(lastCloseTime) < seconds;

    public static bool IsExtraGoldReady()
    {
        if (IsCloseCd() || ReadRecord() is not { } record || CoolDown(GoldExtraCoolDownRow) is not { } seconds)
        {
            return false;
        }

        return ElapsedSince(record.LastGoldExtraTime) >= seconds && record.GoldExtraCount > 0;
    }

    public static bool isInvestReady() =>
        ReadRecord() is { } record && CoolDown(InvestCoolDownRow) is { } seconds
        && ElapsedSince(record.LastInvestTime) >= seconds && IsCanInvest();

    public static bool IsCanInvest() => eventIdList.Contains(InvestRewardEvent);

    public static void OpenGoldExtraView()
    {
        if (OpenPanel is { } open)
        {
            open("GoldExtra", false);
            return;
        }

        Log.Error("AdConfigHelper: no panel manager is hooked up; the gold-extra panel cannot open.");
    }

    /// <summary>
    /// A tap on the mask over a gold button the player cannot pay: the gold-extra panel opens when offers are
    /// left today and the offer's cool-down has passed. <paramref name="checkCloseCd"/> also waits out the panel's
    /// close cool-down; <paramref name="log"/> writes the seconds and the count to the debug log. True when it opened.
    /// </summary>
    public static bool OpenGoldExtraFromMask(bool checkCloseCd, bool log)
    {
        if ((checkCloseCd && IsCloseCd()) || ReadRecord() is not { } record)
        {
            return false;
        }

        long seconds = ElapsedSince(record.LastGoldExtraTime);
        int count = record.GoldExtraCount;
        if (log)
        {
            DebugController.DebugLog("判断是否打开赞助界面,时长：" + seconds.ToString(CultureInfo.InvariantCulture) + ",剩余次数：" + count.ToString(CultureInfo.InvariantCulture));
        }

        if (count <= 0 || CoolDown(GoldExtraCoolDownRow) is not { } coolDown || seconds < coolDown)
        {
            return false;
        }

        OpenGoldExtraView();
        return true;
    }

    // Whole seconds, the fraction dropped towards minus infinity, so a clock set back gives a negative time.
    private static long ElapsedSince(DateTime stored) => (long)Math.Floor((Clock() - stored).TotalSeconds);

    private static AdOfferRecord? ReadRecord()
    {
        if (ReadOfferRecord is { } read)
        {
            return read();
        }

        Log.Error("AdConfigHelper: no player record is hooked up; the offers stay closed.");
        return null;
    }

    // A missing or malformed row keeps its offer closed rather than stopping the main screen.
    private static double? CoolDown(int row)
    {
        if (ReadAdConfigValue is not { } readValue)
        {
            Log.Error("AdConfigHelper: no design tables are hooked up; the offers stay closed.");
            return null;
        }

        string? text = readValue(row);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && double.IsFinite(seconds))
        {
            return seconds;
        }

        Log.Error($"AdConfigHelper: ad-config row {row.ToString(CultureInfo.InvariantCulture)} has no number of seconds (\"{text}\"); its offer stays closed.");
        return null;
    }
}
