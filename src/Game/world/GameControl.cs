/*
 * Runs the school scene from one root object. Awake publishes the instance, takes the data model
 * and calls InitManager, which adds the managers as components and passes the scene's points to
 * the student world and to the static slots of Role, Building and Car. Start then runs a timed
 * routine that ends in the tutorial or in the returning player's login routine. The spawn, exit
 * and building points must be set before Awake, since they are handed over only once. OnDestroy
 * clears the static slots, but only those that still point at this root.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Tweening;
using Library;
using Library.API.Event;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Events;
using Marvek.Progression;
using Marvek.UI.Building;
using Marvek.World;

/// <summary>The kinds of talk bubble over a student; each kind has its own cap on how many show at once.</summary>
public enum BubbleType
{
    /// <summary>
    /// Has no counter: AddBubbleNum answers false for it and ReduceBubbleNum ignores it.
    /// </summary>
    None = 0,
    Finish = 1,
    Waiting = 2,
}

/// <summary>
/// The world root of the school scene. When it wakes it publishes itself, adds the gameplay managers to its
/// own object and wires the school into the students, grounds and cars; its start routine brings the school
/// to life. It holds the scene's shared points and the flags the driving levels pass around.
/// </summary>
public partial class GameControl : Behaviour, IBuildingHost, ICarPracticeHost
{
    /// <summary>
    /// The two waits of StartRoutine add up to one second: buildings are set up after 0.25 s, and
    /// the tutorial or login follows 0.75 s later.
    /// </summary>
    public const float FirstStepSeconds = 0.25f;
    public const float SecondStepSeconds = 0.75f;

    private Transform? transformSelf;
    private SceneObject? objSelf;
    /// <summary>
    /// Never drops below zero, and grows only while it is under FinishBubbleCount.
    /// </summary>
    private int _finishBubbleNum;
    private int _waitingBubbleNum;
    /// <summary>
    /// The pending end of the spotlight, kept so that a new play or the root's destruction can
    /// cancel it.
    /// </summary>
    private Sequence? _sequence;
    private IEventHandler? onExpertSysUpdateHandler;
    /// <summary>
    /// Read only until InitManager creates the RoleController; after that the registry's speed
    /// takes its place.
    /// </summary>
    private float sceneRoleMoveSpeed = 1f;
    private readonly StudentCanvas studentCanvas = new();

    /// <summary>The language of the texts, as the model holds it.</summary>
    public static LanguageEnum LanguageType
    {
        get => DataVO.LanguageType;
        set => DataVO.LanguageType = value;
    }

    public static string uId { get; set; } = string.Empty;

    /// <summary>True while the driving-level screens are open.</summary>
    public static bool isDriving { get; set; }

    /// <summary>The chance that a practice drive plays its success clip.</summary>
    public static float animatonSucRate { get; set; } = 0.8f;

    /// <summary>
    /// Null before the first Awake and after the published root is destroyed, so callers have to
    /// check it.
    /// </summary>
    public static GameControl? instance { get; private set; }

    public EffectManager? effectMgr { get; private set; }

    public EffectManager? EffectMgr => effectMgr;

    public MotivationManager? MotivationMgr { get; private set; }

    public InvestManager? InvestMgr { get; private set; }

    public PublicityManager? PublicityMgr { get; private set; }

    public LotteryManager? lotteryMgr { get; private set; }

    public PowerManager? PowerMgr { get; private set; }

    public TaskBuffManager? BuffMgr { get; private set; }

    public RoleController? RoleController { get; private set; }

    public GuidingController? GuideController { get; private set; }

    /// <summary>Reports a tutorial step for the world's figures, which do not know the tutorial.</summary>
    public void GuideMaiDian(int id, string des) => GuideController?.GuideMaiDian(id, des);

    public ExpertRecruitController? ExpertRecruitCtr { get; private set; }

    public Transform TransformSelf => transformSelf ??= transform;

    public SceneObject ObjSelf => objSelf ??= sceneObject;

    public AudioClip? BGM { get; set; }

    public Transform[] RoleStarObj { get; set; } = [];

    public Transform? BeforeBuildingPoint { get; set; }

    public Transform? GuideRoleStarObj { get; set; }

    public Transform? GuideRoleStarObj2 { get; set; }

    public Transform[] RoleExitObj { get; set; } = [];

    public Transform? RandomEventExpertStartNode { get; set; }

    public Transform? RandomEventExpertTargetNode { get; set; }

    public Transform? BuildingNode { get; set; }

    /// <summary>
    /// The students' walking speed. The scene sets the base speed before the root wakes; from then on the
    /// student registry holds the current speed, and setting it here resets every student's speed.
    /// </summary>
    public float RoleMoveSpeed
    {
        get => RoleController?.World.RoleMoveSpeed ?? sceneRoleMoveSpeed;
        set
        {
            if (RoleController is null)
            {
                sceneRoleMoveSpeed = value;
            }
            else
            {
                // This leaves defualtRoleMoveSpeed alone, so the next expert update computes from
                // the old base and replaces the value set here.
                RoleController.ResetRoleSpeed(value);
            }
        }
    }

    public float CoachMoveSpeed { get; set; } = 1f;

    /// <summary>Students inside the school; the spawner and the students keep it.</summary>
    public int roleInsideCount
    {
        get => RoleController?.World.roleInsideCount ?? 0;
        set
        {
            // Before the spawner exists a write is dropped and the getter answers 0.
            if (RoleController is not null)
            {
                RoleController.World.roleInsideCount = value;
            }
        }
    }

    public int FinishBubbleCount { get; set; } = 10;

    public int WaitingBubbleCount { get; set; } = 10;

    public float GuideTalkAddSpeed { get; set; } = 10000f;

    public ParticleSystem? SheDengEffect { get; set; }

    /// <summary>
    /// The speed without any expert bonus, captured once in InitManager; bonuses are worked out
    /// from it, so repeated updates do not compound.
    /// </summary>
    public float defualtRoleMoveSpeed { get; private set; }

    public int penquanTimes { get; set; }

    public int imitateId { get; set; } = 1;

    public bool isRestart { get; set; }

    public bool isFromSort { get; set; }

    public bool isDrivingGaming { get; set; }

    public bool isBack { get; set; }

    public int TimeGames { get; set; }

    public bool needGc { get; set; }

    public DataVO? dataVo { get; private set; }

    /// <summary>A spawn point drawn at random; the origin (logged) when the scene has none.</summary>
    public Vector3 RoleCreatePos => RoleCreatePoint?.position ?? NoSpawnPoint();

    /// <summary>
    /// Each read asks the world for a point again, so keep the result when the same point is needed
    /// twice.
    /// </summary>
    public Transform? RoleCreatePoint => RoleController?.World.RoleCreateTransform();

    /// <summary>
    /// False when the data or the guiding manager is missing, because a null step equals no step.
    /// </summary>
    bool ICarPracticeHost.IsReverseStorageStep =>
        dataVo?.guidingManager?.GetGuidingModel().curGuideStep == GuidingStepType.ReverseStorage;

    float ICarPracticeHost.animatonSucRate => animatonSucRate;

    public override void Awake()
    {
        // Published before InitManager runs, so code that runs while the managers are being added
        // can already reach the root.
        instance = this;
        dataVo = DataVO.instance;
        InitManager();
    }

    /// <summary>
    /// An expert change can alter the speed bonus, so the walking speed is recomputed on each
    /// update; the handler is kept for OnDisable to cancel.
    /// </summary>
    public override void OnEnable() =>
        onExpertSysUpdateHandler = App.Instance?.On(GameEvent.ON_EXPERTSYSTEM_UPDATED, (_, _) => ResetRoleSpeedFromCoaches(), 0);

    public override void OnDisable()
    {
        onExpertSysUpdateHandler?.Cancel();
        onExpertSysUpdateHandler = null;
    }

    public override void Start() => StartCoroutine(StartRoutine());

    public override void OnDestroy()
    {
        // Stops a pending spotlight end from touching the effect or calling its callback after the
        // root is gone.
        _sequence?.Kill();
        UnwireWorld();
        // Another root may have published itself in the meantime; its reference must survive this
        // one's destruction.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }

        if (needGc)
        {
            GC.Collect();
        }
    }

    /// <summary>Adds the managers in the order their creation-time code relies on.</summary>
    public void InitManager()
    {
        BuffMgr = sceneObject.AddComponent<TaskBuffManager>();
        effectMgr = PreLoadEffectConfig.Instance?.GetEffectManager();
        if (effectMgr is null)
        {
            Log.Error("GameControl: the scene has no effect template list; effects will not play.");
        }

        MotivationMgr = sceneObject.AddComponent<MotivationManager>();
        PublicityMgr = sceneObject.AddComponent<PublicityManager>();
        InvestMgr = sceneObject.AddComponent<InvestManager>();
        lotteryMgr = sceneObject.AddComponent<LotteryManager>();
        PowerMgr = sceneObject.AddComponent<PowerManager>();
        // Must come before the next line: while RoleController is null the getter still gives the
        // speed set by the scene, afterwards it would give the registry's.
        defualtRoleMoveSpeed = RoleMoveSpeed;
        RoleController = sceneObject.AddComponent<RoleController>();
        var roles = PreLoadRoleConfig.Instance;
        RoleController.Init(roles?.GetRoleManager(), roles?.GetRoleCanvasPoolMgr(), roles?.GetRoleParticlePoolMgr());
        WireWorld(RoleController);
        // Needs both the base speed and the RoleController set above; with no expert bonus it
        // writes the plain base speed into the registry.
        ResetRoleSpeedFromCoaches();
        GuideController = sceneObject.AddComponent<GuidingController>();
        ExpertRecruitCtr = sceneObject.AddComponent<ExpertRecruitController>();
        Marvek.UI.RaycastUI.Create(sceneObject);
    }

    /// <summary>Counts one more shown bubble of the kind while it is under its cap.</summary>
    public bool AddBubbleNum(BubbleType type)
    {
        switch (type)
        {
            // With a cap of 10, the tenth bubble passes because 9 is under 10, and the eleventh
            // falls to the default case and is refused. A caller that got true owes one
            // ReduceBubbleNum when its bubble goes.
            case BubbleType.Waiting when _waitingBubbleNum < WaitingBubbleCount:
                _waitingBubbleNum++;
                return true;
            case BubbleType.Finish when _finishBubbleNum < FinishBubbleCount:
                _finishBubbleNum++;
                return true;
            default:
                return false;
        }
    }

    public void ReduceBubbleNum(BubbleType type)
    {
        if (type == BubbleType.Waiting)
        {
            // Held at zero so that a surplus call cannot push the count negative and let more
            // bubbles through than the cap.
            _waitingBubbleNum = Math.Max(0, _waitingBubbleNum - 1);
        }
        else if (type == BubbleType.Finish)
        {
            _finishBubbleNum = Math.Max(0, _finishBubbleNum - 1);
        }
    }

    /// <summary>Plays the spotlight at a place for its own duration, then hides it and reports the end.</summary>
    public void PlaySheDeng(Vector3 pos, Action? cb)
    {
        if (!EngineObject.IsAlive(SheDengEffect))
        {
            Log.Error("GameControl: the scene has no spotlight effect.");
            // The caller's flow goes on at once without the effect; ON_SHEDENG_EFF_END is not
            // triggered on this path.
            cb?.Invoke();
            return;
        }

        var effect = SheDengEffect!;
        if (effect.isPlaying)
        {
            effect.Stop(withChildren: true);
        }

        effect.transform.position = pos;
        effect.sceneObject.SetActive(true);
        effect.Play(withChildren: true);
        // The end of an earlier play would otherwise hide the effect in the middle of this one.
        _sequence?.Kill();
        _sequence = Tween.Sequence().AppendInterval(effect.duration).AppendCallback(() =>
        {
            effect.Stop(withChildren: true);
            effect.sceneObject.SetActive(false);
            // The caller's callback comes before the event, so listeners see the state it leaves
            // behind.
            cb?.Invoke();
            App.Instance?.Trigger(GameEvent.ON_SHEDENG_EFF_END);
        });
    }

    /// <summary>The start-up report: the ground opened last, the currencies, the time played.</summary>
    public void MaiDian1()
    {
        var user = dataVo?.userModelManager?.GetUserModel();
        if (user is null)
        {
            Log.Error("GameControl: there is no player record to report at start.");
            return;
        }

        Report(1, user.currentCreateBuildingId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // One comma-separated text in a fixed order: 1500 coins, 20 diamonds and 3 points give
        // "1500,20,3". The invariant culture keeps a decimal comma in the coins from looking like
        // another separator.
        Report(2, string.Join(",", user.coin.ToString(System.Globalization.CultureInfo.InvariantCulture), user.diamond, user.goodPoint));
        Report(3, user.CumulativeOnlineTime.ToString());
    }

    /// <summary>Returns the pooled effects and lets the spawner go.</summary>
    public void OnDispose()
    {
        effectMgr?.DespawmEffectCells();
        RoleController?.OnDispose();
    }

    public ISpecialRole? CreateSpecialRole(int id, Vector3 position, string tempName, WayPoint[] wayPoints, Transform parent) =>
        RoleController?.CreateSpecialRole(id, position, tempName, wayPoints, parent);

    public void DespawmSpecialRole(ISpecialRole role) => RoleController?.DespawmSpecialRole(role);

    public void OpenGuideDialog(int step, bool flag) => GuideController?.OpenGuideDialog(step, flag);

    private IEnumerator StartRoutine()
    {
        // Read once, so both branches below follow the same answer even if the tutorial state
        // changes during the waits. A missing manager counts as not finished.
        bool finished = dataVo?.guidingManager?.JudgeFinishedGuiding() ?? false;
        if (!finished)
        {
            App.Instance?.Trigger(GameEvent.GUIDE_STEP_CHANGE_MAIN, (object)false);
        }

        PlayMusic();
        MaiDian1();
        yield return new WaitForSeconds(FirstStepSeconds);
        dataVo?.buildingManager?.InitBuildingUpgrade();
        yield return new WaitForSeconds(SecondStepSeconds);
        if (finished)
        {
            // Started on the spawner's component, so the login routine belongs to the spawner and
            // not to this root.
            RoleController?.StartCoroutine(RoleController.LoginAgainCoroutine());
        }
        else
        {
            GuideController?.DoGuiding();
        }
    }

    private void PlayMusic()
    {
        if (AudioManager.Instance is { } audio)
        {
            audio.PlayBGM(BGM, false);
        }
    }

    private void ResetRoleSpeedFromCoaches()
    {
        // Without a spawner there is no registry to hold the speed.
        if (RoleController is null)
        {
            return;
        }

        // Stays 0 when there are no experts or none gives the attribute, which leaves the base
        // speed.
        int percent = 0;
        if (dataVo?.expertModelManager is { } experts && experts.GetEcpertGlobalAttribute(EcpertGlobalAttributeType.RoleChangeTheSpeed, out int value1, out _))
        {
            percent = value1;
        }

        // A base of 1 with 20 percent gives 1 + 1 * 0.2 = 1.2. Dividing by 100f matters:
        // whole-number division would turn 20 percent into 0.
        RoleController.ResetRoleSpeed(defualtRoleMoveSpeed + defualtRoleMoveSpeed * (percent / 100f));
    }

    private void WireWorld(RoleController spawner)
    {
        var world = spawner.World;
        // The entries are copied into the world's lists, so assigning a new array to RoleStarObj
        // or RoleExitObj later does not reach the students.
        world.RoleStarObj.AddRange(RoleStarObj);
        world.RoleExitObj.AddRange(RoleExitObj);
        world.BeforeBuildingPoint = BeforeBuildingPoint;
        world.GuideRoleStarObj = GuideRoleStarObj;
        world.GuideRoleStarObj2 = GuideRoleStarObj2;
        world.BuildingNode = BuildingNode;
        world.Spawner = spawner;
        // Evaluated on each call, so a buff that starts or ends later still counts; 1 leaves the
        // speed unchanged.
        world.MoveSpeedSource = () => BuffMgr?.MoveSpeedFactor ?? 1f;
        // These slots are static, so the root that woke last owns them.
        Role.World = world;
        Role.Canvas = studentCanvas;
        Building.Host = this;
        Car.Host = this;
    }

    private void UnwireWorld()
    {
        // Each slot is compared by reference first, so a root destroyed after its successor has
        // woken does not cut the successor's wiring.
        if (ReferenceEquals(Role.World, RoleController?.World))
        {
            Role.World = null;
        }

        if (ReferenceEquals(Role.Canvas, studentCanvas))
        {
            Role.Canvas = null;
        }

        if (ReferenceEquals(Building.Host, this))
        {
            Building.Host = null;
        }

        if (ReferenceEquals(Car.Host, this))
        {
            Car.Host = null;
        }
    }

    /// <summary>
    /// Sends one start-up entry as JSON: the id tells the entries apart, the name carries the
    /// value, and the result is always 0.
    /// </summary>
    private static void Report(int id, string name) =>
        SDKManager.Instance.ReportMontitor(QuilloEventType.quillo_game_init, App.Json.Encode(new GameInitParams { initid = id, initname = name, initresult = 0 }));

    private static Vector3 NoSpawnPoint()
    {
        Log.Error("GameControl: the scene has no spawn point.");
        return Vector3.Zero;
    }
}

/// <summary>The world's physics layers and the path formats of loadable asset packs.</summary>
public static class EngineConfig
{
    /// <summary>
    /// These are layer indexes, not masks: a ray mask for the role layer is 1 &lt;&lt; 11, which is
    /// 2048.
    /// </summary>
    public const int LAYER_OBSTACLES = 9;
    public const int LAYER_GROUND = 10;
    public const int LAYER_ROLE = 11;
    public const int LAYER_VENDING_MACHINGE = 13;
    public const int LAYER_DOOR = 14;
    public const int LAYER_AD_BUILDING = 15;
    public const int LAYER_OFFICE = 16;
    public const int LAYER_LEGACY = 17;
    public const int LAYER_CAR = 18;
    public const int LAYER_COACH = 21;
    public const int LAYER_FOUNTAIN = 22;
    public const int LAYER_ADDMONEY = 25;
    /// <summary>
    /// The placeholder takes the pack's name, so "hall" would give "lightmap/hall".
    /// </summary>
    public const string LightmapPath = "lightmap/{0}";
    public const string ScenesPath = "scenes/{0}";
    public const string PrefabsPath = "prefabs/{0}";
}
