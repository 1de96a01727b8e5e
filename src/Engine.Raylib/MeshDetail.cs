namespace Engine.RaylibBackend;

using Engine.Rendering;

/// <summary>
/// How finely a round primitive is cut, by how large it shows on screen. A sphere a few pixels across looks
/// the same with far fewer triangles: each level keeps the outline within about half a pixel of the round one.
/// Other kinds have a single level.
/// </summary>
internal static class MeshDetail
{
    public const int Full = 0;
    public const int Levels = 3;

    /// <summary>
    /// Slices and rings of the sphere at each level, the finest first. Rings go half way round where slices go
    /// all the way, so the coarser levels step by the same angle both ways: a finer ring step than slice step
    /// adds triangles without making the outline any rounder.
    /// </summary>
    public static readonly (int Slices, int Rings)[] SphereCuts = [(12, 8), (8, 4), (6, 3)];

    // Widest on-screen size, in pixels, that each coarser level is drawn up to: where its outline strays half a
    // pixel from the round one (a step of a degrees strays r (1 - cos a/2)).
    private const float MediumBelowPixels = 13f;
    private const float CoarseBelowPixels = 7.5f;

    /// <summary>The level for a primitive whose largest side spans <paramref name="pixels"/> on screen.</summary>
    public static int For(PrimitiveMesh kind, float pixels)
    {
        if (kind != PrimitiveMesh.Sphere || !(pixels < MediumBelowPixels))
            return Full;
        return pixels < CoarseBelowPixels ? 2 : 1;
    }
}
