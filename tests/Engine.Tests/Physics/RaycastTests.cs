/*
 * Checks ray queries against boxes, spheres and capsules: where a ray meets the surface, which hit
 * comes first, and what layers, distance limits, triggers and inactive objects leave out. The
 * shape cases go through Build, which turns a case name into one collider, so hit and miss rows
 * share the same geometry. The other tests place their own colliders along the z axis and cast
 * from the origin. Queries run straight after placing or changing a collider, with no frame
 * stepped; only the screen tap test needs a step, to fill the draw list.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Queries = Engine.Physics.Physics;

namespace Marvek.Engine.Tests.Physics;

public sealed class RaycastTests : PhysicsTestBase
{
    /// <summary>
    /// Expected values follow from a unit box, a sphere of radius 0.5 and a capsule of radius 0.5
    /// and height 2. The stretched sphere stays round and takes its largest scale: 0.5 * 3 = 1.5,
    /// so from centre z = 5 it is met at 3.5. The capsule cap is centred at y = 0.5, so at x = 0.3
    /// the surface lies 0.4 higher, at 0.9. For the sheared box the face obeys x / 2 + z = 0.7071,
    /// which at z = 0.1 gives x = 1.2142.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float> ShapeHits => new()
    {
        // case, ray origin, ray direction, expected point, expected normal, expected distance
        { "box", new(0, 0, 0), Vector3.UnitZ, new(0, 0, 4.5f), -Vector3.UnitZ, 4.5f },
        { "box turned a quarter and stretched", new(0, 0, -10), Vector3.UnitZ, new(0, 0, -1.5f), -Vector3.UnitZ, 8.5f },
        { "box turned 45 degrees and stretched", new(7.0711f, 0, -7.0711f), new(-1, 0, 1), new(0.7071f, 0, -0.7071f), new(0.7071f, 0, -0.7071f), 9f },
        { "box sheared by its parent", new(10, 0, 0.1f), -Vector3.UnitX, new(1.2142f, 0, 0.1f), new(0.4472f, 0, 0.8944f), 8.7858f },
        { "box with an offset centre", new(0, 10, 0), -Vector3.UnitY, new(0, 2.5f, 0), Vector3.UnitY, 7.5f },
        { "sphere stretched", new(0, 0, 0), Vector3.UnitZ, new(0, 0, 3.5f), -Vector3.UnitZ, 3.5f },
        { "capsule side", new(0, 0.3f, -5), Vector3.UnitZ, new(0, 0.3f, -0.5f), -Vector3.UnitZ, 4.5f },
        { "capsule cap", new(0.3f, 10, 0), -Vector3.UnitY, new(0.3f, 0.9f, 0), new(0.6f, 0.8f, 0), 9.1f },
        { "capsule along x stretched", new(-10, 0, 0), Vector3.UnitX, new(-2, 0, 0), -Vector3.UnitX, 8f },
    };

    /// <summary>
    /// Distances are in world units even when the direction is not of unit length: the 45 degree
    /// case starts 10 from the centre along (-1, 0, 1) and meets the face 1 from the centre, so it
    /// expects 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeHits))]
    public void ARayMeetsEachShapeAtItsSurface(string shape, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal, float distance)
    {
        Build(shape);

        Assert.True(World.Raycast(new Ray(origin, direction), out var hit), $"{shape}: no hit");

        AssertNear(point, hit.point);
        AssertNear(normal, hit.normal);
        Assert.Equal(distance, hit.distance, 3);
        Assert.Equal(shape, hit.collider!.name);
    }

    /// <summary>
    /// A ray that starts inside a shape counts as a miss. Two rows pass through the world bounds
    /// yet miss the shape: the turned box reaches 0.5 along the diagonal while the ray runs about
    /// 1.27 out, and the point (0.45, 0.95) lies about 0.64 from the cap's centre, beyond its
    /// radius of 0.5.
    /// </summary>
    [Theory]
    [InlineData("box", 0.6f, 0, -5, 0, 0, 1)] // passes beside it
    [InlineData("box", 0, 0, 0, 0, 0, -1)] // points away
    [InlineData("box", 0, 0, 5, 0, 0, 1)] // starts inside
    [InlineData("box turned 45 degrees and stretched", -4.1f, 0, 5.9f, 1, 0, -1)] // inside the world bounds, outside the turned box
    [InlineData("sphere stretched", 1.6f, 0, 0, 0, 0, 1)]
    [InlineData("capsule cap", 0.45f, 0.95f, -5, 0, 0, 1)] // beside the rounded end, inside its bounds
    [InlineData("capsule cap", 0, 0, 0, 1, 0, 0)] // starts inside
    public void ARayThatDoesNotReachTheSurfaceFromOutsideMisses(string shape, float ox, float oy, float oz, float dx, float dy, float dz)
    {
        Build(shape);

        Assert.False(World.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var hit));
        Assert.Null(hit.collider);
    }

    /// <summary>
    /// The colliders are created in the order far, near, middle, so the sorted result can only come
    /// from distance. Each front surface lies 0.5 before its centre, which gives 2.5, 5.5 and 8.5.
    /// </summary>
    [Fact]
    public void TheNearestHitWinsAndAllHitsComeNearestFirst()
    {
        var body = new SceneObject("car").AddComponent<Rigidbody>();
        var far = Place<SphereCollider>("far", new Vector3(0, 0, 9));
        var near = Place<BoxCollider>("near", new Vector3(0, 0, 3), parent: body.transform);
        var middle = Place<CapsuleCollider>("middle", new Vector3(0, 0, 6));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(World.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider);
        // The body sits on the parent, so the hit reports the parent's rigidbody but the
        // collider's own transform.
        Assert.Same(body, hit.rigidbody);
        Assert.Same(near.transform, hit.transform);
        Assert.Equal([near, middle, far], World.RaycastAll(ray).Select(static h => h.collider));
        Assert.Equal([2.5f, 5.5f, 8.5f], World.RaycastAll(ray).Select(static h => MathF.Round(h.distance, 3)));
        Assert.Null(World.RaycastAll(ray)[1].rigidbody);
    }

    /// <summary>
    /// The nearest collider is on the layer that the default mask leaves out, so the default query
    /// passes through it to z = 4, while the mask of all layers stops at z = 2. A mask with no
    /// matching layer, or with no bits at all, finds nothing.
    /// </summary>
    [Theory]
    [InlineData(Queries.DefaultRaycastLayers, "default")]
    [InlineData(Queries.AllLayers, "ignore raycast")]
    [InlineData(1 << 9, "building")]
    [InlineData(1 << 2, "ignore raycast")]
    [InlineData(1 << 5, null)]
    [InlineData(0, null)]
    public void OnlyCollidersOnLayersOfTheMaskAreHit(int mask, string? expected)
    {
        Place<BoxCollider>("ignore raycast", new Vector3(0, 0, 2), layer: Queries.IgnoreRaycastLayer);
        Place<BoxCollider>("default", new Vector3(0, 0, 4), layer: 0);
        Place<BoxCollider>("building", new Vector3(0, 0, 6), layer: 9);

        // This static query names no world, yet must find the colliders placed in this test's
        // engine.
        bool found = Queries.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, float.PositiveInfinity, mask);

        Assert.Equal(expected is not null, found);
        Assert.Equal(expected, hit.collider?.name);
    }

    /// <summary>
    /// The box's front face is at 4 - 0.5 = 3.5 and the limit is inclusive, so 3.5 still hits and
    /// 3.49 does not. Zero, negative and NaN limits give no hit rather than an exception, and
    /// RaycastAll must agree with Raycast.
    /// </summary>
    [Theory]
    [InlineData(3.5f, true)]
    [InlineData(3.49f, false)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void AHitBeyondTheMaximumDistanceIsNoHit(float maxDistance, bool expected)
    {
        Place<BoxCollider>("box", new Vector3(0, 0, 4));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.Equal(expected, World.Raycast(ray, out _, maxDistance));
        Assert.Equal(expected ? 1 : 0, World.RaycastAll(ray, maxDistance).Length);
    }

    /// <summary>
    /// UseGlobal follows the world's setting. In the last two rows the world says the opposite of
    /// the query, which shows that Collide and Ignore override it. When the trigger is skipped, the
    /// ray goes on to the solid box behind it.
    /// </summary>
    [Theory]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, "trigger")]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, "solid")]
    [InlineData(false, QueryTriggerInteraction.Collide, "trigger")]
    [InlineData(true, QueryTriggerInteraction.Ignore, "solid")]
    public void TriggersAreHitAsTheQueryOrTheWorldSays(bool queriesHitTriggers, QueryTriggerInteraction query, string expected)
    {
        Place<BoxCollider>("trigger", new Vector3(0, 0, 2)).isTrigger = true;
        Place<BoxCollider>("solid", new Vector3(0, 0, 4));
        World.queriesHitTriggers = queriesHitTriggers;

        Assert.True(World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, queryTriggerInteraction: query));
        Assert.Equal(expected, hit.collider!.name);
    }

    [Fact]
    public void DisabledInactiveAndDestroyedCollidersAreNeverHit()
    {
        var disabled = Place<BoxCollider>("disabled", new Vector3(0, 0, 2));
        // This collider stays enabled itself; only its parent is switched off, so the state must
        // be taken from the whole hierarchy.
        var inactiveParent = new SceneObject("parent");
        Place<SphereCollider>("inactive", new Vector3(0, 0, 4), parent: inactiveParent.transform);
        var destroyed = Place<BoxCollider>("destroyed", new Vector3(0, 0, 6));
        Place<BoxCollider>("live", new Vector3(0, 0, 8));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        disabled.enabled = false;
        inactiveParent.SetActive(false);
        // DestroyImmediate is used because no frame is stepped before the query, and a plain
        // Destroy takes effect only at the end of a frame.
        EngineObject.DestroyImmediate(destroyed.sceneObject);

        Assert.Equal(["live"], World.RaycastAll(ray).Select(static h => h.collider!.name));
        // Casting against one collider directly obeys the enabled flag too, not only the search
        // through the world.
        Assert.False(disabled.Raycast(ray, out _, 100f));
        Assert.Equal(1, World.ColliderCount);

        // Switching the colliders back on returns them to the world with no further call, while
        // the destroyed one stays gone.
        disabled.enabled = true;
        inactiveParent.SetActive(true);
        Assert.Equal(["disabled", "inactive", "live"], World.RaycastAll(ray).Select(static h => h.collider!.name));
    }

    /// <summary>
    /// Collider.Raycast tests that collider alone: neither the box standing in front nor the
    /// ignored layer matters. The distance limit still does, so 3 falls short of the face at 3.5.
    /// </summary>
    [Fact]
    public void AColliderCastsAloneWhateverItsLayer()
    {
        var box = Place<BoxCollider>("box", new Vector3(0, 0, 4), layer: Queries.IgnoreRaycastLayer);
        Place<BoxCollider>("in front", new Vector3(0, 0, 2));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(box.Raycast(ray, out var hit, 10f));
        Assert.Same(box, hit.collider);
        Assert.Equal(3.5f, hit.distance, 4);
        Assert.False(box.Raycast(ray, out _, 3f));
    }

    /// <summary>
    /// Turned a quarter about y, the box's long x side of 3 lies along z, giving half sizes 0.5,
    /// 0.5 and 1.5. The capsule's height of 2 moves from y to x in the same way.
    /// </summary>
    [Fact]
    public void BoundsHoldTheTurnedAndScaledShape()
    {
        var box = Place<BoxCollider>("box", new Vector3(1, 2, 3), rotation: Turn(Vector3.UnitY, 90), scale: new Vector3(3, 1, 1));
        var capsule = Place<CapsuleCollider>("capsule", Vector3.Zero, rotation: Turn(Vector3.UnitZ, 90));

        AssertNear(new Vector3(1, 2, 3), box.bounds.center);
        AssertNear(new Vector3(0.5f, 0.5f, 1.5f), box.bounds.extents);
        AssertNear(new Vector3(1f, 0.5f, 0.5f), capsule.bounds.extents);
    }

    /// <summary>
    /// Follows a point from the drawn mesh to the screen and back through a ray, so rendering,
    /// camera and physics must agree on the transform. Both projections are covered.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapOnTheScreenHitsTheBoxDrawnThere(bool orthographic)
    {
        var camera = new SceneObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 8f;
        camera.transform.position = new Vector3(20, 28, 20);
        // LookAt works from the current position, so the position has to be set first.
        camera.transform.LookAt(Vector3.Zero);
        var box = Place<BoxCollider>("stall", new Vector3(3, 0.5f, -2), layer: 13, rotation: Turn(Vector3.UnitY, 30), scale: new Vector3(2, 1, 1));
        box.sceneObject.AddComponent<MeshRenderer>();
        Place<BoxCollider>("ground", new Vector3(0, -0.5f, 0), layer: 10, scale: new Vector3(40, 1, 40));
        // The draw list is filled by a frame. The stall alone has a renderer, so Single finds its
        // mesh and the ground stays invisible but solid.
        Step();

        var drawn = Engine.DrawList.Meshes.Single();
        // In the box's own space y = 0.5 is its top face and 0.4 and 0.3 lie within the half size
        // of 0.5. The second point, at x = -0.7, is 0.2 past the edge, or 0.4 in the world after
        // the scale of 2, so its ray carries on down to the ground.
        var onBox = Camera.main!.WorldToScreenPoint(Vector3.Transform(new Vector3(0.4f, 0.5f, 0.3f), drawn.World));
        var beside = Camera.main.WorldToScreenPoint(Vector3.Transform(new Vector3(-0.7f, 0.5f, 0f), drawn.World));

        // As a mask, -5 has every bit set but bit 2, so layers 13 and 10 are both included.
        Assert.True(Queries.Raycast(Camera.main.ScreenPointToRay(new Vector2(onBox.X, onBox.Y)), out var hit, float.PositiveInfinity, -5));
        Assert.Same(box, hit.collider);
        AssertNear(Vector3.Transform(new Vector3(0.4f, 0.5f, 0.3f), drawn.World), hit.point);
        AssertNear(Vector3.UnitY, hit.normal);
        Assert.True(Queries.Raycast(Camera.main.ScreenPointToRay(new Vector2(beside.X, beside.Y)), out hit, float.PositiveInfinity, -5));
        Assert.Equal("ground", hit.collider!.name);
    }

    /// <summary>
    /// The object is named after its case, which lets the hit test check that it struck the right
    /// collider.
    /// </summary>
    private static void Build(string shape)
    {
        switch (shape)
        {
            case "box":
                Place<BoxCollider>(shape, new Vector3(0, 0, 5));
                break;
            case "box turned a quarter and stretched":
                Place<BoxCollider>(shape, Vector3.Zero, rotation: Turn(Vector3.UnitY, 90), scale: new Vector3(3, 1, 1));
                break;
            case "box turned 45 degrees and stretched":
                Place<BoxCollider>(shape, Vector3.Zero, rotation: Turn(Vector3.UnitY, 45), scale: new Vector3(2, 1, 1));
                break;
            case "box sheared by its parent":
                // The parent's uneven scale is applied after the child's turn, so the box becomes
                // slanted in the world. Its normals then cannot be found by rotation alone.
                var parent = new SceneObject("parent");
                parent.transform.localScale = new Vector3(2, 1, 1);
                Place<BoxCollider>(shape, Vector3.Zero, rotation: Turn(Vector3.UnitY, 45), parent: parent.transform);
                break;
            case "box with an offset centre":
                var offset = Place<BoxCollider>(shape, Vector3.Zero, scale: new Vector3(1, 2, 1));
                // The top is at 1 + 0.25 = 1.25 locally, and the y scale of 2 puts it at 2.5 in
                // the world. Both fields are set after the collider has been added and must still
                // count.
                offset.center = new Vector3(0, 1, 0);
                offset.size = new Vector3(1, 0.5f, 1);
                break;
            case "sphere stretched":
                Place<SphereCollider>(shape, new Vector3(0, 0, 5), scale: new Vector3(1, 3, 1));
                break;
            case "capsule side":
            case "capsule cap":
                Place<CapsuleCollider>(shape, Vector3.Zero);
                break;
            case "capsule along x stretched":
                Place<CapsuleCollider>(shape, Vector3.Zero, scale: new Vector3(2, 1, 1)).direction = 0;
                break;
            // Without this, a mistyped name would leave the world empty and the miss test would
            // pass for the wrong reason.
            default:
                throw new ArgumentException($"No shape case \"{shape}\".", nameof(shape));
        }
    }
}
