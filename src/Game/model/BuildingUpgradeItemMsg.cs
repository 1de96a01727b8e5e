namespace Marvek.Model;

/// <summary>One owned upgrade item of a ground: its id, level and the values it gives at that level.</summary>
public sealed class BuildingUpgradeItemMsg
{
    public int Id;
    public int Lv;
    public int Money;
    public int Efficiency;
    public int People;
}
