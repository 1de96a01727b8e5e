using System.Globalization;
using Engine;
using lo;
using Marvek.Model;

namespace Marvek.World.Scene;

/// <summary>
/// The dresser of an open ground's model: it shows the objects of the ground's owned upgrade items at their
/// mounts (the group model, the field columns, the decorations), a vacancy object where a field is not
/// bought yet, and follows the building panel: a selected item glows or shows a flashing preview of its first
/// level, a bought or levelled one is rebuilt, and closing the panel clears the selection. The practice cars
/// only take their mounts from here and glow through <see cref="GEventType.CarSFlash"/>.
/// </summary>
public sealed class BuildingModelBaseCtl : Behaviour, IBuildingModelBaseCtl
{
    public const string TemplateRoot = "prefabs/";
    public const string NoObject = "0";
    public const string GroupName = "Group";
    public const string ColumnName = "Column";
    public const string CarName = "Car";
    public const string DecoratePrefix = "Decorate";
    public const int DecorateCount = 7;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private bool listening;

    public Transform? Group { get; set; }

    public Transform? Column { get; set; }

    public Transform? Car { get; set; }

    /// <summary>The mounts of the decoration kinds 34 to 40, in kind order.</summary>
    public Transform?[] Decorates { get; } = new Transform?[DecorateCount];

    public int _type { get; private set; } = -1;

    public int Type => _type;

    public BuildingModel? _model { get; private set; }

    public List<BuildingUpgradeItemMsg> _itemMsgList { get; private set; } = new();

    public Dictionary<int, List<BuildingUpgradeItemCtl>> _upgradeItemDic { get; } = new();

    public Dictionary<int, BuildingUpgradeItemCtl> _vacancyDic { get; } = new();

    public List<BuildingUpgradeItemCtl>? _selItemList { get; private set; }

    public bool _selItemIsCreate { get; private set; }

    public override void Awake()
    {
        _itemMsgList = OwnedRecords();
        ListenerManager.Add(GEventType.BuildingUpgradeItemAdd, upgradeItemDoCB);
        ListenerManager.Add(GEventType.BuildingUpgradeItemUpLv, upgradeItemDoCB);
        ListenerManager.Add(GEventType.BuildingUpgradeItemSelect, upgradeItemSelCB);
        ListenerManager.Add(GEventType.BuildingUpgradeViewClose, upgradeViewCloseCB);
        listening = true;
    }

    // The bus is process-wide: a dresser gone with its scene must not be called again.
    public override void OnDestroy()
    {
        if (!listening)
        {
            return;
        }

        listening = false;
        ListenerManager.Remove(GEventType.BuildingUpgradeItemAdd, upgradeItemDoCB);
        ListenerManager.Remove(GEventType.BuildingUpgradeItemUpLv, upgradeItemDoCB);
        ListenerManager.Remove(GEventType.BuildingUpgradeItemSelect, upgradeItemSelCB);
        ListenerManager.Remove(GEventType.BuildingUpgradeViewClose, upgradeViewCloseCB);
    }

    public void SetType(int buildingId)
    {
        _type = buildingId;
        _model = DataVO.instance?.buildingManager?.GetBuildingModelById(buildingId);
        _itemMsgList = OwnedRecords();
        initItems();
    }

    public Transform? getCarParent(string anchorName) => Mounted(Car?.Find(anchorName), anchorName);

    /// <summary>The mount of an item object: the group itself, or the named child of its kind's parent.</summary>
    public Transform getParentTF(int type, string posName)
    {
        Transform? parent = type switch
        {
            (int)BuildUpgradeItemType.Column => Column?.Find(posName),
            (int)BuildUpgradeItemType.Group => Group,
            >= (int)BuildUpgradeItemType.Decorate1 and <= (int)BuildUpgradeItemType.Decorate7 => Decorates[type - (int)BuildUpgradeItemType.Decorate1]?.Find(posName),
            _ => null,
        };
        return Mounted(parent, posName);
    }

