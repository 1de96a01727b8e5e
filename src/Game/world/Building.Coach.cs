using Engine;

namespace Marvek.World;

// The figure of the coach settled on the ground.
public partial class Building
{
    /// <summary>Spawns the figure of coach <paramref name="id"/>; 1 makes it walk in, anything else starts its patrol.</summary>
    public void CreateSpecialRole(int id, string tempName, int showCome)
    {
        var wayPoints = queueModel?.SpecialRoleWayPoints ?? [];
        if (wayPoints.Length == 0 || !EngineObject.IsAlive(wayPoints[0].Point))
        {
            Log.Error("未正确配置建筑物" + name + "的专家AI巡逻点");
            return;
        }

        if (Host is null)
        {
            Log.Error($"Building {BuildingId}: no student registry, so coach {id} is not shown.");
            return;
        }

        if (Host.CreateSpecialRole(id, wayPoints[0].Point!.position, tempName, wayPoints, TransformSelf) is not { } figure)
        {
            return;
        }

        specialRolesCache.Add(figure);
        if (showCome == 1)
        {
            figure.StartCome();
        }
        else
        {
            figure.StartPatrol();
        }
    }

    /// <summary>Returns the figure of coach <paramref name="id"/> to the registry; nothing when it is not here.</summary>
    public void DestroySpecialRole(int id)
    {
        int at = specialRolesCache.FindIndex(r => r.Id == id);
        if (at < 0)
        {
            return;
        }

        var figure = specialRolesCache[at];
        specialRolesCache.RemoveAt(at);
        Host?.DespawmSpecialRole(figure);
    }

    private void ShowSettledCoach()
    {
        if (dataVo?.expertModelManager?.QueryExpertOnBuilding(BuildingId) is not { } coach)
        {
            return;
        }

        string tempName = dataVo.configDataManager?.GetRoleById(coach.expertId)?.prefabName ?? string.Empty;
        CreateSpecialRole(coach.expertId, tempName, 0);
    }
}
