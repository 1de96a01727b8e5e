namespace Engine.RaylibBackend;

using System.Numerics;

/// <summary>
/// Lighter copies of Raylib's round meshes that draw the same picture. Raylib generates them as one vertex
/// per triangle corner, with a few triangles at the poles that cover nothing: shared corners are shaded once
/// and the empty triangles dropped, so the window transforms far fewer vertices.
/// </summary>
internal static class MeshWelding
{
    /// <summary>Shared vertices and indices for a triangle soup; triangles of no area are left out.</summary>
    public static (Vector3[] Positions, Vector3[] Normals, ushort[] Indices) Weld(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        if (positions.Length != normals.Length || positions.Length % 3 != 0)
            throw new ArgumentException($"a triangle soup needs as many normals as positions, three per triangle; got {positions.Length} positions and {normals.Length} normals");
        var first = new Dictionary<(Vector3, Vector3), ushort>();
        var shared = new List<(Vector3 Position, Vector3 Normal)>();
        var indices = new List<ushort>(positions.Length);
        for (var i = 0; i < positions.Length; i += 3)
        {
            if (Vector3.Cross(positions[i + 1] - positions[i], positions[i + 2] - positions[i]) == Vector3.Zero)
                continue;
            for (var corner = i; corner < i + 3; corner++)
                indices.Add(IndexOf((positions[corner], normals[corner]), first, shared));
        }
        return (shared.Select(v => v.Position).ToArray(), shared.Select(v => v.Normal).ToArray(), indices.ToArray());
    }

    private static ushort IndexOf((Vector3, Vector3) vertex, Dictionary<(Vector3, Vector3), ushort> first, List<(Vector3, Vector3)> shared)
    {
        if (first.TryGetValue(vertex, out var index))
            return index;
        if (shared.Count > ushort.MaxValue)
            throw new ArgumentException("a welded mesh needs more vertices than 16-bit indices reach");
        index = (ushort)shared.Count;
        first.Add(vertex, index);
        shared.Add(vertex);
        return index;
    }
}
