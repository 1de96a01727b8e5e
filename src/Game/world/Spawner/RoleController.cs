using System.Numerics;
using Engine;
using Library;
using lo;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// Brings students into the school and takes them back: the arrival clock, the refill for a returning
/// player, the tutorial's scripted students and the registry of live students. Main thread only.
/// </summary>
public sealed partial class RoleController : Behaviour
{
    public const int HallId = 3;
    public const int StudentKindType = 1;
    public const float ZeroRatePollSeconds = 0.2f;

    private List<BaseRole>? tarBaseRoles;

    public RolePoolManager? rolePoolMgr { get; private set; }

    public RoleCanvasPoolMgr? roleCanvasPoolMgr { get; private set; }

    public RoleParticlePoolMgr? roleParticlePoolMgr { get; private set; }

    public List<Role> CurRolesFromPool { get; } = new();

    public Role? GuideRole { get; private set; }

    public bool HasCreateNormalRoles { get; private set; }

    public bool ShouldCreateInSpecialPos { get; set; }

    public int CreateInSpecialPosNum { get; set; }

    public string ExpertRecruitTip { get; set; } = string.Empty;

    /// <summary>Countdown to the next arrival; at 0 or below the clock stands still.</summary>
    public float _createRoleCd { get; private set; }

    /// <summary>The scene points and the enrolment count; the world root sets it.</summary>
    public RoleWorld World { get; set; } = new();

    /// <summary>Students arriving per minute.</summary>
    public Func<int> RoleCreatingSpeed { get; set; } = () => DataVO.instance?.userModelManager?.GetTotalRoleCreatingSpeed() ?? 0;

    /// <summary>The registered ground of a building id.</summary>
    public Func<int, IRegisteredGround?> BuildingById { get; set; } = id => DataVO.instance?.buildingManager?.GetBuildingById(id);

    /// <summary>The rows the student kinds come from.</summary>
    public Func<List<BaseRole>> RoleKindSource { get; set; } =
        () => DataVO.instance?.configDataManager?.GetRolesByTyle(StudentKindType) ?? new List<BaseRole>();

    /// <summary>The student template of a name.</summary>
    public Func<string, Template?> TemplateByName { get; set; } = name => PreLoadRoleConfig.Instance?.LoadRoleByName(name);

    /// <summary>The hall's order for a newcomer in front of the school.</summary>
    public Func<MoveModel?> HallOrder { get; set; } = () =>
        (DataVO.instance?.buildingManager?.BuildingBehaviour as BuildingBehaviour)?.EnterHallBehaviour?.GetEnterHallLineUpMoveModel();

    /// <summary>An integer from the first argument up to, not including, the second.</summary>
    public Func<int, int, int> RandomRange { get; set; } = DispatchGrounds.EngineRange;

    /// <summary>Raises a string event on the application bus.</summary>
    public Action<string> RaiseEvent { get; set; } = name => App.Instance?.Trigger(name);

    public List<BaseRole> StudentKinds => tarBaseRoles ??= RoleKindSource();

    public void Init(RolePoolManager? rolePool, RoleCanvasPoolMgr? canvasPool = null, RoleParticlePoolMgr? particlePool = null)
    {
        rolePoolMgr = rolePool;
        roleCanvasPoolMgr = canvasPool;
        roleParticlePoolMgr = particlePool;
    }

    public override void Update()
    {
        if (_createRoleCd <= 0f)
        {
            return;
        }

        _createRoleCd -= Engine.Time.deltaTime;
        if (_createRoleCd <= 0f)
        {
            CreateGameStartRoles();
        }
    }

    /// <summary>Starts or continues the arrival clock: one student now, the next after 60 / rate seconds.</summary>
    public void CreateGameStartRoles()
    {
        HasCreateNormalRoles = true;
        int rate = RoleCreatingSpeed();
        if (rate == 0)
        {
            _createRoleCd = ZeroRatePollSeconds;
            return;
        }

        // A negative rate leaves a negative countdown, which stops the clock.
        _createRoleCd = 60f / rate;
        if (rate > 0)
        {
            CreateRoleWhenStart();
        }
    }

    /// <summary>One arrival, skipped while the hall is missing or has no open field level.</summary>
    public Role? CreateRoleWhenStart()
    {
        if (BuildingById(HallId)?.Model is not { FiledLv: >= 1 })
        {
            return null;
        }

        if (DrawKind() is not { } kind)
        {
            return null;
        }

        RaiseDoorChanged();
        return CreateRole(ArrivalPosition(), kind.prefabName, null, World.BuildingNode, null, 0, false);
    }

