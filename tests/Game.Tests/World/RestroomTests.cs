/*
 * Runs the restroom simulation frame by frame and checks its slot bookkeeping, timings and error
 * reports. The constructor builds the scene and wires up templates and a role pool but does not
 * step the host, so a test can still change basins or points before the first step, which brings
 * the visitors in. After that the tests compare each visitor's state and held ids with the
 * manager's free-slot lists. The move speed and the log event are static, and Dispose resets the
 * one and unhooks from the other.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Marvek.World;
using Marvek.World.Scene;
using State = Marvek.World.ToiletRole.StateEnum;

namespace Marvek.Game.Tests.World;

/// <summary>The school's restroom built on a bare engine stepped in 50 ms frames, its visitors from a role pool of its own.</summary>
public sealed class RestroomTests : IDisposable
{
    /// <summary>
    /// Serves both as the host's step and as the increment of the loops below; the two must stay
    /// equal, or t would drift away from simulated time.
    /// </summary>
    private const float Frame = 0.05f;

    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 9 }, Frame);
    private readonly List<string> errors = new();
    private readonly ToiletManager restroom;

    public RestroomTests()
    {
        Log.EchoLevel = null;
        Log.MessageReceived += OnLog;
        // Static and therefore shared with other tests; Dispose puts it back to 1.
        RoleConfig.playerMoveSpeed = 3f;
        var campus = new SceneObject("Campus").transform;
        restroom = RestroomScene.Build(new SceneObject("Ambience").transform, campus);
        ToiletLooks.RegisterVisitors(host.Engine);
        // The manager asks for visitors by bare name, and this hook adds the path prefix under
        // which the looks are registered.
        restroom.TemplateByName = name => host.Engine.Templates.Find(StudentLooks.PathPrefix + name);
        restroom.rolePoolManager = new RolePoolManager(new SceneObject("Pools").transform);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        RoleConfig.playerMoveSpeed = 1f;
        host.Dispose();
    }

    [Fact]
    public void OverFiveMinutes_SixVisitorsHoldOrSeekATableThreeOfEachKind_AndNoSlotIsEverHeldTwice()
    {
        int washed = 0;
        // 300 s at 0.05 s a frame gives about 6000 frames, with the full slot check made after
        // each.
        for (float t = 0f; t < 300f; t += Frame)
        {
            host.Step();
            var visitors = restroom.roleList;
            foreach (int kind in new[] { ToiletManager.Man, ToiletManager.Woman })
            {
                // Counts visitors on their way to a table as well as those at one, since a table
                // is spoken for before it is reached. Visitors at stalls and basins come on top of
                // these six.
                Assert.Equal(3, visitors.Count(v => v.roleType == kind && v.State is State.createToPc or State.pcToTable or State.inTable));
            }

            // Tables are shared by both kinds, so all visitors are checked together. Stalls and
            // basins are numbered per kind, and without the filters a man and a woman both in
            // stall 0 would look like a clash.
            AssertSlots(restroom.tableStateList, visitors.Select(v => v.tableId));
            AssertSlots(restroom.manWcStateList, visitors.Where(v => v.roleType == ToiletManager.Man).Select(v => v.wcId));
            AssertSlots(restroom.womanWcStateList, visitors.Where(v => v.roleType == ToiletManager.Woman).Select(v => v.wcId));
            AssertSlots(restroom.manWashStateList, visitors.Where(v => v.roleType == ToiletManager.Man).Select(v => v.washId));
            AssertSlots(restroom.womanWashStateList, visitors.Where(v => v.roleType == ToiletManager.Woman).Select(v => v.washId));
            // Adds one per visitor and frame, not per wash; it only has to show that somebody
            // stood at the basin while the wash timer was pending.
            washed += visitors.Count(v => v.State == State.wash && v.IsInvoking(nameof(ToiletRole.OnWashFinish)) && Near(v.transform, v.washPos));
        }

        Assert.True(washed > 0);
        Assert.Empty(errors);
    }

    [Fact]
    public void TheFirstFill_TakesTheLowestSlots_AndAFreedSlotIsTheNextTaken()
    {
        host.Step();

        var seated = restroom.roleList.Where(v => v.State == State.inTable).ToList();
        // Sorted because who gets which table does not matter here, only that 0 to 5 are each
        // taken once.
        Assert.Equal([0, 1, 2, 3, 4, 5], seated.Select(v => v.tableId).Order());
        Assert.All(seated, v => Assert.True(Near(v.transform, restroom.tableList[v.tableId])));
        Assert.Equal([0, 1, 2], restroom.roleList.Where(v => v.State == State.inWC && v.roleType == ToiletManager.Woman).Select(v => v.wcId).Order());
        Assert.Equal(-1, restroom.GetFreeTablePosId());

        restroom.FinishTable(4);
        restroom.FinishTable(1);
        // Freed as 4, then 1, but given out lowest first. Asking also claims the slot, otherwise
        // the second call would return 1 again; once both are gone the answer is -1.
        Assert.Equal((1, 4, -1), (restroom.GetFreeTablePosId(), restroom.GetFreeTablePosId(), restroom.GetFreeTablePosId()));
        // Ids just outside the range, -1 below and the array length above, give null instead of
        // throwing.
        Assert.Null(restroom.GetFreeTablePosByTableId(-1));
        Assert.Null(restroom.GetFreeMenWcPosByTableId(restroom.wcManPosList.Length));
    }

    [Fact]
    public void WithABasinForEach_AStallIsUsedFiveToNineteenWholeSeconds_BehindAShutDoor_AndWashingTakesFive()
    {
        // With three basins per kind nobody has to wait, so the time spent in a stall is purely
        // the time of its use.
        restroom.washManPosList = ExtraBasins(restroom.washManPosList, 3);
        restroom.washWoManPosList = ExtraBasins(restroom.washWoManPosList, 3);
        host.Step();
        var inStalls = restroom.roleList.Where(v => v.State == State.inWC).ToList();
        Assert.All(inStalls, v => Assert.Equal(ToiletManager.DoorShut, Door(v).GetCurrentClip()!.name));

        var leftStall = new Dictionary<ToiletRole, float>();
        var washing = new Dictionary<ToiletRole, (float From, float To)>();
        // One step has already run, so the clock starts at one frame. The 25 s leave room for the
        // longest stall use, 19 s, and a wash of 5 s.
        for (float t = Frame; t < 25f; t += Frame)
        {
            host.Step();
            foreach (var v in inStalls)
            {
                if (v.State != State.inWC && !leftStall.ContainsKey(v))
                {
                    leftStall[v] = t;
                }

                if (v.State == State.wash && !washing.ContainsKey(v))
                {
                    // NaN marks a wash that has begun but not ended; the first frame in the leave
                    // state replaces it with the end time.
                    washing[v] = (t, float.NaN);
                }
                else if (v.State == State.leave && washing.TryGetValue(v, out var w) && float.IsNaN(w.To))
                {
                    washing[v] = (w.From, t);
                }
            }
        }

        Assert.Equal(6, leftStall.Count);
        // Each exit must fall within 0.075 s of a whole second, which is one and a half frames,
        // and between 5 s and 20 s less a frame of slack at the start.
        Assert.All(leftStall.Values, t => Assert.True(t >= 5f - Frame && t < 20f && MathF.Abs(t - MathF.Round(t)) < 1.5f * Frame, $"left the stall at {t} s"));
        // Visitors still washing when the loop ends have no end time and are left out.
        Assert.All(washing.Values.Where(w => !float.IsNaN(w.To)), w => Assert.InRange(w.To - w.From, 5f - 1.5f * Frame, 5f + 1.5f * Frame));
        Assert.Empty(errors);
    }

    [Fact]
    public void WithOneBasinEach_AVisitorDoneInTheStallStaysThereShutIn_UntilTheBasinFrees()
    {
        restroom.washManPosList = [restroom.washManPosList[0]];
        restroom.washWoManPosList = [restroom.washWoManPosList[0]];
        host.Step();
        var inStallSince = new Dictionary<ToiletRole, float>();
        float longest = 0f;
        for (float t = 0f; t < 150f; t += Frame)
        {
            // States are noted before the step so that a change made within it can be seen.
            // Visitors who first appear during the step are absent here, hence the TryGetValue
            // below.
            var before = restroom.roleList.ToDictionary(v => v, v => v.State);
            host.Step();
            foreach (var v in restroom.roleList)
            {
                bool was = before.TryGetValue(v, out var state) && state == State.inWC;
                if (v.State == State.inWC)
                {
                    // TryAdd keeps the moment a stay was first seen, so the difference to t grows
                    // until the visitor comes out.
                    inStallSince.TryAdd(v, t);
                    longest = Math.Max(longest, t - inStallSince[v]);
                    Assert.Equal(ToiletManager.DoorShut, Door(v).GetCurrentClip()!.name);
                    // False means occupied: a visitor waiting for the basin still holds its stall.
                    Assert.False(Stalls(v.roleType)[v.wcId]);
                }
                else if (was)
                {
                    // Forgetting the entry makes a later stay by the same visitor count from zero.
                    inStallSince.Remove(v);
                    Assert.Equal(State.wcToWash, v.State);
                    Assert.True(v.washId == 0, "a visitor left its stall without the basin");
                }
            }

            foreach (int kind in new[] { ToiletManager.Man, ToiletManager.Woman })
            {
                Assert.True(restroom.roleList.Count(v => v.roleType == kind && v.washId >= 0) <= 1);
            }
        }

        // A stall is used for 19 s at most, so a stay of more than 20 s can only come from waiting
        // for the basin.
        Assert.True(longest > 20f, $"the longest stay in a stall was {longest} s, so nobody waited there for the basin");
        Assert.Empty(errors);
    }

    [Fact]
    public void ARestroomWithoutItsCreatePoint_IsReportedByTheSceneCheck_AndStaysEmptyWithOneClearError()
    {
        var problems = new List<string>();
        CampusLifeCheck.Check(restroom.transform.parent!, problems);
        // The intact restroom sets the baseline: the sole complaint concerns the boss, whom this
        // bare campus lacks.
        Assert.Equal(["the school has 0 bosses (expected one)"], problems);

        // Both changes come before the first step, so the manager starts up without its create
        // point.
        restroom.createPos = null;
        restroom.wcWomanPosList = restroom.wcWomanPosList[..2];
        problems.Clear();
        CampusLifeCheck.Check(restroom.transform.parent!, problems);
        host.Step(3);

        Assert.Contains("restroom \"Restroom\" has no create point", problems);
        Assert.Contains("restroom \"Restroom\" has 2 women's stalls (at least 3 needed)", problems);
        Assert.Empty(restroom.roleList);
        // Three steps but one message: the fault is reported once and not in every frame.
        Assert.Equal(["ToiletManager \"Restroom\": the visitors' create, pc or restroom point is missing; the restroom stays empty."], errors);
    }

    /// <summary>
    /// Requires that no id is held twice and that free[i] is true exactly when nobody holds i.
    /// Negative ids mean no slot and are dropped: held ids 0 and -1 against a two-slot list need
    /// free to be false, true.
    /// </summary>
    private static void AssertSlots(List<bool> free, IEnumerable<int> held)
    {
        var ids = held.Where(id => id >= 0).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        for (int i = 0; i < free.Count; i++)
        {
            Assert.Equal(!ids.Contains(i), free[i]);
        }
    }

    private static bool Near(Transform a, Transform? b) => b is not null && Vector3.Distance(a.position, b.position) < 0.05f;

    /// <summary>
    /// Keeps the basins that exist and fills up to count with copies of the first, which must
    /// therefore not be null.
    /// </summary>
    private Transform?[] ExtraBasins(Transform?[] basins, int count) =>
        Enumerable.Range(0, count).Select(i => i < basins.Length ? basins[i] : Clone(basins[0]!, i)).ToArray();

    private Transform Clone(Transform basin, int i)
    {
        var point = new SceneObject("Extra basin " + i).transform;
        point.SetParent(restroom.transform, worldPositionStays: false);
        // Each copy is shifted by its index so that they do not coincide: index 2 lies 1 unit
        // along negative z from the first basin.
        point.localPosition = basin.localPosition + new Vector3(0f, 0f, -0.5f * i);
        return point;
    }

    /// <summary>
    /// Door lists run parallel to the stall ids, so this may be asked only for a visitor that holds
    /// a stall; an id of -1 would throw.
    /// </summary>
    private Animator Door(ToiletRole v) => (v.roleType == ToiletManager.Man ? restroom.wcManAniList : restroom.wcWoManAniList)[v.wcId]!;

    private List<bool> Stalls(int kind) => kind == ToiletManager.Man ? restroom.manWcStateList : restroom.womanWcStateList;

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            errors.Add(message);
        }
    }
}
