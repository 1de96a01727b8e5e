/*
 * Runs coaches in a fully booted headless school and checks how they enter a ground, patrol its
 * way points, change ground and try to show speech bubbles. The constructor boots the school on a
 * temporary data folder with a fixed random seed, and `OnLog` collects errors that most scenarios
 * require to be absent. Tests create a figure through its `Building`, then step the host and read
 * the figure's state each frame or wait for it with a time limit. Managers are reached through
 * static instances, so a test can replace the host and go on using the same helpers.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using lo;
using Marvek.Game.Tests.Framework;
using Marvek.Model;
using Marvek.UI;
using Marvek.World;

namespace Marvek.Game.Tests.World;

/// <summary>The coaches' figures in the booted school: arriving, patrolling their ground's way points, moving ground and talking.</summary>
public sealed class CoachFigureTests : IDisposable
{
    private const int Coach = 301;
    private const string Template = "role_coach_301";
    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-coach-").FullName;
    private readonly List<string> errors = new();
    /// <summary>
    /// Not readonly, because one test disposes the school and boots another on the same folder.
    /// </summary>
    private HeadlessHost host;

    public CoachFigureTests()
    {
        Log.EchoLevel = null;
        host = BootRoad.SchoolWithTutorialSkipped(dataFolder, randomSeed: 4, OnLog);
    }

    private static ExpertModelManager Coaches => DataVO.instance!.expertModelManager!;

    public void Dispose()
    {
        // This flag is static and would carry over into later tests if it were left set.
        ModelBoot.SkipTutorial = false;
        // The handler goes before the host, so messages logged during shutdown are not recorded;
        // the folder is deleted last, when the host no longer uses it.
        Log.MessageReceived -= OnLog;
        host.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void ACoachSettledBeforeTheSchoolOpens_PatrolsItsGroundWhenTheSchoolStarts_LoggingNothing()
    {
        Coaches.AddExpert(Coach);
        Coaches.SetExpertToBuilding(Coach, 2);
        host.Dispose();
        // The next boot is given the handler again, so it is removed here to keep one error from
        // being recorded twice.
        Log.MessageReceived -= OnLog;
        host = BootRoad.SchoolWithTutorialSkipped(dataFolder, randomSeed: 4, OnLog);
        host.Step(2);

        var figure = Assert.IsType<SpecialRole>(Assert.Single(Ground(2).specialRolesCache));
        Assert.Equal((Coach, 0), (figure.Id, figure.CurPointIndex));
        // A coach settled earlier must already be on patrol; the entrance state is for one who has
        // just been moved in.
        Assert.NotEqual(SpecialAIState.Come, figure.CurState);
        Assert.True(figure.sceneObject.activeInHierarchy);
        Assert.Same(Ground(2).transform, figure.transform.parent);
        Assert.Empty(errors);
    }

    [Fact]
    public void ACoachMovedToAnotherGround_LeavesTheOld_AndWalksInOnTheNewUnderTheSpotlightWithTheCameraOnIt()
    {
        Ground(2).CreateSpecialRole(Coach, Template, 0);
        var first = (SpecialRole)Ground(2).specialRolesCache[0];
        host.RunFor(1f);

        Ground(2).DestroySpecialRole(Coach);
        // The last argument 1 asks for the entrance, checked below as the `Come` state; the tests
        // that pass 0 get a coach without one.
        Ground(5).CreateSpecialRole(Coach, Template, 1);
        host.Step();

        var figure = (SpecialRole)Assert.Single(Ground(5).specialRolesCache);
        Assert.Empty(Ground(2).specialRolesCache);
        // The old figure must be gone from view, unless the same object was reused for the new
        // ground, in which case it is rightly active.
        Assert.True(!first.sceneObject.activeInHierarchy || ReferenceEquals(first, figure));
        Assert.Equal(SpecialAIState.Come, figure.CurState);
        Assert.Equal(RoleConfig.ComeAnima, figure.SelfAnimator!.GetCurrentClip()!.name);
        var spotlight = GameControl.instance!.SheDengEffect!;
        Assert.True(spotlight.isPlaying);
        Assert.True(Vector3.Distance(spotlight.transform.position, figure.transform.position) < 0.01f);
        var camera = MotionCamera.instance!;
        // The camera is expected at the figure's view position raised by the building view's Y
        // offset.
        Assert.True(Vector3.Distance(camera.transform.position, MotionCamera.ViewPosition(figure.transform.position) + new Vector3(0f, camera.buildingViewGoOffsetY, 0f)) < 0.01f);

        var firstPoint = Ground(5).queueModel!.SpecialRoleWayPoints[0].Point!;
        Assert.True(host.RunUntil(() => figure.CurState == SpecialAIState.Walk, 5f));
        Assert.True(host.RunUntil(() => figure.CurState == SpecialAIState.Idle, 10f));
        Assert.True(Flat(figure.transform.position, firstPoint.position) < 0.1f, $"the coach idles at {figure.transform.position}, not at {firstPoint.position}");
        Assert.Empty(errors);
    }

    [Fact]
    public void APatrollingCoach_WalksEachWayPointInTurn_IdlingThereWithItsClipForItsTime()
    {
        Ground(2).CreateSpecialRole(Coach, Template, 0);
        var figure = (SpecialRole)Ground(2).specialRolesCache[0];
        var points = Ground(2).queueModel!.SpecialRoleWayPoints;
        var idles = new List<(int Point, string Clip, float Start, float End)>();
        float start = 0f;
        string clip = string.Empty;
        var last = figure.CurState;
        // Samples the state after each frame and acts only on changes: entering idle notes the
        // time and clip, and leaving it stores the finished idle. One still running at 40 s is not
        // stored.
        for (float t = 0f; t < 40f; t += host.FrameSeconds)
        {
            host.Step();
            if (figure.CurState == last)
            {
                continue;
            }

            if (figure.CurState == SpecialAIState.Idle)
            {
                start = t;
                clip = ClipOf(figure);
                Assert.True(Flat(figure.transform.position, points[figure.CurPointIndex].Point!.position) < 0.1f);
            }
            else if (last == SpecialAIState.Idle)
            {
                // On leaving idle the index already points at the next stop, so one is subtracted
                // with wraparound. With two points, index 0 gives (0 + 2 - 1) % 2 = 1.
                int idled = (figure.CurPointIndex + points.Length - 1) % points.Length;
                idles.Add((idled, clip, start, t));
            }

            last = figure.CurState;
        }

        Assert.True(idles.Count >= 3, $"only {idles.Count} idles in 40 s");
        Assert.Equal([SpecialAIAnimType.Idle1, SpecialAIAnimType.Idle2], points.Select(p => p.IdleAnimName));
        for (int i = 0; i < idles.Count; i++)
        {
            var (point, idleClip, from, to) = idles[i];
            // The patrol starts at point 0 and skips none, so the idle's number modulo the point
            // count names its point.
            Assert.Equal(i % points.Length, point);
            Assert.Equal(points[point].IdleAnimName == SpecialAIAnimType.Idle1 ? RoleConfig.SpecialNormalIdle1 : RoleConfig.SpecialNormalIdle2, idleClip);
            // The allowance of 0.05 s covers times that are only read once per frame.
            Assert.InRange(to - from, points[point].IdleAnimDuration - 0.05f, points[point].IdleAnimDuration + 0.05f);
        }

        Assert.Empty(errors);
    }

    [Fact]
    public void ACoachIdles_WithItsPointsClip_AndWithASinglePointIdlesThereAgainAndAgain()
    {
        var ground = Ground(2);
        var only = ground.queueModel!.SpecialRoleWayPoints[1];
        // With one way point the next index wraps back to 0, so the coach walks to where it
        // already stands.
        ground.queueModel.SpecialRoleWayPoints = [only];
        ground.CreateSpecialRole(Coach, Template, 0);
        var figure = (SpecialRole)ground.specialRolesCache[0];

        Assert.True(host.RunUntil(() => figure.CurState == SpecialAIState.Idle, 10f));
        Assert.Equal(RoleConfig.SpecialNormalIdle2, figure.SelfAnimator!.GetCurrentClip()!.name);
        Assert.True(host.RunUntil(() => figure.CurState == SpecialAIState.Walk, only.IdleAnimDuration + 1f));
        // Two frames are enough for that empty walk to finish and the next idle to begin.
        host.Step(2);

        Assert.Equal((SpecialAIState.Idle, 0), (figure.CurState, figure.CurPointIndex));
        Assert.True(Flat(figure.transform.position, only.Point!.position) < 0.1f);
        Assert.Empty(errors);
    }

    /// <summary>
    /// At speed 0.5 the clips keep their normal rate of 1 rather than slowing down; at 6 they play
    /// at 2. The agent takes the configured speed unchanged in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(6f, 2f)]
    public void ACoachsClips_PlayFasterOnlyAboveWalkingSpeedOne(float speed, float clipSpeed)
    {
        GameControl.instance!.CoachMoveSpeed = speed;

        Ground(2).CreateSpecialRole(Coach, Template, 0);

        var figure = (SpecialRole)Ground(2).specialRolesCache[0];
        Assert.Equal((clipSpeed, speed), (figure.SelfAnimator!.speed, figure.NavAgent!.speed));
    }

    [Fact]
    public void ACoachsBubbleTries_ComeAfterTheRatesWholeSeconds_AndStopForGoodOnceHiddenWhenOneIsDue()
    {
        // The row is added before the figures are created, because the rate is read at creation.
        // "5|10" allows waits of 5 to 9 whole seconds, the upper bound being excluded.
        Tables.baseBaseBubble.Add(new BaseBubble { id = Coach, rate = "5|10", probability = 100, time = 3, library = 2 });
        Ground(2).CreateSpecialRole(Coach, Template, 0);
        var talker = (SpecialRole)Ground(2).specialRolesCache[0];
        Ground(5).CreateSpecialRole(Coach, Template, 0);
        var hidden = (SpecialRole)Ground(5).specialRolesCache[0];

        var tries = new List<float>();
        int hiddenTries = 0;
        for (float t = 0f; t < 45f; t += host.FrameSeconds)
        {
            // Hidden from 1 s to 12 s, over its first due try; shown again it never tries.
            hidden.sceneObject.SetActive(t < 1f || t > 12f);
            host.Step();
            // A canvas seen within a second of the last recorded try counts as part of that try.
            if (HoldsCanvas(talker) && (tries.Count == 0 || t - tries[^1] > 1f))
            {
                tries.Add(t);
            }

            hiddenTries += HoldsCanvas(hidden) ? 1 : 0;
        }

        // The slowest case still gives three tries: the first at 9 s, then 12 s apart at 21 s and
        // 33 s.
        Assert.True(tries.Count >= 3, $"{tries.Count} tries in 45 s");
        Assert.InRange(tries[0], 5f - 0.05f, 9f + 0.05f);
        for (int i = 1; i < tries.Count; i++)
        {
            // The bubble's own 3 s come before the next wait, so gaps run from 8 s to 12 s.
            Assert.InRange(tries[i] - tries[i - 1], 3f + 5f - 0.05f, 3f + 9f + 0.05f);
        }

        // This counts frames with a canvas, so even one after the figure is shown again would
        // fail.
        Assert.Equal(0, hiddenTries);
        Assert.Empty(errors);
    }

    [Fact]
    public void ACoachWithABrokenBubbleRate_LogsIt_AndNeverTries()
    {
        Tables.baseBaseBubble.Add(new BaseBubble { id = Coach, rate = "5", probability = 100, time = 3, library = 2 });

        Ground(2).CreateSpecialRole(Coach, Template, 0);
        var figure = (SpecialRole)Ground(2).specialRolesCache[0];

        // "5" lacks the second bound. The error is expected straight after creation with no frame
        // run, and nothing may be scheduled.
        Assert.Equal([SpecialRole.RateError + "5"], errors);
        Assert.False(figure.IsInvoking(nameof(SpecialRole.jiaolianShow)));
    }

    private static ConfigDataManager Tables => DataVO.instance!.configDataManager!;

    private static Building Ground(int id) => (Building)DataVO.instance!.buildingManager!.GetBuildingById(id)!;

    private static bool HoldsCanvas(SpecialRole figure) => figure.GetComponentInChildren<RoleCanvasCtl>() is not null;

    private static string ClipOf(SpecialRole figure) => figure.SelfAnimator!.GetCurrentClip()?.name ?? string.Empty;

    /// <summary>
    /// Ignores height, so a figure standing above or below its way point still counts as having
    /// reached it.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0f }, b with { Y = 0f });

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        // Warnings and plain messages are dropped, so they cannot fail a test that expects no
        // errors.
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
