/*
 * Numbers the bonus kinds that set rows list in addType; ExpertModelManager casts those cells to
 * it as keys.
 */
namespace Marvek.Model;

/// <summary>Kinds of coach set bonus.</summary>
public enum EcpertGlobalAttributeType
{
    AddPassengerFlow = 1,
    AddBuildingPricePersent = 2,
    AddBuildingEfficiencyPersent = 3,
    ReduceBuildingLevelUpNeedMoney = 4,
    BuildingBusinessCompleteFallingFiamonds = 5,
    BuildingBusinessCompleteFallingGoodNum = 6,
    RoleChangeTheSpeed = 7,
    Max = 8,
}
