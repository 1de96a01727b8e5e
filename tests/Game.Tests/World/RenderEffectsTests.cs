/*
 * Verifies camera bloom and the model preview by stepping a headless host and reading the DrawList
 * of the frame it produced: cameras, blits with their properties, render targets and UI draws. The
 * constructor registers the templates and collects logged errors, and tests then create cameras or
 * a panel image through the helpers at the end. Log, MobileBloom.Blooms and
 * RenderModelController.Instance are static, so Dispose unhooks the log handler, disposes the host
 * and then requires that no bloom is left registered.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Marvek.World;

namespace Marvek.Game.Tests.World;

/// <summary>The bloom on cameras and the model preview, on a bare engine whose frames are drawn headless.</summary>
public sealed class RenderEffectsTests : IDisposable
{
    /// <summary>
    /// Registered in the constructor with nothing but a MeshRenderer, which is enough to give the
    /// preview something to show.
    /// </summary>
    private const string ModelPath = "prefabs/test/PreviewBox";

    /// <summary>
    /// The screen size feeds the expected numbers below: a quarter of 540 x 960 is 135 x 240, and
    /// the blur offsets are fractions of 540 and 960.
    /// </summary>
    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 3, ScreenWidth = 540, ScreenHeight = 960 });
    private readonly List<string> errors = new();

    public RenderEffectsTests()
    {
        Log.EchoLevel = null;
        // The event is static and would keep this instance reachable and listening, hence the
        // matching removal in Dispose.
        Log.MessageReceived += OnLog;
        RenderModelTemplate.Register(host.Engine);
        host.Engine.Templates.Register(ModelPath, root => root.AddComponent<MeshRenderer>());
    }

    /// <summary>
    /// Fetched from the engine on each use, so what it shows depends on the last step; a test steps
    /// the host before reading it.
    /// </summary>
    private DrawList Frame => host.Engine.DrawList;

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        host.Dispose();
        // Checked after the host is gone, so every test here also proves that its blooms left the
        // static list on teardown.
        Assert.Empty(MobileBloom.Blooms);
    }

    [Fact]
    public void OnlyTheDeepestActiveCameraBlooms_AndTheEffectHandsOverAsCameraObjectsComeAndGo()
    {
        // Both cameras are on, and the one with the greater depth, 1 against 0, gets the effect.
        var low = BloomCamera("Low", depth: 0);
        var high = BloomCamera("High", depth: 1);
        host.Step();
        Assert.Equal((false, true), (low.active, high.active));

        high.sceneObject.SetActive(false);
        Assert.True(low.active);
        // The switched-off bloom keeps its own flag, so for a while both read true; the flag alone
        // does not tell whether a camera is drawing.
        Assert.True(high.active);

        high.sceneObject.SetActive(true);
        // No step lies between the switch and the check: the handover happens as the object
        // changes state, not in the next frame.
        Assert.Equal((false, true), (low.active, high.active));

        EngineObject.DestroyImmediate(high.sceneObject);
        Assert.True(low.active);
        Assert.Equal([low], MobileBloom.Blooms);
    }

    /// <summary>
    /// The expected strength equals intensity / (1 - threshold): 0.7 / 0.25 = 2.8, and 1 / 1 = 1.
    /// For thresholds of 1 and 1.5 the cap leaves 0.001 below the line, so 0.7 / 0.001 = 700.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.7f, 2.8f)]
    [InlineData(0f, 1f, 1f)]
    // At 1 or above the strength would be divided by zero or turn negative; the threshold stays just under 1.
    [InlineData(1f, 0.7f, 700f)]
    [InlineData(1.5f, 0.7f, 700f)]
    public void TheBloomsPassesReadTheThresholdAndTheStrength(float threshold, float intensity, float strength)
    {
        var bloom = BloomCamera("Main", depth: 0);
        bloom.threshhold = threshold;
        bloom.intensity = intensity;
        host.Step();

        var blits = CameraBlits(0);
        Assert.Equal([MobileBloom.ThresholdPass, MobileBloom.BlurPass, MobileBloom.BlurPass, MobileBloom.CompositePass], blits.Select(b => b.Pass));
        Assert.All(blits, b => Assert.Equal(ImageShaders.Bloom, b.Shader));
        // The first blit carries both numbers in one vector, the capped threshold in Z and the
        // strength in W.
        var parameter = Property(blits[0], MobileBloom.ParameterProperty).Value;
        Assert.Equal(Math.Min(threshold, MobileBloom.MaxThreshold), parameter.Z, 5);
        // The tolerance scales with the expected value, because near the cap a tiny rounding error
        // in the threshold moves the quotient by much more than it does at 2.8.
        Assert.Equal(strength, parameter.W, strength * 1e-4f);
    }

    [Fact]
    public void TheBloomGoesThroughQuarterScreenBuffers_AndAddsTheBlurredOneBackOntoTheScreen()
    {
        var bloom = BloomCamera("Main", depth: 0);
        // The extra blur adds a second across-and-down pair, which makes six blits in place of the
        // usual four.
        bloom.extraBlurry = true;
        host.Step();

        // Local references are taken because the component clears its fields when disabled, and
        // the test must still ask both textures whether they were released.
        var (a, b) = (bloom.tempRtA!, bloom.tempRtB!);
        Assert.Equal((135, 240, 0), (a.width, a.height, a.depth));
        Assert.Equal((135, 240), (b.width, b.height));
        var view = Frame.Cameras[0];
        var blits = CameraBlits(0);
        // The source is thresholded into b, then blurred to a and back to b twice, so the finished
        // blur lies in b. The last blit reads the camera's source again and writes to 0, the
        // screen, with b supplied as the bloom texture.
        Assert.Equal(
            [(view.EffectSource, b.Id), (b.Id, a.Id), (a.Id, b.Id), (b.Id, a.Id), (a.Id, b.Id), (view.EffectSource, 0)],
            blits.Select(x => (x.Source, x.Destination)));
        Assert.Equal(b.Id, Property(blits[^1], MobileBloom.BloomProperty).Texture);
        // Each draw keeps the offsets it was asked with: across 4 x blurWidth / w, then down.
        AssertNear(new Vector4(6f / 540f, 0f, -6f / 540f, 0f), Property(blits[1], MobileBloom.OffsetsAProperty).Value);
        AssertNear(new Vector4(0f, 2f / 960f, 0f, -2f / 960f), Property(blits[2], MobileBloom.OffsetsBProperty).Value);
        Assert.Contains(Frame.RenderTargets, t => t.Id == a.Id);

        // Disabling frees both buffers at once, without a step; the next frame then has no blits
        // and no render targets.
        bloom.enabled = false;
        Assert.Null(bloom.tempRtA);
        Assert.False(a.IsCreated() || b.IsCreated());
        host.Step();
        Assert.Equal(0, Frame.Cameras[0].BlitCount);
        Assert.Empty(Frame.RenderTargets);
    }

    [Fact]
    public void ABloomThatIsNotActiveCopiesItsImage_AndOneWithoutItsShaderSwitchesItselfOff()
    {
        var low = BloomCamera("Low", depth: 0);
        var high = BloomCamera("High", depth: 1);
        // Without a material this bloom cannot work, although its camera is the deeper one and so
        // the one chosen for the effect.
        high.bloomMaterial = null;
        host.Step();

        // A camera that yielded the effect still has to pass its image on: one blit without a
        // shader, straight from source to screen. Without it that camera's picture would not
        // arrive.
        var copy = Assert.Single(CameraBlits(0));
        Assert.Null(copy.Shader);
        Assert.Equal((Frame.Cameras[0].EffectSource, 0), (copy.Source, copy.Destination));
        Assert.False(high.Supported());
        Assert.False(high.enabled);
        Assert.Null(high.tempRtA);
        // The unsupported bloom falls back to the same plain copy in the frame in which it turns
        // itself off.
        Assert.Null(Assert.Single(CameraBlits(1)).Shader);
        // Its object is still active, so it keeps the effect from the camera below.
        Assert.False(low.active);
        Assert.Empty(errors);
    }

    [Fact]
    public void StartRender_ShowsThePreviewCamerasTextureInTheImage_WithTheModelHungAtItsPoint()
    {
        var image = PanelImage();
        RenderModelController.StartRender(image, ModelPath);
        host.Step();

        var preview = RenderModelController.Instance!;
        Assert.Equal(RenderModelController.Place, preview.transform.position);
        var texture = Assert.IsType<RenderTexture>(image.texture);
        Assert.Same(preview.rendertexture, texture);
        // The preview renders into a fixed 512 x 512 target with a depth of 16, independent of the
        // 540 x 960 screen.
        Assert.Equal((512, 512, 16, true), (texture.width, texture.height, texture.depth, texture.IsCreated()));
        Assert.Same(texture, preview.renderCam!.targetTexture);
        Assert.True(preview.renderCam.enabled);
        var model = preview.prefabRef!;
        Assert.Same(preview.modelPoint, model.parent);
        // The model is reset to zero offset and no rotation under its point, so whatever turns the
        // point turns the model.
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (model.localPosition, model.localRotation));

        // The frame draws the preview into its texture, and the panel shows that texture.
        Assert.Contains(Frame.Cameras, v => v.Target == texture.Id);
        Assert.Contains(Frame.Ui, d => d.RenderTexture == texture.Id);
        Assert.Empty(errors);
    }

    [Fact]
    public void StartRender_WithAMissingModel_LogsThePath_AndTheImageShowsNoModel()
    {
        var image = PanelImage();
        RenderModelController.StartRender(image, "prefabs/role/nobody");
        // The null path logs nothing: just one error is expected although two requests failed to
        // show a model.
        RenderModelController.StartRender(image, null);
        host.Step();

        Assert.Equal(["未加载模型，请检查路径\"prefabs/role/nobody\"是否有误"], errors);
        var preview = RenderModelController.Instance!;
        Assert.Null(preview.prefabRef);
        Assert.Equal(0, preview.modelPoint!.childCount);
        // The image still gets the preview's texture; what is missing is the model, so modelPoint
        // has no child.
        Assert.Same(preview.rendertexture, image.texture);
    }

    [Fact]
    public void ANewModelTakesThePlaceOfTheOneShown()
    {
        var image = PanelImage();
        RenderModelController.StartRender(image, ModelPath);
        // The reference is kept so the test can tell afterwards that this object was destroyed and
        // not merely detached.
        var first = RenderModelController.Instance!.prefabRef!;
        RenderModelController.StartRender(image, ModelPath);
        host.Step();

        Assert.False(EngineObject.IsAlive(first.sceneObject));
        Assert.Equal(1, RenderModelController.Instance!.modelPoint!.childCount);
    }

    [Fact]
    public void ReleseRender_BlanksTheImage_DropsTheModel_StopsTheCamera_AndKeepsTheTextureForNextTime()
    {
        var image = PanelImage();
        RenderModelController.StartRender(image, ModelPath);
        var preview = RenderModelController.Instance!;
        preview.StartSpin();
        host.RunFor(1.5f);
        // A quarter turn in 1.5 s means 60 degrees per second; half a degree of slack absorbs
        // frame steps.
        Assert.Equal(90f, preview.modelPoint!.localEulerAngles.Y, 0.5f);
        var texture = preview.rendertexture!;

        RenderModelController.ReleseRender();
        host.Step();

        Assert.Null(image.texture);
        Assert.Null(preview.target);
        Assert.Null(preview.prefabRef);
        Assert.Equal(0, preview.modelPoint.childCount);
        Assert.False(preview.renderCam!.enabled);
        Assert.Null(preview.renderCam.targetTexture);
        Assert.False(texture.IsCreated());
        Assert.Equal(Quaternion.Identity, preview.modelPoint.localRotation);
        // Another second would turn the point by about 60 degrees if the spin were still running,
        // so an unchanged rotation proves that it stopped.
        host.RunFor(1f);
        Assert.Equal(Quaternion.Identity, preview.modelPoint.localRotation);
        Assert.DoesNotContain(Frame.Cameras, v => v.Target != 0);
        Assert.Empty(Frame.RenderTargets);

        // Releasing frees the texture's storage but keeps the object, so the next start creates
        // the same RenderTexture again instead of allocating another.
        RenderModelController.StartRender(image, ModelPath);
        Assert.Same(texture, image.texture);
        Assert.True(texture.IsCreated());
    }

    [Fact]
    public void DestroyingThePreview_ReleasesItsTexture_AndTheNextUseMakesAnother()
    {
        var image = PanelImage();
        RenderModelController.StartRender(image, ModelPath);
        var preview = RenderModelController.Instance!;
        var texture = preview.rendertexture!;

        // Destroying the object must also clean up outside it: the texture is released and the
        // image that displayed it is blanked.
        EngineObject.DestroyImmediate(preview.sceneObject);

        Assert.False(texture.IsCreated());
        Assert.Null(image.texture);
        Assert.NotSame(preview, RenderModelController.Instance);
    }

    /// <summary>
    /// The material is assigned here by hand; a test of the unsupported case sets it back to null
    /// before its first step.
    /// </summary>
    private MobileBloom BloomCamera(string name, int depth)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Camera>().depth = depth;
        var bloom = obj.AddComponent<MobileBloom>();
        bloom.bloomMaterial = MobileBloom.CreateMaterial();
        return bloom;
    }

    /// <summary>
    /// The image needs a Canvas above it to be drawn as UI, which the check on Frame.Ui relies on.
    /// </summary>
    private RawImage PanelImage()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var image = new SceneObject("Model");
        image.transform.SetParent(canvas.transform, worldPositionStays: false);
        return image.AddComponent<RawImage>();
    }

    // The draws of the camera drawn in this place of the frame.
    private List<BlitCommand> CameraBlits(int camera)
    {
        // Blits of all cameras lie in one flat list, and each view holds the start and count of
        // its own stretch. The index follows drawing order, so the camera with the lower depth is
        // 0.
        var view = Frame.Cameras[camera];
        return Frame.Blits.GetRange(view.BlitStart, view.BlitCount);
    }

    /// <summary>
    /// Single makes a property that is missing, or set twice on the same blit, fail the test.
    /// </summary>
    private BlitProperty Property(BlitCommand blit, string name) =>
        Frame.BlitProperties.GetRange(blit.PropertyStart, blit.PropertyCount).Single(p => p.Name == name);

    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-6f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Relies on the order of LogKind: everything from Error upward is kept, and lesser messages
    /// are ignored.
    /// </summary>
    private void OnLog(string message, string stack, LogKind kind)
    {
        if (kind >= LogKind.Error)
        {
            errors.Add(message);
        }
    }
}
