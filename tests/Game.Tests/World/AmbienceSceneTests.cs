/*
 * Checks that the ambience objects are wired into the fully booted school, where the bare-engine
 * tests only cover their behaviour one by one. The constructor boots the school in a temporary
 * data folder with a fixed random seed, and tests then find objects under the building node and
 * drive them by time or by application events. Errors logged along the way are collected and must
 * be none at the end.
 */
using Engine;
using Engine.Hosting;
using Library;
using Marvek.Battle;
using Marvek.Game.Tests.Framework;
using Marvek.Model;
using Marvek.UI;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.World;

/// <summary>The ambience objects of the school booted as the program boots it.</summary>
public sealed class AmbienceSceneTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-ambience-").FullName;
    private readonly List<string> errors = new();
    private readonly HeadlessHost host;

    public AmbienceSceneTests()
    {
        Log.EchoLevel = null;
        host = BootRoad.SchoolWithTutorialSkipped(dataFolder, randomSeed: 11, OnLog);
    }

    private Transform Ambience => GameControl.instance!.BuildingNode!.Find(AmbienceScene.RootName)!;

    /// <summary>
    /// The tutorial switch and the log event are static and would leak into later tests if left
    /// set. The host goes before the folder, so the game is shut down by the time its data is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        ModelBoot.SkipTutorial = false;
        Log.MessageReceived -= OnLog;
        host.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void TheGasBaysFuelCarsOfTheScenesCarList_AndTheMechanicIsAtWork()
    {
        // The bays get their cars 1.5 s apart, at 1.5 s and 3 s, so after 4 s both are filled.
        host.RunFor(4f);

        var bays = Ambience.GetComponentsInChildren<GasCar>();
        Assert.Equal(2, bays.Length);
        var carList = PreLoadCarConfig.Instance!;
        Assert.All(bays, bay =>
        {
            Assert.EndsWith(GasCar.NameMark, bay.carModel!.name);
            // The mark is cut off the end of the model's name before the lookup, because the car
            // list knows the car by its plain name.
            Assert.NotNull(carList.LoadRoleByName(bay.carModel.name[..^GasCar.NameMark.Length]));
            Assert.Equal(FuelClip.Name, bay.animator!.GetCurrentClip()!.name);
        });
        var repair = Ambience.GetComponentInChildren<RepairCar>()!;
        Assert.Equal(RoleConfig.RepairAnima, repair.animator!.GetCurrentClip()!.name);
        Assert.Empty(errors);
    }

    [Fact]
    public void TheGateLightTurnsRedWhenTheSchoolIsFull_AndTheCameraSwitchHidesAndShowsTheSchoolsCamera()
    {
        var door = GameControl.instance!.BuildingNode!.GetComponentInChildren<DoorCtrl>()!;
        Assert.True(door.greenEffect!.activeSelf);
        Assert.False(door.redEffect!.activeSelf);

        // Inside equal to capacity already counts as full. The light is worked out again when the
        // door event is raised, so the count is set first.
        GameControl.instance.roleInsideCount = DataVO.instance!.userModelManager!.GetCustomCountByDoorLv();
        App.Instance!.Trigger(Config.APP_EVENT_DATA_USER_DOOR_LV_CHANGED);
        Assert.True(door.redEffect.activeSelf);
        Assert.False(door.greenEffect.activeSelf);

        // The object is fetched once, before it is hidden, so the later checks do not depend on
        // Camera.main finding an inactive camera.
        var camera = Engine.Rendering.Camera.main!.sceneObject;
        App.Instance.Trigger(GameEvent.EVENT_MAIN_CAMERA_ACTIVE, (object)false);
        Assert.False(camera.activeSelf);
        App.Instance.Trigger(GameEvent.EVENT_MAIN_CAMERA_ACTIVE, (object)true);
        Assert.True(camera.activeSelf);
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
