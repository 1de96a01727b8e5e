using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using lo;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// A special figure on a ground, most often its coach: it walks the ground's way points in a loop, idles at
/// each for the point's time, and tries to talk now and then. A coach just assigned first walks in under the
/// spotlight with the camera on it.
/// </summary>
public sealed class SpecialRole : Behaviour, ISpecialRoleFigure
{
    public const float ArrivedDistance = 0.01f;
    public const string RateError = "BaseBubble.rate error, Length != 2, rate = ";

    private AnimatorEventHelp? _animatorEventHelp;
    private RoleCanvasCtl? _canvasCtl;
    private BaseBubble? _jlBaseCfg;
    private (int Min, int Max) _jlTime;

    public SpecialAIState CurState { get; private set; }

    /// <summary>The kind of figure, set by its template.</summary>
    public SpecialType CurType { get; set; }

    public int Id { get; private set; }

    public WayPoint[] WayPoints { get; private set; } = [];

    /// <summary>The way point walked to or idled at; -1 before the first.</summary>
    public int CurPointIndex { get; private set; } = -1;

    public NavAgent? NavAgent { get; private set; }

    public Animator? SelfAnimator { get; private set; }

    public float IdleTimeCounter { get; private set; }

    public bool StartAI { get; private set; }

    /// <summary>The bounds [min, max) of the pause between two tries to talk, in whole seconds.</summary>
    public (int Min, int Max) TalkPause => _jlTime;

    /// <summary>The idle clip of a figure kind at a way point; none for an anim value of no kind.</summary>
    public static string? IdleClip(SpecialType type, SpecialAIAnimType anim) => (type, anim) switch
    {
        (SpecialType.Normal, SpecialAIAnimType.Idle1) => RoleConfig.SpecialNormalIdle1,
        (SpecialType.Normal, SpecialAIAnimType.Idle2) => RoleConfig.SpecialNormalIdle2,
        (SpecialType.Pelmor, SpecialAIAnimType.Idle1) => RoleConfig.SpecialVarloIdle1,
        (SpecialType.Pelmor, SpecialAIAnimType.Idle2) => RoleConfig.SpecialVarloIdle2,
        (SpecialType.Robot, SpecialAIAnimType.Idle1) => RoleConfig.SpecialRobotIdle1,
        (SpecialType.Robot, SpecialAIAnimType.Idle2) => RoleConfig.SpecialRobotIdle2,
        _ => null,
    };

    public override void Awake()
    {
        NavAgent = GetComponent<NavAgent>();
        SelfAnimator = GetComponent<Animator>();
        _animatorEventHelp = sceneObject.AddComponent<AnimatorEventHelp>();
        _animatorEventHelp.BindEven(RoleConfig.ComeAnima, comeAniEndCB, 1f);
    }

    /// <summary>Sets the figure up for a patrol over <paramref name="tempWayPoints"/> as coach <paramref name="id"/>.</summary>
    public void Init(WayPoint[] tempWayPoints, int id)
    {
        Id = id;
        WayPoints = tempWayPoints;
        BindJiaoLianId(id);
        if (NavAgent is not null)
        {
            NavAgent.speed = CoachMoveSpeed();
            NavAgent.enabled = true;
        }

        IdleTimeCounter = 0f;
        CurPointIndex = -1;
        ReSetSpeed();
    }

    /// <summary>Walks and plays at the coaches' speed: the clips one step faster per 5 of speed above 1.</summary>
    public void ReSetSpeed()
    {
        float speed = CoachMoveSpeed();
        if (SelfAnimator is not null)
        {
            SelfAnimator.speed = RoleConfig.ClipSpeedFor(speed);
        }

        if (NavAgent is not null)
        {
            NavAgent.speed = speed;
        }
    }

    /// <summary>The arrival of a coach just assigned: its greeting under the spotlight, the camera on it, then the patrol.</summary>
    public void StartCome()
    {
        SelfAnimator?.Play(RoleConfig.ComeAnima, 0, 0f);
        CurState = SpecialAIState.Come;
        MotionCamera.instance?.LookAtBulidingPoint(transform, false, null);
        GameControl.instance?.PlaySheDeng(transform.position, null);
    }

