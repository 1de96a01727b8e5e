/*
 * Tests path finding on the navigation world directly, without agents: which areas a walk may
 * cross, how it goes round obstacles, how destinations near the edge are moved onto the ground,
 * and when an earlier answer may be reused. Each test lays its own ground first, because no area
 * exists at the start, then asks CalculatePath or a lookup and checks the result. Paths are
 * sampled along their legs, not just at the corners, so that a leg cutting through a forbidden
 * place is noticed.
 */
using System.Numerics;
using Engine.Navigation;

namespace Marvek.Engine.Tests.Navigation;

public sealed class NavWorldTests : NavTestBase
{
    [Fact]
    public void Open_ground_gives_one_straight_leg()
    {
        OpenGround();

        var path = World.CalculatePath(At(-5, 1), At(6, -2), NavWorld.AllAreas);

        Assert.NotNull(path);
        Assert.Equal(2, path.corners.Count);
        Assert.Equal(Flat(At(-5, 1), At(6, -2)), path.length, 3);
        Assert.Equal(At(6, -2), path.end);
    }

    /// <summary>
    /// The length is held between two bounds: over the 14 m straight line, which would cut through
    /// the box, and under the shortest way over its corners plus four cells. At yaw 0 that shortest
    /// way is about 18.14 m, at yaw 90 about 15.66 m.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    public void A_walk_goes_around_an_obstacle_without_entering_it_and_nearly_as_short_as_can_be(float yaw)
    {
        OpenGround();
        var footprint = NavShape.Rectangle(Vector3.Zero, new Vector2(4f, 10f), yaw);
        World.AddObstacle(footprint);

        var path = World.CalculatePath(At(-7, 0), At(7, 0), NavWorld.AllAreas);

        Assert.NotNull(path);
        Assert.All(Samples(path), p => Assert.True(footprint.DistanceTo(new Vector2(p.X, p.Z)) > 0f, $"{p} is inside the footprint"));
        float straight = 14f;
        Assert.True(path.length > straight, $"length {path.length} ignores the obstacle");
        Assert.True(path.corners.Count <= 5, $"{path.corners.Count} corners: the walk was not pulled straight");
        // Corners sit on cell centres clear of the footprint, so a few cells of detour are expected.
        Assert.True(path.length < ShortestAround(yaw) + 4f * World.CellSize, $"length {path.length} wanders");
    }

    /// <summary>
    /// From z = -5 the walk has to climb to the bridge at z = 6 and return, at least 11 m each way,
    /// so over 20 m proves that it did. With all areas allowed the same ends are a straight 12 m.
    /// </summary>
    [Fact]
    public void A_building_only_mask_keeps_the_walk_on_building_cells_and_takes_the_bridge()
    {
        BuildingsWithGroundStrip(bridge: true);
        int building = 1 << World.GetAreaFromName(NavWorld.Building);

        var inside = World.CalculatePath(At(-6, -5), At(6, -5), building);
        var anywhere = World.CalculatePath(At(-6, -5), At(6, -5), NavWorld.AllAreas);

        Assert.NotNull(inside);
        Assert.NotNull(anywhere);
        Assert.All(Samples(inside), p => Assert.Equal(World.GetAreaFromName(NavWorld.Building), World.AreaAt(p)));
        Assert.True(inside.length > 20f, $"building-only walk of {inside.length} m cut across the ground strip");
        Assert.Equal(12f, anywhere.length, 3);
    }

    /// <summary>
    /// The same ends with two masks show that it is the mask that blocks the way: once ground is
    /// allowed too, a path exists.
    /// </summary>
    [Fact]
    public void A_building_only_mask_cannot_cross_a_ground_strip()
    {
        BuildingsWithGroundStrip(bridge: false);

        Assert.Null(World.CalculatePath(At(-6, -5), At(6, -5), World.GetAreaMask(NavWorld.Building)));
        Assert.NotNull(World.CalculatePath(At(-6, -5), At(6, -5), World.GetAreaMask(NavWorld.Building, NavWorld.Ground)));
    }

    [Fact]
    public void Separate_islands_have_no_route_between_them()
    {
        World.AddArea(NavShape.Rectangle(At(-5, 0), new Vector2(4, 4)), NavWorld.Ground);
        World.AddArea(NavShape.Rectangle(At(5, 0), new Vector2(4, 4)), NavWorld.Ground);

        Assert.Null(World.CalculatePath(At(-5, 0), At(5, 0), NavWorld.AllAreas));
    }

