using System.Numerics;
using Engine;
using Engine.Rendering;
using Library;
using Library.API.Event;
using Marvek.Battle;

namespace Marvek.World;

/// <summary>What the camera rig is doing.</summary>
public enum CameraState
{
    /// <summary>Free panning and zooming.</summary>
    Normal = 0,

    /// <summary>Declared for the car upgrade view; nothing enters it.</summary>
    UpgradeCarView = 1,

    /// <summary>A look-at move is running: panning, the pan's coasting and the zoom's easing wait.</summary>
    LookAtTarget = 2,
}

/// <summary>
/// The camera rig of the school, on the main camera's object. Its parent is turned to the view, so the
/// rig's local x and y are the screen's plane: drags pan there and coast to a stop after the finger lifts,
/// pinches ease the lens's orthographic size between the zoom limits, and look-at moves fly the camera to
/// the view position of a ground, an upgrade item, a student or any object.
/// </summary>
public sealed partial class MotionCamera : Behaviour
{
    /// <summary>The view's turn, Euler angles in degrees.</summary>
    public static readonly Vector3 ViewEuler = new(45f, 135f, 0f);

    public const float ViewDistance = 60f;

    /// <summary>The zoom before the rig reads its lens.</summary>
    public const float StartZoom = 13f;

    // Below this the coasting pan counts as stopped.
    private const float StillSpeed = 1e-5f;
    private const float CoastDecay = 6.5f;
    private const float SameZoom = 0.01f;
    private const float DeadDrag = 0.01f;

    private static MotionCamera? _instance;

    /// <summary>From a target to the camera looking at it: the view's turn applied to (0, 0, -60).</summary>
    public static Vector3 ViewOffset { get; } = Vector3.Transform(new Vector3(0f, 0f, -ViewDistance), EulerMath.FromEuler(ViewEuler));

    /// <summary>The rig, published when it starts.</summary>
    public static MotionCamera? instance => _instance;

    public Camera? mainCamera { get; private set; }

    /// <summary>The lens: while switched on it drives the camera's orthographic size.</summary>
    public VirtualCamera? virtualCamera { get; set; }

    public float MinZoom { get; set; }

    public float MaxZoom { get; set; }

    /// <summary>The orthographic size the lens eases towards.</summary>
    public float CurZoom { get; set; }

    public float ZoomSpeed { get; set; }

    /// <summary>Speed factor of the distance-timed look-at moves: 1, and 0.7 in guide mode.</summary>
    public float JumpSpeed { get; set; } = 1f;

    public float MoveSpeed { get; set; }

    /// <summary>Shown while the car-tower boost plays.</summary>
    public SceneObject? ShingEffect { get; set; }

    public CameraState CurState { get; set; } = CameraState.Normal;

    /// <summary>The pan velocity, in screen pixels per step (y up): the negated delta of the last drag step.</summary>
    public Vector2 DragValue { get; set; }

    /// <summary>True once the drag has ended: the pan velocity then decays.</summary>
    public bool IsStopDrag { get; set; }

    /// <summary>In guide mode the player can neither pan nor zoom.</summary>
    public bool GuidingStep { get; set; }

    /// <summary>Height added to the view position of building look-ats.</summary>
    public float buildingViewGoOffsetY { get; set; }

    /// <summary>Set once a building look-at switched the lens off; the next pan switches it back on.</summary>
    public bool isMovingToTarget { get; set; }

    /// <summary>The zoom the panels return to: the lens's size when the rig started.</summary>
    public float defaultZoom { get; set; } = StartZoom;

    /// <summary>Cleared by the world taps when their screen is shown; the rig does not read it.</summary>
    public bool isDrag { get; set; }

    /// <summary>The ground of the last building look-at; -1 before any.</summary>
    public int lastLookAtBuildingID { get; set; } = -1;

    public float lookAtBulidingPointTime { get; set; } = 0.3f;

    /// <summary>
    /// The pan's limits for the rig's local x and y, which keep the middle of the view over the campus. A
    /// pan never carries the view further outside them; a look-at may end outside, and the player pans back.
    /// </summary>
    public Vector2 BorderMin { get; set; } = new(float.NegativeInfinity);

    public Vector2 BorderMax { get; set; } = new(float.PositiveInfinity);

    public IEventHandler? TowerEventsHandler { get; private set; }

