namespace Marvek.Model;

/// <summary>The component of a practice car that shows the ground's car upgrade for its field.</summary>
public interface ICarUpgradeTarget
{
    void SetCarUpgradeInfo(int buildingId, int carUpgradeId, int fieldPosition);
}
