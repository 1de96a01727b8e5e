using System.Numerics;
using Engine;
using Engine.Gestures;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;
using Marvek.World;

namespace Marvek.UI;

/// <summary>
/// The full-screen touch surface under every panel, through which the player touches the school: drags pan
/// and pinches zoom the camera rig, and a short tap casts a ray into the world, where the layer of what it
/// hits decides what opens or is collected. The tutorial filters every tap.
/// </summary>
public sealed class RaycastUI : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public const string ObjectName = "RaycastUI";
    public const string TriggerShowToggle = "TriggerShowToggle";
    public const string DeviceIdPanel = "DeviceID";
    public const int NoGround = 999999;
    public const int PenquanTaps = 5;

    private int lastDragFrame = -1;
    private bool dragHeld;
    private GestureManager? hub;
    private UIManager? panels;

    /// <summary>A drag or pinch took place since the last click: it blocks the tap.</summary>
    public bool isDrag { get; set; }

    public bool startPress { get; private set; }

    /// <summary>The longest press that still taps.</summary>
    public float pressTime { get; set; } = 0.2f;

    public float pressTimeCounter { get; private set; }

    /// <summary>Builds the surface at the bottom of the panel canvas; it goes when <paramref name="owner"/> goes.</summary>
    public static RaycastUI? Create(SceneObject owner)
    {
        if (UIManager.Instance is not { } manager)
        {
            Log.Warning("RaycastUI: there is no panel canvas; the school cannot be touched.");
            return null;
        }

        var rect = UiBuild.Stretch(UiBuild.Node(manager.transform, ObjectName));
        rect.transform.SetAsFirstSibling();
        UiBuild.Fill(rect, Color.clear);
        rect.sceneObject.AddComponent<WorldGestureSurface>();
        var surface = rect.sceneObject.AddComponent<RaycastUI>();
        owner.AddComponent<RaycastUIOwner>().surface = rect.sceneObject;
        return surface;
    }

    /// <summary>
    /// Whether a ground may open its panel: an openable or open ground after the tutorial (an openable one shows
    /// its lock page), during it only the step's ground.
    /// </summary>
    public static bool JudgeCanClickBuilding(IRegisteredGround tarBuilding)
    {
        if (tarBuilding.OPEN_STAGE < BuildingModel.Openable || tarBuilding.IsOpening)
        {
            return false;
        }

        if (DataVO.instance?.guidingManager?.JudgeFinishedGuiding() == true)
        {
            return true;
        }

        var guide = GameControl.instance?.GuideController;
        return guide is not null && CanClickDuringTutorial(tarBuilding.BuildingId, guide.CurGuideStep, guide.CurGuideDialogStep);
    }

    /// <summary>The tutorial's own grounds: reverse parking at its dialog's third page, the billboard, the enrolment hall.</summary>
    public static bool CanClickDuringTutorial(int buildingId, GuidingStepType step, GuideDialogStep dialog) => buildingId switch
    {
        2 => step == GuidingStepType.ReverseStorage && dialog == GuideDialogStep.Step3,
        15 => step == GuidingStepType.Billboard,
        3 => step == GuidingStepType.UnlockDoor,
        _ => false,
    };

    /// <summary>Opens a ground's panel and, for an opened ground, flies the camera to it.</summary>
    public static void OpenBuildingUI(World.Building? b)
    {
        if (b is null)
        {
            return;
        }

        Open("Building");
        App.Instance?.Trigger(GameEvent.OPEN_BUILDING_PANEL, b);
        if (DataVO.instance?.buildingManager?.GetAllUnLockedBuildings().Any(g => g.BuildingId == b.BuildingId) == true)
        {
            MotionCamera.instance?.LookAtBuilding(b.BuildingId, -1, true, null);
        }
    }

    public override void Start()
    {
        hub = GestureManager.Instance;
        if (hub is null)
        {
            Log.Error("RaycastUI: the school has no gesture hub; drags and pinches do not reach the camera.");
        }
        else
        {
            hub.On_Drag += OnDrag;
            hub.On_Pinch += OnPinch;
        }

        panels = UIManager.Instance;
        if (panels is not null)
        {
            panels.onEventShowUI += OnSHowUI;
        }
    }

    public override void OnDestroy()
    {
        if (hub is not null)
        {
            hub.On_Drag -= OnDrag;
            hub.On_Pinch -= OnPinch;
        }

        if (EngineObject.IsAlive(panels))
        {
            panels!.onEventShowUI -= OnSHowUI;
        }
    }

    public override void Update()
    {
        if (startPress)
        {
            pressTimeCounter += Engine.Time.smoothDeltaTime;
        }

        // A finger held still sends no drag steps; the pan stops as it would for a step of zero.
        if (dragHeld && lastDragFrame != Engine.Time.frameCount)
        {
            MotionCamera.instance?.MoveCam(Vector2.Zero);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        startPress = true;
        pressTimeCounter = 0f;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        startPress = false;
        if (eventData.hovered.Count == 0)
        {
            return;
        }

        if (!isDrag && pressTimeCounter <= pressTime)
        {
            pressTimeCounter = 0f;
            OnClick(eventData.position);
        }

        isDrag = false;
        MotionCamera.instance?.StopDragCamera();
    }

    public void OnDrag(DragGesture gesture)
    {
        switch (gesture.Phase)
        {
            case GesturePhase.Started:
                isDrag = true;
                dragHeld = true;
                lastDragFrame = Engine.Time.frameCount;
                break;
            case GesturePhase.Updated:
                lastDragFrame = Engine.Time.frameCount;
                Pan(gesture);
                break;
            case GesturePhase.Ended:
                dragHeld = false;
                MotionCamera.instance?.StopDragCamera();
                break;
        }
    }

    public void OnPinch(PinchGesture gesture)
    {
        isDrag = true;
        // A report without a change (the pinch's end) would take the zoom target back to the lens's size of
        // the moment, stopping the zoom part way.
        if (gesture.Delta != 0f)
        {
            MotionCamera.instance?.AdjustCameraZoom(gesture.Delta);
        }
    }

    /// <summary>Casts a ray from the main camera through a screen point (pixels from the top left) and acts on what it hits.</summary>
    public void OnClick(Vector2 screenPoint)
    {
        var cam = Camera.main;
        var model = RaycastController.Instance.Raycast(cam, screenPoint, Physics.DefaultRaycastLayers, float.PositiveInfinity);
        if (!model.isCatch || model.hitObject is not { } hit)
        {
            return;
        }

        var worldPoint = cam!.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        var guiding = DataVO.instance?.guidingManager;
        bool finished = guiding?.JudgeFinishedGuiding() == true;
        var storedStep = guiding?.GetGuidingModel().curGuideStep;
        bool masked = GameControl.instance?.GuideController?.ShouldMaskBtnClick == true;
        if (masked && MaskStops(model.layerNum))
        {
            return;
        }

        if (model.layerNum == EngineConfig.LAYER_OBSTACLES && hit.GetComponent<World.Building>() is { } building)
        {
            if (JudgeCanClickBuilding(building))
            {
                OpenBuildingUI(building);
                App.Instance?.Trigger(GameEvent.ON_HIDE_TASK_GUIDE_HAND, (object)building.BuildingId);
                return;
            }

            var tip = new TipShowModel(building.Property?.BaseBuilding?.Id ?? building.BuildingId, worldPoint);
            if (finished)
            {
                App.Instance?.Trigger(GameEvent.TIPS_BUILDING, tip);
            }
        }
        else
        {
            Act(model.layerNum, hit, finished, storedStep);
        }

        App.Instance?.Trigger(GameEvent.ON_HIDE_TASK_GUIDE_HAND, (object)NoGround);
    }

    private static bool MaskStops(int layer) => layer is EngineConfig.LAYER_OBSTACLES or EngineConfig.LAYER_VENDING_MACHINGE or EngineConfig.LAYER_DOOR
        or EngineConfig.LAYER_AD_BUILDING or EngineConfig.LAYER_OFFICE or EngineConfig.LAYER_LEGACY or EngineConfig.LAYER_CAR
        or EngineConfig.LAYER_COACH or EngineConfig.LAYER_FOUNTAIN;

    private static void Open(string name) => UIManager.Instance?.OpenUI(new UIConfig { name = name, hideAllBefore = false });

    private static void Act(int layer, SceneObject hit, bool finished, GuidingStepType? storedStep)
    {
        var app = App.Instance;
        switch (layer)
        {
            case EngineConfig.LAYER_VENDING_MACHINGE when finished:
                app?.Trigger(GameEvent.ON_GET_VENDER_GOLD, hit);
                break;
            case EngineConfig.LAYER_DOOR when finished:
                Open("Door");
                break;
            case EngineConfig.LAYER_AD_BUILDING when finished || storedStep == GuidingStepType.Billboard:
                Open("Ad");
                break;
            case EngineConfig.LAYER_OFFICE when finished:
                Open("GlobalPanel");
                app?.Trigger(TriggerShowToggle, (object)1);
                break;
            case EngineConfig.LAYER_LEGACY when finished:
                hit.GetComponent<LegacyItem>()?.OnTouch();
                break;
            case EngineConfig.LAYER_CAR when finished:
                var engine = GameEngine.RequireCurrent();
                AudioManager.Instance?.PlayPreloadAudio(engine.Random.Range(0, 2) == 0 ? SoundType.Engine : SoundType.Hooter);
                break;
            case EngineConfig.LAYER_FOUNTAIN when finished:
                app?.Trigger(GameEvent.ON_GET_FOUNTAIN_DIAMOND, hit);
                break;
            case EngineConfig.LAYER_ADDMONEY:
                app?.Trigger(GameEvent.ON_SHOW_ADDMONEY_UI);
                break;
            case var other when finished && !MaskStops(other) && hit.name.Contains("penquan", StringComparison.Ordinal):
                CountPenquan();
                break;
        }
    }

    // Five taps on the fountain's spray, however far apart, open the device id panel.
    private static void CountPenquan()
    {
        if (GameControl.instance is not { } root)
        {
            return;
        }

        root.penquanTimes++;
        if (root.penquanTimes >= PenquanTaps)
        {
            root.penquanTimes = 0;
            Open(DeviceIdPanel);
        }
    }

    private void OnSHowUI(SceneObject panel)
    {
        bool host = panel == sceneObject || (panels?.cachesUI.TryGetValue(UIManager.MainPanel, out var main) == true && main == panel);
        if (!host)
        {
            return;
        }

        var rig = MotionCamera.instance;
        rig?.MoveCam(Vector2.Zero);
        isDrag = false;
        if (rig is not null)
        {
            rig.isDrag = false;
        }
    }

    // The step is taken only where nothing but this surface lies under the finger.
    private void Pan(DragGesture gesture)
    {
        if (MotionCamera.instance is not { } rig)
        {
            return;
        }

        var top = EventSystem.For(Engine).Raycast(gesture.Position);
        if (top is not null && top.sceneObject != sceneObject)
        {
            return;
        }

        rig.MoveCam(new Vector2(gesture.DeltaMove.X, -gesture.DeltaMove.Y));
    }
}

/// <summary>Takes the touch surface along when the school it touches goes.</summary>
public sealed class RaycastUIOwner : Behaviour
{
    public SceneObject? surface { get; set; }

    public override void OnDestroy()
    {
        if (EngineObject.IsAlive(surface))
        {
            EngineObject.Destroy(surface);
        }
    }
}
