namespace Marvek.Model;

/// <summary>
/// What a ground's income takes from the player rather than from the ground: the tutorial step, the praise
/// tier's value, the active sets' price and speed bonuses, the motivation offer, the gain boost and the car's
/// profit. A sum over the grounds reads them once instead of once a ground; <see cref="Root"/> says whose
/// record they came from, so a ground of another root reads its own. A sum over every field also takes the
/// owned upgrade items by id, in place of one search of the owned list a field.
/// </summary>
public readonly record struct SchoolIncomeTerms(
    DataVO? Root,
    GuidingStepType? Step,
    string? PraiseValue,
    float SetPriceBonus,
    float SetSpeedBonus,
    float Motivation,
    float Gain,
    double CarProfit,
    IReadOnlyDictionary<int, BuildingUpgradeItemMsg>? OwnedItems = null)
{
    /// <summary>The terms with the owned items by id: <paramref name="index"/> is cleared and filled.</summary>
    public static SchoolIncomeTerms ReadWithItems(DataVO? root, Dictionary<int, BuildingUpgradeItemMsg> index)
    {
        index.Clear();
        if (root?.userModelManager is not { } users)
        {
            return Read(root);
        }

        // The first item of an id is the one a search of the list finds.
        foreach (var item in users.GetUserModel().BuildingUpgradeItemMsgList)
        {
            index.TryAdd(item.Id, item);
        }

        return Read(root) with { OwnedItems = index };
    }

    public static SchoolIncomeTerms Read(DataVO? root)
    {
        var users = root?.userModelManager;
        return new SchoolIncomeTerms(
            root,
            root?.guidingManager?.GetGuidingModel().curGuideStep,
            users?.GetPraiseInfoByGoodPooints().value,
            SetBonus(root, EcpertGlobalAttributeType.AddBuildingPricePersent),
            SetBonus(root, EcpertGlobalAttributeType.AddBuildingEfficiencyPersent),
            users?.GetMotivationEffciency() ?? 0,
            users?.GetGainMultiplier() ?? 0,
            users?.GetCarProfit() ?? 0);
    }

    /// <summary>The active sets' first value of the kind, as a fraction.</summary>
    internal static float SetBonus(DataVO? root, EcpertGlobalAttributeType kind)
    {
        int value1 = 0;
        root?.expertModelManager?.GetEcpertGlobalAttribute(kind, out value1, out _);
        return value1 / 10000f;
    }
}
