/*
 * Goes from a placed building to its base model's mount parents, then through the upgrade ids in
 * the ground's table row. Check finds the model and makes sure its parents exist before CheckItem
 * looks beneath them, one item at a time. Findings are appended as text to the caller's problems
 * list, and the scene itself is left unchanged.
 */
using System.Globalization;
using Engine;
using lo;
using Marvek.Model;

namespace Marvek.World.Scene;

/// <summary>
/// Checks that a ground's model can be dressed: the mount parents are there, every position its upgrade items
/// name has its mount, every object they name has a template, and every car model they name is in the car list.
/// Without this a missing mount would only show as objects piled on the ground's centre.
/// </summary>
public static class ItemMountCheck
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Check(Building building, Architecture row, ConfigDataManager? tables, List<string> problems)
    {
        // The model is looked up under the building's first child only; a building without
        // children gives null, and the check then ends with no problem reported.
        var ctl = building.transform.childCount > 0 ? building.transform.GetChild(0).Find(BuildingManager.BaseModelName)?.GetComponent<BuildingModelBaseCtl>() : null;
        if (ctl is null || tables is null)
        {
            return;
        }

        // CheckItem relies on these parents, so one missing parent gives a single problem and the
        // items are not examined.
        if (ctl.Group is null || ctl.Column is null || ctl.Car is null || ctl.Decorates.Any(d => d is null))
        {
            problems.Add(string.Format(Inv, "building {0}: the base model lacks its item mounts", row.Id));
            return;
        }

        foreach (string part in (row.upgrade ?? string.Empty).Split('|'))
        {
            // Parts that are not positive integers, or whose id has no table entry, are passed
            // over silently: "12||x|0" looks up only 12.
            if (int.TryParse(part, NumberStyles.Integer, Inv, out int id) && id > 0 && tables.GetBuildingUpgradeItemById(id) is { } item)
            {
                CheckItem(building.sceneObject.Engine, ctl, row.Id, item, problems);
            }
        }
    }

    private static void CheckItem(GameEngine engine, BuildingModelBaseCtl ctl, int groundId, UpgradeItem item, List<string> problems)
    {
        var kind = (BuildUpgradeItemType)item.achievementTypeID;
        // Decorate1 maps to index 0 and Decorate7 to index 6.
        Transform? parent = kind switch
        {
            BuildUpgradeItemType.Column => ctl.Column,
            BuildUpgradeItemType.Car => ctl.Car,
            >= BuildUpgradeItemType.Decorate1 and <= BuildUpgradeItemType.Decorate7 => ctl.Decorates[item.achievementTypeID - (int)BuildUpgradeItemType.Decorate1],
            _ => null,
        };
        if (kind != BuildUpgradeItemType.Group)
        {
            // With no parent for the item's type, every position it names is reported.
            foreach (string pos in (item.pos ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries).Where(p => parent?.Find(p) is null))
            {
                problems.Add(string.Format(Inv, "ground {0}: item {1} names the position \"{2}\", which its model lacks", groundId, item.upgradeID, pos));
            }
        }

        // The vacancy prefab is added whole, as one name, while the field prefabs are split at
        // "|".
        var names = (item.fieldPrefab ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries).Append(item.vacancyPrefab ?? string.Empty);
        // A name repeated within one item is reported once.
        foreach (string name in names.Where(n => n.Length > 0 && n != BuildingModelBaseCtl.NoObject).Distinct())
        {
            // Car templates share one folder, so the item's own fileFolder plays no part for them.
            string path = kind == BuildUpgradeItemType.Car
                ? SchoolPreload.CarTemplateFolder + name
                : BuildingModelBaseCtl.TemplateRoot + item.fileFolder + "/" + name;
            bool known = engine.Templates.IsRegistered(path);
            if (!known)
            {
                problems.Add(string.Format(Inv, "ground {0}: item {1} names the object \"{2}\", which has no template", groundId, item.upgradeID, name));
            }
        }
    }
}
