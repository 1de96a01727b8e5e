using System.Globalization;
using Engine;
using Engine.Mvc;
using Engine.UI;
using Library;
using lo;
using Marvek.Battle;
using Marvek.Model;
using Marvek.World;

namespace Marvek.UI.Hub;

public sealed class TotalDetailsRoot : PanelRoot
{
    public override void Awake() => _ = new TotalDetailsContext(this);
}

public sealed class TotalDetailsContext : PanelContext
{
    public TotalDetailsContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<TotalDetailsView>().To<TotalDetailsMediator>();
}

/// <summary>One row of the income tab: an open ground, its income per minute and the share of its upgrade levels bought.</summary>
public sealed class TotalDetailCellModel
{
    public const int Unmarked = 0;
    public const int Highest = 1;
    public const int Lowest = 2;

    public int buildingId { get; set; }

    public string buildingName { get; set; } = string.Empty;

    public double profitSpeed { get; set; }

    public string IconPath { get; set; } = string.Empty;

    /// <summary><see cref="Unmarked"/>, <see cref="Highest"/> or <see cref="Lowest"/>.</summary>
    public int profitType { get; set; }

    public Action<int>? onBtnClick { get; set; }

    /// <summary>Bought levels over all levels of the ground's upgrade items, 0 to 1.</summary>
    public float buildingGrade { get; set; }
}

/// <summary>
/// The income tab: the school's totals over a list of the open grounds, its rows taken from the UI pool.
/// </summary>
public sealed class TotalDetailsView : HubRowsView<TotalDetailCellModel, TotalDetailCell>
{
    /// <summary>The suffix of a rate of students per minute.</summary>
    public const int StudentRateTextId = 114;

    /// <summary>The suffix of an income per minute.</summary>
    public const int IncomeRateTextId = 266;

    private const int NoTierBound = 100;
    private const int OpenTierBound = 1000;

    protected override string CellTemplate => Config.TOTAL_DETAIL_CELL;

    public Text? totaRewardText { get; set; }

    public Text? enrollHumanRateText { get; set; }

    public Text? CustomCountBg { get; set; }

    public Text? goodPointsCountBg { get; set; }

    /// <summary>What the player sees of the hub; hidden while the camera flies to a ground.</summary>
    public SceneObject? bg { get; set; }

    /// <summary>The bound shown after the praise: the top of the tier's "low|high" range plus one.</summary>
    public static int PraiseBound(Praise? tier)
    {
        if (tier?.name is not { } name)
        {
            return NoTierBound;
        }

        string[] parts = name.Split('|');
        if (parts.Length < 2)
        {
            return OpenTierBound;
        }

        if (int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int high))
        {
            return high + 1;
        }

        Log.Error($"TotalDetailsView: praise tier {tier.id.ToString(CultureInfo.InvariantCulture)} has no upper bound in \"{name}\"; {OpenTierBound.ToString(CultureInfo.InvariantCulture)} is shown.");
        return OpenTierBound;
    }

    public void OpenPanel(List<TotalDetailCellModel> models, bool isFirst)
    {
        sceneObject.SetActive(true);
        ShowHeader();
        SetCells(models, isFirst);
    }

    public void CloseBg() => bg?.SetActive(false);

    public void ShowBg()
    {
        UIManager.Instance?.CloseUI(true);
        bg?.SetActive(true);
    }

    internal static string Language(int id) => DataVO.instance?.configDataManager?.GetLanguageById(id) ?? string.Empty;

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void ShowHeader()
    {
        if (DataVO.instance is not { userModelManager: { } users, buildingManager: { } buildings })
        {
            return;
        }

        SetText(totaRewardText, Util.ScientificCounting(buildings.CalculatTotalMinuteMoney()) + Language(IncomeRateTextId));
        SetText(enrollHumanRateText, Whole(users.GetTotalRoleCreatingSpeed()) + Language(StudentRateTextId));
        SetText(CustomCountBg, Whole(GameControl.instance?.roleInsideCount ?? 0) + "/" + Whole(users.GetCustomCountByDoorLv()));
        SetText(goodPointsCountBg, Util.ScientificCounting(users.GetGoodPoints()) + "/" + Whole(PraiseBound(users.GetPraiseInfoByGoodPooints())));
    }
}

/// <summary>Builds the open grounds' rows when the tab opens; a tapped row flies the camera there and opens the building panel.</summary>
public sealed class TotalDetailsMediator : PanelMediator
{
    public const int BillboardId = 15;

    private const float CameraSeconds = 0.5f;

    [Inject]
    public TotalDetailsView? view { get; set; }

    public DataVO? dataVo { get; private set; }

    public List<TotalDetailCellModel> models { get; } = new();

