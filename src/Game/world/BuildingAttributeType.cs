namespace Marvek.World;

/// <summary>The keys of a ground's attribute table.</summary>
public enum BuildingAttributeType
{
    INCOME = 1,
    FILED = 2,
    EFFICIENCY = 3,
    INCOME_MULTIPLE = 4,
    TOTAL_PEOPLE = 5,
    MAX_LEVEL = 6,
    MAX_Filed = 7,
    MAX_EFFICIENCY = 8,
    CUR_FILED_LV = 9,
    MAX_EFFICIENCY_DURATION = 10,
    EXPERT_ID = 11,
}
