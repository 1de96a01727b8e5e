using Ground = Marvek.World.Building;

namespace Marvek.UI.Building;

public sealed partial class BuildingLevelCellModel
{
    public enum CellType
    {
        Money = 0,
        Filed = 1,
        Efficiency = 2,
        Expert = 3,
    }

    public CellType showType { get; set; }

    public Ground? building { get; set; }

    /// <summary>A pointing hand on the row.</summary>
    public bool isHandActive { get; set; }

    /// <summary>The operation with the row, the price and the ground (none: the row's own).</summary>
    public Action<BuildingLevelCellModel?, double, Ground?>? cb { get; set; }
}