    /// <summary>The bought share of a ground's upgrade levels; a ground without levels counts as none bought.</summary>
    public static float Grade(int current, int max) => max > 0 ? (float)current / max : 0f;

    /// <summary>Sorts the rows by income, lowest first, and marks the ends when there are two or more.</summary>
    public static void SortAndMark(List<TotalDetailCellModel> rows)
    {
        if (rows.Count <= 1)
        {
            return;
        }

        // A stable sort, so grounds earning the same keep the school's order.
        var sorted = rows.OrderBy(r => r.profitSpeed).ToList();
        rows.Clear();
        rows.AddRange(sorted);
        rows[0].profitType = TotalDetailCellModel.Lowest;
        rows[^1].profitType = TotalDetailCellModel.Highest;
    }

    public override void OnRegister()
    {
        dataVo = DataVO.instance;
        dispatcher.AddListener(GlobalPanelEvent.OPEN_TOTAL_DETAILS, OpenPanel);
        dispatcher.AddListener(GlobalPanelEvent.OPEN_TOTAL_BUILDING, ClosePanel);
        dispatcher.AddListener(GlobalPanelEvent.OPEN_TOTAL_MANAGE, ClosePanel);
        ClosePanel();
    }

    public override void OnRemove()
    {
        dispatcher.RemoveListener(GlobalPanelEvent.OPEN_TOTAL_DETAILS, OpenPanel);
        dispatcher.RemoveListener(GlobalPanelEvent.OPEN_TOTAL_BUILDING, ClosePanel);
        dispatcher.RemoveListener(GlobalPanelEvent.OPEN_TOTAL_MANAGE, ClosePanel);
    }

    /// <summary>A row tap: the camera flies to the ground, then the hub closes and the ground's building panel opens.</summary>
    public void OnOpenBuilding(int buildingId)
    {
        if (dataVo?.buildingManager?.GetBuildingById(buildingId) is not { } ground)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "TotalDetailsMediator: ground {0} is not in the school; no building panel opens.", buildingId));
            return;
        }

        view?.CloseBg();
        HubCamera.FlyToLookAtPoint(ground, CameraSeconds, () => OpenBuildingPanel(ground));
    }

    private void OpenBuildingPanel(IRegisteredGround ground)
    {
        view?.ShowBg();
        UIManager.Instance?.OpenUI(new UIConfig { name = "Building", hideAllBefore = false });
        App.Instance?.Trigger(GameEvent.OPEN_BUILDING_PANEL, ground);
    }

    private void OpenPanel()
    {
        BuildModels();
        view?.OpenPanel(models, true);
    }

    private void ClosePanel() => view?.ClosePanel();

    private void BuildModels()
    {
        models.Clear();
        if (dataVo is not { configDataManager: { } tables, buildingManager: { } buildings })
        {
            Log.Error("TotalDetailsMediator: the model root is not loaded; the income list is empty.");
            return;
        }

        var rows = tables.GetAllBaseBuildings();
        TotalDetailCellModel? billboard = null;
        foreach (var ground in buildings.GetAllUnLockedBuildings())
        {
            var model = Row(tables, rows, ground);
            if (ground.BuildingId == BillboardId)
            {
                billboard = model;
            }
            else if (HasPractice(rows, ground.BuildingId))
            {
                models.Add(model);
            }
        }

        SortAndMark(models);
        if (billboard is not null)
        {
            models.Add(billboard);
        }
    }

    // The facilities (gate, office, school car, vending machine) hold no practices and earn nothing per
    // minute: listed, they would crowd out the grounds and take the lowest-income mark.
    private static bool HasPractice(List<Architecture> rows, int id) =>
        rows.Find(r => r.Id == id) is { } row && Marvek.World.Scene.GroundBuilder.HasFields(row);

    private TotalDetailCellModel Row(ConfigDataManager tables, List<Architecture> rows, IRegisteredGround ground)
    {
        var property = (ground as Marvek.World.Building)?.Property;
        int id = ground.BuildingId;
        return new TotalDetailCellModel
        {
            buildingId = id,
            buildingName = rows.Find(r => r.Id == id) is { } row ? tables.GetLanguageById(row.nameId) ?? string.Empty : string.Empty,
            profitSpeed = Finite(ground.CalculatMinuteMoney(), id),
            IconPath = "ic_" + id.ToString(CultureInfo.InvariantCulture),
            profitType = TotalDetailCellModel.Unmarked,
            onBtnClick = OnOpenBuilding,
            buildingGrade = Grade(property?.CurTotalLv ?? 0, property?.MaxTotalLv ?? 0),
        };
    }

    private static double Finite(double value, int id)
    {
        if (double.IsFinite(value))
        {
            return value;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "TotalDetailsMediator: ground {0} earns a non-number per minute; 0 is shown.", id));
        return 0;
    }
}
