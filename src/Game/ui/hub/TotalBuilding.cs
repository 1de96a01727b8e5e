using System.Globalization;
using Engine;
using Engine.Mvc;
using Engine.UI;
using lo;
using Marvek.Model;

namespace Marvek.UI.Hub;

public sealed class TotalBuildingRoot : PanelRoot
{
    public override void Awake() => _ = new TotalBuildingContext(this);
}

public sealed class TotalBuildingContext : PanelContext
{
    public TotalBuildingContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<TotalBuildingView>().To<TotalBuildingMediator>();
}

/// <summary>One row of the unlock tab: a ground of the unlock chain and the state of its price button.</summary>
public sealed class TotalBuildingCellModel
{
    public enum BtnType
    {
        full = 0,
        noClick = 1,
        click = 2,
    }

    public int buildingId { get; set; }

    public string buildingName { get; set; } = string.Empty;

    public string introduction { get; set; } = string.Empty;

    public BtnType btnType { get; set; }

    /// <summary>Pays and opens the ground; set on openable rows only.</summary>
    public Action<int, double>? onBtnClick { get; set; }

    /// <summary>The price in gold; 0 for an open ground, not a number when the price row is missing.</summary>
    public double openMoney { get; set; }
}

/// <summary>The unlock tab's list: one row per ground of the unlock chain, its rows taken from the UI pool.</summary>
public sealed class TotalBuildingView : HubRowsView<TotalBuildingCellModel, TotalBuildingCell>
{
    /// <summary>The hub this tab lives in; it is closed once a ground opens.</summary>
    public GlobalPanelView? owner { get; set; }

    protected override string CellTemplate => Config.TOTAL_BUILDING_CELL;

    public void OpenPanel(List<TotalBuildingCellModel> models, bool isFirst)
    {
        sceneObject.SetActive(true);
        SetCells(models, isFirst);
    }

}

/// <summary>Builds the unlock chain's rows when the tab opens, and opens a ground the player pays for.</summary>
public sealed class TotalBuildingMediator : PanelMediator
{
    /// <summary>The enrolment hall, where the unlock chain starts; it has no row of its own.</summary>
    public const int ChainStart = 3;

    /// <summary>"Open {0} first", under a ground whose predecessor is still closed.</summary>
    public const int OpenFirstTextId = 144;

    private const float CameraSeconds = 0.5f;

    [Inject]
    public TotalBuildingView? view { get; set; }

    [Inject]
    public DataVO? dataVo { get; set; }

    public List<TotalBuildingCellModel> models { get; } = new();

    public override void OnRegister()
    {
        dispatcher.AddListener(GlobalPanelEvent.OPEN_TOTAL_BUILDING, OpenPanel);
        dispatcher.AddListener(GlobalPanelEvent.OPEN_TOTAL_DETAILS, ClosePanel);
        dispatcher.AddListener(GlobalPanelEvent.OPEN_TOTAL_MANAGE, ClosePanel);
        ClosePanel();
    }

    public override void OnRemove()
    {
        dispatcher.RemoveListener(GlobalPanelEvent.OPEN_TOTAL_BUILDING, OpenPanel);
        dispatcher.RemoveListener(GlobalPanelEvent.OPEN_TOTAL_DETAILS, ClosePanel);
        dispatcher.RemoveListener(GlobalPanelEvent.OPEN_TOTAL_MANAGE, ClosePanel);
    }

    /// <summary>Pays the price, reports the spend, opens the ground, closes the hub and flies to the ground.</summary>
    public void OnOpenBuilding(int buildingId, double deductionMoney)
    {
        if (dataVo?.userModelManager is not { } users || dataVo.buildingManager is not { } buildings || !users.DeductionGold(deductionMoney))
        {
            return;
        }

        GoldSpendReport.Track(users, deductionMoney, "解锁建筑消耗");
        buildings.OpenBuilding(buildingId);
        view?.owner?.ClosePanel();
        if (buildings.GetBuildingById(buildingId) is { } ground)
        {
            HubCamera.FlyToGround(ground.transform, CameraSeconds);
        }
    }

    private static string Text(ConfigDataManager tables, int id) => tables.GetLanguageById(id) ?? string.Empty;

    private static double Price(ConfigDataManager tables, Architecture row)
    {
        if (tables.GetConsume(row.limitConsume, 1)?.currencyNumber is { } text
            && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double price) && double.IsFinite(price))
        {
            return price;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "TotalBuildingMediator: ground {0} has no opening price (cost row {1}); its button stays off.", row.Id, row.limitConsume));
        return double.NaN;
    }

    private void OpenPanel()
    {
        BuildModels();
        view?.OpenPanel(models, true);
    }

    private void ClosePanel() => view?.ClosePanel();

    // The chain: the ground unlocked by the hall, then the ground unlocked by that one, and so on.
    private void BuildModels()
    {
        models.Clear();
        if (dataVo?.configDataManager is not { } tables || dataVo.buildingManager is not { } buildings)
        {
            Log.Error("TotalBuildingMediator: the model root is not loaded; the unlock list is empty.");
            return;
        }

        var grounds = tables.GetAllBaseBuildings();
        var limits = tables.GetAllLimits();
        var visited = new HashSet<int> { ChainStart };
        for (int t = ChainStart; ;)
        {
            string previous = t.ToString(CultureInfo.InvariantCulture);
            if (limits.Find(l => l.limitValue1 == previous) is not { } limit || grounds.Find(g => g.limitId == limit.Id) is not { } row)
            {
                return;
            }

            if (!visited.Add(row.Id))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "TotalBuildingMediator: the unlock chain comes back to ground {0}; the list ends there.", row.Id));
                return;
            }

            if (BuildRow(tables, buildings, row, t) is { } model)
            {
                models.Add(model);
            }

            t = row.Id;
        }
    }

    private TotalBuildingCellModel? BuildRow(ConfigDataManager tables, BuildingManager buildings, Architecture row, int previous)
    {
        if (buildings.GetBuildingById(row.Id) is not { } ground)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "TotalBuildingMediator: ground {0} of the unlock chain is not in the school; it has no row.", row.Id));
            return null;
        }

        var model = new TotalBuildingCellModel { buildingId = row.Id, buildingName = Text(tables, row.nameId) };
        switch (ground.OPEN_STAGE)
        {
            case BuildingModel.Open:
                model.btnType = TotalBuildingCellModel.BtnType.full;
                model.introduction = Text(tables, row.tipsId);
                break;
            case BuildingModel.Openable:
                model.openMoney = Price(tables, row);
                model.btnType = double.IsNaN(model.openMoney) ? TotalBuildingCellModel.BtnType.noClick : TotalBuildingCellModel.BtnType.click;
                model.onBtnClick = model.btnType == TotalBuildingCellModel.BtnType.click ? OnOpenBuilding : null;
                model.introduction = Text(tables, row.tipsId);
                break;
            default:
                model.btnType = TotalBuildingCellModel.BtnType.noClick;
                model.openMoney = Price(tables, row);
                string predecessor = tables.GetBaseBuildingById(previous) is { } before ? Text(tables, before.nameId) : string.Empty;
                model.introduction = string.Format(CultureInfo.InvariantCulture, Text(tables, OpenFirstTextId), predecessor);
                break;
        }

        return model;
    }
}
