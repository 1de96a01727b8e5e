/*
 * Keeps what a ground shows in step with its open stage and money level. Scene entry runs every
 * registered ground through ResetBuildingWhenEnterGame, and later upgrades go through
 * UpgradeBuilding; both end in ReplaceBuilding, which swaps the model, records the stage and then
 * refreshes markers and cars. The refresh comes last because it reads the OPENED flag that the
 * stage change has just set. Pooled models come from buildingPoolMgr and go back to it, while the
 * base model stays under the node and its controller is kept in baseCtlDic by building id.
 */
using System.Globalization;
using Engine;
using Library;
using lo;

namespace Marvek.Model;

/// <summary>
/// The scene side of the grounds: which model a ground shows (lock, base or stage), its field markers, its
/// practice cars and its speed-up particles. A ground's first child is its model node; the node's first
/// child is the model whose markers are switched, and a pooled lock or stage model is its second child.
/// </summary>
public sealed partial class BuildingManager
{
    /// <summary>
    /// Serves both as the child name looked up under the model node and as the value that makes
    /// ReplaceBuilding choose the base model over the pool.
    /// </summary>
    public const string BaseModelName = "BuildingModelBase";
    public const string BaseModelPath = "prefabs/building_new/BuildingModelBase";
    /// <summary>
    /// The building id is appended to form the pool name, so building 3 asks for
    /// "UnlockBuilding_3".
    /// </summary>
    public const string LockModelPrefix = "UnlockBuilding_";
    public const string ModelNodeName = "BuildingModelNode";
    public const string ArrowsName = "arrows";

    // The billboard has no fields of its own.
    private const int BillboardId = 15;
    private const int PublicityInUse = 2;
    /// <summary>
    /// Separates the entries of fieldLv, fieldPrefab and an upgrade item's pos. Entries are matched
    /// by position, so the first two lists must stay aligned.
    /// </summary>
    private const char ListSeparator = '|';

    // Placeholders the designers leave in unfinished stage lists.
    private static readonly string[] UnfinishedStageNames = ["aa", "bb", "cc", "dd", "ee"];

    /// <summary>Places each registered ground's lock or base model at scene entry, then hides the loading screen.</summary>
    public void InitBuildingUpgrade()
    {
        // Walks a copy, so a change to CurBuildings during placement cannot break the loop.
        foreach (var ground in CurBuildings.ToList())
        {
            // One broken ground must not keep the loading screen up for ever.
            try
            {
                ResetBuildingWhenEnterGame(ground);
            }
            catch (Exception e)
            {
                Log.Exception(e, string.Format(Inv, "placing the model of building {0}", ground.BuildingId));
            }
        }

        // Must follow the loop, because the particles depend on the OPENED flags that the
        // placements set.
        ReSetAllBuildingsSpeedupFX();
        ListenerManager.Trigger(GEventType.LoadingSceneHide);
    }

    /// <summary>A stored openable state still counts as openable; a locked ground is checked again.</summary>
    public void ResetBuildingWhenEnterGame(IRegisteredGround building)
    {
        int stage = building.OPEN_STAGE;
        if (stage < BuildingModel.Open)
        {
            // JudgeOpenState is asked only when the stored stage is not already Openable.
            bool canOpen = stage == BuildingModel.Openable || JudgeOpenState(building);
            ReplaceBuilding(LockModelPrefix + building.BuildingId.ToString(Inv), building, false, canOpen);
        }
        else
        {
            // An open ground starts on its base model whatever its money level; the stage model is
            // placed by UpgradeBuilding.
            ReplaceBuilding(BaseModelName, building, true, false);
        }

        building.CalcAllAttribute();
    }

