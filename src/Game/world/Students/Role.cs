using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// A student of the school. Its life is a chain of walks, each ending in the next step: enrol at the hall,
/// go to the ground the dispatch names, queue, practise, get credited, and go on until its training is used up
/// or no ground has room, then leave and return to the pool. Main thread only.
/// </summary>
public sealed partial class Role : Behaviour, ILineStudent
{
    private Transform? transformSelf;
    private SceneObject? gameObjSelf;
    private Animator? animatorCache;

    /// <summary>The school around every student; the world root sets it.</summary>
    public static IRoleWorld? World { get; set; }

    /// <summary>The head-up canvas service; none shows nothing.</summary>
    public static IRoleCanvas? Canvas { get; set; }

    /// <summary>The student kind; set on each template.</summary>
    public int RoleId { get; set; } = -1;

    public bool exitBuilding { get; private set; }

    public bool isWaiting { get; set; }

    public bool isInsideBuilding { get; private set; }

    public bool exitGameSceneFromEnterhall { get; private set; }

    /// <summary>Set once the student counts in <see cref="IRoleWorld.roleInsideCount"/>, so leaving never lowers it for one that never counted.</summary>
    public bool isCounted { get; private set; }

    public bool IsHappy { get; set; }

    public DataVO? dataVo { get; private set; }

    public RoleProperty? Property { get; private set; }

    public MoveModel? curMoveModel { get; private set; }

    public RoleModel roleModel { get; private set; } = new();

    public RoleMoveingBehaviour? moveingBehaviour { get; private set; }

    public RoleBehaviour? roleBehaviour { get; private set; }

    public Transform transformSelfRef => transformSelf ??= transform;

    public SceneObject gameObjSelfRef => gameObjSelf ??= sceneObject;

    public Animator? animator => animatorCache ??= GetComponent<Animator>();

    IQueueMoveModel? IPracticeStudent.curMoveModel => curMoveModel;

    bool IPracticeStudent.IsAlive => !IsDestroyed;

    public bool IsActive => !IsDestroyed && sceneObject.activeInHierarchy;

    public override void Awake() => Init();

    public override void FixedUpdate()
    {
        RoleMoveingBehaviour.PhysicsStep(movement, walker);
        if (movement.MayRest())
        {
            RestFixedUpdate();
        }
    }

    /// <summary>Sets the student up for a new life: fresh kind row and training record, flags cleared.</summary>
    public void Init()
    {
        dataVo = DataVO.instance;
        Property = new RoleProperty();
        Property.ResetProperty(RoleId);
        roleModel = Property.RoleModel;
        moveingBehaviour ??= movement;
        walker = GetComponent<NavAgent>();
        moveingBehaviour.Init(this, walker, animator);
        roleBehaviour ??= new RoleBehaviour();
        ReSetSpeed();
        exitBuilding = false;
        isWaiting = false;
        isInsideBuilding = false;
        exitGameSceneFromEnterhall = false;
        isCounted = false;
    }

    /// <summary>Stops the student's timed steps and sets it up again, for a spawn from the pool.</summary>
    public void ResetRole()
    {
        StopAllCoroutines();
        CancelInvoke();
        ReleaseCanvasAndEffects();
        Init();
    }

    public void OnDispose() => moveingBehaviour?.OnDispose();

    public void ReSetSpeed()
    {
        if (animator is not null)
        {
            animator.speed = RoleConfig.ClipSpeedFor(RoleConfig.playerMoveSpeed);
        }

        if (moveingBehaviour?.navAgent is { } agent)
        {
            agent.speed = RoleConfig.playerMoveSpeed;
        }
    }

    public void SetHappy(bool flag) => IsHappy = flag;

    /// <summary>A replacement stays counted inside the school exactly when the student it replaces was.</summary>
    public void KeepCountOf(Role replaced) => isCounted = replaced.isCounted;

    /// <summary>Hands this student's state to a replacement (the fat student).</summary>
    public void CopyToRole(Role other)
    {
        other.exitBuilding = exitBuilding;
        other.isWaiting = isWaiting;
        other.isInsideBuilding = isInsideBuilding;
        other.exitGameSceneFromEnterhall = exitGameSceneFromEnterhall;
        other.RoleId = RoleId;
        other.curMoveModel = curMoveModel;
        other.roleModel = roleModel;
        other.isCounted = isCounted;
    }

    public void PlayAnimation(string state) => animator?.Play(state, 0, 0f);

    public void WalkTo(Vector3 target, Action arrived) => moveingBehaviour?.StartMove(target, arrived);

    public void TurnTo(Quaternion rotation) => transform.rotation = rotation;

    public void StartWaitingTalk() => Canvas?.StartWaitingTalk(this);

    public void RunProgressBar(float seconds) => Canvas?.RunProgressBar(this, seconds);

    public void RunCarProgressBar(Car car, float seconds) => Canvas?.RunCarProgressBar(this, car, seconds);

    public void SetVisible(bool visible) => sceneObject.SetActive(visible);

    public void ShowMoneyFX(double money, bool doubled, int multiple) => Canvas?.ShowMoneyFX(this, money, doubled, multiple);

    public void ShowGoodPoints(int goodPoints) => Canvas?.ShowGoodPoints(this, goodPoints);

    public void ShowDiamonds(int diamonds) => Canvas?.ShowDiamonds(this, diamonds);

    void IPracticeStudent.ShowMoneyPopup(double money, bool doubled, int multiple) => ShowMoneyFX(money, doubled, multiple);

    void IPracticeStudent.ShowGoodPointsPopup(int goodPoints) => ShowGoodPoints(goodPoints);

    void IPracticeStudent.ShowDiamondPopup(int diamonds) => ShowDiamonds(diamonds);

    /// <summary>Runs the step after the delay, as one of the student's timed steps.</summary>
    public void After(float seconds, Action step) => StartCoroutine(AfterRoutine(seconds, step));

    private static IEnumerator AfterRoutine(float seconds, Action step)
    {
        if (seconds > 0f)
        {
            yield return new WaitForSeconds(seconds);
        }

        step();
    }
}
