/*
 * Checks how MotionCamera flies to targets, pans, zooms and behaves in guide mode, and how it
 * finds the look-at point of a ground or item. The constructor builds the rig under a campus
 * turned by CampusYaw, adds an index with one ground and one item point, and runs one step, so a
 * test starts with a rig that has had its first frame. A test then starts an operation, runs the
 * host for a part of the expected time, and compares position, lens size and state. Log messages
 * reach the lines list through a static event, which Dispose has to release.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.World;

/// <summary>The school's camera rig on a bare engine, with one ground's look-at point and its item points.</summary>
public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// Not zero, so the moves that add it, subtract it or leave it out end at three different
    /// heights.
    /// </summary>
    private const float OffsetY = 4f;
    private static readonly Vector3 GroundPoint = new(10f, 0f, 20f);

    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 3 });
    private readonly List<string> lines = new();
    private readonly MotionCamera rig;
    private readonly Transform target;

    /// <summary>
    /// The log is hooked before the rig is built, so messages from building it are collected too.
    /// The index is in place before the first step.
    /// </summary>
    public CameraRigTests()
    {
        Log.EchoLevel = null;
        Log.MessageReceived += OnLog;
        var campus = new SceneObject("Campus").transform;
        campus.eulerAngles = new Vector3(0f, SchoolScene.CampusYaw, 0f);
        rig = CameraScene.BuildRig(host.Engine, campus);
        rig.buildingViewGoOffsetY = OffsetY;
        target = new SceneObject("Target").transform;
        target.position = new Vector3(-8f, 0f, 5f);
        BuildIndex();
        host.Step();
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        host.Dispose();
    }

    /// <summary>
    /// At half time 0.707 equals sin 45°, the share a sine ease-out has covered by then, while 0.5
    /// fits a linear or symmetric easing. The fixed-time building move ends OffsetY below the plain
    /// view position; with its offset added it ends level with it.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, bool> Moves => new()
    {
        // operation, height over the plain view position, duration (0: by distance), share of the way at half time, lens on after, callback before the state returns
        { "LookAtTarget", 0f, 0f, 0.707f, true, false },
        { "LookAtTargetWithFixedTime", 0f, 1.5f, 0.707f, true, false },
        { "LookAtGuideRole", 0f, 1f, 0.707f, true, false },
        { "LookAtBulidingPoint", OffsetY, 0.3f, 0.5f, false, false },
        { "LookAtBulidingPointFixedTime", -OffsetY, 0.5f, 0.5f, false, true },
        { "LookAtBulidingPointFixedTime+offset", 0f, 0.5f, 0.5f, false, true },
    };

    /// <summary>
    /// The offset is 60 units long, as 30² + 42.43² + 30² = 3600. Dividing it by -60 gives (0.5,
    /// -0.7071, -0.5), the rig's forward direction, so the rig looks straight at the point it was
    /// offset from.
    /// </summary>
    [Fact]
    public void TheViewPosition_StandsSixtyUnitsBackAlongTheFixedView_AndTheRigLooksThatWay()
    {
        Assert.Equal(-30f, MotionCamera.ViewOffset.X, 2);
        Assert.Equal(42.43f, MotionCamera.ViewOffset.Y, 2);
        Assert.Equal(30f, MotionCamera.ViewOffset.Z, 2);
        var forward = rig.transform.forward;
        Assert.Equal(0.5f, forward.X, 3);
        Assert.Equal(-0.7071f, forward.Y, 3);
        Assert.Equal(-0.5f, forward.Z, 3);
        Assert.Same(rig, MotionCamera.instance);
        Assert.Equal(CameraScene.DefaultZoom, rig.defaultZoom);
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void EachLookAt_EndsAtItsPlace_AfterItsTime_WithItsEasing_AndReportsInItsOrder(string operation, float height, float seconds, float halfWay, bool lensOn, bool callbackFirst)
    {
        var start = rig.transform.position;
        var end = MotionCamera.ViewPosition(target.position) + new Vector3(0f, height, 0f);
        // A move without a fixed time runs at 20 units a second, so 50 units take 2.5 s.
        float duration = seconds > 0f ? seconds : Vector3.Distance(start, end) / 20f;
        // Stores the state at the moment of the callback, which shows whether it ran before or
        // after the return to Normal. A second call would show up as a second entry.
        var statesAtCallback = new List<CameraState>();
        Start(operation, () => statesAtCallback.Add(rig.CurState));

        Assert.Equal(CameraState.LookAtTarget, rig.CurState);
        host.RunFor(duration / 2f);
        float share = Vector3.Distance(start, rig.transform.position) / Vector3.Distance(start, end);
        // The margin of 0.06 allows for whole frames but still keeps 0.5 and 0.707 apart.
        Assert.InRange(share, halfWay - 0.06f, halfWay + 0.06f);
        Assert.Empty(statesAtCallback);

        // The extra 0.05 s carries the run past the frame in which the move ends.
        host.RunFor(duration / 2f + 0.05f);

        AssertNear(end, rig.transform.position);
        Assert.Equal(CameraState.Normal, rig.CurState);
        Assert.Equal([callbackFirst ? CameraState.LookAtTarget : CameraState.Normal], statesAtCallback);
        Assert.Equal(lensOn, rig.virtualCamera!.enabled);
        // The log holds the method's name, so the "+offset" that tells two cases apart is cut off
        // before the search.
        Assert.Contains(operation.Split('+')[0], lines);
    }

    [Fact]
    public void AnUntweenedBuildingLookAt_IsThereAtOnce_WithoutItsCallback_AndTheFirstPanOnlySwitchesTheLensBackOn_AsDoesAPinch()
    {
        bool called = false;
        rig.LookAtBulidingPoint(target, isTween: false, () => called = true);

        AssertNear(MotionCamera.ViewPosition(target.position) + new Vector3(0f, OffsetY, 0f), rig.transform.position);
        Assert.Equal(CameraState.Normal, rig.CurState);
        Assert.False(rig.virtualCamera!.enabled);
        var before = rig.transform.localPosition;

        // The first frame of the drag is spent on switching the lens back on, and the rig stays
        // put. The drag value is still held, so the second step pans without another MoveCam.
        rig.MoveCam(new Vector2(30f, 0f));
        host.Step();
        Assert.True(rig.virtualCamera.enabled);
        Assert.Equal(before, rig.transform.localPosition);
        host.Step();

        Assert.NotEqual(before.X, rig.transform.localPosition.X);
        Assert.Equal(0f, rig.transform.localPosition.Z);
        Assert.False(called);

        rig.LookAtBulidingPoint(target, isTween: false, null);
        // A negative pinch raises the zoom: -3 ends at DefaultZoom + 3. Like the pan, it switches
        // the lens back on.
        rig.AdjustCameraZoom(-3f);
        host.RunFor(2f);
        Assert.True(rig.virtualCamera.enabled);
        Assert.Equal(CameraScene.DefaultZoom + 3f, rig.mainCamera!.orthographicSize, 2);
    }

    [Fact]
    public void ADragStep_PansTheScreenPlaneAgainstTheFinger_AStepOfAHundredthOfAPixelStopsIt_AndAReleaseCoastsToRest()
    {
        // One step moves the rig by minus the drag times fixedDeltaTime times MoveSpeed, so a drag
        // of (10, -20) gives -10 and +20 of that unit.
        var start = rig.transform.localPosition;
        rig.MoveCam(new Vector2(10f, -20f));
        host.Step();
        var moved = rig.transform.localPosition - start;
        float unit = host.Engine.Time.fixedDeltaTime * rig.MoveSpeed;
        Assert.Equal(-10f * unit, moved.X, 4);
        Assert.Equal(20f * unit, moved.Y, 4);

        rig.StopDragCamera();
        // The length of this step is about 0.0099, just under 0.01. It sets the drag value to zero
        // and also ends the released state that StopDragCamera began.
        rig.MoveCam(new Vector2(0.007f, 0.007f));
        Assert.False(rig.IsStopDrag);
        Assert.Equal(Vector2.Zero, rig.DragValue);

        rig.MoveCam(new Vector2(40f, 0f));
        rig.StopDragCamera();
        var released = rig.transform.localPosition;
        host.RunFor(3f);
        float coasted = released.X - rig.transform.localPosition.X;
        // No step ran between the drag and the release, so this distance is the coasting alone:
        // between 4 and 10 times what one frame of the drag would cover.
        Assert.InRange(coasted, 40f * unit * 4f, 40f * unit * 10f);
        var rest = rig.transform.localPosition;
        host.RunFor(1f);
        Assert.Equal(rest.X, rig.transform.localPosition.X, 3);
    }

    [Fact]
    public void PanningStopsAtTheCampusBorder_ButAViewOutsideItIsNotPulledBack()
    {
        // A drag to negative x moves the rig towards higher x, so it is BorderMax that stops it.
        rig.MoveCam(new Vector2(-5000f, 0f));
        host.RunFor(2f);
        Assert.Equal(rig.BorderMax.X, rig.transform.localPosition.X, 3);

        // Puts the rig 10 units above BorderMax.Y. The drag then moves it by one ordinary step
        // from there, whereas clamping the position would have set it on the border.
        var outside = rig.transform.localPosition + new Vector3(0f, rig.BorderMax.Y - rig.transform.localPosition.Y + 10f, 0f);
        rig.transform.localPosition = outside;
        rig.MoveCam(new Vector2(0f, 100f));
        host.Step();
        Assert.Equal(outside.Y - 100f * host.Engine.Time.fixedDeltaTime * rig.MoveSpeed, rig.transform.localPosition.Y, 3);
        Assert.True(rig.BorderMin.X < rig.BorderMax.X && rig.BorderMin.Y < rig.BorderMax.Y);
    }

    /// <summary>
    /// CurZoom is the target and changes within the call, cut to MaxZoom for -100 and to MinZoom
    /// for 100. LensSize eases towards it over the following frames.
    /// </summary>
    [Fact]
    public void APinch_IsClampedToTheZoomLimits_AndTheLensFollowsOnlyOnceALookAtHasEnded()
    {
        rig.AdjustCameraZoom(-100f);
        Assert.Equal(rig.MaxZoom, rig.CurZoom);
        host.RunFor(2f);
        Assert.Equal(rig.MaxZoom, rig.LensSize, 2);
        host.Step();
        Assert.Equal(rig.MaxZoom, rig.mainCamera!.orthographicSize, 2);

        rig.LookAtTargetWithFixedTime(target, 1f, null);
        rig.AdjustCameraZoom(100f);
        Assert.Equal(rig.MinZoom, rig.CurZoom);
        // Half a second is the middle of the 1 s move, where the lens still has its old size. It
        // starts to follow CurZoom when the move has ended.
        host.RunFor(0.5f);
        Assert.Equal(rig.MaxZoom, rig.LensSize, 2);
        host.RunFor(2f);
        Assert.Equal(rig.MinZoom, rig.LensSize, 2);
    }

    [Fact]
    public void LookingAtAGround_TakesItsPointsZoom_AndAMissingItemPointLogsTheMissWithoutFallingBackToTheGround()
    {
        var start = rig.transform.position;
        // Item 3 has no point in the index, so the view stays where it is. The ground is still
        // stored as the last one looked at.
        rig.LookAtBuilding(5, 3, isTween: true, null);
        host.RunFor(1f);

        Assert.Equal(start, rig.transform.position);
        Assert.Contains("未找到该点 buildingID：5    upgradeId3", lines);
        Assert.Equal(5, rig.lastLookAtBuildingID);

        // An upgrade id of -1 asks for the ground itself. The camera takes the point's zoom of 9
        // within the call, before any frame, while the position follows over the move's time.
        rig.LookAtBuilding(5, -1, isTween: true, null);
        Assert.Equal(9f, rig.mainCamera!.orthographicSize);
        host.RunFor(0.5f);
        AssertNear(MotionCamera.ViewPosition(GroundPoint) + new Vector3(0f, OffsetY, 0f), rig.transform.position);
        Assert.Equal(9f, rig.CurZoom);

        rig.LookAtBuilding(5, 501, isTween: true, null);
        host.RunFor(0.5f);
        Assert.Equal(7.5f, rig.CurZoom);
        // The item stands 1 unit from the ground along x, far more than the 0.01 that AssertNear
        // allows, so ending at the ground's point would fail.
        AssertNear(MotionCamera.ViewPosition(GroundPoint + Vector3.UnitX) + new Vector3(0f, OffsetY, 0f), rig.transform.position);
    }

    [Fact]
    public void SetCameraZoom_EasesTheTargetZoomIn_AndOnClosingFliesBackToTheLastGroundOnlyWhenThereIsOne()
    {
        var start = rig.transform.position;
        // The lens jumps to 10 at once, while CurZoom is eased there and has arrived after 0.25 s.
        // No ground has been looked at yet, so closing leaves the rig in place.
        rig.SetCameraZoom(10f, isClose: true);
        Assert.Equal(10f, rig.LensSize);
        Assert.Equal(CameraScene.DefaultZoom, rig.CurZoom);
        host.RunFor(0.25f);
        Assert.Equal(10f, rig.CurZoom);
        host.RunFor(2f);
        Assert.Equal(start, rig.transform.position);

        rig.lastLookAtBuildingID = 5;
        rig.SetCameraZoom(rig.defaultZoom, isClose: true);
        Assert.Equal(CameraState.LookAtTarget, rig.CurState);
        host.RunFor(5f);
        // The flight back ends at the plain view position, without the OffsetY that LookAtBuilding
        // adds.
        AssertNear(MotionCamera.ViewPosition(GroundPoint), rig.transform.position);
        Assert.Equal(CameraState.Normal, rig.CurState);
        Assert.False(rig.virtualCamera!.enabled);
    }

    /// <summary>
    /// Drags and pinches are ignored in guide mode, so position and lens size stay exactly equal
    /// over a second of frames.
    /// </summary>
    [Fact]
    public void GuideMode_KeepsThePlayerFromPanningAndZooming_AndSlowsTheDistanceTimedMoves()
    {
        rig.ChangeToGuide();
        var start = rig.transform.localPosition;
        rig.MoveCam(new Vector2(50f, 50f));
        rig.AdjustCameraZoom(5f);
        host.RunFor(1f);
        Assert.Equal(start, rig.transform.localPosition);
        Assert.Equal(CameraScene.DefaultZoom, rig.LensSize);

        var end = MotionCamera.ViewPosition(target.position);
        // Guide mode plays a distance-timed move at 0.7 of its speed, so 1 s becomes about 1.43 s.
        // The two checks stand 0.1 s before that end and 0.05 s after it.
        float slow = Vector3.Distance(rig.transform.position, end) / 20f / 0.7f;
        rig.LookAtTarget(target, null);
        host.RunFor(slow - 0.1f);
        Assert.Equal(CameraState.LookAtTarget, rig.CurState);
        host.RunFor(0.15f);
        Assert.Equal(CameraState.Normal, rig.CurState);

        // Leaving guide mode restores the normal speed and lets the lens settle on CurZoom again.
        rig.CloseGuide();
        Assert.Equal(1f, rig.JumpSpeed);
        host.RunFor(1f);
        Assert.Equal(rig.CurZoom, rig.LensSize, 2);
    }

    /// <summary>
    /// One distance covers all three axes and allows for rounding in the eased positions; the
    /// message shows both points.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");
    }

    /// <summary>
    /// The times passed here, 1.5 and 0.5, must match those in Moves. LookAtGuideRole and
    /// LookAtBulidingPoint take no time, so for them Moves states the rig's own. The default branch
    /// serves both fixed-time building cases, so a new operation needs a case of its own.
    /// </summary>
    private void Start(string operation, Action cb)
    {
        switch (operation)
        {
            case "LookAtTarget":
                rig.LookAtTarget(target, cb);
                break;
            case "LookAtTargetWithFixedTime":
                rig.LookAtTargetWithFixedTime(target, 1.5f, cb);
                break;
            case "LookAtGuideRole":
                rig.LookAtGuideRole(target, cb);
                break;
            case "LookAtBulidingPoint":
                rig.LookAtBulidingPoint(target, isTween: true, cb);
                break;
            default:
                rig.LookAtBulidingPointFixedTime(target, 0.5f, cb, isAddOffset: operation.EndsWith("+offset", StringComparison.Ordinal));
                break;
        }
    }

    /// <summary>
    /// Builds two separate trees, one for grounds and one for items, and hands their roots to
    /// BuildingFieldMgr. The positions are set after parenting, in world space. The zooms 9 and 7.5
    /// differ from each other, so a test can tell which point was used.
    /// </summary>
    private void BuildIndex()
    {
        var root = new SceneObject("LookAtPoints");
        var ground = new SceneObject("Building_5");
        ground.transform.SetParent(root.transform, worldPositionStays: false);
        ground.transform.position = GroundPoint;
        var point = ground.AddComponent<BuildingLookAtPoint>();
        point.buildingId = 5;
        point.zoom = 9f;
        var items = new SceneObject("FieldPoints");
        var item = new SceneObject("5-501");
        item.transform.SetParent(items.transform, worldPositionStays: false);
        item.transform.position = GroundPoint + Vector3.UnitX;
        var itemPoint = item.AddComponent<BuildingFiledLookAtPoint>();
        itemPoint.buildingId = 5;
        itemPoint.upgradeID = 501;
        itemPoint.zoom = 7.5f;
        var index = root.AddComponent<BuildingFieldMgr>();
        index.buildingParentGo = root;
        index.filedParentGo = items;
    }

    /// <summary>
    /// Keeps messages of any kind, so the tests can search one list for operation names and for the
    /// note about a missing point.
    /// </summary>
    private void OnLog(string message, string stackTrace, LogKind kind) => lines.Add(message);
}
