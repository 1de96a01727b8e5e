using System.Numerics;
using Engine;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// The school as the spawner and its students see it: the scene points, the enrolment count and the
/// dispatch. The world root fills the points from its scene and hands this to <see cref="Role.World"/>.
/// </summary>
public sealed class RoleWorld : IRoleWorld
{
    // The exit positions last handed out; every leaver asks, and they seldom change.
    private Vector3[] exitPoints = [];

    public int roleInsideCount { get; set; }

    /// <summary>Where students appear and where refused newcomers walk back to.</summary>
    public List<Transform> RoleStarObj { get; } = new();

    /// <summary>Where students leave the school.</summary>
    public List<Transform> RoleExitObj { get; } = new();

    /// <summary>The gathering point in front of the school.</summary>
    public Transform? BeforeBuildingPoint { get; set; }

    public Transform? GuideRoleStarObj { get; set; }

    public Transform? GuideRoleStarObj2 { get; set; }

    /// <summary>The parent of every student object.</summary>
    public Transform? BuildingNode { get; set; }

    public float RoleMoveSpeed { get; set; } = 1f;

    /// <summary>The spawner that takes leavers back.</summary>
    public RoleController? Spawner { get; set; }

    /// <summary>The move buff's factor while it runs; the world root wires it.</summary>
    public Func<float> MoveSpeedSource { get; set; } = () => 1f;

    /// <summary>An integer from the first argument up to, not including, the second.</summary>
    public Func<int, int, int> RandomRange { get; set; } = DispatchGrounds.EngineRange;

    public float MoveSpeedFactor => MoveSpeedSource();

    public IStudentEvents? Events => Spawner;

    public RoleCanvasPoolMgr? roleCanvasPoolMgr => Spawner?.roleCanvasPoolMgr;

    public RoleParticlePoolMgr? roleParticlePoolMgr => Spawner?.roleParticlePoolMgr;

    /// <summary>The positions of the exit points still in the scene; the list handed out never changes afterwards.</summary>
    public IReadOnlyList<Vector3> RoleExitPoints
    {
        get
        {
            if (!ExitPointsUnchanged())
            {
                exitPoints = RoleExitObj.Where(EngineObject.IsAlive).Select(static t => t.position).ToArray();
            }

            return exitPoints;
        }
    }

    /// <summary>The transform of a random spawn point; none when the scene has none.</summary>
    public Transform? RoleCreateTransform()
    {
        int alive = 0;
        foreach (var point in RoleStarObj)
        {
            if (EngineObject.IsAlive(point))
            {
                alive++;
            }
        }

        return alive == 0 ? null : AlivePoint(RandomRange(0, alive));
    }

    public Vector3? RoleCreatePoint() => RoleCreateTransform()?.position;

    public void DespawmRole(Role role)
    {
        if (Spawner is null)
        {
            Log.Error($"Student \"{role.name}\" left with no spawner to take it back; its object is hidden.");
            role.sceneObject.SetActive(false);
            return;
        }

        Spawner.DespawmRole(role);
    }

    public MoveModel? GetAvailableBuilding(RoleModel roleModel) => Distribution()?.GetAvailableBuilding(roleModel);

    public MoveModel? GetFreePoint() => Distribution()?.GetFreePoint();

    public void AddStudentNum(int count) => DataVO.instance?.dailyTaskManager?.AddStudentNum(count);

    private bool ExitPointsUnchanged()
    {
        int index = 0;
        foreach (var point in RoleExitObj)
        {
            if (!EngineObject.IsAlive(point))
            {
                continue;
            }

            if (index == exitPoints.Length || exitPoints[index] != point.position)
            {
                return false;
            }

            index++;
        }

        return index == exitPoints.Length;
    }

    // The spawn point at that place among those still in the scene.
    private Transform? AlivePoint(int place)
    {
        foreach (var point in RoleStarObj)
        {
            if (EngineObject.IsAlive(point) && place-- == 0)
            {
                return point;
            }
        }

        return null;
    }

    private static DistributionBehaviour? Distribution() =>
        (DataVO.instance?.buildingManager?.BuildingBehaviour as BuildingBehaviour)?.DistributionBehaviour;
}
