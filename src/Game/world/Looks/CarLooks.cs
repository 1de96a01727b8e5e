using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// The visible car built under a car model's "body": chassis, cabin, four wheels and lights, about
/// 1.8 wide, 1.4 high and 3.6 long with the nose along +z. The paint comes from the template name, so each
/// car level looks different.
/// </summary>
public static class CarLooks
{
    public const float Width = 1.8f;
    public const float Length = 3.6f;

    private static readonly Color Glass = Color.FromBytes(190, 225, 245);
    private static readonly Color Tyre = Color.FromBytes(30, 30, 34);
    private static readonly Color Headlight = Color.FromBytes(255, 245, 190);
    private static readonly Color Taillight = Color.FromBytes(220, 30, 30);

    /// <summary>
    /// A numbered name ("car12", "car_3") steps through the palette by its number, so the levels of one car item,
    /// which are numbered in a row, never share a paint; other names are hashed.
    /// </summary>
    public static Color PaintFor(string templateName)
    {
        var palette = LookParts.BrightPalette;
        int digits = templateName.Length - templateName.TrimEnd("0123456789".ToCharArray()).Length;
        return digits > 0 && int.TryParse(templateName.AsSpan(templateName.Length - Math.Min(digits, 9)), out int number)
            ? palette[number % palette.Count]
            : LookParts.PickColor(templateName, palette);
    }

    /// <summary>Adds the car's shapes as children of <paramref name="body"/>, so moving the body moves the whole car.</summary>
    public static void Dress(Transform body, string templateName)
    {
        var paint = PaintFor(templateName);
        LookParts.Shape(body, "chassis", PrimitiveMesh.Cube, new Vector3(0f, 0.55f, 0f), new Vector3(Width, 0.6f, Length), paint);
        LookParts.Shape(body, "cabin", PrimitiveMesh.Cube, new Vector3(0f, 1.1f, -0.25f), new Vector3(1.5f, 0.55f, 1.9f), Glass);
        LookParts.Shape(body, "roof", PrimitiveMesh.Cube, new Vector3(0f, 1.4f, -0.25f), new Vector3(1.56f, 0.08f, 1.96f), LookParts.Lighter(paint, 0.25f));
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            var wheel = LookParts.Shape(body, "wheel", PrimitiveMesh.Cylinder, new Vector3(x * 0.86f, 0.32f, z * 1.15f), new Vector3(0.64f, 0.26f, 0.64f), Tyre);
            wheel.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        }

        foreach (float x in new[] { -0.6f, 0.6f })
        {
            LookParts.Shape(body, "headlight", PrimitiveMesh.Cube, new Vector3(x, 0.65f, Length / 2f + 0.01f), new Vector3(0.34f, 0.16f, 0.04f), Headlight);
            LookParts.Shape(body, "taillight", PrimitiveMesh.Cube, new Vector3(x, 0.65f, -Length / 2f - 0.01f), new Vector3(0.3f, 0.14f, 0.04f), Taillight);
        }
    }
}
