using System.Globalization;
using Engine;

namespace Marvek.World;

/// <summary>
/// The index of the scene's look-at and effect markers, built once when the scene starts: building points
/// by ground id, upgrade-item points and effect points by the key "ground-item". It plays the creation
/// effects of an item that was bought or levelled; effects on the practice cars go to the cars.
/// </summary>
public sealed class BuildingFieldMgr : Behaviour
{
    public static BuildingFieldMgr? instance { get; private set; }

    /// <summary>Parent of the building markers (direct children only).</summary>
    public SceneObject? buildingParentGo { get; set; }

    /// <summary>Root of the upgrade-item look-at markers.</summary>
    public SceneObject? filedParentGo { get; set; }

    /// <summary>Root of the effect markers.</summary>
    public SceneObject? filedEffectParentGo { get; set; }

    public Dictionary<int, SceneObject> buildingPointDic { get; } = new();

    public Dictionary<string, BuildingFiledLookAtPoint> fieldPointDic { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, List<BuildingFiledLookAtPoint>> fieldEffectPointDic { get; } = new(StringComparer.Ordinal);

    /// <summary>The key of an upgrade item: the ground id, "-", the item id.</summary>
    public static string Key(int buildingId, int upgradeId) =>
        buildingId.ToString(CultureInfo.InvariantCulture) + "-" + upgradeId.ToString(CultureInfo.InvariantCulture);

    public override void Start()
    {
        instance = this;
        IndexBuildings();
        foreach (var point in Points(filedParentGo))
        {
            fieldPointDic[Key(point.buildingId, point.upgradeID)] = point;
        }

        foreach (var point in Points(filedEffectParentGo))
        {
            string key = Key(point.buildingId, point.upgradeID);
            if (!fieldEffectPointDic.TryGetValue(key, out var list))
            {
                fieldEffectPointDic[key] = list = new List<BuildingFiledLookAtPoint>();
            }

            list.Add(point);
        }
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Plays the creation effects of one upgrade item, marker by marker in scene order.</summary>
    public void PlayCreateFieldEffect(int buildingID, int upgradeId)
    {
        if (!fieldEffectPointDic.TryGetValue(Key(buildingID, upgradeId), out var points))
        {
            Log.Warning("buildingID : " + Text(buildingID) + "  upgradeId : " + Text(upgradeId) + " 不存在");
            return;
        }

        foreach (var point in points)
        {
            if (point.isCar)
            {
                ListenerManager.Trigger(GEventType.CarEffect, new CarEffectEventData { intParameter = point.buildingId, upgreadeEffectSize = point.effectSize });
            }
            else
            {
                DOPlayCreateFieldEffect(point, buildingID, upgradeId);
            }
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static IEnumerable<BuildingFiledLookAtPoint> Points(SceneObject? root) =>
        EngineObject.IsAlive(root) ? root!.GetComponentsInChildren<BuildingFiledLookAtPoint>() : [];

    private void IndexBuildings()
    {
        if (!EngineObject.IsAlive(buildingParentGo))
        {
            return;
        }

        var parent = buildingParentGo!.transform;
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GetComponent<BuildingLookAtPoint>() is { } point)
            {
                buildingPointDic[point.buildingId] = child.sceneObject;
            }
        }
    }

    private void DOPlayCreateFieldEffect(BuildingFiledLookAtPoint point, int buildingID, int upgradeId)
    {
        Log.Info("buildingID : " + Text(buildingID) + "  upgradeId : " + Text(upgradeId));
        if (FieldEffects.PathFor(point, buildingID) is not { } path)
        {
            return;
        }

        if (Engine.Templates.Find(path) is not { } template)
        {
            Log.Error($"BuildingFieldMgr: the effect template \"{path}\" is not registered; ground {buildingID}'s item {upgradeId} plays no effect.");
            return;
        }

        var effect = Engine.Templates.Instantiate(template);
        if (!point.isBuilttx)
        {
            effect.transform.SetParent(point.transform, worldPositionStays: false);
            effect.transform.position = point.transform.position;
            effect.transform.rotation = point.transform.rotation;
        }

        effect.GetComponent<Engine.Animation.ParticleSystem>()?.Play(withChildren: true);
    }
}
