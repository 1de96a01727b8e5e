using System.Globalization;
using Engine;
using lo;
using Marvek.Model;

namespace Marvek.World.Scene;

/// <summary>
/// The lost items of the school: the spawner under the world root, with the school's own values, and the
/// item templates the lost-item table names. The spots are the grounds' own (their queue components).
/// </summary>
public static class LostLegacyScene
{
    public const string ObjectName = "LostLegacy";

    /// <summary>Lost items begin once the ramp stop is open: by then the player knows the school.</summary>
    public const int UnlockGroundId = 7;
    public const int RefreshSeconds = 60;
    public const int MostAtOnce = 3;

    public static LostLegacyBehaviour Build(GameEngine engine, Transform root, ConfigDataManager? tables)
    {
        foreach (var row in tables?.GetAllPropertys() ?? new List<Property>())
        {
            if (string.IsNullOrEmpty(row.model))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Lost item {0} names no model; it cannot be placed.", row.id));
                continue;
            }

            LegacyLooks.Register(engine, row.model);
        }

        var obj = new SceneObject(ObjectName);
        obj.transform.SetParent(root, worldPositionStays: false);
        var spawner = obj.AddComponent<LostLegacyBehaviour>();
        spawner.OnLockBuildingId = UnlockGroundId;
        spawner.RefreshTime = RefreshSeconds;
        spawner.CoexistCount = MostAtOnce;
        return spawner;
    }

    /// <summary>What the scene lacks for lost items: one spawner with its values, its unlocking ground, spots to place at.</summary>
    public static IEnumerable<string> Check(GameControl root, Transform buildingNode, ConfigDataManager? tables)
    {
        var spawners = root.GetComponentsInChildren<LostLegacyBehaviour>();
        if (spawners.Length != 1)
        {
            yield return string.Format(CultureInfo.InvariantCulture, "the world root has {0} lost-item spawners (expected one)", spawners.Length);
            yield break;
        }

        var spawner = spawners[0];
        if (spawner.RefreshTime <= 0 || spawner.CoexistCount <= 0)
        {
            yield return string.Format(CultureInfo.InvariantCulture, "the lost-item spawner places {0} items every {1} s", spawner.CoexistCount, spawner.RefreshTime);
        }

        if (!buildingNode.GetComponentsInChildren<Building>().Any(b => b.BuildingId == spawner.OnLockBuildingId))
        {
            yield return string.Format(CultureInfo.InvariantCulture, "lost items wait for ground {0}, which is not in the scene", spawner.OnLockBuildingId);
        }

        if (!buildingNode.GetComponentsInChildren<BuildingQueueModel>().Any(q => q.LegacyPoints.Count > 0))
        {
            yield return "no ground has a spot for lost items";
        }
    }
}
