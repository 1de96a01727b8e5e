using Engine;

namespace Marvek.World;

/// <summary>The repair shop: when enabled, starts every car's repair cycle with the shop's times and walking speed.</summary>
public sealed class CarRepairManager : Behaviour
{
    public RepairCar[] repairCarList { get; set; } = [];

    public float minRepairTime { get; set; } = 5f;

    public float maxRepairTime { get; set; } = 40f;

    public float moveSpeed { get; set; } = 1.5f;

    public override void OnEnable()
    {
        foreach (var car in repairCarList)
        {
            car?.StartRepair(minRepairTime, maxRepairTime, moveSpeed);
        }
    }
}
