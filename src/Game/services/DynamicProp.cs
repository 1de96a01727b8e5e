using Engine.Platform;
using Library;

/// <summary>The properties the analytics SDK adds to every event, computed when the SDK asks.</summary>
public sealed class DynamicProp : IDynamicSuperProperties
{
    public IReadOnlyDictionary<string, object> GetDynamicSuperProperties()
    {
        var map = new Dictionary<string, object?>();
        AddDynamicSuperProperties(map);
        return map!;
    }

    // Every event asks: the numbers go straight into the event's map. They are all read before the first is
    // set, so a failing read sets none.
    public void AddDynamicSuperProperties(IDictionary<string, object?> into)
    {
        var now = ReportSnapshot.Current();
        string notation = Util.ScientificCounting(now.Money);
        into["current_level_id"] = now.LevelId;
        into["current_level_type"] = now.LevelType;
        into["current_diamond"] = now.Diamond;
        into["current_like"] = now.Like;
        into["current_money"] = now.Money;
        into["money_notation"] = notation;
        into["current_ps"] = now.Stamina;
        into["current_income"] = now.IncomePerMinute;
        into["current_customer"] = now.CustomersPerMinute;
        into["current_trainee"] = now.Trainees;
        into["current_building"] = now.Buildings;
    }
}
