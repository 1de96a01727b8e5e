/*
 * Boots the complete model root on the shipped tables and checks that its managers exist, that
 * gold survives a restart only after the tutorial, and that a closed video reaches both counters.
 * Booted and its two callers open a data folder, act and dispose again, so consecutive calls on
 * one folder behave like separate runs of the game.
 */
using Marvek.Game.Tests.Model;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Game.Tests.ModelState;

/// <summary>The model root with the game's own tables: every manager in place, linked, and writing through.</summary>
public sealed class ModelRootTests
{
    private static readonly string Tables = Data.ShippedData.LocalDataText;

    [Fact]
    public void Initialize_CreatesEveryManager_FromTheShippedTables_WithoutAnError()
    {
        using var fx = new TableFixture(Tables, withManagers: true).Boot();

        Assert.Empty(fx.Errors);
        var root = fx.Root;
        Assert.NotNull(root.guidingManager);
        Assert.NotNull(root.dailyTaskManager);
        Assert.NotNull(root.userModelManager);
        Assert.NotNull(root.adDataModelManager);
        Assert.NotNull(root.buildingManager);
        Assert.NotNull(root.expertModelManager);
        Assert.NotNull(root.achievementModelManager);
        Assert.NotNull(root.lostLegacyManager);
        Assert.NotEmpty(root.buildingManager!.BuildingModels);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARestart_KeepsThePlayersGold_OnlyOnceTheTutorialIsFinished(bool finishTutorial)
    {
        string data = Directory.CreateTempSubdirectory("marvek-root-").FullName;
        try
        {
            // Measuring the starting gold first keeps the test independent of the amount the
            // tables grant.
            double start = ReadGoldAfterBoot(data);
            double played = PlayAndRestart(data, finishTutorial);

            Assert.Equal(start + 12345, played);
            // Without the finished step, the next boot erases the 12345 added and the balance is
            // back at the start value.
            Assert.Equal(finishTutorial ? played : start, ReadGoldAfterBoot(data));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void TheBootsLinks_CountVideosOnTheRecordAndTheDailyTasks()
    {
        using var fx = new TableFixture(Tables, withManagers: true).Boot();
        // Has to come after the boot, whose managers it links, and before the video callback is
        // invoked below.
        ModelLinks.LinkServices();
        var root = fx.Root;
        var user = root.userModelManager!;
        user.SetDailyUnlock();
        int videosBefore = root.dailyTaskManager!.GetShowVideoNum();

        SDKManager.OnVideoShownAndClosed!();

        Assert.Equal(1, user.GetAdShowCount());
        Assert.Equal(videosBefore + 1, root.dailyTaskManager.GetShowVideoNum());
    }

    private static double PlayAndRestart(string data, bool finishTutorial)
    {
        using (var fx = Booted(data))
        {
            if (finishTutorial)
            {
                // The final step can be saved directly from a fresh start, without going through
                // the ones between.
                fx.Root.guidingManager!.SaveGuidingStep(GuidingStepType.NormalGame);
            }

            fx.Root.userModelManager!.AddGold(12345);
            // The balance is read before the using block disposes the fixture, which then frees
            // the folder for the next boot.
            return fx.Root.userModelManager.GetUserModel().coin;
        }
    }

    private static double ReadGoldAfterBoot(string data)
    {
        using var fx = Booted(data);
        return fx.Root.userModelManager!.GetUserModel().coin;
    }

    private static TableFixture Booted(string data) => new TableFixture(Tables, withManagers: true, dataFolder: data).Boot();
}
