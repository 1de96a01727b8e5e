using Engine;
using Engine.Animation;
using Engine.Navigation;

namespace Marvek.World;

/// <summary>
/// A restroom visitor: walks in, writes at a table until a stall sends for it, uses a stall of its kind,
/// washes its hands and leaves. Wherever a slot of its kind is taken it asks again every second.
/// </summary>
public sealed class ToiletRole : Behaviour
{
    public const float ArrivedDistance = 0.2f;
    public const float RetrySeconds = 1f;

    public enum StateEnum
    {
        idle = 0,
        createToPc = 1,
        pcToTable = 2,
        inTable = 3,
        pcToToilet = 4,
        toiletToWC = 5,
        inWC = 6,
        wcToWash = 7,
        wash = 8,
        leave = 9,
    }

    public Animator? animator { get; set; }

    public Action? moveEnd { get; private set; }

    public ParticleSystem? washEffect { get; set; }

    public NavAgent? navAgent { get; set; }

    public StateEnum State { get; private set; }

    public bool isStartMove { get; private set; }

    public Transform? createPos { get; private set; }

    public Transform? pcPos { get; private set; }

    public Transform? tablePos { get; private set; }

    public Transform? toiletPos { get; private set; }

    public Transform? wcPos { get; private set; }

    public Transform? washPos { get; private set; }

    public ToiletManager? mgr { get; private set; }

    public int tableId { get; private set; } = -1;

    public int wcId { get; private set; } = -1;

    public int washId { get; private set; } = -1;

    public int maxWcTime { get; private set; } = 20;

    public int minWcTime { get; private set; } = 5;

    public int washTime { get; private set; } = 5;

    public int roleType { get; private set; }

    /// <summary>Takes the record's points, times and kind and enters <paramref name="tempState"/>.</summary>
    public void initRole(StateEnum tempState, ToiletPosModel model)
    {
        CancelInvoke();
        tablePos = wcPos = washPos = null;
        tableId = wcId = washId = -1;
        createPos = model.createPos;
        pcPos = model.pcPos;
        toiletPos = model.toiletPos;
        mgr = model.mgr;
        maxWcTime = model.maxWcTime;
        minWcTime = model.minWcTime;
        washTime = model.washTime;
        roleType = model.roleType;
        State = tempState;
        DoActionByState(true);
    }

    /// <summary>The entry step of the current state; <paramref name="isFirst"/> when the visitor was created in it.</summary>
    public void DoActionByState(bool isFirst)
    {
        switch (State)
        {
            case StateEnum.createToPc:
                Place(createPos);
                StartMove(pcPos, () => EnterState(StateEnum.pcToTable));
                break;
            case StateEnum.pcToTable:
                TakeTable();
                break;
            case StateEnum.inTable:
                SitDown(isFirst);
                break;
            case StateEnum.pcToToilet:
                StartMove(toiletPos, OnPcToToiletFinish);
                break;
            case StateEnum.toiletToWC:
                TakeStall();
                break;
            case StateEnum.inWC:
                UseStall(isFirst);
                break;
            case StateEnum.wcToWash:
                StartMove(washPos, OnWcToWashFinish);
                break;
            case StateEnum.wash:
                Wash();
                break;
            case StateEnum.leave:
                StartMove(createPos, Despawn);
                break;
        }
    }

    /// <summary>Sent for by a freed stall: frees its table and walks to the restroom.</summary>
    public void TableFinish()
    {
        mgr?.FinishTable(tableId);
        tableId = -1;
        tablePos = null;
        EnterState(StateEnum.pcToToilet);
    }

    /// <summary>Walks to <paramref name="target"/> at the students' walking speed and calls <paramref name="onArrival"/> there.</summary>
    public void StartMove(Transform? target, Action onArrival)
    {
        if (target is null || navAgent is null)
        {
            Log.Error($"Restroom visitor \"{name}\" in state {State} has {(target is null ? "no point" : "no agent")} to walk with; it goes on from where it stands.");
            onArrival();
            return;
        }

        navAgent.enabled = true;
        isStartMove = true;
        moveEnd = onArrival;
        animator?.Play(RoleConfig.WalkAnima, 0, 0f);
        navAgent.speed = RoleConfig.playerMoveSpeed;
        navAgent.SetDestination(target.position);
    }

    public override void FixedUpdate()
    {
        if (isStartMove && navAgent is not null && !navAgent.pathPending && navAgent.remainingDistance <= ArrivedDistance)
        {
            isStartMove = false;
            var arrived = moveEnd;
            moveEnd = null;
            arrived?.Invoke();
        }
    }

