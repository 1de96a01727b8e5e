namespace Marvek.UI.Building;

/// <summary>What the recruit panel's mediator hands its view on each fill.</summary>
public sealed class ExpertPanelModel
{
    /// <summary>Normal recruits left today.</summary>
    public int freeRecruitCount { get; set; }

    /// <summary>When the last discounted headhunter recruit was saved.</summary>
    public DateTime lastFreeTime { get; set; }

    public List<ExpertPanelCellModel> cellModels { get; } = new();
}

/// <summary>One row of the recruit panel: one coach set, up to three cards, and the set's bonus text.</summary>
public sealed class ExpertPanelCellModel
{
    public const int Slots = 3;

    /// <summary>The set's coaches by position; a slot without a coach stays empty.</summary>
    public ExpertPanelCardModel?[] cardModel { get; } = new ExpertPanelCardModel?[Slots];

    public string attributeTips { get; set; } = string.Empty;
}

/// <summary>The display record of one coach card.</summary>
public sealed class ExpertPanelCardModel
{
    /// <summary>The ground the coach works at, for owned and assigned coaches.</summary>
    public string buildingName { get; set; } = string.Empty;

    public bool isOnBuilding { get; set; }

    /// <summary>The reward card notes that the coach came as fragments.</summary>
    public bool showPiecesTip { get; set; }

    public int expertId { get; set; }

    public bool isHas { get; set; }

    /// <summary>The coach's rank, 1 to 3: the card's frame and empty stars.</summary>
    public int quality { get; set; }

    public int level { get; set; }

    public int starlevel { get; set; }

    /// <summary>The star slots shown.</summary>
    public int maxStarlevel { get; set; }

    public string expertName { get; set; } = string.Empty;

    public string iconName { get; set; } = string.Empty;

    /// <summary>What a tap on the card does; owned coaches only.</summary>
    public Action<int>? onBtnClick { get; set; }
}
