/*
 * Adds one sentence to the caller's problem list for each requirement that fails, and nothing when
 * all hold. Check finds the machine and the fountain under the building node and hands each to its
 * own method. There a missing component is reported and ends the method, so the conditions after
 * it can read its members. Those conditions go through Expect one by one, so several can be
 * reported in one run.
 */
using Engine;
using Engine.Physics;

namespace Marvek.World.Scene;

/// <summary>
/// Checks the vending machine and the fountain: their components and scene values, and that they stand on the
/// layers the world taps go by. Without them a tap would collect nothing, quietly.
/// </summary>
public static class PlazaRewardsValidator
{
    public static void Check(Transform buildingNode, List<string> problems)
    {
        // FirstOrDefault gives null when no building carries the id, and CheckMachine reports that
        // in the same words as a missing manager.
        CheckMachine(buildingNode.GetComponentsInChildren<Building>().FirstOrDefault(b => b.BuildingId == PlazaRewards.VendingMachineId), problems);
        CheckFountain(PlazaRewards.FindFountain(buildingNode), problems);
    }

    private static void CheckMachine(Building? building, List<string> problems)
    {
        var machine = building?.GetComponent<VendeingMachineManager>();
        if (machine is null)
        {
            problems.Add("the vending machine has no manager");
            return;
        }

        Expect(machine.sceneObject.layer == EngineConfig.LAYER_VENDING_MACHINGE && machine.GetComponent<Collider>() is not null, problems, "the vending machine has no collider on layer " + EngineConfig.LAYER_VENDING_MACHINGE);
        // The plain parts must match MachineParts in number exactly, while the upgraded list may
        // be longer: against 3 plain parts, 4 upgraded ones pass and 2 fail.
        Expect(machine.ObjList.Length == PlazaRewards.MachineParts.Length && machine.ShopObjList.Length >= machine.ObjList.Length, problems, "the vending machine lacks a part of its plain or upgraded look");
        Expect(machine.EffectList.Length > 0 && machine.MonyTexts.Length > 0, problems, "the vending machine lacks its effects or its label");
    }

    private static void CheckFountain(Fountain? fountain, List<string> problems)
    {
        if (fountain is null)
        {
            problems.Add("the fountain does not stand");
            return;
        }

        Expect(fountain.sceneObject.layer == EngineConfig.LAYER_FOUNTAIN && fountain.GetComponent<Collider>() is not null, problems, "the fountain has no collider on layer " + EngineConfig.LAYER_FOUNTAIN);
        Expect(fountain.fountain is not null && fountain.shopFountain is not null, problems, "the fountain lacks its plain or its bought look");
        Expect(fountain.effectDiamond is not null && fountain.roleMoneyText is not null, problems, "the fountain lacks its effect or its label");
        var jet = fountain.transform.Find(PlazaRewards.PenquanName);
        // With no jet the first test already fails, so the layer is not read from a missing
        // object.
        Expect(jet?.GetComponent<Collider>() is not null && jet.sceneObject.layer == 0, problems, "the fountain has no \"" + PlazaRewards.PenquanName + "\" jet with a collider on the default layer");
    }

    private static void Expect(bool ok, List<string> problems, string problem)
    {
        if (!ok)
        {
            problems.Add(problem);
        }
    }
}
