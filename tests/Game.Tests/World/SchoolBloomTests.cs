/*
 * Boots the whole school on a HeadlessHost and checks the main camera's MobileBloom with drawing
 * collected and without it. Both tests call Boot first, which fills host, then run two simulated
 * seconds and read the bloom's targets and the engine's draw list. Logged errors gather in errors,
 * which must stay empty.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Marvek.Game.Tests.Framework;
using Marvek.Model;
using Marvek.UI;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.World;

/// <summary>The school's camera blooms in the window; headless the bloom only keeps its books, or does nothing when nothing is drawn.</summary>
public sealed class SchoolBloomTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-bloom-").FullName;
    private readonly List<string> errors = new();
    private HeadlessHost? host;

    public void Dispose()
    {
        // The tutorial flag and the log event are static, so they are put back for later tests;
        // the folder goes last because the host keeps its persistent data there.
        ModelBoot.SkipTutorial = false;
        Log.MessageReceived -= OnLog;
        host?.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void TheSchoolsMainCameraBlooms_ItsPassesListedForTheWindow()
    {
        Boot(collectsDrawing: true);
        host!.RunFor(2f);

        var bloom = Camera.main!.GetComponent<MobileBloom>()!;
        Assert.True(bloom.active && bloom.enabled && bloom.Supported());
        Assert.Equal(CameraScene.BloomThreshold, bloom.threshhold);
        var list = host.Engine.DrawList;
        var view = list.Cameras.Single();
        Assert.Equal(4, view.BlitCount);
        Assert.Equal(bloom.tempRtB!.Id, list.Blits[view.BlitStart].Destination);
        // A quarter of the 540 by 960 screen set in Boot: 540 / 4 = 135 and 960 / 4 = 240.
        Assert.Equal((135, 240), (bloom.tempRtA!.width, bloom.tempRtA.height));
        Assert.Empty(errors);
    }

    [Fact]
    public void ARunThatDrawsNothing_NeverRunsTheBloom()
    {
        Boot(collectsDrawing: false);
        host!.RunFor(2f);

        var bloom = Camera.main!.GetComponent<MobileBloom>()!;
        // The component is still active, so the missing target comes from the skipped drawing and
        // not from a bloom switched off.
        Assert.True(bloom.active);
        Assert.Null(bloom.tempRtA);
        Assert.Equal(0, host.Engine.Rendering.RenderTargetCount);
        Assert.Empty(host.Engine.DrawList.Blits);
        Assert.Empty(errors);
    }

    // As the program boots with the tutorial skipped; a run without a window collects no drawing from the start.
    private void Boot(bool collectsDrawing)
    {
        Log.EchoLevel = null;
        _ = new DataVO();
        Log.MessageReceived += OnLog;
        host = new HeadlessHost(new EngineOptions { RandomSeed = 5, PersistentDataPath = dataFolder, ScreenWidth = 540, ScreenHeight = 960 });
        // Set before the first scene loads, so no frame runs in the wrong mode.
        host.Engine.CollectsDrawing = collectsDrawing;
        ModelBoot.SkipTutorial = true;
        GameScenes.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameScenes.Start);
        host.ToSchool();
    }

    private void OnLog(string message, string stack, LogKind kind)
    {
        if (kind >= LogKind.Error)
        {
            errors.Add(message);
        }
    }
}