    /// <summary>The objects of one item at one level, one per position; level 0 is the vacancy.</summary>
    public List<BuildingUpgradeItemCtl> createItemList(UpgradeItem cfg, int lv)
    {
        var result = new List<BuildingUpgradeItemCtl>();
        string[] names = string.IsNullOrEmpty(cfg.fieldPrefab) ? [] : cfg.fieldPrefab.Split('|');
        if (names.Length == 0 || names.Length < lv)
        {
            Log.Error(string.Format(Inv, "UpgradeItem fieldPrefab length error length = {0}, Lv = {1}", names.Length, lv));
            return result;
        }

        string name = lv == 0 ? cfg.vacancyPrefab ?? string.Empty : names[lv - 1];
        if (name == NoObject)
        {
            return result;
        }

        string path = TemplateRoot + cfg.fileFolder + "/" + name;
        if (Engine.Resources.Load<Template>(path) is not { } template)
        {
            Log.Error("can not load prefab path = " + path);
            return result;
        }

        foreach (string position in (cfg.pos ?? string.Empty).Split('|'))
        {
            var obj = Engine.Templates.Instantiate(template, getParentTF(cfg.achievementTypeID, position));
            result.Add(obj.AddComponent<BuildingUpgradeItemCtl>());
        }

        return result;
    }

    /// <summary>Builds or rebuilds the objects of one item; an item owned by default is granted at level 1 first.</summary>
    public void createItem(int id)
    {
        if (Tables?.GetBuildingUpgradeItemById(id) is not { } cfg)
        {
            return;
        }

        var msg = _itemMsgList.Find(m => m.Id == id);
        if (msg is null && cfg.defaultOn != 1)
        {
            ShowVacancy(cfg, id);
            return;
        }

        if (msg is null)
        {
            msg = new BuildingUpgradeItemMsg { Id = id, Lv = 1 };
            Users?.UnlockBuildingUpgradeItem(msg);
        }

        if (cfg.achievementTypeID == (int)BuildUpgradeItemType.Car)
        {
            return;
        }

        var objects = createItemList(cfg, msg.Lv);
        if (_upgradeItemDic.TryGetValue(id, out var list))
        {
            list.ForEach(DetachAndDestroy);
            list.Clear();
        }
        else
        {
            list = new List<BuildingUpgradeItemCtl>();
            _upgradeItemDic[id] = list;
        }

        list.AddRange(objects);
        if (msg.Lv > 0 && _vacancyDic.Remove(id, out var vacancy))
        {
            DetachAndDestroy(vacancy);
        }
    }

    /// <summary>An item was bought or levelled: its objects are rebuilt, selected and shown with their effect.</summary>
    public void upgradeItemDoCB(GEventData? data)
    {
        if (ItemOfThisGround(data) is not { } id)
        {
            return;
        }

        if (!_selItemIsCreate && _selItemList is not null)
        {
            _selItemList.ForEach(DetachAndDestroy);
        }

        createItem(id);
        _selItemIsCreate = _upgradeItemDic.TryGetValue(id, out var created);
        if (created is not null)
        {
            _selItemList = created;
            created.ForEach(c => c.SetSel(true, true));
        }

        if (BuildingFieldMgr.instance is { } effects)
        {
            effects.PlayCreateFieldEffect(_type, id);
        }
        else
        {
            Log.Warning(string.Format(Inv, "Ground {0}: there is no look-at index, so item {1} appears without its creation effect.", _type, id));
        }
    }

    /// <summary>An item was selected in the panel: owned objects glow, a car item lights the cars, anything else is previewed.</summary>
    public void upgradeItemSelCB(GEventData? data)
    {
        if (ItemOfThisGround(data) is not { } id)
        {
            return;
        }

        if (_selItemList is not null)
        {
            _selItemList.ForEach(c => Live(c)?.SetSel(false, false));
            if (!_selItemIsCreate)
            {
                cleanSelItem();
            }
        }

        _selItemList = null;
        _selItemIsCreate = _upgradeItemDic.TryGetValue(id, out var owned);
        if (owned is not null)
        {
            _selItemList = owned;
            owned.ForEach(c => c.SetSel(true, false));
        }
        else if (Tables?.GetBuildingUpgradeItemById(id) is { } cfg)
        {
            Preview(cfg);
        }

        foreach (var (vacancyId, vacancy) in _vacancyDic)
        {
            Live(vacancy)?.sceneObject.SetActive(vacancyId != id);
        }

        LookAt(id);
    }

