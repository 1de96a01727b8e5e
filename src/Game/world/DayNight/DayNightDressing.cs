using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// Puts the school under the clock: every part of a look gets a tint component that darkens it at night,
/// and lamps get night-only lights (a glowing bulb and a pool of light on the ground).
/// </summary>
public static class DayNightDressing
{
    /// <summary>
    /// The tint of the scene at night. Both tint properties take it and the draw multiplies them, so the
    /// scene shows its square: about half as bright and bluer.
    /// </summary>
    public static readonly Color NightTint = new(0.68f, 0.72f, 0.9f);

    // Above the grounds' plates and stripes, so the pool of light never fights with them.
    private const float PoolHeight = 0.075f;

    private static readonly Color Bulb = new(1f, 0.93f, 0.6f);
    private static readonly Color LightPool = new(0.66f, 0.6f, 0.42f);

    /// <summary>Names of the lights, which shine rather than darken at night.</summary>
    public const string LightPrefix = "Night";

    /// <summary>Gives every renderer under <paramref name="root"/> (inactive ones included) a tint component it lacks; lights keep their colour.</summary>
    public static void Tint(Transform root)
    {
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.GetComponent<DayNightColor>() is null && !renderer.name.StartsWith(LightPrefix, StringComparison.Ordinal))
            {
                renderer.sceneObject.AddComponent<DayNightColor>().nightColor = NightTint;
            }
        }
    }

    /// <summary>
    /// A night light at a local point: a bulb there and, when <paramref name="pool"/> is above 0, a disc of
    /// light of that diameter on the ground below. Hidden until the first night; the lamp's switch owns it.
    /// </summary>
    public static void AddLamp(Transform parent, Vector3 bulbAt, float bulbSize, float pool = 0f)
    {
        var root = parent.GetComponent<DayNightObject>() ?? parent.sceneObject.AddComponent<DayNightObject>();
        var bulb = LookParts.Shape(parent, LightPrefix + "Bulb", PrimitiveMesh.Sphere, bulbAt, Vector3.One * bulbSize, Bulb).sceneObject;
        bulb.SetActive(false);
        root.nightShowObjectList.Add(bulb);
        if (pool > 0f)
        {
            var disc = LookParts.Shape(parent, LightPrefix + "Pool", PrimitiveMesh.Cylinder, new Vector3(bulbAt.X, PoolHeight, bulbAt.Z), new Vector3(pool, 0.01f, pool), LightPool).sceneObject;
            disc.SetActive(false);
            root.nightShowObjectList.Add(disc);
        }
    }
}