    public IEventHandler? TowerEventsStopHandler { get; private set; }

    /// <summary>The orthographic size the player sees: the lens's, or the camera's when the scene has no lens.</summary>
    public float LensSize
    {
        get => virtualCamera?.orthographicSize ?? mainCamera?.orthographicSize ?? CurZoom;
        private set
        {
            if (virtualCamera is not null)
            {
                virtualCamera.orthographicSize = value;
            }
            else if (mainCamera is not null)
            {
                mainCamera.orthographicSize = value;
            }
        }
    }

    public override void Start()
    {
        mainCamera = GetComponent<Camera>();
        virtualCamera ??= GetComponent<VirtualCamera>();
        if (mainCamera is null)
        {
            Log.Error("MotionCamera: the rig's object has no camera; zoom changes reach no view.");
        }

        _instance = this;
        defaultZoom = CurZoom = LensSize;
    }

    public override void OnEnable()
    {
        ShingEffect?.SetActive(false);
        TowerEventsHandler = App.Instance?.On(GameEvent.EVENT_CAR_TOWER, (_, _) => Invoke(nameof(ShowShingEffect), 0.5f));
        TowerEventsStopHandler = App.Instance?.On(GameEvent.EVENT_CAR_TOWER_STOP_EFFCT, (_, _) => ShingEffect?.SetActive(false));
    }

    public override void OnDisable()
    {
        TowerEventsHandler?.Cancel();
        TowerEventsStopHandler?.Cancel();
        TowerEventsHandler = TowerEventsStopHandler = null;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    public void ShowShingEffect() => ShingEffect?.SetActive(true);

    /// <summary>One drag step, a screen delta in pixels with y up.</summary>
    public void MoveCam(Vector2 screenDelta)
    {
        IsStopDrag = false;
        if (CurState != CameraState.Normal)
        {
            return;
        }

        DragValue = screenDelta.Length() <= DeadDrag ? Vector2.Zero : -screenDelta;
    }

    /// <summary>The drag ended: the pan coasts to a stop.</summary>
    public void StopDragCamera() => IsStopDrag = true;

    /// <summary>
    /// One pinch step: spreading the fingers (a positive change of their gap) zooms in. Like a pan, it switches
    /// a lens that a building look-at switched off back on, or the zoom would not show until the next pan.
    /// </summary>
    public void AdjustCameraZoom(float deltaValue)
    {
        CurZoom = Math.Clamp(LensSize - deltaValue, MinZoom, MaxZoom);
        if (isMovingToTarget)
        {
            isMovingToTarget = false;
            SetLens(true);
        }
    }

    public void ChangeToGuide()
    {
        JumpSpeed = 0.7f;
        GuidingStep = true;
    }

    public void CloseGuide()
    {
        JumpSpeed = 1f;
        GuidingStep = false;
    }

    // Every step below is the fixed physics step, whatever the frame took.
    public override void Update()
    {
        if (GuidingStep || CurState != CameraState.Normal)
        {
            return;
        }

        float step = Engine.Time.fixedDeltaTime;
        if (IsStopDrag)
        {
            DragValue = Vector2.Lerp(DragValue, Vector2.Zero, Math.Clamp(step * CoastDecay, 0f, 1f));
        }

        if (MathF.Abs(LensSize - CurZoom) <= SameZoom && DragValue.Length() >= StillSpeed)
        {
            Pan(step);
        }

        LensSize = float.Lerp(LensSize, CurZoom, Math.Clamp(step * ZoomSpeed, 0f, 1f));
    }

    private void Pan(float step)
    {
        if (isMovingToTarget)
        {
            isMovingToTarget = false;
            SetLens(true);
            return;
        }

        var p = transform.localPosition;
        var moved = new Vector2(p.X, p.Y) + DragValue * (step * MoveSpeed);
        // Never further out than the view already is, so a look-at that ended outside does not jump back.
        var low = Vector2.Min(BorderMin, new Vector2(p.X, p.Y));
        var high = Vector2.Max(BorderMax, new Vector2(p.X, p.Y));
        moved = Vector2.Clamp(moved, low, high);
        transform.localPosition = new Vector3(moved, 0f);
    }

    private void SetLens(bool on)
    {
        if (virtualCamera is not null)
        {
            virtualCamera.enabled = on;
        }
    }
}
