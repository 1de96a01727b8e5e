/*
 * Compares the design rows with the scene in both directions and gathers each mismatch as a
 * sentence in one shared list, which Check returns and Report writes to the log. Check starts with
 * the world root, then takes the rows one at a time, and only a building found exactly once goes
 * on to the model, item and ground checks. Buildings without a row, tap colliders, plaza rewards
 * and the legacy scene follow. A failed requirement is recorded rather than thrown, so one run can
 * list many problems.
 */
using System.Globalization;
using Engine;
using lo;
using Marvek.Model;

namespace Marvek.World.Scene;

/// <summary>
/// Cross-checks the built school against the design tables: every building of the tables stands in the scene
/// once, and every ground has the lines, slots, field targets, doors, markers and car anchors its row asks for.
/// A mismatch would leave students stuck or a ground silent, so each one is logged at start-up.
/// </summary>
public static class SceneValidator
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// Child names that CheckTarget looks up under a field's car; one missing name is enough to
    /// report the field.
    /// </summary>
    private static readonly string[] CarPoints = ["carPoint", "fatPoint", "studentPoint", Car.SmokePointName, Car.FiremanPointName];

    /// <summary>
    /// The tables may be null; a ground whose row names a car item is then reported as having 0
    /// anchors.
    /// </summary>
    public static List<string> Check(IReadOnlyList<Architecture> rows, Transform buildingNode, GameControl root, ConfigDataManager? tables)
    {
        var problems = new List<string>();
        CheckRoot(root, problems);
        AmbienceCheck.Check(buildingNode, problems);
        var buildings = buildingNode.GetComponentsInChildren<Building>();
        foreach (var row in rows)
        {
            var matches = buildings.Where(b => b.BuildingId == row.Id).ToList();
            // With no match or several there is no single building to inspect, so the row gets
            // this one problem and its deeper checks are skipped. Two copies of id 16 read
            // "building 16 stands 2 times in the scene (expected once)".
            if (matches.Count != 1)
            {
                problems.Add(string.Format(Inv, "building {0} stands {1} times in the scene (expected once)", row.Id, matches.Count));
                continue;
            }

            CheckModelNode(matches[0], row, problems);
            ItemMountCheck.Check(matches[0], row, tables, problems);
            if (GroundBuilder.HasFields(row))
            {
                CheckGround(matches[0], row, tables, problems);
            }
        }

        // The reverse direction: the loop above starts from the rows and cannot notice a building
        // whose id is in none of them.
        foreach (var extra in buildings.Where(b => rows.All(r => r.Id != b.BuildingId)))
        {
            problems.Add(string.Format(Inv, "building {0} (\"{1}\") has no design row", extra.BuildingId, extra.name));
        }

        // SceneColliders.Check is an iterator, so its tests run only as AddRange enumerates it.
        problems.AddRange(SceneColliders.Check(buildingNode));
        PlazaRewardsValidator.Check(buildingNode, problems);
        problems.AddRange(LostLegacyScene.Check(root, buildingNode, tables));

        return problems;
    }

    /// <summary>
    /// Adds the prefix and the closing full stop, which is why the problem texts carry neither.
    /// </summary>
    public static void Report(IEnumerable<string> problems)
    {
        foreach (string problem in problems)
        {
            Log.Error("School scene: " + problem + ".");
        }
    }

    private static void CheckRoot(GameControl root, List<string> problems)
    {
        if (root.RoleStarObj.Length == 0)
        {
            problems.Add("the world root has no spawn point");
        }

        if (root.RoleExitObj.Length == 0)
        {
            problems.Add("the world root has no exit");
        }

        // Each point is paired with its name so that the message can say which one is unset.
        foreach (var (name, point) in new[] { ("BeforeBuildingPoint", root.BeforeBuildingPoint), ("GuideRoleStarObj", root.GuideRoleStarObj), ("GuideRoleStarObj2", root.GuideRoleStarObj2), ("BuildingNode", root.BuildingNode), ("RandomEventExpertStartNode", root.RandomEventExpertStartNode), ("RandomEventExpertTargetNode", root.RandomEventExpertTargetNode) })
        {
            if (point is null)
            {
                problems.Add("the world root has no " + name);
            }
        }
    }

    private static void CheckModelNode(Building building, Architecture row, List<string> problems)
    {
        // The model node must be the first child, not just any child, because CheckMarkers also
        // reaches it by index 0. A building without children gives null here, which fails the name
        // test before Find is called.
        var node = building.transform.childCount > 0 ? building.transform.GetChild(0) : null;
        if (node?.name != BuildingManager.ModelNodeName || node.Find(BuildingManager.BaseModelName)?.GetComponent<BuildingModelBaseCtl>() is null)
        {
            problems.Add(string.Format(Inv, "building {0} has no model node with a base model as its first child", row.Id));
        }
    }

    private static void CheckGround(Building building, Architecture row, ConfigDataManager? tables, List<string> problems)
    {
        var queue = building.queueModel;
        // Everything below reads from the queue, so without it the ground gets this one problem
        // and no more.
        if (queue is null)
        {
            problems.Add(string.Format(Inv, "ground {0} has no queue component", row.Id));
            return;
        }

        int fields = GroundLayout.FieldCount(row);
        int lines = GroundLayout.LineCount(row);
        Expect(queue.QuequeList.Length == lines, problems, "ground {0} has {1} line anchors for {2} lines", row.Id, queue.QuequeList.Length, lines);
        // Runs over the anchors that exist, not the expected number, since a wrong count is
        // already reported above. The pattern also fails on a null anchor, and messages count
        // lines from 1.
        for (int j = 0; j < queue.QuequeList.Length; j++)
        {
            Expect(queue.QuequeList[j] is { childCount: > 0 }, problems, "ground {0}: line {1} has no slots", row.Id, j + 1);
        }

        Expect(queue.EnterPoint.Count > 0 && queue.ExitPoint.Count > 0, problems, "ground {0} lacks an entrance or an exit", row.Id);
        Expect(queue.FiledTarCars.Length == fields, problems, "ground {0} has {1} field targets for {2} fields", row.Id, queue.FiledTarCars.Length, fields);
        for (int i = 0; i < queue.FiledTarCars.Length; i++)
        {
            CheckTarget(queue.FiledTarCars[i], row, i + 1, problems);
        }

        var patrol = queue.SpecialRoleWayPoints;
        // The length test is needed because All is true for an empty array, so a ground with no
        // way points would otherwise pass.
        Expect(patrol.Length > 0 && patrol.All(p => p is not null && EngineObject.IsAlive(p.Point) && p.IdleAnimDuration > 0f), problems,
            "ground {0} needs coach way points, each with its spot and an idle time", row.Id);
        CheckMarkers(building, row, fields, tables, problems);
    }

    private static void CheckTarget(Transform? target, Architecture row, int field, List<string> problems)
    {
        if (target is null)
        {
            problems.Add(string.Format(Inv, "ground {0}: field {1} has no target", row.Id, field));
            return;
        }

        // What a target must carry depends on the ground: the hall takes any target, the canteen
        // and game room need a Seat, and other grounds need a Car with all its named points.
        bool ok = row.Id switch
        {
            GroundBuilder.HallId => true,
            GroundBuilder.CanteenId or GroundBuilder.GameRoomId => target.GetComponent<Seat>() is not null,
            _ => target.GetComponent<Car>() is not null && CarPoints.All(p => target.Find(p) is not null),
        };
        Expect(ok, problems, "ground {0}: the target of field {1} lacks its seat or its car and car points", row.Id, field);
    }

    private static void CheckMarkers(Building building, Architecture row, int fields, ConfigDataManager? tables, List<string> problems)
    {
        var model = building.transform.GetChild(0).Find(BuildingManager.BaseModelName);
        // CheckModelNode has already reported a missing base model, so this returns without a
        // second problem.
        if (model is null)
        {
            return;
        }

        // Marker names count from 1: a ground with 2 fields needs column_1 and column_2, plus
        // vacancy_1 and vacancy_2, each with a child named cross.
        for (int i = 1; i <= fields; i++)
        {
            string n = i.ToString(Inv);
            Expect(model.Find("column_" + n) is not null && model.Find("vacancy_" + n)?.Find("cross") is not null, problems, "ground {0}: field {1} lacks its markers", row.Id, i);
        }

        // An id of 0 means the row has no car item, so there are no anchors to look for.
        if (row.carUpgradeID == 0)
        {
            return;
        }

        var item = tables?.GetBuildingUpgradeItemById(row.carUpgradeID);
        // The anchor names are separated by bars and empty pieces are dropped, so "a||b" gives 2.
        // Missing tables, item or text all give 0 anchors, which the next check reports for a
        // ground with fields.
        var anchors = (item?.pos ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries);
        Expect(anchors.Length >= fields, problems, "ground {0}: car item {1} names {2} anchors for {3} fields", row.Id, row.carUpgradeID, anchors.Length, fields);
        // Only the first anchors, one per field, are looked up; surplus names are allowed, and
        // Take copes with a list that is too short.
        foreach (string anchor in anchors.Take(fields))
        {
            Expect(model.Find(BuildingModelBaseCtl.CarName + "/" + anchor) is not null, problems, "ground {0}: the base model has no car anchor \"{1}\"", row.Id, anchor);
        }
    }

    /// <summary>
    /// The text is formatted only on failure, but callers' arguments are evaluated every time, so
    /// they must be readable even when the condition holds.
    /// </summary>
    private static void Expect(bool ok, List<string> problems, string format, params object[] args)
    {
        if (!ok)
        {
            problems.Add(string.Format(Inv, format, args));
        }
    }
}