    /// <summary>Places the named model under the ground's model node and sets the ground's open stage from it.</summary>
    public void ReplaceBuilding(string name, IRegisteredGround building, bool isOpen, bool canOpen)
    {
        // Without a model node nothing changes, the open stage included; ModelNode has already
        // logged it.
        if (ModelNode(building) is not { } node)
        {
            return;
        }

        // Only the child at index 1 goes back to the pool. The child at index 0 is left in place.
        if (node.childCount > 1)
        {
            ReturnToPool(node.GetChild(1));
        }

        // While the ground is opening, the base model is used even if a lock or stage name was
        // passed in.
        Transform? placed = name == BaseModelName || building.IsOpening
            ? PlaceBaseModel(node, building.BuildingId)
            : SpawnModel(name, node);
        // An open ground gets its stage even if no model could be placed. A ground that is not
        // open gets one only if the placed model has an arrows child; otherwise its earlier stage
        // stands.
        if (isOpen)
        {
            SetOpenStage(building, BuildingModel.Open, opened: true);
        }
        else if (placed?.Find(ArrowsName) is { } arrows)
        {
            arrows.sceneObject.SetActive(canOpen);
            SetOpenStage(building, canOpen ? BuildingModel.Openable : BuildingModel.Locked, opened: false);
        }

        UpdateBuildingFiledModels(building);
    }

    /// <summary>Shows the stage model that the ground's money level has reached, with its particles.</summary>
    public void UpgradeBuilding(IRegisteredGround building)
    {
        if (RowOf(building) is not { } row || building.Model is not { } model)
        {
            return;
        }

        // The index found in fieldLv also picks the entry of fieldPrefab, so a level in the second
        // band shows the second name.
        if (!TryStageIndex(row.fieldLv, model.MoneyLv, out int index))
        {
            DebugController.DebugError("建筑物表fieldLv配置出错");
            return;
        }

        if (StageName(row.fieldPrefab, index) is not { } stageName)
        {
            DebugController.DebugError("建筑物表fieldPrefab配置出错");
            return;
        }

        if (FirstModel(building)?.name.Contains(stageName, StringComparison.Ordinal) == true)
        {
            return;
        }

        PlayUpgradeFX(building);
        ReSetAllBuildingsSpeedupFX();
        ReplaceBuilding(stageName, building, true, false);
    }

    /// <summary>Shows each field's marker or vacancy and its car; the cross marks the next field to open.</summary>
    public void UpdateBuildingFiledModels(IRegisteredGround building)
    {
        if (building.BuildingId == BillboardId || building.FiledAttributes is not { Count: > 0 } fields)
        {
            return;
        }

        var model = FirstChild(building.transform.Find(ModelNodeName));
        IGroundField? previous = null;
        foreach (var field in fields)
        {
            // Cars are switched even when the ground has no model to carry markers.
            CarOf(building, field)?.SetActive(field.IsOpened && building.OPENED);
            if (model is not null)
            {
                ShowFieldMarkers(model, field, previous);
            }

            // The cross depends on list order. With field 1 open and fields 2 and 3 closed, field
            // 2 shows it, since its predecessor is open, and field 3 hides it.
            previous = field;
        }
    }

    /// <summary>Puts each field's practice car on its anchor of the base model.</summary>
    public void InitBuildingCarPos(IRegisteredGround building)
    {
        if (building.FiledAttributes is not { Count: > 0 } fields || RowOf(building) is not { } row)
        {
            return;
        }

        foreach (var field in fields)
        {
            if (CarOf(building, field) is not { } car)
            {
                continue;
            }

            // The setting is the same for all fields of a ground, so a failure ends the loop.
            // Asking only once a live car is found avoids log entries for grounds without cars.
            if (CarSetting(building, row) is not { } setting)
            {
                return;
            }

            PlaceCar(building, field, car, setting.Item, setting.Node);
        }
    }

    /// <summary>The speed-up particles play on the open grounds while the publicity boost is in use.</summary>
    public void ReSetAllBuildingsSpeedupFX()
    {
        // A missing dataVo or user model manager compares as null, which is not equal to the
        // constant, so the particles are stopped.
        bool boosting = dataVo?.userModelManager?.GetUserModel().publicityState == PublicityInUse;
        foreach (var ground in CurBuildings)
        {
            var fx = ground.SpeedFX;
            if (!EngineObject.IsAlive(fx))
            {
                continue;
            }

            if (boosting && ground.OPENED)
            {
                fx!.Play(withChildren: true);
            }
            else
            {
                fx!.Stop(withChildren: true);
            }
        }
    }

    /// <summary>
    /// Accepts null and returns null for a childless node, so lookups can be chained without
    /// checks.
    /// </summary>
    private static Transform? FirstChild(Transform? node) => node is { childCount: > 0 } ? node.GetChild(0) : null;

    private static Transform? FirstModel(IRegisteredGround building) => FirstChild(FirstChild(building.transform));

