/*
 * Exercises walking agents on a headless engine: the constructor lays open ground, then a test
 * places agents, gives them destinations, steps the host frame by frame and compares positions,
 * velocities, events and logged errors with plain arithmetic. The numbers rest on frames of 0.125
 * s and, where a test sets no speed, on the default of 3.5 m/s, which is 0.4375 m a frame.
 * Settings and Arrived handlers go in before the steps they should affect. Several tests depend on
 * agents being stepped in slot order, with the last agent moving into the slot of one that leaves.
 * The small behaviours at the end record, from inside the engine's own callbacks, what a test
 * between frames cannot see.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Marvek.Engine.Tests.Navigation;

public sealed class NavAgentTests : NavTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the ground is laid before the test body
    /// runs, and areas or obstacles a test adds are painted on top of it.
    /// </summary>
    public NavAgentTests() => OpenGround();

    /// <summary>
    /// At 2 m/s a frame covers 0.25 m, so the first step ends at -4.75 and the 10 m take exactly 40
    /// frames. The end position is compared without tolerance because the last step must land on
    /// the destination itself, not merely near it.
    /// </summary>
    [Fact]
    public void Walks_a_straight_path_at_its_speed_and_ends_on_the_destination()
    {
        var agent = Agent(At(-5, 0));
        agent.speed = 2f;
        // Stays -1 until the event fires, which lets the wait below tell "not arrived" from any
        // real frame number.
        int arrivedFrame = -1;
        agent.Arrived += _ => arrivedFrame = Host.Engine.Time.frameCount;
        int startFrame = Host.Engine.Time.frameCount;

        Assert.True(agent.SetDestination(At(5, 0)));
        Assert.Equal(10f, agent.remainingDistance, 4);
        Host.Step();
        Assert.Equal(-4.75f, agent.transform.position.X, 4);
        Assert.Equal(new Vector3(2f, 0f, 0f), agent.velocity);

        Assert.True(Host.RunUntil(() => arrivedFrame >= 0, 10f));
        Assert.Equal(40, arrivedFrame - startFrame);
        Assert.Equal(At(5, 0), agent.transform.position);
        Assert.Equal(0f, agent.remainingDistance, 4);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The straight line from start to end crosses the turned 4 x 10 box, so the agent has to go
    /// around. The check sits inside the wait's condition and so looks at positions along the walk,
    /// where a cut corner would show, and not just at the end.
    /// </summary>
    [Fact]
    public void A_walk_around_an_obstacle_never_steps_inside_it()
    {
        var footprint = NavShape.Rectangle(Vector3.Zero, new Vector2(4f, 10f), 20f);
        World.AddObstacle(footprint);
        var agent = Agent(At(-7, 1));
        agent.speed = 3f;
        bool arrived = false;
        agent.Arrived += _ => arrived = true;
        agent.SetDestination(At(7, -1));

        Assert.True(Host.RunUntil(() =>
        {
            var p = agent.transform.position;
            Assert.True(footprint.DistanceTo(new Vector2(p.X, p.Z)) > 0f, $"stepped into the footprint at {p}");
            return arrived;
        }, 20f));
        Assert.Equal(At(7, -1), agent.transform.position);
    }

    /// <summary>
    /// Covers the bookkeeping when slots change hands: one agent leaves, one arrives and one keeps
    /// walking, and none may inherit the state of another.
    /// </summary>
    [Fact]
    public void Agents_that_come_and_go_leave_the_walkers_walking_and_the_standing_ones_still()
    {
        var standing = Agent(At(-5, 2));
        var first = Agent(At(-5, 0));
        var last = Agent(At(-5, -2));
        first.SetDestination(At(5, 0));
        last.SetDestination(At(5, -2));
        Host.Step();

        // The last agent takes the slot of one that leaves; the one that arrives stands still afterwards.
        standing.enabled = false;
        // A destination equal to the agent's own position leaves nothing to walk, so this agent
        // arrives and stands while the last one walks on.
        first.SetDestination(first.transform.position);
        Host.Step(2);
        var stopped = first.transform.position;
        float lastX = last.transform.position.X;
        Host.Step();

        Assert.Equal(stopped, first.transform.position);
        Assert.Equal(Vector3.Zero, first.velocity);
        Assert.True(last.transform.position.X > lastX);
        Assert.True(last.isWalking);
        Assert.False(first.isWalking);
        // The returning agent must get a working slot again, so it is sent on a fresh walk and has
        // to finish exactly on its end.
        standing.enabled = true;
        Assert.True(standing.SetDestination(At(0, 2)));
        Assert.True(Host.RunUntil(() => !standing.isWalking, 10f));
        Assert.Equal(At(0, 2), standing.transform.position);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The three walkers cover the same 4 m at the same speed and so finish in the same frame; only
    /// their slots decide who reports first. Slots late, x, y, z become late, z, y once x leaves,
    /// hence the expected order z, y.
    /// </summary>
    [Fact]
    public void Arrivals_come_in_the_order_of_the_agents_left_and_a_walk_started_later_moves_like_the_first()
    {
        var late = Agent(At(-5, 6), "late");
        var walkers = new[] { Agent(At(-5, 0), "x"), Agent(At(-5, 2), "y"), Agent(At(-5, 4), "z") };
        var arrivals = new List<string>();
        foreach (var walker in walkers)
        {
            walker.SetDestination(walker.transform.position + new Vector3(4f, 0f, 0f));
            walker.Arrived += a => arrivals.Add(a.name);
        }

        Host.Step(2);

        // The last agent takes the place of the one that leaves, so it is stepped, and arrives, first.
        walkers[0].enabled = false;
        Assert.True(Host.RunUntil(() => arrivals.Count == 2, 5f));
        Assert.Equal(["z", "y"], arrivals);

        // This agent has stood since the start while the slots around it changed. One frame must
        // move it by exactly one normal step, with no time saved up from standing.
        late.SetDestination(At(0, 6));
        Host.Step();
        Assert.Equal(-5f + late.speed * Frame, late.transform.position.X, 4);
    }

    /// <summary>
    /// The two building halves end at x = -2 and x = 2 and are joined by a strip at z 6 to 10. A
    /// straight walk at z = -5 would cross plain ground, so the agent must climb to the strip and
    /// come back down.
    /// </summary>
    [Fact]
    public void A_building_only_agent_stays_on_building_cells_all_the_way()
    {
        World.AddArea(NavShape.Rectangle(At(-6, 0), new Vector2(8, 20)), NavWorld.Building);
        World.AddArea(NavShape.Rectangle(At(6, 0), new Vector2(8, 20)), NavWorld.Building);
        World.AddArea(NavShape.Rectangle(At(0, 8), new Vector2(6, 4)), NavWorld.Building);
        int building = World.GetAreaFromName(NavWorld.Building);
        var agent = Agent(At(-6, -5));
        // The mask has one bit per area index, so shifting 1 by the index allows that area alone.
        agent.areaMask = 1 << building;
        agent.speed = 4f;
        bool arrived = false;
        agent.Arrived += _ => arrived = true;

        Assert.True(agent.SetDestination(At(6, -5)));
        Assert.True(Host.RunUntil(() =>
        {
            Assert.Equal(building, World.AreaAt(agent.transform.position));
            return arrived;
        }, 30f));
    }

    /// <summary>
    /// The walk is 10 m at 3 m/s, and 6 s would cover 18 m, so the agent has long stopped when it
    /// is checked. With a stopping distance of 2.5 it stands at x = 2.5 with 2.5 m left, has
    /// reported one arrival, and still holds its path.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Stops_the_stopping_distance_short_and_reports_what_is_left(float stoppingDistance)
    {
        var agent = Agent(At(-5, 0));
        agent.speed = 3f;
        agent.stoppingDistance = stoppingDistance;
        int arrivals = 0;
        agent.Arrived += _ => arrivals++;

        agent.SetDestination(At(5, 0));
        Host.RunFor(6f);

        Assert.Equal(1, arrivals);
        Assert.Equal(5f - stoppingDistance, agent.transform.position.X, 3);
        Assert.Equal(stoppingDistance, agent.remainingDistance, 3);
        Assert.True(agent.hasPath);
    }

    /// <summary>
    /// The walks take 0.4 s and 0.6 s, yet 3 s pass after each request. The long idle time would
    /// show an event that fires again while the agent stands on its destination.
    /// </summary>
    [Fact]
    public void Arrival_fires_once_per_destination()
    {
        var agent = Agent(At(0, 0));
        agent.speed = 5f;
        var arrivals = new List<Vector3>();
        agent.Arrived += a => arrivals.Add(a.transform.position);

        agent.SetDestination(At(2, 0));
        Host.RunFor(3f);
        agent.SetDestination(At(2, 3));
        Host.RunFor(3f);

        Assert.Equal([At(2, 0), At(2, 3)], arrivals);
    }

    /// <summary>
    /// The log fixes the order within a frame: Update, then movement, then LateUpdate. In the frame
    /// that asks, the path is pending and x stays 0 even in LateUpdate; the next frame's Update
    /// sees it settled, and by LateUpdate the agent has moved 0.4375 m. Three frames give three
    /// entries of each kind plus the one for asking.
    /// </summary>
    [Fact]
    public void A_path_asked_for_in_a_frame_is_pending_until_that_frame_ends_and_the_walk_starts_next_frame()
    {
        var agent = Agent(At(0, 0));
        var seen = new List<string>();
        var asker = agent.sceneObject.AddComponent<Asker>();
        asker.Agent = agent;
        asker.Seen = seen;
        asker.Target = At(4, 0);

        Host.Step(3);

        Assert.Equal(
        [
            "update pending=False x=0",
            "ask pending=True remaining=4",
            "late pending=True x=0",
            "update pending=False x=0",
            "late pending=False x=0.4375",
            "update pending=False x=0.4375",
            "late pending=False x=0.875",
        ], seen);
    }

    /// <summary>
    /// Walking along +X means a yaw of 90 degrees. At 90 degrees a second a frame turns 11.25, so
    /// eight frames reach the heading, and the ninth must not swing past it to 101.25.
    /// </summary>
    [Fact]
    public void Turns_to_face_the_way_it_walks_at_its_turning_speed()
    {
        var agent = Agent(At(0, 0));
        agent.angularSpeed = 90f;
        agent.SetDestination(At(8, 0));

        Host.Step();
        Assert.Equal(11.25f, agent.transform.eulerAngles.Y, 2);
        Host.Step(8);
        Assert.Equal(90f, agent.transform.eulerAngles.Y, 2);
    }

    /// <summary>
    /// Shows that the agent turns from the rotation the transform has now, not from one it
    /// remembers.
    /// </summary>
    [Fact]
    public void Facing_is_read_afresh_each_step_so_a_turn_made_by_code_is_turned_back_and_a_straight_walk_leaves_it_alone()
    {
        var agent = Agent(At(-8, 0));
        agent.angularSpeed = 90f;
        agent.SetDestination(At(8, 0));
        // Eight frames of 11.25 degrees complete the quarter turn. The ninth makes sure that it is
        // over before the rotation is compared for exact equality.
        Host.Step(9);
        var facing = agent.transform.rotation;
        Host.Step(2);
        Assert.Equal(facing, agent.transform.rotation);

        agent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f);
        Host.Step();
        Assert.Equal(11.25f, agent.transform.eulerAngles.Y, 2);
        // Facing 180 with a heading of 90, the shorter way round is downwards, so one frame gives
        // 168.75.
        agent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Host.Step();
        Assert.Equal(180f - 11.25f, agent.transform.eulerAngles.Y, 2);
    }

    /// <summary>
    /// The limit for leaving a facing alone lies between 0.00995 and 0.0101 degrees, on either side
    /// of the heading. Below it the rotation must stay the very same value; above it one step must
    /// end on 90.
    /// </summary>
    [Theory]
    [InlineData(0.0099f, false)]
    [InlineData(-0.0099f, false)]
    [InlineData(0.00995f, false)]
    [InlineData(0.0101f, true)]
    [InlineData(-0.0101f, true)]
    [InlineData(0.5f, true)]
    public void A_facing_a_hair_off_the_heading_is_left_alone_and_one_a_hundredth_of_a_degree_off_is_turned(float offDegrees, bool turns)
    {
        var agent = Agent(At(-8, 0));
        agent.SetDestination(At(8, 0));
        Host.Step(2);
        agent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (90f + offDegrees) * MathF.PI / 180f);
        // Read back from the transform, so the exact comparison below uses the value it reports
        // and not the quaternion passed in.
        var set = agent.transform.rotation;
        // Known, as after any earlier step of a walk: the step then reads the facing it knows.
        _ = agent.transform.forward;

        Host.Step();

        Assert.Equal(turns, agent.transform.rotation != set);
        if (turns)
        {
            Assert.Equal(90f, agent.transform.eulerAngles.Y, 3);
        }
    }

    /// <summary>
    /// One frame may turn 11.25 degrees. An offset of 11.24 is closed fully, while 11.26 starts at
    /// 101.26 and leaves 90.01. For -170 the facing is -80, and the shorter turn is upwards: -80 +
    /// 11.25 = -68.75, read as 291.25.
    /// </summary>
    [Theory]
    [InlineData(11.24f, 90f)]
    [InlineData(-11.24f, 90f)]
    [InlineData(11.26f, 90.01f)]
    [InlineData(-11.26f, 89.99f)]
    [InlineData(100f, 178.75f)]
    [InlineData(-170f, 291.25f)]
    public void A_turn_within_the_turning_speed_ends_on_the_heading_and_a_wider_one_is_cut_to_it(float offDegrees, float facingAfter)
    {
        var agent = Agent(At(-8, 0));
        agent.angularSpeed = 90f;
        agent.SetDestination(At(8, 0));
        // Twelve frames walk 5.25 m of the 16, enough to finish the first turn while leaving
        // plenty of walk for the step under test.
        Host.Step(12);
        agent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (90f + offDegrees) * MathF.PI / 180f);

        Host.Step();

        Assert.Equal(facingAfter, agent.transform.eulerAngles.Y, 2);
    }

    /// <summary>
    /// Each frame must take 0.25 m off the distance left even when the step passes a corner, so
    /// what remains of a step after one leg has to be spent on the next.
    /// </summary>
    [Fact]
    public void The_distance_left_shrinks_by_one_step_per_frame_past_every_corner_and_follows_a_new_destination()
    {
        World.AddObstacle(NavShape.Rectangle(Vector3.Zero, new Vector2(4f, 10f), 20f));
        var agent = Agent(At(-7, 1));
        agent.speed = 2f;
        agent.SetDestination(At(7, -1));
        Assert.True(agent.path!.corners.Count > 3);
        Host.Step();
        float left = agent.remainingDistance;
        // With the step before the loop this makes 41 steps, or 10.25 m. The route is longer than
        // 14 m, so the agent is still walking throughout and no step is cut short by arrival.
        for (int i = 0; i < 40; i++)
        {
            Host.Step();
            Assert.Equal(left - agent.speed * Frame, agent.remainingDistance, 3);
            left = agent.remainingDistance;
        }

        // Asked for in mid-walk, so the new path starts where the agent is now and its whole
        // length is what is left.
        agent.SetDestination(At(-7, 1));
        Assert.Equal(agent.path!.length, agent.remainingDistance, 4);
        Assert.True(Host.RunUntil(() => agent.remainingDistance == 0f, 20f));
        Assert.Equal(At(-7, 1), agent.transform.position);
    }

    /// <summary>
    /// IsWithin must give the same answer as comparing remainingDistance, whichever leg the agent
    /// is on. The three distances make the answer change at different points of the route: almost
    /// at the end, on the way, and early on.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(3f)]
    [InlineData(12f)]
    public void Whether_it_is_within_a_distance_agrees_with_the_distance_left_on_every_leg_and_after_a_move_by_code(float distance)
    {
        World.AddObstacle(NavShape.Rectangle(Vector3.Zero, new Vector2(4f, 10f), 20f));
        var agent = Agent(At(-7, 1));
        agent.speed = 3f;
        // Without a path the distance left is 0, so an agent that has never walked is within any
        // distance.
        Assert.True(agent.IsWithin(distance));
        agent.SetDestination(At(7, -1));
        // Guards against a hollow pass: it must turn true at some point, or the comparison would
        // have been tried only on "not within".
        bool wasWithin = false;

        Assert.True(Host.RunUntil(() =>
        {
            Assert.Equal(agent.remainingDistance <= distance, agent.IsWithin(distance));
            wasWithin |= agent.IsWithin(distance);
            return !agent.isWalking;
        }, 20f));

        // Moved by code onto the end of a straight walk, it is within any distance at once.
        Assert.True(wasWithin);
        agent.SetDestination(At(7, 6));
        Host.Step();
        Assert.False(agent.IsWithin(0.2f));
        agent.transform.position = At(7, 6);
        Assert.True(agent.IsWithin(distance));
    }

    /// <summary>
    /// An acceleration of 8 adds 1 m/s per frame, so the agent reaches its speed of 4 after four
    /// frames. Stopping from there at the same rate takes 4 * 4 / (2 * 8) = 1 m, so braking has to
    /// begin well before the destination.
    /// </summary>
    [Fact]
    public void With_acceleration_it_speeds_up_and_brakes_onto_the_destination()
    {
        var agent = Agent(At(-5, 0));
        agent.speed = 4f;
        agent.acceleration = 8f;
        bool arrived = false;
        agent.Arrived += _ => arrived = true;
        agent.SetDestination(At(5, 0));

        Host.Step();
        Assert.Equal(1f, agent.velocity.X, 4);
        Host.Step(3);
        Assert.Equal(4f, agent.velocity.X, 4);
        Assert.True(Host.RunUntil(() => arrived, 10f));
        Assert.Equal(5f, agent.transform.position.X, 3);
    }

    /// <summary>
    /// The ground ends at x = 10. A warp to 10.5 is pulled onto walkable ground just inside the
    /// edge and succeeds without an error. A warp to 30 returns false, logs one error and leaves
    /// the agent where it was.
    /// </summary>
    [Fact]
    public void Warp_moves_onto_the_ground_and_drops_the_path_and_a_far_warp_is_refused()
    {
        var agent = Agent(At(0, 0));
        agent.SetDestination(At(8, 8));

        Assert.True(agent.Warp(At(10.5f, 2)));
        Assert.False(agent.hasPath);
        Assert.InRange(agent.transform.position.X, 9.7f, 10f);
        Assert.Empty(Errors);

        Assert.False(agent.Warp(At(30, 2)));
        Assert.InRange(agent.transform.position.X, 9.7f, 10f);
        Assert.Single(Errors);
    }

    /// <summary>
    /// Disabling drops the walk without logging anything; the one error comes from asking the
    /// disabled agent for a new walk.
    /// </summary>
    [Fact]
    public void A_disabled_agent_stays_put_drops_its_path_and_refuses_new_walks()
    {
        var agent = Agent(At(0, 0));
        agent.SetDestination(At(8, 0));
        Host.Step(2);
        var stoppedAt = agent.transform.position;

        agent.enabled = false;
        Host.Step(10);

        Assert.Equal(stoppedAt, agent.transform.position);
        Assert.False(agent.hasPath);
        Assert.False(agent.SetDestination(At(-8, 0)));
        Assert.Contains("disabled", Assert.Single(Errors));
    }

    /// <summary>
    /// The walk is set but no frame runs before the object goes inactive, so the agent must still
    /// be exactly at its start. Making the object active again does not resume the walk.
    /// </summary>
    [Fact]
    public void An_agent_on_an_inactive_object_does_not_move()
    {
        var agent = Agent(At(0, 0));
        agent.SetDestination(At(8, 0));
        agent.sceneObject.SetActive(false);

        Host.Step(10);
        agent.sceneObject.SetActive(true);
        Host.Step(10);

        Assert.Equal(At(0, 0), agent.transform.position);
        // One agent must be counted after the object has gone inactive and come back, neither lost
        // nor registered twice.
        Assert.Equal(0, World.AgentCount - 1);
    }

    /// <summary>
    /// The two refusals differ: x = 30 is real ground on an island with no connection, so the error
    /// speaks of the route, while x = 60 has no ground near it, so the error speaks of the
    /// destination. A refused request also ends the walk already under way, here after a single
    /// step of 0.4375 m.
    /// </summary>
    [Fact]
    public void An_unreachable_destination_is_refused_with_a_reason_and_the_agent_stands()
    {
        World.AddArea(NavShape.Rectangle(At(30, 0), new Vector2(4, 4)), NavWorld.Ground);
        var agent = Agent(At(0, 0));
        agent.SetDestination(At(5, 0));
        Host.Step();

        Assert.False(agent.SetDestination(At(30, 0)));
        Assert.False(agent.SetDestination(At(60, 0)));
        Host.Step(5);

        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        Assert.Equal(2, Errors.Count);
        Assert.Contains("route", Errors[0]);
        Assert.Contains("destination", Errors[1]);
        Assert.True(agent.transform.position.X < 1f);
    }

    /// <summary>
    /// The failing agent has 0.1 m to go and arrives in the first frame. Its exception must neither
    /// stop the agent stepped after it nor come up again in the second frame, so that agent ends
    /// two full steps along and the log still holds one error.
    /// </summary>
    [Fact]
    public void An_arrival_handler_that_throws_is_logged_and_the_agents_after_it_still_walk_that_frame()
    {
        var failing = Agent(At(0, 0), "failing");
        var after = Agent(At(-5, 2), "after");
        failing.Arrived += _ => throw new InvalidOperationException("the handler broke");
        failing.SetDestination(At(0.1f, 0));
        after.SetDestination(At(5, 2));

        Host.Step();

        Assert.False(failing.isWalking);
        Assert.Equal(-5f + after.speed * Frame, after.transform.position.X, 4);
        var error = Assert.Single(Errors);
        Assert.Contains("\"failing\"", error);
        Assert.Contains("the handler broke", error);
        Host.Step();
        Assert.Equal(-5f + 2f * after.speed * Frame, after.transform.position.X, 4);
        Assert.Single(Errors);
    }

    /// <summary>
    /// The hardest case for the stepping loop: its list shrinks and grows while it runs. The slots
    /// are leaver, quick, after, last, and quick's arrival moves last into the leaver's slot, which
    /// has already been stepped in this frame. Last must still get its one step there, and its
    /// speed and turning speed must move with it.
    /// </summary>
    [Fact]
    public void An_arrival_that_removes_an_agent_and_adds_many_leaves_every_other_walk_and_setting_as_it_was()
    {
        var leaver = Agent(At(-5, 4), "leaver");
        var quick = Agent(At(0, 0), "quick");
        var after = Agent(At(-5, 2), "after");
        var last = Agent(At(-5, -2), "last");
        last.speed = 2f;
        last.angularSpeed = 45f;
        leaver.speed = 1.5f;
        leaver.stoppingDistance = 0.25f;
        var added = new List<NavAgent>();
        quick.Arrived += _ =>
        {
            // The last agent takes the leaver's slot, and the new ones make the world keep more walks than it had room for.
            leaver.enabled = false;
            for (int i = 0; i < 100; i++)
            {
                added.Add(Agent(At(-9, -9 + (0.1f * i)), $"added {i}"));
            }
        };
        foreach (var agent in new[] { leaver, after, last })
        {
            agent.SetDestination(agent.transform.position + new Vector3(8f, 0f, 0f));
        }

        // 10 m/s is 1.25 m a frame, so the 1 m walk ends, and the handler runs, in the first of
        // the two frames.
        quick.speed = 10f;
        quick.SetDestination(At(1, 0));
        Host.Step(2);

        Assert.Equal(100, added.Count);
        Assert.Equal(-5f + (2f * after.speed * Frame), after.transform.position.X, 4);
        Assert.Equal(-5f + (2f * 2f * Frame), last.transform.position.X, 4);
        Host.Step();
        Assert.Equal(-5f + (3f * 2f * Frame), last.transform.position.X, 4);
        Assert.Equal(new Vector3(2f, 0f, 0f), last.velocity);
        Assert.Equal(45f, last.angularSpeed);
        Assert.True(added[^1].SetDestination(At(0, 9)));

        // Leaving costs the agent its path but not its settings: the speed and stopping distance
        // set before must come back with it.
        leaver.enabled = true;
        Assert.False(leaver.hasPath);
        Assert.Equal(1.5f, leaver.speed);
        Assert.Equal(0.25f, leaver.stoppingDistance);
        Assert.True(leaver.SetDestination(At(5, 4)));
        Host.Step(2);
        Assert.Equal(new Vector3(1.5f, 0f, 0f), leaver.velocity);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Covers two ways to go: doomed is destroyed between frames through Destroy, and slow through
    /// DestroyImmediate from a handler that runs while agents are being moved. The count must come
    /// down to quick alone, and a destroyed agent refuses a walk with an error instead of throwing.
    /// </summary>
    [Fact]
    public void Destroying_agents_mid_walk_and_from_arrival_handlers_is_safe()
    {
        var quick = Agent(At(0, 0), "quick");
        var slow = Agent(At(0, 2), "slow");
        var doomed = Agent(At(0, -2), "doomed");
        quick.speed = 10f;
        quick.Arrived += _ => EngineObject.DestroyImmediate(slow.sceneObject);
        quick.SetDestination(At(1, 0));
        slow.SetDestination(At(9, 2));
        doomed.SetDestination(At(9, -2));

        EngineObject.Destroy(doomed.sceneObject);
        Host.Step(20);

        Assert.True(doomed.IsDestroyed);
        Assert.True(slow.IsDestroyed);
        Assert.Equal(0, World.AgentCount - 1);
        Assert.False(slow.SetDestination(At(0, 0)));
        Assert.Contains("destroyed", Assert.Single(Errors));
    }

    /// <summary>
    /// Mixes the changes that move agents between slots and checks after each frame that no walker
    /// was skipped or stepped twice. The seeds are fixed, so a failing case can be repeated.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Under_random_starts_stops_leaves_and_returns_every_walker_takes_exactly_one_step_a_frame(int seed)
    {
        // Each agent walks its own east-west line, so where it should be after a frame is plain arithmetic.
        var random = new Random(seed);
        var agents = Enumerable.Range(0, 12).Select(i => Agent(At(0, -9 + (1.5f * i)), $"a{i}")).ToList();
        for (int frame = 0; frame < 150; frame++)
        {
            for (int i = 0; i < agents.Count; i++)
            {
                Shuffle(agents, i, random);
            }

            // Taken after the changes and before the step, so it holds exactly what the step
            // starts from.
            var before = agents.Select(a => (a, At: a.transform.position, Walks: a.isActiveAndEnabled && a.isWalking, To: a.destination)).ToList();
            Host.Step();
            foreach (var (a, at, walks, to) in before)
            {
                // The last step is shorter than a full one: at x = 2.8 with a destination of 3 it
                // is 0.2 and not 0.4375. On the destination the sign is 0 and nothing is added.
                float step = Math.Min(a.speed * Frame, Math.Abs(to.X - at.X));
                float expected = walks ? at.X + (Math.Sign(to.X - at.X) * step) : at.X;
                Assert.True(Math.Abs(expected - a.transform.position.X) < 1e-4f,
                    $"frame {frame}: {a.name} is at {a.transform.position.X}, not {expected} (walking {walks})");
            }
        }

        Assert.Empty(Errors);
    }

    // One random change to one agent between frames: a new walk, a stop, a leave, a return or a replacement.
    private void Shuffle(List<NavAgent> agents, int i, Random random)
    {
        var a = agents[i];
        double roll = random.NextDouble();
        if (roll < 0.1)
        {
            a.enabled = !a.enabled;
        }
        else if (roll < 0.3 && a.isActiveAndEnabled)
        {
            // Keeps the agent's own Z, which keeps the walk on its east-west line, as the
            // arithmetic in the test requires. The upper bound of Next is exclusive, so X runs
            // from -8 to 8.
            a.SetDestination(new Vector3(random.Next(-8, 9), 0f, a.transform.position.Z));
        }
        else if (roll < 0.35 && a.isActiveAndEnabled)
        {
            a.ResetPath();
        }
        else if (roll < 0.38)
        {
            var position = a.transform.position;
            EngineObject.DestroyImmediate(a.sceneObject);
            // The newcomer takes over position and name but starts enabled, with no path and with
            // default settings.
            agents[i] = Agent(position, a.name);
        }
    }

    [Fact]
    public void Knows_whether_it_stands_on_walkable_ground()
    {
        var on = Agent(At(3, 3));
        var off = Agent(At(15, 3));

        Assert.True(on.isOnNavMesh);
        Assert.False(off.isOnNavMesh);
    }

    [Fact]
    public void Moving_hundreds_of_agents_allocates_nothing()
    {
        var agents = Enumerable.Range(0, 300).Select(i => Agent(At(-9 + i % 18, -9 + i / 18 % 18))).ToList();
        foreach (var a in agents)
        {
            a.SetDestination(At(9 - a.transform.position.X, 9 - a.transform.position.Z));
        }

        // Two ordinary frames run first, so work done once at the start of the walks stays out of
        // the measurement.
        Host.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Called directly, so that allocations made elsewhere in a frame are not counted against
        // moving the agents.
        World.MoveAgents(Frame);
        World.MoveAgents(Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(agents, a => Assert.True(a.velocity != Vector3.Zero || a.remainingDistance < 1e-3f, $"{a.transform.position} stands short of its destination"));
    }

    /// <summary>
    /// The watcher rests itself after a call that finds nothing near, so further calls must come
    /// from the agent waking it. The clock never rests and supplies the list of steps in which the
    /// watcher should have run.
    /// </summary>
    [Fact]
    public void A_watching_behaviour_rests_while_the_walk_is_far_and_is_woken_for_every_step_near_the_end_and_every_change()
    {
        var agent = Agent(At(-5, 0));
        agent.speed = 2f;
        // Added before the watcher because the watcher notes Clock.Step: the two lists match only
        // if the clock has counted a step before the watcher reads it.
        var clock = new SceneObject("clock").AddComponent<StepClock>();
        clock.Agent = agent;
        var watcher = new SceneObject("watcher").AddComponent<Sleeper>();
        watcher.Agent = agent;
        watcher.Clock = clock;
        agent.WakeWhenWithin(watcher, 1f);
        // The first two frames use up the calls made on starting; the next two show that an agent
        // without a walk leaves the watcher resting.
        Host.Step(2);
        watcher.Seen.Clear();
        Host.Step(2);
        Assert.Empty(watcher.Seen);

        agent.SetDestination(At(5, 0));
        Assert.True(Host.RunUntil(() => !agent.isWalking, 10f));
        Host.Step();

        // Called once for the new path, then not again until near the end, then at every step within it.
        Assert.Single(watcher.Seen, s => s.Remaining > 1.3f);
        Assert.Equal(clock.NearSteps, watcher.Seen.Where(s => s.Within).Select(s => s.Step));
        Assert.NotEmpty(clock.NearSteps);

        // The rows run in order and build on each other: "the same speed" is a non-change only
        // because the row before has set 3, and the path is dropped before the agent is disabled.
        var changes = new (string What, Action Change, int Calls)[]
        {
            ("a new speed", () => agent.speed = 3f, 1),
            ("the same speed", () => agent.speed = 3f, 0),
            ("a dropped path", agent.ResetPath, 1),
            ("a disabled agent", () => agent.enabled = false, 1),
            ("an enabled agent", () => agent.enabled = true, 0),
        };
        foreach (var (what, change, calls) in changes)
        {
            watcher.Seen.Clear();
            change();
            Host.Step(2);
            Assert.True(watcher.Seen.Count == calls, $"{what}: called {watcher.Seen.Count} times");
        }
    }

    /// <summary>Asks for a walk in its first Update and writes what it sees in each Update and LateUpdate.</summary>
    private sealed class Asker : Behaviour
    {
        private bool asked;

        public NavAgent Agent { get; set; } = null!;

        public List<string> Seen { get; set; } = null!;

        public Vector3 Target { get; set; }

        public override void Update()
        {
            Seen.Add($"update pending={Agent.pathPending} x={X}");
            if (!asked)
            {
                asked = true;
                Agent.SetDestination(Target);
                Seen.Add($"ask pending={Agent.pathPending} remaining={Agent.remainingDistance}");
            }
        }

        public override void LateUpdate() => Seen.Add($"late pending={Agent.pathPending} x={X}");

        /// <summary>
        /// The invariant culture keeps the decimal point, so the expected text matches on machines
        /// that write a comma.
        /// </summary>
        private string X => Agent.transform.position.X.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Counts physics steps, and notes those in which its agent walks within a metre of its walk's end.</summary>
    private sealed class StepClock : Behaviour
    {
        public int Step { get; private set; }

        public List<int> NearSteps { get; } = new();

        public NavAgent Agent { get; set; } = null!;

        public override void FixedUpdate()
        {
            Step++;
            if (Agent.isWalking && Agent.IsWithin(1f))
            {
                NearSteps.Add(Step);
            }
        }
    }

    /// <summary>Writes down each physics step it is called in; rests, unless its agent walks within a metre of the end.</summary>
    private sealed class Sleeper : Behaviour
    {
        public NavAgent Agent { get; set; } = null!;

        public StepClock Clock { get; set; } = null!;

        public List<(int Step, float Remaining, bool Within)> Seen { get; } = new();

        public override void FixedUpdate()
        {
            bool within = Agent.isWalking && Agent.IsWithin(1f);
            // Recorded before resting, so a call that finds nothing near is counted too; the test
            // relies on that to notice needless wake-ups.
            Seen.Add((Clock.Step, Agent.remainingDistance, within));
            if (!within)
            {
                RestFixedUpdate();
            }
        }
    }
}