    /// <summary>
    /// The ground ends at x = 10. 10.9 is 0.9 m off and is moved inside the edge, while 11.5 lies
    /// beyond the reach of about a metre and gives no path.
    /// </summary>
    [Theory]
    [InlineData(10.4f, true)]
    [InlineData(10.9f, true)]
    [InlineData(11.5f, false)]
    [InlineData(40f, false)]
    public void A_destination_just_off_the_ground_is_moved_onto_it_and_a_far_one_refused(float x, bool found)
    {
        OpenGround();

        var path = World.CalculatePath(At(0, 0), At(x, 0), NavWorld.AllAreas);

        Assert.Equal(found, path is not null);
        if (path is not null)
        {
            Assert.InRange(path.end.X, 9.7f, 10f);
            Assert.True(World.AreaAt(path.end) >= 0);
        }
    }

    [Fact]
    public void A_later_area_paints_over_an_earlier_one()
    {
        OpenGround();
        // The point (3.5, 3.5) lies in the triangle's bounding square but beyond its slanted side,
        // where x + z = 4. It must stay ground, so the shape itself is painted and not its bounds.
        World.AddArea(NavShape.Polygon([At(0, 0), At(4, 0), At(0, 4)]), NavWorld.Building);

        Assert.Equal(World.GetAreaFromName(NavWorld.Building), World.AreaAt(At(1, 1)));
        Assert.Equal(World.GetAreaFromName(NavWorld.Ground), World.AreaAt(At(3.5f, 3.5f)));
        Assert.Equal(-1, World.AreaAt(At(15, 0)));
    }

    [Fact]
    public void An_obstacle_added_later_is_walked_around_even_after_the_same_walk_was_found()
    {
        OpenGround();
        World.AddObstacle(NavShape.Rectangle(At(0, 5), new Vector2(2, 2)));
        var before = World.CalculatePath(At(-7, 0), At(7, 0), NavWorld.AllAreas);
        // Covers z from -9 to 5 and so blocks the straight line that the first answer used.
        // Handing that answer out again would fail the samples below.
        var wall = NavShape.Rectangle(At(0, -2), new Vector2(2, 14));
        World.AddObstacle(wall);

        var after = World.CalculatePath(At(-7, 0), At(7, 0), NavWorld.AllAreas);

        Assert.Equal(14f, before!.length, 3);
        Assert.NotNull(after);
        Assert.All(Samples(after), p => Assert.True(wall.DistanceTo(new Vector2(p.X, p.Z)) > 0f));
    }

    /// <summary>
    /// Both settings decide whether a path is found, so a remembered answer must not outlive a
    /// change to either. The destination is 0.9 m off the ground: in reach at 1, out of reach at
    /// 0.5.
    /// </summary>
    [Fact]
    public void A_walk_asked_for_again_is_the_same_walk_until_the_snap_distance_or_the_search_limit_changes()
    {
        OpenGround();
        World.AddObstacle(NavShape.Rectangle(Vector3.Zero, new Vector2(2f, 8f)));
        var from = At(-5, 0);
        var to = At(10.9f, 0);

        var first = World.CalculatePath(from, to, NavWorld.AllAreas);
        var again = World.CalculatePath(from, to, NavWorld.AllAreas);
        World.SnapDistance = 0.5f;
        var tooFar = World.CalculatePath(from, to, NavWorld.AllAreas);
        // Restored first, so that the next null can come only from the search limit.
        World.SnapDistance = 1f;
        World.MaxSearchCells = 10;
        var searchCut = World.CalculatePath(from, to, NavWorld.AllAreas);

        Assert.True(first!.corners.Count > 2, "the walk should go around the obstacle");
        Assert.Equal(first.corners, again!.corners);
        Assert.Null(tooFar);
        Assert.Null(searchCut);
    }

    /// <summary>
    /// Assert.Same compares references, so the world must hand back the very same path object after
    /// each 3000 other searches. The starts differ by a millimetre and the rounds by a metre in z,
    /// which makes 9000 different requests.
    /// </summary>
    [Fact]
    public void A_walk_in_use_is_kept_while_thousands_of_others_are_found_and_forgotten_once_the_ground_changes()
    {
        OpenGround();
        var from = At(-7, 0);
        var to = At(7, 0);
        var first = World.CalculatePath(from, to, NavWorld.AllAreas);

        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 3000; i++)
            {
                World.CalculatePath(At(-5f + i * 1e-3f, round), At(5, 5), NavWorld.AllAreas);
            }

