/*
 * Boots the start scene in a headless host and inspects the engine afterwards. Both tests take the
 * same path: point the options at fresh temporary folders, register the game's scenes, load the
 * start scene, run some game time, then read the scenes and the draw list. One expects the boot to
 * reach the school scene with picture and sound; the other gives it no design tables and expects
 * it to stay where it is and show the reason.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering;
using Library;
using Marvek.UI;

namespace Marvek.Game.Tests.Framework;

public sealed class StartSceneTests
{
    [Fact]
    public void BootingTheStartScene_PublishesTheApplication_LoadsTheTables_AndEntersTheSchool()
    {
        Log.EchoLevel = null;
        string data = Directory.CreateTempSubdirectory("marvek-boot-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { RandomSeed = 3, PersistentDataPath = data });
            GameScenes.Register(host.Engine);
            host.Engine.Scenes.LoadScene(GameScenes.Start);

            host.RunFor(1f);

            Assert.NotNull(App.Instance);
            // SingleOrDefault throws on a second match, so this also fails if the boot leaves two
            // such canvases behind.
            Assert.NotNull(host.Engine.Scenes.PersistentScene.GetRootObjects().SingleOrDefault(o => o.name == FirstCanvas.ObjectName));
            Assert.NotNull(Marvek.Model.DataVO.instance?.configDataManager);
            Assert.Equal(Marvek.World.Scene.SchoolScene.Name, host.Engine.Scenes.activeScene.name);
            var drawing = host.Engine.DrawList;
            Assert.Single(drawing.Cameras);
            Assert.NotEmpty(drawing.Lights);
            Assert.True(drawing.Meshes.Count > 200);
            var backend = Assert.IsType<RecordingAudioBackend>(AudioSystem.For(host.Engine).Backend);
            Assert.Contains(backend.Voices, v => v.Loop);
        }
        finally
        {
            // The host's using scope closes with the try block, so the host is disposed before its
            // data folder is deleted.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void DesignTablesThatCannotLoad_StopTheBoot_WithTheReasonOnScreen()
    {
        Log.EchoLevel = null;
        string assets = Directory.CreateTempSubdirectory("marvek-no-tables-").FullName;
        try
        {
            // The assets root is a newly made, empty folder, so no table can be found in it. The
            // data path lies inside it, so one recursive delete removes both.
            using var host = new HeadlessHost(new EngineOptions { RandomSeed = 3, AssetsRoot = assets, PersistentDataPath = Path.Combine(assets, "data") });
            GameScenes.Register(host.Engine);
            host.Engine.Scenes.LoadScene(GameScenes.Start);

            host.RunFor(0.5f);

            var reason = host.Engine.DrawList.Ui.Single(d => d.Kind == UiDrawKind.Text && d.Text?.StartsWith("The game cannot start: ", StringComparison.Ordinal) == true);
            Assert.Contains("config/localdata", reason.Text);
            Assert.Equal(GameScenes.Start, host.Engine.Scenes.activeScene.name);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
