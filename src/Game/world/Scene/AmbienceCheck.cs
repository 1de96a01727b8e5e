/*
 * Looks over the finished ambience and adds one sentence per gap to the caller's list; it changes
 * nothing in the scene. Check finds the ambience root by name and passes it to a method for each
 * attraction, while the gate light and the opening fills are sought from the buildings' node
 * because they hang on buildings. The methods share only that list and do not depend on each
 * other's order. The scene has to be built first, since a missing part and one not yet made look
 * the same here.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Marvek.World.Scene;

/// <summary>
/// Checks the school's ambience objects: bays that can show a car and play their clip, a mechanic with his
/// clips and a way to walk, the water's target and material, the restroom and the boss, the gate's two lights, the camera switch and
/// every ground's opening fill. A missing part would stand still or log on every pass instead.
/// </summary>
public static class AmbienceCheck
{
    public static void Check(Transform buildingNode, List<string> problems)
    {
        // Without the root the check ends on this one problem, so the gate and the fills go
        // unexamined too.
        if (buildingNode.Find(AmbienceScene.RootName) is not { } root)
        {
            problems.Add("the school has no ambience objects");
            return;
        }

        CheckGasStation(root, problems);
        CheckRepairShop(root, problems);
        CheckWater(root, problems);
        CampusLifeCheck.Check(root, problems);
        CheckCameraSwitch(root, problems);
        CheckGateLight(buildingNode, problems);
        CheckOpeningFills(buildingNode, problems);
    }

    private static void CheckGasStation(Transform root, List<string> problems)
    {
        // Bays are read from the managers' lists, so a bay that was built but never handed to a
        // manager counts as missing.
        var bays = root.GetComponentsInChildren<CarGasManager>().SelectMany(m => m.gasCarList).ToList();
        if (bays.Count == 0)
        {
            problems.Add("the gas station has no bays");
        }

        // The null test has to come first: an empty list entry already counts as lacking its
        // mount, and its clip name is not read.
        foreach (var bay in bays.Where(b => b?.parent is null || b.aniName.Length == 0))
        {
            problems.Add($"gas bay \"{bay?.name}\" lacks its mount or its clip");
        }
    }

    private static void CheckRepairShop(Transform root, List<string> problems)
    {
        var cars = root.GetComponentsInChildren<CarRepairManager>().SelectMany(m => m.repairCarList).ToList();
        if (cars.Count == 0)
        {
            problems.Add("the repair shop has no car");
        }

        foreach (var car in cars)
        {
            var clips = car?.animator?.runtimeAnimatorController;
            // The pattern rules out a null car and an empty path before the points are read; All
            // alone would accept an empty path. The index must fall inside the path: with three
            // points 0 to 2 pass and 3 fails.
            bool walks = car is { role: not null, posList.Length: > 0 } && car.posList.All(p => p is not null) && car.roleMoveId >= 0 && car.roleMoveId < car.posList.Length;
            bool plays = car is not null && clips is not null && new[] { car.aniRepairName, car.aniWalkName, car.aniToolName }.All(c => clips.Find(c) is not null);
            if (!walks || !plays)
            {
                problems.Add($"repair car \"{car?.name}\" lacks its mechanic, its way points or the mechanic's clips");
            }
        }
    }

    private static void CheckWater(Transform root, List<string> problems)
    {
        foreach (var water in root.GetComponentsInChildren<SetWaterHeight>())
        {
            // Comparing with true makes a missing renderer fail as well, because null is not true.
            if (water.Target is null || water.GetComponent<MeshRenderer>()?.sharedMaterial.HasProperty(ShaderProperty.WaterOffsetScale) != true)
            {
                problems.Add($"water \"{water.name}\" lacks its target or a water material");
            }
        }
    }

    private static void CheckCameraSwitch(Transform root, List<string> problems)
    {
        var switches = root.GetComponentsInChildren<CameraManager>();
        // Length is tested first, so the first entry is read only when exactly one switch exists.
        if (switches.Length != 1 || switches[0].mainCamera?.GetComponent<Camera>() is null)
        {
            problems.Add("the school needs one camera switch holding the school's camera");
        }
    }

    private static void CheckGateLight(Transform buildingNode, List<string> problems)
    {
        var gate = buildingNode.GetComponentsInChildren<Building>().FirstOrDefault(b => b.BuildingId == AmbienceScene.GateId);
        // A missing gate, a gate without the component and an unset lamp all end in the same
        // problem.
        if (gate?.GetComponentInChildren<DoorCtrl>() is not { redEffect: not null, greenEffect: not null })
        {
            problems.Add("the gate has no red and green light");
        }
    }

    // Every ground with fields opens with a fill.
    private static void CheckOpeningFills(Transform buildingNode, List<string> problems)
    {
        // A ground without a queue model compares null with 0, which is false, so it is skipped.
        foreach (var ground in buildingNode.GetComponentsInChildren<Building>().Where(b => b.queueModel?.FiledTarCars.Length > 0))
        {
            var fx = ground.transform.Find(Building.FxNodesName)?.Find(Building.OpenFxName)?.GetComponent<BuildingOpenFX>();
            if (fx?.ProgressImg is not { type: Image.Type.Filled })
            {
                problems.Add($"ground {ground.BuildingId} has no opening fill");
            }
        }
    }
}
