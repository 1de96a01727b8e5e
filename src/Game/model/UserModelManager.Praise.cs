using System.Globalization;
using Engine;
using Library;
using lo;
using Marvek.Battle;

namespace Marvek.Model;

// Good points and the praise tiers they fall into.
public sealed partial class UserModelManager
{
    private const string PraisePanel = "GoodPoints";
    private const string PraiseRowError = "好评值配置数据错误";

    private static DataManager? praiseRowsSource;
    private static List<Praise> praiseRows = new();

    /// <summary>Daily-task counter of good points gained.</summary>
    public Action<int>? OnAccumulatedGoodPoints { get; set; }

    /// <summary>Opens a panel by name; the flag says whether the panels below are hidden.</summary>
    public Action<string, bool>? OpenPanel { get; set; }

    /// <summary>Adds good points; a new highest value that enters a new tier opens the rise notice.</summary>
    public void AddGoodPoints(int value)
    {
        var m = GetUserModel();
        int oldMax = m.maxGoodPoint;
        m.goodPoint = ClampPoints((long)m.goodPoint + value);
        var oldTier = GetPraiseInfoByValueGoodPooints(oldMax);
        if (m.goodPoint > oldMax)
        {
            m.maxGoodPoint = m.goodPoint;
            Prefs.SetInt(Config.CACHE_USER_GOOD_MAX_POINTS, m.maxGoodPoint);
            if (!ReferenceEquals(GetPraiseInfoByGoodPooints(), oldTier))
            {
                GetRewardByMaxGoodPoints(m.goodPoint - oldMax);
            }
        }

        Raise(Config.APP_EVENT_DATA_USER_MODEL_CHANGED);
        Raise(GameEvent.ON_ADD_GOODPOINTS);
        Prefs.SetInt(Config.CACHE_USER_GOOD_POINTS, m.goodPoint);
        OnAccumulatedGoodPoints?.Invoke(value);
        ChangeAttributeByGoodPoints();
    }

    /// <summary>Takes good points away, never below 0; the first fall into a tier opens its drop notice.</summary>
    public void ReduceGoodPoints(int value)
    {
        var m = GetUserModel();
        var oldTier = GetPraiseInfoByGoodPooints();
        m.goodPoint = ClampPoints((long)m.goodPoint - value);
        Prefs.SetInt(Config.CACHE_USER_GOOD_POINTS, m.goodPoint);
        ChangeAttributeByGoodPoints();
        var newTier = GetPraiseInfoByGoodPooints();
        Raise(Config.APP_EVENT_DATA_USER_MODEL_CHANGED);
        if (m.listGoodPointsDown.Contains(newTier.id) || newTier.id == PraiseRows().Count - 1 || newTier.id == oldTier.id)
        {
            return;
        }

        m.listGoodPointsDown.Add(newTier.id);
        StoreIntList(Config.CACHE_GOOD_POINTS_DOWN_LIST, m.listGoodPointsDown);
        JudgeGoodPointsIsNeedOpenView(false);
    }

    public int GetGoodPoints() => GetUserModel().goodPoint;

    public int GetMaxGoodPoints() => GetUserModel().maxGoodPoint;

    public Praise GetPraiseInfoByGoodPooints() => GetPraiseInfoByValueGoodPooints(GetUserModel().goodPoint);

    /// <summary>
    /// The tier of the points: the row before the first row whose minimum is above them, or the last row.
    /// Points below the first minimum fall into the first tier. No valid row gives a new empty tier.
    /// </summary>
    public Praise GetPraiseInfoByValueGoodPooints(int goodPoints)
    {
        // Every income sum asks for the tier of each ground: a plain scan over the rows, no iterator.
        Praise? tier = null;
        var rows = PraiseRows();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!TryParseTier(row.name, out int min, out _))
            {
                DebugController.DebugError(PraiseRowError);
                continue;
            }

            if (min > goodPoints)
            {
                return tier ?? row;
            }

            tier = row;
        }

        return tier ?? new Praise();
    }

    public Praise? GetPraiseInfoById(int Id) => PraiseRows().Find(p => p.id == Id);

    /// <summary>Opens the rise notice when the points plus the offset reach a tier from the current one on.</summary>
    public void GetRewardByMaxGoodPoints(int offsetGoodPoints)
    {
        int points = GetUserModel().goodPoint;
        var tiers = PraiseTiers(logBadRows: true).ToList();
        int current = Math.Max(tiers.FindLastIndex(t => t.Min <= points), 0);
        long reach = (long)points + offsetGoodPoints;
        if (tiers.Skip(current).Any(t => t.Min <= reach))
        {
            JudgeGoodPointsIsNeedOpenView(true);
        }
    }

    /// <summary>Keeps the tier last entered; each change raises "UserModelChanged".</summary>
    public void ChangeAttributeByGoodPoints()
    {
        var m = GetUserModel();
        foreach (var (row, min, max) in PraiseTiers(logBadRows: false))
        {
            if (min <= m.goodPoint && m.goodPoint <= max && row.id != m.PraiseId)
            {
                m.PraiseId = row.id;
                Raise(Config.APP_EVENT_DATA_USER_MODEL_CHANGED);
            }
        }
    }

    /// <summary>Opens the praise notice in its rise or drop form; no rise notice while in the first tier.</summary>
    public void JudgeGoodPointsIsNeedOpenView(bool isAdd)
    {
        if (isAdd && GetPraiseInfoByGoodPooints().id == 1)
        {
            return;
        }

        GetUserModel().isGoodPointsAdd = isAdd;
        DebugController.DebugLog("打开好评界面");
        if (OpenPanel is not { } open)
        {
            Log.Error($"No panel opener is set, so \"{PraisePanel}\" is not shown.");
            return;
        }

        open(PraisePanel, false);
    }

    public bool GetIsGoodPointsAdd() => GetUserModel().isGoodPointsAdd;

    private static int ClampPoints(long points) => (int)Math.Clamp(points, 0, int.MaxValue);

    // The loader's rows never change once read, so one copy serves every read until the loader is replaced.
    // An empty read is not kept: the loader says why on every read.
    private static List<Praise> PraiseRows()
    {
        if (DataManager.Instance is not { } loader)
        {
            Log.Error("The design-table loader is not running, so there are no praise tiers.");
            return new List<Praise>();
        }

        if (!ReferenceEquals(praiseRowsSource, loader))
        {
            var rows = loader.GetLocalDataListByClass<Praise>();
            if (rows.Count == 0)
            {
                return rows;
            }

            praiseRows = rows;
            praiseRowsSource = loader;
        }

        return praiseRows;
    }

    // The rows whose name is "min|max", in table order.
    private static IEnumerable<(Praise Row, int Min, int Max)> PraiseTiers(bool logBadRows)
    {
        foreach (var row in PraiseRows())
        {
            if (TryParseTier(row.name, out int min, out int max))
            {
                yield return (row, min, max);
            }
            else if (logBadRows)
            {
                DebugController.DebugError(PraiseRowError);
            }
        }
    }

    // "min|max", read without splitting: the tiers are read for every ground's income.
    private static bool TryParseTier(string? name, out int min, out int max)
    {
        min = max = 0;
        var text = (name ?? string.Empty).AsSpan();
        int bar = text.IndexOf('|');
        if (bar < 0 || text[(bar + 1)..].Contains('|'))
        {
            return false;
        }

        return int.TryParse(text[..bar], NumberStyles.Integer, CultureInfo.InvariantCulture, out min)
            && int.TryParse(text[(bar + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out max);
    }
}
