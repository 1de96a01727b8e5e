namespace Engine.RaylibBackend;

using System.Numerics;

/// <summary>
/// A capsule one unit across and two tall (a unit cylinder capped by two half spheres), centred on the
/// origin along y, as triangles wound counter-clockwise seen from outside.
/// </summary>
internal sealed class CapsuleGeometry
{
    public const float Radius = 0.5f;
    public const float CylinderHeight = 1f;

    private CapsuleGeometry(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    /// <param name="slices">Vertices around the axis.</param>
    /// <param name="capRings">Rings of each half sphere, pole to equator.</param>
    public static CapsuleGeometry Build(int slices, int capRings)
    {
        var rows = Rows(capRings);
        var columns = slices + 1; // the seam is doubled so every row closes on itself
        var positions = new Vector3[rows.Count * columns];
        var normals = new Vector3[positions.Length];
        for (var r = 0; r < rows.Count; r++)
        {
            var (latitude, centreY) = rows[r];
            for (var c = 0; c < columns; c++)
            {
                var longitude = 2f * MathF.PI * c / slices;
                var normal = new Vector3(
                    MathF.Cos(latitude) * MathF.Sin(longitude),
                    MathF.Sin(latitude),
                    MathF.Cos(latitude) * MathF.Cos(longitude));
                normals[r * columns + c] = normal;
                positions[r * columns + c] = normal * Radius + new Vector3(0f, centreY, 0f);
            }
        }
        return new CapsuleGeometry(positions, normals, Triangles(rows.Count, columns, slices));
    }

    // Each row is a latitude and the height of the half sphere it belongs to; the band between the two
    // equator rows is the cylinder.
    private static List<(float Latitude, float CentreY)> Rows(int capRings)
    {
        var rows = new List<(float, float)>();
        for (var i = 0; i <= capRings; i++)
            rows.Add((MathF.PI / 2f * (1f - (float)i / capRings), CylinderHeight / 2f));
        for (var i = 0; i <= capRings; i++)
            rows.Add((-MathF.PI / 2f * i / capRings, -CylinderHeight / 2f));
        return rows;
    }

    private static ushort[] Triangles(int rowCount, int columns, int slices)
    {
        var indices = new List<ushort>();
        for (var r = 0; r < rowCount - 1; r++)
        {
            for (var c = 0; c < slices; c++)
            {
                var upperLeft = (ushort)(r * columns + c);
                var upperRight = (ushort)(upperLeft + 1);
                var lowerLeft = (ushort)(upperLeft + columns);
                var lowerRight = (ushort)(lowerLeft + 1);
                // The pole rows are single points: their quads are one triangle each.
                if (r != 0)
                    indices.AddRange([upperLeft, lowerLeft, upperRight]);
                if (r != rowCount - 2)
                    indices.AddRange([upperRight, lowerLeft, lowerRight]);
            }
        }
        return [.. indices];
    }
}