            Assert.Same(first, World.CalculatePath(from, to, NavWorld.AllAreas));
        }

        var wall = NavShape.Rectangle(Vector3.Zero, new Vector2(2, 14));
        World.AddObstacle(wall);
        var after = World.CalculatePath(from, to, NavWorld.AllAreas);

        Assert.NotNull(after);
        Assert.All(Samples(after), p => Assert.True(wall.DistanceTo(new Vector2(p.X, p.Z)) > 0f));
    }

    /// <summary>
    /// Zero and minus zero compare as equal, so a lookup by plain equality would return the first
    /// path for the second request. The sign bit of the first corner shows whose start was used.
    /// </summary>
    [Fact]
    public void A_walk_starts_at_the_very_point_asked_whatever_walks_from_an_equal_one_were_found_before()
    {
        OpenGround();
        var plusZero = World.CalculatePath(new Vector3(-5f, 0f, 0f), At(5, 5), NavWorld.AllAreas);
        var minusZero = World.CalculatePath(new Vector3(-5f, 0f, -0f), At(5, 5), NavWorld.AllAreas);

        Assert.False(float.IsNegative(plusZero!.corners[0].Z));
        Assert.True(float.IsNegative(minusZero!.corners[0].Z));
    }

    /// <summary>
    /// Ground is bit 0 and Building bit 1, so both together give 3. Looking up an unknown name just
    /// returns -1, while using one in a mask or an area logs an error and is skipped: Building with
    /// Lake gives 2.
    /// </summary>
    [Fact]
    public void Area_names_map_to_indices_and_masks_and_unknown_names_are_reported()
    {
        Assert.Equal(0, World.GetAreaFromName("Ground"));
        Assert.Equal(1, World.GetAreaFromName("Building"));
        Assert.Equal(-1, World.GetAreaFromName("Lake"));
        Assert.Equal(3, World.GetAreaMask("Ground", "Building"));
        Assert.Empty(Errors);

        Assert.Equal(2, World.GetAreaMask("Building", "Lake"));
        World.AddArea(NavShape.Rectangle(Vector3.Zero, Vector2.One), "Lake");

        Assert.Equal(2, Errors.Count);
        Assert.All(Errors, e => Assert.Contains("\"Lake\"", e));
        // Index 2 is the next free one, so the refused AddArea above did not define the name by
        // itself.
        Assert.Equal(2, World.DefineArea("Lake"));
    }

    /// <summary>
    /// 10.5 is half a metre from the edge and is found; 12 is two metres away and is not. On
    /// failure the out value is the point that was asked for.
    /// </summary>
    [Fact]
    public void Nearest_point_stays_within_the_distance_asked()
    {
        OpenGround();

        Assert.True(World.FindNearestPoint(At(10.5f, 3), NavWorld.AllAreas, 1f, out var near));
        Assert.False(World.FindNearestPoint(At(12f, 3), NavWorld.AllAreas, 1f, out var far));

        Assert.InRange(near.X, 9.7f, 10f);
        Assert.Equal(3f, near.Z, 3);
        Assert.Equal(At(12f, 3), far);
    }

    /// <summary>Ground everywhere; building halves left (x &lt; -2) and right (x &gt; 2); optionally a building bridge along the top.</summary>
    private void BuildingsWithGroundStrip(bool bridge)
    {
        // Must come first, since later areas paint over earlier ones. The bridge spans x from -3
        // to 3 and overlaps each half by a metre, so no gap is left at the joins.
        OpenGround();
        World.AddArea(NavShape.Rectangle(At(-6, 0), new Vector2(8, 20)), NavWorld.Building);
        World.AddArea(NavShape.Rectangle(At(6, 0), new Vector2(8, 20)), NavWorld.Building);
        if (bridge)
        {
            World.AddArea(NavShape.Rectangle(At(0, 8), new Vector2(6, 4)), NavWorld.Building);
        }
    }

    /// <summary>Shortest way from (-7, 0) to (7, 0) around a 4 x 10 box at the origin turned by <paramref name="yaw"/>: over its corners on one side.</summary>
    private static float ShortestAround(float yaw)
    {
        var shape = NavShape.Rectangle(Vector3.Zero, new Vector2(4f, 10f), yaw);
        var a = new Vector2(-7, 0);
        var b = new Vector2(7, 0);
        // Joins start, the box corners on one side of the line between start and end, and the end,
        // in order of x, and adds up the legs. Y holds the world's z here.
        float Side(Func<Vector2, bool> onSide)
        {
            var hull = shape.Points.Where(onSide).OrderBy(p => p.X).ToList();
            var route = new List<Vector2> { a };
            route.AddRange(hull);
            route.Add(b);
            return route.Zip(route.Skip(1), Vector2.Distance).Sum();
        }

        return Math.Min(Side(p => p.Y > 0), Side(p => p.Y < 0));
    }
}
