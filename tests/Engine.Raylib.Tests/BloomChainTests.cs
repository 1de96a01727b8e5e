/*
 * Tests the decision whether a camera's blits end by covering the screen with bloom over its own
 * image. One valid chain must be accepted, and each variant with a single fault must be refused.
 * As every variant differs from the accepted case in one respect, a failure points at the
 * condition that was missed.
 */
using System.Numerics;
using Engine.RaylibBackend;
using Engine.Rendering;
using Color = Engine.Color;

namespace Marvek.Engine.Raylib.Tests;

public class BloomChainTests
{
    /// <summary>
    /// The numbers only need to be distinct and not 0, since 0 as a destination means the screen.
    /// </summary>
    private const int Source = 1, BufferA = 2, BufferB = 3, Elsewhere = 4;

    /// <summary>
    /// BlitCount has to match the four commands in Chain.
    /// </summary>
    private static readonly CameraView OnScreen =
        new CameraView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, true, 60f, 5f, 1f, 100f, Color.black, true, 0, uint.MaxValue)
            with { EffectSource = Source, BlitStart = 0, BlitCount = 4 };

    /// <summary>
    /// The final blit reads its bloom from BufferB, the target of the blit just before it.
    /// </summary>
    private static readonly List<BlitProperty> Properties = [new("_Bloom", Vector4.Zero, BufferB)];

    // What the game's bloom records: the bright parts into B, blurred across into A and back, then added over the image.
    private static List<BlitCommand> Chain() =>
    [
        new(Source, BufferB, ImageShaders.Bloom, 1, 0, 0),
        new(BufferB, BufferA, ImageShaders.Bloom, 2, 0, 0),
        new(BufferA, BufferB, ImageShaders.Bloom, 2, 0, 0),
        new(Source, 0, ImageShaders.Bloom, 0, 0, 1),
    ];

    [Fact]
    public void The_bloom_over_its_own_image_leaves_nothing_of_the_screen_showing()
    {
        Assert.True(BloomPass.EndsWithBloomOnScreen(OnScreen, Chain(), Properties));
    }

    public static TheoryData<string> Breaks => new() { "earlier blit onto the screen", "earlier blit into the source", "plain copy last", "bloom of another image", "no bloom texture", "camera into a texture", "no blits" };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Anything_else_keeps_the_camera_drawing_on_the_screen(string change)
    {
        // Chain returns a new list each time, so editing it is harmless, whereas the shared
        // Properties list is replaced, not altered.
        var chain = Chain();
        var view = OnScreen;
        var properties = Properties;
        // A name without a matching case would leave the accepted chain untouched, and the
        // assertion below would then fail.
        switch (change)
        {
            case "earlier blit onto the screen": chain[1] = chain[1] with { Destination = 0 }; break;
            case "earlier blit into the source": chain[2] = chain[2] with { Destination = Source }; break;
            case "plain copy last": chain[3] = chain[3] with { Shader = null }; break;
            case "bloom of another image": chain[3] = chain[3] with { Source = Elsewhere }; break;
            case "no bloom texture": properties = [new("_Bloom", Vector4.Zero, 0)]; break;
            case "camera into a texture": view = view with { Target = Elsewhere }; break;
            case "no blits": view = view with { BlitCount = 0 }; break;
        }

        Assert.False(BloomPass.EndsWithBloomOnScreen(view, chain, properties));
    }
}