    /// <summary>
    /// Takes the node by position, whereas the marker and car code finds it by ModelNodeName. It
    /// must therefore stay the ground's first child and keep that name.
    /// </summary>
    private static Transform? ModelNode(IRegisteredGround building)
    {
        var node = FirstChild(building.transform);
        if (node is null)
        {
            Log.Error(string.Format(Inv, "Building {0} (\"{1}\") has no model node, so no model was placed.", building.BuildingId, building.transform.name));
        }

        return node;
    }

    private static void PlayUpgradeFX(IRegisteredGround building)
    {
        if (EngineObject.IsAlive(building.UpgradeFX))
        {
            building.UpgradeFX!.Play(withChildren: true);
        }
    }

    /// <summary>
    /// Finds the last entry that the money level has reached. With "1|10|25" and level 12, 1 and 10
    /// pass and 25 does not, so the index is 1. A level below all entries still succeeds with index
    /// 0. There is no early exit, so the list should ascend: "10|5" at level 7 gives index 1.
    /// </summary>
    private static bool TryStageIndex(string? thresholds, int moneyLevel, out int index)
    {
        index = 0;
        if (string.IsNullOrEmpty(thresholds))
        {
            return false;
        }

        string[] parts = thresholds.Split(ListSeparator);
        for (int i = 0; i < parts.Length; i++)
        {
            // One unreadable entry, such as the empty one after a trailing separator, fails the
            // whole list, even if earlier entries matched.
            if (!int.TryParse(parts[i], NumberStyles.Integer, Inv, out int threshold))
            {
                return false;
            }

            if (threshold <= moneyLevel)
            {
                index = i;
            }
        }

        return true;
    }

    /// <summary>
    /// Returns null for an index past the end or an unfinished entry. A null list splits into one
    /// empty entry, which counts as unfinished.
    /// </summary>
    private static string? StageName(string? stageNames, int index)
    {
        string[] parts = (stageNames ?? string.Empty).Split(ListSeparator);
        if (index >= parts.Length)
        {
            return null;
        }

        string name = parts[index];
        // The placeholders match anywhere in the name and are case-sensitive, so "Street_2" is
        // refused because it contains "ee". New stage names must avoid these letter pairs.
        bool unfinished = name.Trim().Length == 0 || UnfinishedStageNames.Any(p => name.Contains(p, StringComparison.Ordinal));
        return unfinished ? null : name;
    }

    /// <summary>
    /// FiledIndex counts from 1, so field 1 takes cars[0]. An index outside the list or a car that
    /// is no longer alive gives null.
    /// </summary>
    private static SceneObject? CarOf(IRegisteredGround building, IGroundField field)
    {
        int at = field.FiledIndex - 1;
        var cars = building.FiledTarCars;
        var car = cars is not null && at >= 0 && at < cars.Count ? cars[at] : null;
        return EngineObject.IsAlive(car) ? car : null;
    }

    /// <summary>
    /// Markers are direct children of the model named by field number, such as "column_3" and
    /// "vacancy_3"; a missing one is skipped.
    /// </summary>
    private static void ShowFieldMarkers(Transform model, IGroundField field, IGroundField? previous)
    {
        string n = field.FiledIndex.ToString(Inv);
        model.Find("column_" + n)?.sceneObject.SetActive(field.IsOpened);
        if (model.Find("vacancy_" + n) is not { } vacancy)
        {
            return;
        }

        vacancy.sceneObject.SetActive(!field.IsOpened);
        // The first field has no predecessor, so its cross is left as the model has it.
        if (!field.IsOpened && previous is not null)
        {
            vacancy.Children().LastOrDefault(c => c.name.Contains("cross", StringComparison.Ordinal))?.sceneObject.SetActive(previous.IsOpened);
        }
    }

    // The ground's car item and model node; none (logged) ends the car placement of the ground.
    private static (UpgradeItem Item, Transform Node)? CarSetting(IRegisteredGround building, Architecture row)
    {
        int carId = row.carUpgradeID;
        // Zero means the ground has no car item. Unlike the two failures below, this is not
        // logged.
        if (carId == 0)
        {
            return null;
        }

        if (Tables?.GetBuildingUpgradeItemById(carId) is not { } item)
        {
            Log.Error("Not Find UpgradeItem! carId:" + carId.ToString(Inv));
            return null;
        }

        if (building.transform.Find(ModelNodeName) is not { } node)
        {
            Log.Error("Not Find BuildingModelBase! Name:" + building.transform.name);
            return null;
        }

        return (item, node);
    }

