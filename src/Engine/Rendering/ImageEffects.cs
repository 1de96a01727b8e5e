using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A behaviour on a camera's object that reworks the camera's image each frame: the engine hands it what the
/// camera drew as <c>source</c> and expects it to fill <c>destination</c> (null: the screen) with
/// <see cref="Graphics.Blit(RenderTexture, RenderTexture?, Material?, int)"/>. It runs in the drawing phase,
/// only while enabled and only when the frame is drawn; a destination left alone keeps the camera's image.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

/// <summary>Drawing from one texture into another, as image effects do.</summary>
public static class Graphics
{
    /// <summary>Copies <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the screen).</summary>
    public static void Blit(RenderTexture source, RenderTexture? destination) => Blit(source, destination, null);

    /// <summary>
    /// Draws <paramref name="source"/> (as "_MainTex") over the whole of <paramref name="destination"/> with
    /// one pass of the material's shader and the material's values as they are now; no material copies.
    /// </summary>
    public static void Blit(RenderTexture source, RenderTexture? destination, Material? material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        GameEngine.RequireCurrent().Rendering.Blit(source, destination, material, pass);
    }
}

/// <summary>What the graphics under the engine can do; the window reports its own, headless runs keep the books only.</summary>
public interface IGraphicsDevice
{
    bool SupportsImageEffects { get; }

    bool SupportsShader(string name);
}

/// <summary>The device of a run without a window: everything is accepted and nothing is drawn.</summary>
public sealed class HeadlessGraphics : IGraphicsDevice
{
    public static readonly HeadlessGraphics Instance = new();

    private HeadlessGraphics()
    {
    }

    public bool SupportsImageEffects => true;

    public bool SupportsShader(string name) => ImageShaders.IsBuiltIn(name);
}

/// <summary>Facts about the graphics of the running engine.</summary>
public static class SystemInfo
{
    public static bool supportsImageEffects => GameEngine.Current?.Rendering.Device.SupportsImageEffects ?? false;
}

/// <summary>The image shaders every backend provides, by name.</summary>
public static class ImageShaders
{
    /// <summary>
    /// A cheap bloom in three passes. Pass 1 averages four taps at "_OffsetsA".xy, .zw and "_OffsetsB".xy, .zw
    /// around each point (a downsample when drawn into a smaller buffer) and keeps what is brighter than
    /// "_Parameter".z, times "_Parameter".w. Pass 2 blurs with taps at both offsets either side. Pass 0 adds
    /// the texture "_Bloom" over "_MainTex".
    /// </summary>
    public const string Bloom = "Engine/Bloom";

    public static bool IsBuiltIn(string? name) => name == Bloom;
}

/// <summary>One draw of an image effect: source into destination (0: the camera's output) with a shader pass.</summary>
/// <param name="Shader">The shader's name; null copies the source as it is.</param>
/// <param name="PropertyStart">Where this draw's material values start in <see cref="DrawList.BlitProperties"/>.</param>
public readonly record struct BlitCommand(int Source, int Destination, string? Shader, int Pass, int PropertyStart, int PropertyCount);

/// <summary>A material value as it was when a blit was asked for: a vector, or a render texture's id (0: none).</summary>
public readonly record struct BlitProperty(string Name, Vector4 Value, int Texture);
