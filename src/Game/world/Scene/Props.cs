using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Marvek.World.Scene;

/// <summary>Small helpers for the primitives the school is built from.</summary>
public static class Props
{
    public static readonly Color White = new(0.96f, 0.96f, 0.94f);
    public static readonly Color Asphalt = new(0.33f, 0.34f, 0.37f);
    public static readonly Color Paving = new(0.82f, 0.78f, 0.7f);
    public static readonly Color Lawn = new(0.45f, 0.72f, 0.36f);
    public static readonly Color Fence = new(0.95f, 0.95f, 0.97f);
    public static readonly Color Wood = new(0.62f, 0.42f, 0.26f);
    public static readonly Color Leaf = new(0.24f, 0.58f, 0.3f);

    /// <summary>An empty object under the parent at a local position.</summary>
    public static Transform Point(Transform parent, string name, Vector3 local) => LookParts.Pivot(parent, name, local);

    /// <summary>A coloured primitive under the parent, centred at a local position with a size.</summary>
    public static Transform Shape(Transform parent, string name, PrimitiveMesh mesh, Vector3 local, Vector3 size, Color color, float yaw = 0f)
    {
        var t = LookParts.Shape(parent, name, mesh, local, size, color).transform;
        t.localEulerAngles = new Vector3(0f, yaw, 0f);
        return t;
    }

    public static Transform Box(Transform parent, string name, Vector3 local, Vector3 size, Color color, float yaw = 0f) =>
        Shape(parent, name, PrimitiveMesh.Cube, local, size, color, yaw);

    /// <summary>A flat slab lying on the ground; thin and slightly raised so stacked slabs never fight.</summary>
    public static Transform Slab(Transform parent, string name, Vector3 centre, Vector2 size, Color color, float height = 0.02f) =>
        Box(parent, name, new Vector3(centre.X, height / 2f + centre.Y, centre.Z), new Vector3(size.X, height, size.Y), color);

    public static Transform Tree(Transform parent, string name, Vector3 local, float scale = 1f)
    {
        var root = Point(parent, name, local);
        Shape(root, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0, 0.6f * scale, 0), new Vector3(0.35f, 1.2f, 0.35f) * scale, Wood);
        Shape(root, "Crown", PrimitiveMesh.Sphere, new Vector3(0, 1.9f * scale, 0), new Vector3(1.8f, 1.8f, 1.8f) * scale, Leaf);
        return root;
    }

    /// <summary>A bright colour per index, for telling grounds apart.</summary>
    public static Color GroundColor(int id) => Palette[Math.Abs(id) % Palette.Length];

    private static readonly Color[] Palette =
    [
        new(0.86f, 0.42f, 0.36f), new(0.38f, 0.62f, 0.86f), new(0.95f, 0.74f, 0.3f), new(0.56f, 0.78f, 0.45f),
        new(0.72f, 0.52f, 0.84f), new(0.3f, 0.75f, 0.72f), new(0.94f, 0.56f, 0.72f), new(0.66f, 0.7f, 0.4f),
    ];
}