    /// <summary>A student kind drawn uniformly over all rows; none, with a logged error, when there are no kinds.</summary>
    public BaseRole? DrawKind()
    {
        var kinds = StudentKinds;
        if (kinds.Count == 0)
        {
            Log.Error("RoleController: there are no student kinds; no student is created.");
            return null;
        }

        // Every row can be drawn: the upper bound is exclusive, so it is the row count, not the last index.
        return kinds[Math.Clamp(RandomRange(0, kinds.Count), 0, kinds.Count - 1)];
    }

    /// <summary>Spawns one student and registers it; none, with a logged error, when it cannot be spawned.</summary>
    public Role? CreateRole(Vector3 position, string? tempName, MoveModel? order, Transform? parent, IOrderGround? building, int filedIndex, bool isGuide)
    {
        if (SpawnStudent(position, tempName, parent) is not { } role)
        {
            return null;
        }

        role.ResetRole();
        CurRolesFromPool.Add(role);
        if (building is null && !isGuide)
        {
            StartRoleMoveBehaviour(role);
        }
        else if (building is not null && filedIndex > 0 && order is not null)
        {
            role.SetIntoBuildingFiled(order);
        }

        return role;
    }

    /// <summary>Walks the student to the front of the school, where the hall gives it its order.</summary>
    public void StartRoleMoveBehaviour(Role role)
    {
        var front = World.BeforeBuildingPoint;
        if (front is null || !EngineObject.IsAlive(front))
        {
            Log.Error("RoleController: the scene has no point in front of the school; the student asks the hall where it stands.");
            AskHall(role);
            return;
        }

        role.PlayAnimation(RoleConfig.WalkAnima);
        role.WalkTo(front.position, () => AskHall(role));
    }

    /// <summary>Unregisters a leaver (announcing it) and returns its object to the pool.</summary>
    public void DespawmRole(Role role)
    {
        role.ReleaseCanvasAndEffects();
        if (ReferenceLists.Remove(CurRolesFromPool, role))
        {
            role.moveingBehaviour?.ResetNavAreaCost(ResetNavAreaType.WalkingGround);
            RaiseDoorChanged();
        }

        if (rolePoolMgr is null)
        {
            role.sceneObject.SetActive(false);
            return;
        }

        rolePoolMgr.DespawmRole(role.transform);
    }

    public void ResetRoleSpeed(float speed)
    {
        RoleConfig.playerMoveSpeed = speed;
        World.RoleMoveSpeed = speed;
        foreach (var role in CurRolesFromPool)
        {
            role.ReSetSpeed();
        }
    }

    public void OnDispose()
    {
        rolePoolMgr?.DespawmRoleCells();
        rolePoolMgr = null;
    }

    public override void OnDestroy() => OnDispose();

    private void AskHall(Role role)
    {
        if (HallOrder() is { } order)
        {
            role.StartMove(order);
            return;
        }

        role.StartExitScene(World.RoleCreatePoint());
    }

    private Vector3 ArrivalPosition()
    {
        if (ShouldCreateInSpecialPos && CreateInSpecialPosNum > 0)
        {
            CreateInSpecialPosNum--;
            ShouldCreateInSpecialPos = CreateInSpecialPosNum > 0;
            return PointOrSpawn(World.GuideRoleStarObj);
        }

        return PointOrSpawn(null);
    }

    private Vector3 PointOrSpawn(Transform? point)
    {
        if (point is not null && EngineObject.IsAlive(point))
        {
            return point.position;
        }

        if (World.RoleCreatePoint() is { } spawn)
        {
            return spawn;
        }

        Log.Error("RoleController: the scene has no spawn point; the student appears at the origin.");
        return Vector3.Zero;
    }

    private Role? SpawnStudent(Vector3 position, string? tempName, Transform? parent)
    {
        var template = tempName is null ? null : TemplateByName(tempName);
        if (template is null)
        {
            Log.Error("创建角色" + tempName + "出错！！");
            return null;
        }

        var spawned = rolePoolMgr?.CreateRole(template, position, Quaternion.Identity);
        if (spawned is null)
        {
            Log.Error("创建角色" + tempName + "出错！！role为空");
            return null;
        }

        spawned.SetParent(parent);
        spawned.position = position;
        var role = spawned.GetComponent<Role>();
        if (role is null)
        {
            Log.Error("创建角色" + tempName + "出错！！tmpRole为空");
        }

        return role;
    }

    private void RaiseDoorChanged() => RaiseEvent(Config.APP_EVENT_DATA_USER_DOOR_LV_CHANGED);
}