    public void OnPcPosToTableFinish() => EnterState(StateEnum.inTable);

    public void OnPcToToiletFinish() => EnterState(StateEnum.toiletToWC);

    public void OnToiletToWCFinish() => EnterState(StateEnum.inWC);

    /// <summary>Done in the stall: on to a free wash place, or, with none free, stays shut in and asks again in a second.</summary>
    public void InToiletFinish()
    {
        int id = mgr?.GetFreeWashPosId(roleType) ?? -1;
        if (id < 0)
        {
            Invoke(nameof(InToiletFinish), RetrySeconds);
            return;
        }

        washId = id;
        washPos = WashPoint(id);
        mgr!.playWcAniOpenById(roleType, wcId);
        int stall = wcId;
        wcId = -1;
        wcPos = null;
        mgr.FinishWc(stall, roleType);
        EnterState(StateEnum.wcToWash);
    }

    public void OnWcToWashFinish() => EnterState(StateEnum.wash);

    public void OnWashFinish()
    {
        mgr?.FinishWash(washId, roleType);
        washId = -1;
        washPos = null;
        EnterState(StateEnum.leave);
    }

    public void Despawn()
    {
        State = StateEnum.idle;
        if (mgr is null)
        {
            sceneObject.SetActive(false);
            return;
        }

        mgr.DespawnRole(this);
    }

    /// <summary>Takes the first free table and walks there; asks again every second while all are taken.</summary>
    public void TakeTable()
    {
        int id = mgr?.GetFreeTablePosId() ?? -1;
        if (id < 0)
        {
            Invoke(nameof(TakeTable), RetrySeconds);
            return;
        }

        tableId = id;
        tablePos = mgr!.GetFreeTablePosByTableId(id);
        StartMove(tablePos, OnPcPosToTableFinish);
    }

    /// <summary>Takes the first free stall of its kind; with none free (a freed stall of the other kind sent it) it waits at the entrance and asks again every second.</summary>
    public void TakeStall()
    {
        int id = mgr?.GetFreeWcPosId(roleType) ?? -1;
        if (id < 0)
        {
            animator?.Play(RoleConfig.IdleAnima, 0, 0f);
            Invoke(nameof(TakeStall), RetrySeconds);
            return;
        }

        wcId = id;
        wcPos = StallPoint(id);
        StartMove(wcPos, OnToiletToWCFinish);
    }

    private void EnterState(StateEnum state)
    {
        State = state;
        DoActionByState(false);
    }

    private void SitDown(bool isFirst)
    {
        if (isFirst)
        {
            tableId = mgr?.GetFreeTablePosId() ?? -1;
            tablePos = tableId < 0 ? null : mgr!.GetFreeTablePosByTableId(tableId);
        }

        Place(tablePos);
        animator?.Play(RoleConfig.WriteAnima, 0, 0f);
        mgr?.OnSeated(this);
    }

    private void UseStall(bool isFirst)
    {
        if (isFirst)
        {
            wcId = mgr?.GetFreeWcPosId(roleType) ?? -1;
            wcPos = wcId < 0 ? null : StallPoint(wcId);
        }

        Place(wcPos);
        Invoke(nameof(InToiletFinish), Engine.Random.Range(minWcTime, maxWcTime));
        animator?.Play(RoleConfig.IdleAnima, 0, 0f);
        mgr?.playWcAniCloseById(roleType, wcId);
    }

    private void Wash()
    {
        Place(washPos);
        washEffect?.Play();
        animator?.Play(RoleConfig.WashAnima, 0, 0f);
        Invoke(nameof(OnWashFinish), washTime);
    }

    // Agent off and set at the point with its turn.
    private void Place(Transform? point)
    {
        isStartMove = false;
        if (navAgent is not null)
        {
            navAgent.enabled = false;
        }

        if (point is not null)
        {
            transform.position = point.position;
            transform.rotation = point.rotation;
        }
    }

    private Transform? StallPoint(int id) =>
        roleType == ToiletManager.Man ? mgr?.GetFreeMenWcPosByTableId(id) : mgr?.GetFreeWomenWcPosByTableId(id);

    private Transform? WashPoint(int id) =>
        roleType == ToiletManager.Man ? mgr?.GetFreeMenWashPosByTableId(id) : mgr?.GetFreeWomenWashPosByTableId(id);
}
