namespace Engine.RaylibBackend;

/// <summary>
/// How the window smooths edges, decided once when it opens from the renderer the driver names: 4x
/// multisampling on a graphics card, a single smoothing pass on a software rasteriser, where every extra
/// sample is paid for on the processor.
/// </summary>
internal static class EdgeMode
{
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "swiftshader"];

    /// <summary>True when the renderer name is one of the software rasterisers; an unknown name is taken for a card.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The line the window logs about its choice.</summary>
    public static string Describe(string? renderer, bool smoothingPass) => smoothingPass
        ? $"graphics: '{renderer}' is a software rasteriser; edges are smoothed by one full-screen pass in place of 4x multisampling"
        : $"graphics: '{renderer ?? "unknown renderer"}'; edges are smoothed by 4x multisampling";
}
