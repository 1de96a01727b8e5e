namespace Marvek.Model;

/// <summary>
/// The stored levels and open state of one ground, keyed by its design-table id. The manager hands out
/// copies read from the store: change a ground's own copy and save it through the manager.
/// </summary>
public sealed class BuildingModel
{
    /// <summary>0 locked, 1 openable (the prerequisite is met), 2 open.</summary>
    public const int Locked = 0;

    public const int Openable = 1;

    public const int Open = 2;

    public int BuildingId = -1;

    /// <summary>0 until the ground is opened, then the ground's limit id; read as "opened" when above 0.</summary>
    public int UnLockLv = 1;

    public int OpenState;

    public int ComsumeLv = 1;

    /// <summary>Its thresholds pick the ground's visible stage model.</summary>
    public int MoneyLv = 1;

    public int FiledLv = 1;

    public int EfficiencyLv = 1;
}
