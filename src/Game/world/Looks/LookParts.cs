using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>The small pieces every code-built look is made of: coloured primitives, empty pivots and a stable colour pick.</summary>
public static class LookParts
{
    /// <summary>Bright toy colours that stay readable from the far camera.</summary>
    public static IReadOnlyList<Color> BrightPalette { get; } =
    [
        Color.FromBytes(230, 57, 70),
        Color.FromBytes(29, 120, 230),
        Color.FromBytes(255, 190, 11),
        Color.FromBytes(46, 196, 110),
        Color.FromBytes(255, 122, 26),
        Color.FromBytes(155, 89, 230),
        Color.FromBytes(0, 190, 200),
        Color.FromBytes(240, 80, 170),
        Color.FromBytes(140, 200, 40),
        Color.FromBytes(250, 250, 245),
    ];

    /// <summary>The same colour for the same name on every run (string hashes are randomised per process, so FNV-1a is used).</summary>
    public static Color PickColor(string name, IReadOnlyList<Color> palette)
    {
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }

        return palette[(int)(hash % (uint)palette.Count)];
    }

    public static Color Lighter(Color color, float amount) => Color.Lerp(color, Color.white, amount).WithAlpha(color.a);

    public static Color Darker(Color color, float amount) => Color.Lerp(color, Color.black, amount).WithAlpha(color.a);

    /// <summary>An empty child, used as a joint the clips turn.</summary>
    public static Transform Pivot(Transform parent, string name, Vector3 localPosition)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent, worldPositionStays: false);
        obj.transform.localPosition = localPosition;
        return obj.transform;
    }

    /// <summary>A coloured primitive child.</summary>
    public static MeshRenderer Shape(Transform parent, string name, PrimitiveMesh mesh, Vector3 localPosition, Vector3 localScale, Color color)
    {
        var part = Pivot(parent, name, localPosition);
        part.localScale = localScale;
        var renderer = part.sceneObject.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.color = color;
        return renderer;
    }
}
