using Engine.Platform;
using Library;

/// <summary>The properties the analytics SDK adds to every event, computed when the SDK asks.</summary>
public sealed class DynamicProp : IDynamicSuperProperties
{
    public IReadOnlyDictionary<string, object> GetDynamicSuperProperties()
    {
        var now = ReportSnapshot.Current();
        return new Dictionary<string, object>
        {
            ["current_level_id"] = now.LevelId,
            ["current_level_type"] = now.LevelType,
            ["current_diamond"] = now.Diamond,
            ["current_like"] = now.Like,
            ["current_money"] = now.Money,
            ["money_notation"] = Util.ScientificCounting(now.Money),
            ["current_ps"] = now.Stamina,
            ["current_income"] = now.IncomePerMinute,
            ["current_customer"] = now.CustomersPerMinute,
            ["current_trainee"] = now.Trainees,
            ["current_building"] = now.Buildings,
        };
    }
}
