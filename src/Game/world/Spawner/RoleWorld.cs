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

    public IReadOnlyList<Vector3> RoleExitPoints => RoleExitObj.Where(EngineObject.IsAlive).Select(t => t.position).ToList();

    /// <summary>The transform of a random spawn point; none when the scene has none.</summary>
    public Transform? RoleCreateTransform()
    {
        var points = RoleStarObj.Where(EngineObject.IsAlive).ToList();
        return points.Count == 0 ? null : points[RandomRange(0, points.Count)];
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

    private static DistributionBehaviour? Distribution() =>
        (DataVO.instance?.buildingManager?.BuildingBehaviour as BuildingBehaviour)?.DistributionBehaviour;
}
