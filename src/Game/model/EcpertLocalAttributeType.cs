namespace Marvek.Model;

/// <summary>Kinds of attribute a settled coach gives its building.</summary>
public enum EcpertLocalAttributeType
{
    ReduceBuildingLevelUpNeedMoney = 12,
    AddBuildingPricePersent = 14,
    AddBuildingEfficiencyPersent = 15,
    BuildingBusinessCompleteFallingFiamonds = 17,
    BuildingBusinessCompleteFallingGoodNum = 18,
    BuildingBusinessCompleteFallingMoney = 19,
}
