using lo;
using Marvek.World;

namespace Marvek.UI.Building;

/// <summary>The two tabs of the building panel's open page.</summary>
public enum BuildingPanelState
{
    None = 0,
    Building = 1,
    Expert = 2,
}

/// <summary>Events the building panel's view sends its mediator.</summary>
public static class BuildingPanelEvent
{
    /// <summary>A switch button; the data is a bool pair {left, moveCamera}.</summary>
    public const string SWITCH_DATA = "SwitchData";
}

/// <summary>What one opening of the building panel shows: the ground, its prices and bands, and the level-up operations.</summary>
public sealed class BuildingPanelModel
{
    public Marvek.World.Building? building { get; set; }

    /// <summary>The price row of opening the ground.</summary>
    public Consume? limitConsume { get; set; }

    /// <summary>The ground's current money-level band, or null.</summary>
    public ArchitectureLevel? architectureLevel { get; set; }

    /// <summary>The band after the current one, or null.</summary>
    public ArchitectureLevel? nextA { get; set; }

    public bool leftActive { get; set; }

    public bool rightActive { get; set; }

    /// <summary>The top level of the current band, or the money level when the ground has no band.</summary>
    public int maxLv { get; set; }

    // The level-up operations of the open page; set for open grounds only.
    public Action<BuildingLevelCellModel?, double, Marvek.World.Building?>? AddMoneyLv { get; set; }

    public Action<BuildingLevelCellModel?, double, Marvek.World.Building?>? AddFiledLv { get; set; }

    public Action<BuildingLevelCellModel?, double, Marvek.World.Building?>? AddEfficiencyLv { get; set; }

    public Action<BuildingLevelCellModel?, double, Marvek.World.Building?>? onUpdateView { get; set; }
}

/// <summary>The model of one level row of the open page; its members live with the rows.</summary>
public sealed partial class BuildingLevelCellModel
{
}

/// <summary>One level row of the open page; its members live with the rows.</summary>
public sealed partial class BuildingLevelCell : Engine.Behaviour
{
}
