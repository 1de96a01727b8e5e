using System.Globalization;
using Engine;
using Marvek.Bench.Economy;
using Marvek.Model;
using Marvek.Progression;

namespace Marvek.Game.Tests.Economy;

/// <summary>A new school as the tutorial leaves it, on the headless host, with and without the scripted player.</summary>
public sealed class EconomyRunTests : IDisposable
{
    private readonly List<string> errors = new();

    public EconomyRunTests() => Log.EchoLevel = null;

    public void Dispose() => Log.MessageReceived -= OnLog;

    // The boot replaces the model root of an earlier test, which logs; errors count from the school on.
    private EconomyRun Start()
    {
        var run = EconomyRun.Start();
        Log.MessageReceived += OnLog;
        return run;
    }

    [Fact]
    public void TheSchoolTheTutorialLeaves_PaysForEveryPractice_AtBothFieldsOfTheFirstGround()
    {
        using var run = Start();
        var users = DataVO.instance!.userModelManager!;
        Assert.NotNull(users.GetBuildingUpgradeItemMsg(TutorialSkip.FirstGroundSecondField));
        Assert.Equal(2, DataVO.instance.buildingManager!.GetBuildingModelById(TutorialSkip.FirstGround)!.FiledLv);

        run.Run(minutes: 2, shop: false);

        Assert.True(run.Payouts.Count >= 10, $"only {run.Payouts.Count} practices in two minutes");
        Assert.All(run.Payouts, gold => Assert.True(gold > 0, "a practice paid nothing"));
        Assert.Empty(errors);
    }

    [Fact]
    public void TheScriptedPlayer_BuysThroughTheBuildingPanel_AndIsNeverRefused()
    {
        using var run = Start();
        var users = DataVO.instance!.userModelManager!;
        // A ground opened in the run is granted its default items at level 1; the player only levels them.
        var startLevels = DataVO.instance.configDataManager!.buildUpgradeItems
            .ToDictionary(i => i.upgradeID, i => Math.Max(users.GetBuildingUpgradeItemMsg(i.upgradeID)?.Lv ?? 0, i.defaultOn == 1 ? 1 : 0));

        run.Run(minutes: 8);

        var purchases = run.Player.Purchases;
        Assert.Empty(run.Player.Refusals);
        Assert.True(purchases.Count >= 10, $"only {purchases.Count} purchases in eight minutes");
        Assert.Contains(purchases, p => p.What.StartsWith(EconomyPlayer.OpenPrefix, StringComparison.Ordinal));

        // Every gold piece is accounted for: the start, the practices' credits and the prices charged.
        double gold = double.Parse(run.Host.Engine.Store.GetString(Config.CACHE_USER_COIN), CultureInfo.InvariantCulture);
        Assert.Equal(run.StartGold + run.Credited - purchases.Sum(p => p.Price), gold, 6);

        // Every item bought or levelled stands in the stored record at the level the purchases give it.
        var stored = users.GetListCacheUpgradeItemList(run.Host.Engine.Store.GetString(Config.CACHE_USER_BUILDING_UPGRADEITEM_MSG));
        foreach (var bought in purchases.Where(p => p.Item != 0).GroupBy(p => p.Item))
        {
            Assert.Equal(startLevels[bought.Key] + bought.Count(), stored.Single(m => m.Id == bought.Key).Lv);
        }

        Assert.Empty(errors);
    }

    // A ground's default field is granted when its opening has played; bought before that, it would be paid
    // for and add a field with no field item of its own.
    [Fact]
    public void TheScriptedPlayer_NeverBuysAGroundsDefaultField_SoEachOpenGroundHasAFieldPerFieldItem()
    {
        using var run = Start();
        var data = DataVO.instance!;

        run.Run(minutes: 3);

        Assert.Contains(run.Player.Purchases, p => p.What.StartsWith(EconomyPlayer.OpenPrefix, StringComparison.Ordinal));
        foreach (var ground in data.buildingManager!.CurBuildings.Where(g => g.OPENED))
        {
            string[] fieldItems = (data.configDataManager!.GetBaseBuildingById(ground.BuildingId)?.columnUpgradeID ?? string.Empty)
                .Split('|', StringSplitOptions.RemoveEmptyEntries);
            if (fieldItems.Length == 0)
            {
                continue;
            }

            int owned = fieldItems.Count(id => data.userModelManager!.GetBuildingUpgradeItemMsg(int.Parse(id, CultureInfo.InvariantCulture)) is not null);
            Assert.True(owned == data.buildingManager.GetBuildingModelById(ground.BuildingId)!.FiledLv,
                $"ground {ground.BuildingId} has {data.buildingManager.GetBuildingModelById(ground.BuildingId)!.FiledLv} fields for {owned} field items");
        }

        Assert.Empty(errors);
    }

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
