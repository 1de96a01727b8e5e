/*
 * Checks which renderer names count as software. The AMD row mentions LLVM too, so that word alone
 * must not decide, and a missing or empty name counts as hardware.
 */
using Engine.RaylibBackend;

namespace Marvek.Engine.Raylib.Tests;

public class EdgeModeTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_a_software_rasteriser_gives_up_multisampling(string? renderer, bool software)
    {
        Assert.Equal(software, EdgeMode.IsSoftware(renderer));
    }
}