    private static void PlaceCar(IRegisteredGround building, IGroundField field, SceneObject car, UpgradeItem item, Transform node)
    {
        // Anchors come from the controller on the node's first child; without that controller the
        // car is left alone.
        if (FirstChild(node)?.sceneObject.GetComponent<IBuildingModelBaseCtl>() is not { } ctl)
        {
            return;
        }

        // Cannot be negative here, because CarOf has already found a car for this field, so only
        // the upper bound is checked. With two anchors listed, field 2 uses the second and field 3
        // is logged and skipped.
        int position = field.FiledIndex - 1;
        string[] anchors = (item.pos ?? string.Empty).Split(ListSeparator);
        var anchor = position < anchors.Length ? ctl.getCarParent(anchors[position]) : null;
        if (anchor is null)
        {
            Log.Error(string.Format(Inv, "Building {0}: upgrade item {1} names no car anchor for field {2} (\"{3}\"); the car stays where it is.", building.BuildingId, item.upgradeID, field.FiledIndex, item.pos));
            return;
        }

        // Copies the anchor's pose without reparenting the car, so it will not follow the anchor
        // if that moves later.
        car.transform.position = anchor.position;
        car.transform.eulerAngles = anchor.eulerAngles;
        car.SetActive(field.IsOpened && building.OPENED);
        car.GetComponent<ICarUpgradeTarget>()?.SetCarUpgradeInfo(building.BuildingId, item.upgradeID, position);
    }

    /// <summary>
    /// Sets the stage on the ground first, then on its model, and caches the model. Without a model
    /// the ground still changes for this session, but nothing is stored.
    /// </summary>
    private void SetOpenStage(IRegisteredGround building, int stage, bool opened)
    {
        building.OPEN_STAGE = stage;
        building.OPENED = opened;
        if (building.Model is not { } model)
        {
            Log.Error(string.Format(Inv, "Building {0} has no model, so its open stage {1} was not stored.", building.BuildingId, stage));
            return;
        }

        model.OpenState = stage;
        SetCacheBuildingInfo(model);
    }

    private Transform? PlaceBaseModel(Transform node, int buildingId)
    {
        // An existing base model is reused; the template is loaded only when none is found under
        // the node.
        var model = node.Find(BaseModelName);
        if (model is null && GameEngine.RequireCurrent().Resources.Load<Template>(BaseModelPath) is { } template)
        {
            model = GameEngine.RequireCurrent().Templates.Instantiate(template, node).transform;
        }

        if (model is null)
        {
            return null;
        }

        if (model.sceneObject.GetComponent<IBuildingModelBaseCtl>() is { } ctl)
        {
            ctl.SetType(buildingId);
            baseCtlDic[buildingId] = ctl;
        }
        else
        {
            // The model is still returned, so the caller goes on to set the stage.
            Log.Error(string.Format(Inv, "The base model of building {0} has no base-model controller.", buildingId));
        }

        return model;
    }

    /// <summary>
    /// Returns null when there is no pool, template or instance; ReplaceBuilding then has no arrows
    /// to switch.
    /// </summary>
    private Transform? SpawnModel(string name, Transform node)
    {
        if (buildingPoolMgr is null)
        {
            Log.Error(string.Format(Inv, "There is no building pool, so the model \"{0}\" was not placed.", name));
            return null;
        }

        if (buildingPoolMgr.LoadBuildingByName(name) is not { } template)
        {
            return null;
        }

        var model = buildingPoolMgr.CreateBuilding(template, node.position, node.rotation);
        if (model is null)
        {
            Log.Error(string.Format(Inv, "The building pool gave no instance of \"{0}\".", name));
            return null;
        }

        model.SetParent(node);
        // Keeps the pooled model behind the base model, at index 1, where the next ReplaceBuilding
        // looks for the one to return.
        model.SetAsLastSibling();
        return model;
    }

    private void ReturnToPool(Transform model)
    {
        if (buildingPoolMgr is null)
        {
            Log.Error(string.Format(Inv, "There is no building pool to take back \"{0}\".", model.name));
            return;
        }

        buildingPoolMgr.DespawmBuilding(model);
    }
}
