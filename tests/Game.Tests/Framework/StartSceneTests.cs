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
    public void BootingTheStartScene_PublishesTheApplication_AndDrawsTheYardWithItsTitle()
    {
        Log.EchoLevel = null;
        using var host = new HeadlessHost(new EngineOptions { RandomSeed = 3 });
        GameScenes.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameScenes.Start);
        var car = host.Engine.Scenes.activeScene.GetRootObjects().Single(o => o.name == "Practice Car");
        var before = car.transform.position;

        host.RunFor(1f);

        Assert.NotNull(App.Instance);
        Assert.NotNull(host.Engine.Scenes.PersistentScene.GetRootObjects().SingleOrDefault(o => o.name == FrameworkBoot.ObjectName));
        var drawing = host.Engine.DrawList;
        Assert.Single(drawing.Cameras);
        Assert.NotEmpty(drawing.Lights);
        Assert.True(drawing.Meshes.Count > 20);
        Assert.Contains(drawing.Ui, d => d.Kind == UiDrawKind.Text && d.Text == GameScenes.Title);
        Assert.True((car.transform.position - before).Length() > 1f, "the practice car should drive round the track");
        var backend = Assert.IsType<RecordingAudioBackend>(AudioSystem.For(host.Engine).Backend);
        var music = Assert.Single(backend.Voices);
        Assert.True(music.Loop);
        Assert.NotNull(Marvek.Model.DataVO.instance?.configDataManager);
    }

    [Fact]
    public void DesignTablesThatCannotLoad_StopTheBoot_WithTheReasonOnScreen()
    {
        Log.EchoLevel = null;
        string assets = Directory.CreateTempSubdirectory("marvek-no-tables-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { RandomSeed = 3, AssetsRoot = assets, PersistentDataPath = Path.Combine(assets, "data") });
            GameScenes.Register(host.Engine);
            host.Engine.Scenes.LoadScene(GameScenes.Start);

            host.Step(2);

            var title = host.Engine.DrawList.Ui.Single(d => d.Kind == UiDrawKind.Text);
            Assert.StartsWith("The game cannot start: ", title.Text);
            Assert.Contains("config/localdata", title.Text);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
