using System.Globalization;
using Engine;
using lo;
using Marvek.Model;

namespace Marvek.Progression;

/// <summary>
/// Gives a new save what the tutorial's purchases would have left it, paid from the start gold as the
/// tutorial pays them: the enrolment hall's first counter; the first practice ground open with the items it
/// comes with; that ground's second practice place; the billboard at level 2. Then the tutorial is marked
/// finished. A save whose tutorial is already finished is left as it is.
/// </summary>
public static class TutorialSkip
{
    public const int HallFirstField = 301;
    public const int FirstGround = 2;
    public const int FirstGroundSecondField = 202;
    public const int BillboardLevel = 2;

    /// <summary>
    /// Once the model root has loaded (an unfinished tutorial has erased the store by then): the purchases,
    /// then the finished mark. The mark comes last, so a save is never marked without its purchases.
    /// </summary>
    public static void Apply(DataVO root)
    {
        if (root.guidingManager is not { } guide || root.userModelManager is not { } user
            || root.buildingManager is not { } buildings || root.configDataManager is not { } tables)
        {
            Log.Error("TutorialSkip: the model root is not loaded; the tutorial is not skipped.");
            return;
        }

        if (guide.JudgeFinishedGuiding())
        {
            return;
        }

        if (tables.GetBuildingUpgradeItemById(HallFirstField) is null || tables.GetBuildingUpgradeItemById(FirstGroundSecondField) is null
            || tables.GetBaseBuildingById(FirstGround) is not { } ground || buildings.GetBuildingModelById(FirstGround) is null)
        {
            Log.Error($"TutorialSkip: the design tables lack the items {HallFirstField} and {FirstGroundSecondField} or ground {FirstGround}; the tutorial is not skipped.");
            return;
        }

        BuyItem(user, tables, HallFirstField);
        OpenFirstGround(user, tables, buildings, ground);
        BuyItem(user, tables, FirstGroundSecondField);
        AddField(buildings);
        while (user.GetAdBuildingLv() < BillboardLevel)
        {
            Pay(user, user.GetAdUpgradeCostByAdBuildingLv(), "the billboard's next level");
            user.AddAdBuildingLv();
        }

        user.SaveBuildingUpgradeMsg();
        guide.SaveGuidingStep(GuidingStepType.NormalGame);

        // The tasks measured the school before these purchases; the first one is done by them.
        root.achievementModelManager?.ReCalculationProgressBar(true);
    }

    private static void BuyItem(UserModelManager user, ConfigDataManager tables, int id)
    {
        if (user.GetBuildingUpgradeItemMsg(id) is not null)
        {
            return;
        }

        Pay(user, Price(tables, tables.GetBuildingUpgradeItemById(id)?.consumeId2 ?? 0), "item " + id.ToString(CultureInfo.InvariantCulture));
        user.UnlockBuildingUpgradeItem(new BuildingUpgradeItemMsg { Id = id, Lv = 1 });
    }

    // Opening pays the ground's price; the ground then owns its default items, as its model dresser grants them.
    private static void OpenFirstGround(UserModelManager user, ConfigDataManager tables, BuildingManager buildings, Architecture row)
    {
        if (buildings.GetBuildingModelById(FirstGround) is not { OpenState: not BuildingModel.Open } model)
        {
            return;
        }

        Pay(user, Price(tables, row.limitConsume), "opening ground " + FirstGround.ToString(CultureInfo.InvariantCulture));
        model.OpenState = BuildingModel.Open;
        model.UnLockLv = row.limitId;
        buildings.SetCacheBuildingInfo(model);
        foreach (var id in (row.upgrade ?? string.Empty).Split('|'))
        {
            if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int itemId)
                && tables.GetBuildingUpgradeItemById(itemId) is { defaultOn: 1 } && user.GetBuildingUpgradeItemMsg(itemId) is null)
            {
                user.UnlockBuildingUpgradeItem(new BuildingUpgradeItemMsg { Id = itemId, Lv = 1 });
            }
        }
    }

    // Buying a practice place raises the ground's field level, as the building panel does.
    private static void AddField(BuildingManager buildings)
    {
        if (buildings.GetBuildingModelById(FirstGround) is { } model)
        {
            model.FiledLv += 1;
            buildings.SetCacheBuildingInfo(model);
        }
    }

    private static double Price(ConfigDataManager tables, int consumeId) =>
        tables.GetConsume(consumeId, 1) is { } row && double.TryParse(row.currencyNumber, NumberStyles.Float, CultureInfo.InvariantCulture, out double price) ? price : 0;

    private static void Pay(UserModelManager user, double price, string what)
    {
        if (!user.DeductionGold(price))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "TutorialSkip: the start gold does not cover {0} ({1}); it is granted unpaid.", what, price));
        }
    }
}
