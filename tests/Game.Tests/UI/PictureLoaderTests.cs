/*
 * Checks two ways of putting a picture on an image by path: the loaders on ModelData and
 * UIHelper.SetImage. They treat a missing picture differently, as the first clears the image and
 * the second keeps the old picture and logs an error text. The tests collect log messages through
 * a static event, so the handler is added in the constructor and removed in Dispose.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Marvek.Game.Tests.Framework;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>Pictures put on images by path through the framework's loader, from the repository's generated pictures.</summary>
public sealed class PictureLoaderTests : IDisposable
{
    /// <summary>
    /// The loaders build this path from their two arguments: LoadPlotImage is given "ui/common" as
    /// the folder, while LoadSprite and LoadTexture are given just "common".
    /// </summary>
    private const string Coin = "textures/ui/common/icon_qian";

    private readonly BootedApp app = new();
    private readonly List<string> logged = new();

    public PictureLoaderTests()
    {
        Log.EchoLevel = null;
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this test object alive and go on calling it
        // during later tests.
        Log.MessageReceived -= OnLog;
        app.Dispose();
    }

    [Fact]
    public void TheModelsLoaders_ShowThePictureOnAWidgetThatStillExists_AndClearItWhenThePictureIsMissing()
    {
        var plot = NewImage();
        var sprite = NewImage();
        var gone = NewImage();
        var missing = NewImage();
        // Given a picture first, so that null at the end means it was cleared and not that it was
        // never set.
        missing.sprite = Coin;
        var raw = new SceneObject("Card").AddComponent<RawImage>();
        bool called = false;
        // Destroyed before the load starts: the loader must then neither fail nor run the
        // callback, which would fail the test.
        EngineObject.DestroyImmediate(gone.sceneObject);

        ModelData.LoadPlotImage("ui/common", "icon_qian", plot);
        ModelData.LoadSprite("common", "icon_qian", sprite, () => called = true);
        ModelData.LoadSprite("common", "icon_qian", gone, () => Assert.Fail("the callback of a destroyed image ran"));
        ModelData.LoadPlotImage("ui/common", "no_such_picture", missing);
        ModelData.LoadTexture("common", "icon_qian", raw);

        Assert.Equal(Coin, plot.sprite);
        Assert.Equal(Coin, sprite.sprite);
        // No frame runs between the loads and these checks, so picture and callback are both due
        // before the call returns.
        Assert.True(called);
        Assert.Null(missing.sprite);
        Assert.Equal("icon_qian", raw.texture?.name);
    }

    [Fact]
    public void SetImage_ShowsThePictureAtItsOwnSize_OrLogsAndLeavesTheImageWhenItIsMissing()
    {
        var image = NewImage();
        bool done = false;

        UIHelper.SetImage(image, Coin, setNativeSize: true, () => done = true);
        Assert.Equal(Coin, image.sprite);
        // The size comes from the picture itself, 128 by 128, because setNativeSize is true.
        Assert.Equal(new Vector2(128f, 128f), image.rectTransform.sizeDelta);
        Assert.True(done);

        UIHelper.SetImage(image, "textures/ui/common/no_such_picture", setNativeSize: false, () => Assert.Fail("called for a missing picture"));
        // The coin from the first call is still there, and the missing picture's callback must not
        // run.
        Assert.Equal(Coin, image.sprite);
        Assert.Contains("找不到图片:textures/ui/common/no_such_picture", logged);
    }

    private static Image NewImage() => new SceneObject("Icon").AddComponent<Image>();

    private void OnLog(string message, string stackTrace, LogKind kind) => logged.Add(message);
}