    /// <summary>Walks to the next way point; a patrol with a point without its spot is reported and the figure stays.</summary>
    public void StartPatrol()
    {
        if (WayPoints.Length == 0)
        {
            return;
        }

        if (Array.Exists(WayPoints, p => p is null || !EngineObject.IsAlive(p.Point)))
        {
            Log.Error("特殊角色" + name + "AI巡逻点配置出错");
            return;
        }

        CurPointIndex = (CurPointIndex + 1) % WayPoints.Length;
        CurState = SpecialAIState.Walk;
        SelfAnimator?.Play(RoleConfig.WalkAnima, 0, 0f);
        NavAgent?.SetDestination(WayPoints[CurPointIndex].Point!.position);
        StartAI = true;
    }

    /// <summary>Idles at the current way point with the point's clip for the figure's kind.</summary>
    public void StartIdle()
    {
        CurState = SpecialAIState.Idle;
        IdleTimeCounter = 0f;
        if (IdleClip(CurType, WayPoints[CurPointIndex].IdleAnimName) is { } clip)
        {
            SelfAnimator?.Play(clip, 0, 0f);
        }
    }

    /// <summary>Binds the figure's bubble setting and schedules its first try to talk; no setting, no talk.</summary>
    public void BindJiaoLianId(int id)
    {
        CancelInvoke(nameof(jiaolianShow));
        _jlBaseCfg = DataVO.instance?.configDataManager?.GetBaseBubbleById(id, false);
        if (_jlBaseCfg is null)
        {
            return;
        }

        string rate = _jlBaseCfg.rate ?? string.Empty;
        if (ParseRate(rate) is not { } bounds)
        {
            Log.Error(RateError + rate);
            _jlBaseCfg = null;
            return;
        }

        _jlTime = bounds;
        Invoke(nameof(jiaolianShow), Engine.Random.Range(_jlTime.Min, _jlTime.Max));
    }

    /// <summary>One try to talk; the chain ends for good once the figure is hidden when a try is due.</summary>
    public void jiaolianShow()
    {
        if (_jlBaseCfg is null || !sceneObject.activeInHierarchy)
        {
            return;
        }

        getCanvasCtl()?.talk?.randomPoolAndShow(_jlBaseCfg.library, _jlBaseCfg.time, BubbleType.None);
        Invoke(nameof(jiaolianShow), _jlBaseCfg.time + Engine.Random.Range(_jlTime.Min, _jlTime.Max));
    }

    /// <summary>Shows a bubble of a setting through the figure's canvas.</summary>
    public void talkCheckAndShow(int eventId) => getCanvasCtl()?.talk?.CheckAndShow(eventId, BubbleType.None);

    /// <summary>The figure's bubble canvas, taken from the students' canvas pool on first need; none without the pool.</summary>
    public RoleCanvasCtl? getCanvasCtl()
    {
        if (_canvasCtl is null && Role.World?.roleCanvasPoolMgr is { } pool)
        {
            _canvasCtl = pool.GetRoleCanvas(transform.position, transform.rotation);
            _canvasCtl?.transform.SetParent(transform, worldPositionStays: true);
        }

        return _canvasCtl;
    }

    public override void Update()
    {
        ReturnHiddenCanvas();
        if (!StartAI)
        {
            return;
        }

        if (CurState == SpecialAIState.Walk && (NavAgent is null || NavAgent.remainingDistance <= ArrivedDistance))
        {
            StartIdle();
        }
        else if (CurState == SpecialAIState.Idle)
        {
            IdleTimeCounter += Engine.Time.deltaTime;
            if (IdleTimeCounter >= WayPoints[CurPointIndex].IdleAnimDuration)
            {
                StartPatrol();
            }
        }
    }

    // The coaches' walking speed, the world root's.
    private static float CoachMoveSpeed() => GameControl.instance?.CoachMoveSpeed ?? 1f;

    private void comeAniEndCB() => StartPatrol();

    private void ReturnHiddenCanvas()
    {
        if (_canvasCtl is null || !_canvasCtl.IsAllHide())
        {
            return;
        }

        var canvas = _canvasCtl;
        _canvasCtl = null;
        Role.World?.roleCanvasPoolMgr?.DespawnRoleCanvas(canvas);
        if (EngineObject.IsAlive(canvas) && canvas.transform.parent == transform)
        {
            canvas.transform.SetParent(null, worldPositionStays: true);
        }
    }

    private static (int Min, int Max)? ParseRate(string rate)
    {
        var parts = rate.Split('|');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int min)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int max)
                ? (min, max)
                : null;
    }
}
