using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Marvek.World.Scene;

/// <summary>
/// The boxes a tap's ray can hit: one round each ground and facility, on the layer that decides what a tap
/// on it does, and one round each practice car. The vending machine brings its own with its manager.
/// </summary>
public static class SceneColliders
{
    public const int VendingMachineId = 17;

    // Centre height and size of each facility's box, in its own frame; the grounds share one.
    private static readonly Dictionary<int, Vector3> FacilitySizes = new()
    {
        [1] = new Vector3(9.6f, 4.4f, 7.6f),
        [15] = new Vector3(5f, 4.8f, 0.6f),
        [16] = new Vector3(3.4f, 1.6f, 3.4f),
        [18] = new Vector3(8.2f, 4.7f, 0.9f),
    };

    private static readonly Vector3 GroundSize = new(GroundLayout.Width, 1.5f, GroundLayout.Depth);
    private static readonly Vector3 CarSize = new(1.9f, 1.5f, 3.6f);

    /// <summary>The layer a building's object stands on, which picks what a tap on it does.</summary>
    public static int LayerOf(int buildingId) => buildingId switch
    {
        VendingMachineId => EngineConfig.LAYER_VENDING_MACHINGE,
        18 => EngineConfig.LAYER_DOOR,
        15 => EngineConfig.LAYER_AD_BUILDING,
        1 => EngineConfig.LAYER_OFFICE,
        _ => EngineConfig.LAYER_OBSTACLES,
    };

    public static void Add(Transform buildingNode)
    {
        foreach (var building in buildingNode.GetComponentsInChildren<Building>())
        {
            if (building.BuildingId != VendingMachineId)
            {
                Box(building.sceneObject, FacilitySizes.GetValueOrDefault(building.BuildingId, GroundSize));
            }
        }

        foreach (var car in buildingNode.GetComponentsInChildren<Car>(includeInactive: true))
        {
            Box(car.sceneObject, CarSize);
        }
    }

    /// <summary>What the scene lacks for taps: a building or car without its box, or standing on the wrong layer.</summary>
    public static IEnumerable<string> Check(Transform buildingNode)
    {
        foreach (var building in buildingNode.GetComponentsInChildren<Building>().Where(b => b.BuildingId != VendingMachineId))
        {
            int layer = LayerOf(building.BuildingId);
            if (building.GetComponent<Collider>() is null || building.sceneObject.layer != layer)
            {
                yield return string.Format(CultureInfo.InvariantCulture, "building {0} has no collider on layer {1}", building.BuildingId, layer);
            }
        }

        foreach (var car in buildingNode.GetComponentsInChildren<Car>(includeInactive: true))
        {
            if (car.GetComponent<Collider>() is null || car.sceneObject.layer != EngineConfig.LAYER_CAR)
            {
                yield return string.Format(CultureInfo.InvariantCulture, "the car \"{0}\" has no collider on layer {1}", car.name, EngineConfig.LAYER_CAR);
            }
        }
    }

    private static void Box(SceneObject obj, Vector3 size)
    {
        var box = obj.GetComponent<BoxCollider>() ?? obj.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, size.Y / 2f, 0f);
    }
}
