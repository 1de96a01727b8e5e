/*
 * Checks how cameras, render textures and image effects end up in the headless frame's draw list.
 * A test sets up a camera, steps a frame, then reads the cameras, targets, blits and blit
 * properties listed for it. RecordingEffect stands in for real effects: it notes the source and
 * destination it was given and then draws through a replaceable delegate. Target id 0 in these
 * lists means the screen, and a null destination means the camera's own output.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Marvek.Engine.Tests.Rendering;

/// <summary>Render textures, cameras drawing into them and image effects, as the headless frame lists them.</summary>
public sealed class ImageEffectTests : EngineTestBase
{
    [Fact]
    public void ACameraWithATargetTexture_DrawsIntoIt_AtTheTexturesSize_UntilTheTextureIsReleased()
    {
        var camera = NewCamera("Preview");
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var texture = new RenderTexture(512, 256, 16);
        camera.targetTexture = texture;

        Step();

        Assert.True(texture.IsCreated());
        Assert.Equal(texture.Id, Engine.DrawList.Cameras.Single().Target);
        Assert.Equal([new RenderTargetInfo(texture.Id, 512, 256, 16)], Engine.DrawList.RenderTargets);
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        // The centre is half of the texture's 512 by 256, not half of the 540 by 960 screen, so
        // projection follows the target texture.
        Assert.Equal(new Vector2(256f, 128f), new Vector2(centre.X, centre.Y));

        // The camera lets go of the texture before it is released, so the next frame draws to the
        // screen and lists no targets.
        camera.targetTexture = null;
        texture.Release();
        Step();

        Assert.False(texture.IsCreated());
        Assert.Equal(0, Engine.DrawList.Cameras.Single().Target);
        Assert.Empty(Engine.DrawList.RenderTargets);
    }

    [Fact]
    public void ImageEffectsChain_EachReadingWhatTheOneBeforeDrew_TheLastIntoTheCamerasOutput()
    {
        var camera = NewCamera("Main");
        var first = camera.sceneObject.AddComponent<RecordingEffect>();
        var off = camera.sceneObject.AddComponent<RecordingEffect>();
        var last = camera.sceneObject.AddComponent<RecordingEffect>();
        // The disabled effect sits in the middle on purpose: the chain must close over the gap and
        // pass the first effect's output straight to the last.
        off.enabled = false;

        Step();

        var view = Engine.DrawList.Cameras.Single();
        var (source, scratch) = first.Calls.Single();
        Assert.Equal(view.EffectSource, source.Id);
        Assert.Equal((540, 960), (source.width, source.height));
        Assert.Equal([(scratch!, (RenderTexture?)null)], last.Calls);
        Assert.Empty(off.Calls);
        // Two running effects need one scratch texture: source to scratch, then scratch to 0. The
        // camera's blit range below, start 0 and count 2, covers exactly these.
        Assert.Equal([(source.Id, scratch!.Id), (scratch.Id, 0)], Engine.DrawList.Blits.Select(b => (b.Source, b.Destination)));
        Assert.Equal((view.BlitStart, view.BlitCount), (0, 2));
    }

    [Fact]
    public void ACamerasEffectBuffersFollowTheScreensSize_AndGoWithTheCamera()
    {
        var camera = NewCamera("Main");
        var effect = camera.sceneObject.AddComponent<RecordingEffect>();
        Step();
        var before = effect.Calls[^1].Source;

        Engine.SetScreenSize(270, 480);
        Step();
        var after = effect.Calls[^1].Source;

        Assert.False(before.IsCreated());
        Assert.Equal((270, 480, true), (after.width, after.height, after.IsCreated()));
        // No step follows, so disabling the camera has to free its effect buffers at once, not at
        // the next frame.
        camera.enabled = false;
        Assert.False(after.IsCreated());
        Assert.Equal(0, Engine.Rendering.RenderTargetCount);
    }

    [Fact]
    public void ABlitKeepsTheMaterialsValuesAsTheyWereWhenAskedFor()
    {
        var camera = NewCamera("Main");
        var bloom = new RenderTexture(8, 8, 0);
        var material = new Material("Effect", "_Offsets", "_Bloom") { shader = Shader.Find(ImageShaders.Bloom) };
        camera.sceneObject.AddComponent<RecordingEffect>().Draw = (source, destination) =>
        {
            // The same material is changed between two blits of one frame. Each blit must hold the
            // values of its own moment: the first only _Offsets at One, the second _Offsets at
            // UnitX and _Bloom as a texture id. Keeping a reference to the material would give
            // both the later values.
            material.SetVector("_Offsets", Vector4.One);
            Graphics.Blit(source, bloom, material, 1);
            material.SetVector("_Offsets", Vector4.UnitX);
            material.SetTexture("_Bloom", bloom);
            Graphics.Blit(source, destination, material, 0);
        };

        Step();

        var list = Engine.DrawList;
        Assert.Equal([(ImageShaders.Bloom, 1), (ImageShaders.Bloom, 0)], list.Blits.Select(b => (b.Shader!, b.Pass)));
        // Blits share one flat property list, and each owns the slice given by its PropertyStart
        // and PropertyCount.
        Assert.Equal([new BlitProperty("_Offsets", Vector4.One, 0)], list.BlitProperties.GetRange(list.Blits[0].PropertyStart, list.Blits[0].PropertyCount));
        Assert.Equal(
            [new BlitProperty("_Offsets", Vector4.UnitX, 0), new BlitProperty("_Bloom", Vector4.Zero, bloom.Id)],
            list.BlitProperties.GetRange(list.Blits[1].PropertyStart, list.Blits[1].PropertyCount));
        Assert.True(bloom.IsCreated());
    }

    [Fact]
    public void FaultsInOrAroundEffects_AreLogged_AndTheFrameGoesOn()
    {
        var camera = NewCamera("Main");
        camera.sceneObject.AddComponent<RecordingEffect>().Draw = (_, _) => throw new InvalidOperationException("broken effect");
        var after = camera.sceneObject.AddComponent<RecordingEffect>();

        Step();
        // Blitting outside OnRenderImage is refused with an error. It is done twice but logged
        // once, so the total is two errors together with the broken effect's. The one listed blit
        // belongs to the healthy effect.
        Graphics.Blit(new RenderTexture(4, 4, 0), null);
        Graphics.Blit(new RenderTexture(4, 4, 0), null);

        Assert.Single(after.Calls);
        Assert.Equal(2, Errors.Count);
        Assert.Contains("broken effect", Errors[0]);
        Assert.Contains("OnRenderImage", Errors[1]);
        Assert.Single(Engine.DrawList.Blits);
    }

    [Fact]
    public void ShaderSupportIsTheWindowsWord_AndHeadlessEveryBuiltInShaderIsSupported()
    {
        var bloom = Shader.Find(ImageShaders.Bloom)!;
        Assert.Null(Shader.Find("Custom/Unknown"));
        Assert.True(bloom.isSupported);
        Assert.True(SystemInfo.supportsImageEffects);

        // The shader found earlier changes its answer after the swap, so support follows the
        // graphics device in use and is not fixed when the shader is found.
        Engine.UseGraphics(new NoEffects());

        Assert.False(bloom.isSupported);
        Assert.False(SystemInfo.supportsImageEffects);
    }

    private Camera NewCamera(string name)
    {
        // Set before the camera exists; the chain test expects effect buffers of this size.
        Engine.SetScreenSize(540, 960);
        return new SceneObject(name).AddComponent<Camera>();
    }

    private sealed class NoEffects : IGraphicsDevice
    {
        public bool SupportsImageEffects => false;

        public bool SupportsShader(string name) => false;
    }

    private sealed class RecordingEffect : Behaviour, IImageEffect
    {
        public List<(RenderTexture Source, RenderTexture? Destination)> Calls { get; } = new();

        /// <summary>
        /// Copies source to destination unchanged unless a test replaces it, so an untouched effect
        /// still passes the picture on.
        /// </summary>
        public Action<RenderTexture, RenderTexture?> Draw { get; set; } = Graphics.Blit;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // Recorded before drawing, so a call is kept even when Draw throws.
            Calls.Add((source, destination));
            Draw(source, destination);
        }
    }
}