    /// <summary>The panel closed: the glow goes out, a preview goes away and the vacancies show again.</summary>
    public void upgradeViewCloseCB(GEventData? data) => cleanSelItem();

    public void cleanSelItem()
    {
        if (_selItemList is null)
        {
            return;
        }

        foreach (var item in _selItemList)
        {
            if (_selItemIsCreate)
            {
                Live(item)?.SetSel(false, false);
            }
            else
            {
                DetachAndDestroy(item);
            }
        }

        _selItemList = null;
        foreach (var vacancy in _vacancyDic.Values)
        {
            Live(vacancy)?.sceneObject.SetActive(true);
        }
    }

    private void initItems()
    {
        if (_model is null || Tables?.GetBaseBuildingById(_type) is not { } row || string.IsNullOrEmpty(row.upgrade))
        {
            return;
        }

        foreach (string part in row.upgrade.Split('|'))
        {
            if (int.TryParse(part, NumberStyles.Integer, Inv, out int id))
            {
                createItem(id);
            }
        }

        Users?.SaveBuildingUpgradeMsg();
    }

    private void ShowVacancy(UpgradeItem cfg, int id)
    {
        if (cfg.achievementTypeID != (int)BuildUpgradeItemType.Column)
        {
            return;
        }

        var vacancies = createItemList(cfg, 0);
        if (vacancies.Count > 0)
        {
            _vacancyDic[id] = vacancies[0];
        }
    }

    private void Preview(UpgradeItem cfg)
    {
        if (cfg.achievementTypeID == (int)BuildUpgradeItemType.Car)
        {
            RaiseCarFlash(_type);
            return;
        }

        var preview = createItemList(cfg, 1);
        _selItemList = preview;
        preview.ForEach(c => c.PlayShow(true));
        RaiseCarFlash(-1);
    }

    private void LookAt(int id)
    {
        if (MotionCamera.instance is { } camera)
        {
            camera.LookAtBuilding(_type, id, true, null);
        }
        else
        {
            Log.Warning(string.Format(Inv, "Ground {0}: there is no camera rig, so the view does not move to item {1}.", _type, id));
        }
    }

    private static void RaiseCarFlash(int groundId) =>
        ListenerManager.Trigger(GEventType.CarSFlash, new GEventData { intParameter = groundId });

    private int? ItemOfThisGround(GEventData? data) =>
        data is not null && data.intParameter == _type && data.objectReferenceParameter is int id ? id : null;

    private Transform Mounted(Transform? mount, string posName)
    {
        if (mount is not null)
        {
            return mount;
        }

        Log.Error("can noe find upgradeItem pos name = " + posName);
        return transform;
    }

    private static T? Live<T>(T? component)
        where T : Component => component is not null && EngineObject.IsAlive(component) ? component : null;

    // Detached first, so the mount no longer lists it while its destruction waits for the end of the frame.
    private static void DetachAndDestroy(BuildingUpgradeItemCtl item)
    {
        if (Live(item) is { } live)
        {
            live.transform.SetParent(null, worldPositionStays: false);
            EngineObject.Destroy(live.sceneObject);
        }
    }

    private static ConfigDataManager? Tables => DataVO.instance?.configDataManager;

    private static UserModelManager? Users => DataVO.instance?.userModelManager;

    private static List<BuildingUpgradeItemMsg> OwnedRecords() =>
        Users?.GetUserModel().BuildingUpgradeItemMsgList ?? new List<BuildingUpgradeItemMsg>();
}
