using System.Numerics;

namespace Engine.Navigation;

/// <summary>A walk as straight legs between corners, from where it was asked to its (possibly snapped) end. Lengths are measured on the ground plane.</summary>
public sealed class NavPath
{
    private readonly Vector3[] cornerPoints;
    private readonly float[] lengthFrom;

    internal NavPath(Vector3[] corners)
    {
        cornerPoints = corners;
        lengthFrom = new float[corners.Length];
        for (int i = corners.Length - 2; i >= 0; i--)
        {
            lengthFrom[i] = lengthFrom[i + 1] + FlatDistance(corners[i], corners[i + 1]);
        }
    }

    public IReadOnlyList<Vector3> corners => cornerPoints;

    public Vector3 end => cornerPoints[^1];

    public float length => lengthFrom[0];

    internal int Count => cornerPoints.Length;

    internal Vector3 Corner(int index) => cornerPoints[index];

    /// <summary>Length of the legs after corner <paramref name="index"/>.</summary>
    internal float LengthFrom(int index) => lengthFrom[index];

    // Written out, it is the very sum the vector distance makes, without moving the two coordinates into one register
    // first; walkers measure it every step.
    internal static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
