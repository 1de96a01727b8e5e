using System.Globalization;
using Engine;
using Engine.Hosting;
using Marvek.Model;
using Marvek.UI;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.World;

/// <summary>The school booted the way the desktop program boots it, run on the simulated clock.</summary>
public sealed class SchoolSceneTests : IDisposable
{
    private const string PracticeReason = "练车获得";
    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-school-").FullName;
    private readonly List<string> errors = new();
    private readonly HeadlessHost host;

    public SchoolSceneTests()
    {
        Log.EchoLevel = null;
        // A model root left by another test would be taken over by the boot.
        _ = new DataVO();
        Log.MessageReceived += OnLog;
        host = new HeadlessHost(new EngineOptions { RandomSeed = 7, PersistentDataPath = dataFolder });
        ModelBoot.SkipTutorial = true;
        GameScenes.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameScenes.Start);
        host.Step(2);
    }

    public void Dispose()
    {
        ModelBoot.SkipTutorial = false;
        Log.MessageReceived -= OnLog;
        host.Dispose();
        // The students' walking speed is shared by every scene; leave it as other tests expect it.
        RoleConfig.playerMoveSpeed = 1f;
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void TheBuiltSchool_MatchesTheDesignTables_AndStartsWithoutErrors()
    {
        host.RunFor(2f);

        Assert.Equal(SchoolScene.Name, host.Engine.Scenes.activeScene.name);
        var root = Assert.IsType<GameControl>(GameControl.instance);
        var rows = DataVO.instance!.configDataManager!.GetAllBaseBuildings();
        Assert.Empty(SceneValidator.Check(rows, root.BuildingNode!, root, DataVO.instance.configDataManager));
        Assert.Equal(rows.Count, DataVO.instance.buildingManager!.CurBuildings.Count);
        Assert.Empty(errors);
    }

    [Fact]
    public void TheValidator_NamesAGroundWhoseFieldLostItsCar()
    {
        host.RunFor(0.5f);
        var root = GameControl.instance!;
        var ground = (Building)DataVO.instance!.buildingManager!.GetBuildingById(2)!;
        EngineObject.DestroyImmediate(ground.queueModel!.FiledTarCars[1]!.GetComponent<Car>()!);

        var problems = SceneValidator.Check(DataVO.instance.configDataManager!.GetAllBaseBuildings(), root.BuildingNode!, root, DataVO.instance.configDataManager);

        Assert.Equal(["ground 2: the target of field 2 lacks its seat or its car and car point"], problems);
    }

    [Fact]
    public void TenMinutesWithTwoGroundsOpen_StudentsArriveEnrolPractiseAndLeave_AndTheStoredGoldGrowsByTheCredits()
    {
        host.RunFor(1.5f);
        var data = DataVO.instance!;
        var users = data.userModelManager!;
        double credited = 0;
        int practices = 0;
        var track = users.TrackEvent;
        users.TrackEvent = (name, properties) =>
        {
            if (name == "resource_change" && Equals(properties["change_reason"], PracticeReason))
            {
                credited += Convert.ToDouble(properties["change_num"], CultureInfo.InvariantCulture);
                practices++;
            }

            track?.Invoke(name, properties);
        };
        users.AddGold(100_000);
        data.buildingManager!.OpenBuilding(5);
        var spawner = GameControl.instance!.RoleController!;
        int spawned = 0;
        var templates = spawner.TemplateByName;
        spawner.TemplateByName = name =>
        {
            spawned++;
            return templates(name);
        };
        int rate = users.GetTotalRoleCreatingSpeed();
        double goldBefore = StoredGold();
        int enrolledBefore = users.GetStudentNum();

        host.RunFor(600f);

        Assert.True(rate > 0);
        Assert.InRange(spawned, rate * 10 - 1, rate * 10 + 1);
        Assert.True(users.GetStudentNum() - enrolledBefore >= spawned / 2, "most students should have enrolled at the hall");
        Assert.True(practices > spawned, "students should practise at the grounds after enrolling");
        Assert.True(spawner.CurRolesFromPool.Count < spawned, "students should leave once trained");
        Assert.Equal(goldBefore + credited, StoredGold(), 6);
        Assert.True(credited > 0);
        Assert.Empty(errors);
    }

    private double StoredGold() =>
        double.Parse(host.Engine.Store.GetString(Config.CACHE_USER_COIN) ?? "0", CultureInfo.InvariantCulture);

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
