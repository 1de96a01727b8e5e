namespace Engine.RaylibBackend;

using System.Numerics;

/// <summary>
/// A cylinder one unit across and one tall, centred on the origin along y, with smooth sides and flat caps,
/// as triangles wound counter-clockwise seen from outside. The sides' normals do not change along the height,
/// so one band draws the same picture as many stacked ones with a fraction of the vertices.
/// </summary>
internal static class CylinderGeometry
{
    public const float Radius = 0.5f;
    public const float Height = 1f;

    /// <param name="slices">Vertices around the axis; the first lies towards -z.</param>
    public static (Vector3[] Positions, Vector3[] Normals, ushort[] Indices) Build(int slices)
    {
        if (slices < 3)
            throw new ArgumentOutOfRangeException(nameof(slices), slices, "a cylinder needs at least 3 slices");
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        AddSide(slices, positions, normals, indices);
        AddCap(slices, Height / 2f, positions, normals, indices);
        AddCap(slices, -Height / 2f, positions, normals, indices);
        return ([.. positions], [.. normals], [.. indices]);
    }

    private static Vector3 Around(int slice, int slices)
    {
        float angle = 2f * MathF.PI * slice / slices;
        return new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle));
    }

    // Two rows, top and bottom; the seam is doubled so every row closes on itself.
    private static void AddSide(int slices, List<Vector3> positions, List<Vector3> normals, List<ushort> indices)
    {
        for (var c = 0; c <= slices; c++)
        {
            var normal = Around(c, slices);
            positions.Add(normal * Radius + new Vector3(0f, Height / 2f, 0f));
            positions.Add(normal * Radius - new Vector3(0f, Height / 2f, 0f));
            normals.Add(normal);
            normals.Add(normal);
        }
        for (var c = 0; c < slices; c++)
        {
            var top = (ushort)(2 * c);
            ushort bottom = (ushort)(top + 1), nextTop = (ushort)(top + 2), nextBottom = (ushort)(top + 3);
            indices.AddRange([top, nextTop, bottom, bottom, nextTop, nextBottom]);
        }
    }

    // A fan round the centre, facing away from the middle of the cylinder.
    private static void AddCap(int slices, float y, List<Vector3> positions, List<Vector3> normals, List<ushort> indices)
    {
        var normal = new Vector3(0f, MathF.Sign(y), 0f);
        var centre = (ushort)positions.Count;
        positions.Add(new Vector3(0f, y, 0f));
        normals.Add(normal);
        for (var c = 0; c < slices; c++)
        {
            positions.Add(Around(c, slices) * Radius + new Vector3(0f, y, 0f));
            normals.Add(normal);
        }
        for (var c = 0; c < slices; c++)
        {
            var here = (ushort)(centre + 1 + c);
            var next = (ushort)(centre + 1 + (c + 1) % slices);
            indices.AddRange(y > 0f ? [centre, next, here] : [centre, here, next]);
        }
    }
}
