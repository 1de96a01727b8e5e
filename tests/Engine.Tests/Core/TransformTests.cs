/*
 * Checks that Transform keeps local and world poses consistent through moves, turns and
 * reparenting, and that EulerMath turns angles into rotations and back by the left-handed
 * convention. Most hierarchy tests build a small tree with Child, change something above a node
 * and compare the node's world pose with values worked out by hand. Two standards of equality are
 * used: AssertClose allows for float rounding, while AssertSameBits demands identical bits where a
 * child's placement must match its parent's matrices. No test steps a frame, so a change has to
 * show at the next read.
 */
using System.Numerics;
using Engine;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Compared with the straight-line distance between two points, not with each component. It
    /// absorbs the tiny residues that a 90 degree turn leaves where an exact zero is expected.
    /// </summary>
    private const float Near = 1e-4f;

    [Fact]
    public void WorldPoseComposesThroughTheParents()
    {
        var parent = new SceneObject("parent").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = Child(parent.sceneObject, "child").transform;
        child.localPosition = new Vector3(1, 0, 0);
        child.localScale = new Vector3(3, 1, 1);

        AssertClose(new Vector3(10, 0, -2), child.position); // scaled by 2, then +x turned by the yaw to -z
        AssertClose(new Vector3(6, 2, 2), child.lossyScale);
        AssertClose(new Vector3(1, 0, 0), child.forward);

        // The way back through the parent: taking off its position leaves (0, 4, 0), undoing the
        // yaw leaves y alone, and dividing by the scale of 2 gives (0, 2, 0).
        child.position = new Vector3(10, 4, 0);
        AssertClose(new Vector3(0, 2, 0), child.localPosition);
    }

    [Fact]
    public void MovingAParentMovesItsDescendants()
    {
        var root = new SceneObject("root").transform;
        var leaf = Child(Child(root.sceneObject, "middle"), "leaf").transform;
        leaf.localPosition = new Vector3(0, 0, 1);
        _ = leaf.position; // the world pose is cached after a read

        root.position = new Vector3(5, 0, 0);
        root.localEulerAngles = new Vector3(0, 90, 0);

        // The yaw takes the leaf's +z offset to +x, and the root's 5 is added, giving 6. A cached
        // pose cleared only on direct children would still give (0, 0, 1), as the leaf is two
        // levels down.
        AssertClose(new Vector3(6, 0, 0), leaf.position);
    }

    [Fact]
    public void AWorldRotationOnceReadFollowsEveryTurnAbove()
    {
        var root = new SceneObject("root").transform;
        var middle = Child(root.sceneObject, "middle").transform;
        var leaf = Child(middle.sceneObject, "leaf").transform;
        AssertClose(Vector3.UnitZ, leaf.forward);

        // A move leaves the world rotations as they were; a turn of the root above it must still reach the leaf.
        middle.localPosition = new Vector3(1, 0, 0);
        root.localEulerAngles = new Vector3(0, 90, 0);
        AssertClose(Vector3.UnitX, leaf.forward);

        var turned = new SceneObject("turned").transform;
        turned.localEulerAngles = new Vector3(0, 180, 0);
        leaf.SetParent(turned, worldPositionStays: false);
        AssertClose(-Vector3.UnitZ, leaf.forward);

        // Keeping the world pose means a new local turn: the leaf faces 180 degrees and middle
        // stands at 90 through the root, so the leaf's local yaw becomes 90. Once the root goes
        // back to 0, that 90 is all that remains, and forward is +x.
        leaf.SetParent(middle, worldPositionStays: true);
        AssertClose(-Vector3.UnitZ, leaf.forward);
        root.localEulerAngles = Vector3.Zero;
        AssertClose(Vector3.UnitX, leaf.forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsEitherTheWorldPoseOrTheLocalPose(bool worldPositionStays)
    {
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(0, 5, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var item = new SceneObject("item").transform;
        item.position = new Vector3(1, 2, 3);

        item.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            AssertClose(new Vector3(1, 2, 3), item.position);
            AssertClose(Vector3.UnitZ, item.forward);
            AssertClose(Vector3.One, item.lossyScale);
        }
        else
        {
            AssertClose(new Vector3(1, 2, 3), item.localPosition);
            // The kept local (1, 2, 3) is doubled to (2, 4, 6), turned by the yaw to (6, 4, -2)
            // and raised by the parent's 5.
            AssertClose(new Vector3(6, 9, -2), item.position);
        }
    }

    [Theory]
    [InlineData(1.5f, -2f, 3.25f)]
    [InlineData(-0f, 0f, -0f)]
    [InlineData(1e-30f, -7e5f, -0f)]
    public void AChildIsPlacedExactlyAsItsParentsMatricesPlaceIt(float x, float y, float z)
    {
        var parent = new SceneObject("parent").transform;
        var child = Child(parent.sceneObject, "child").transform;
        var point = new Vector3(x, y, z);
        child.position = Vector3.One; // the parent's matrices are known from here on
        AssertPlacedByMatrices(parent, child, point);

        // Moved, and its matrix read again before the child is placed: what the child knew of it is stale.
        parent.position = new Vector3(2, 0, 0);
        _ = child.position;
        // The same point now has to land elsewhere: for x = 1.5, a local 1.5 lies at world 3.5,
        // and a world 1.5 lies at local -0.5.
        AssertPlacedByMatrices(parent, child, point);
    }

    [Fact]
    public void ATransformCannotBecomeAChildOfItsOwnDescendant()
    {
        var root = new SceneObject("root");
        var leaf = Child(Child(root, "middle"), "leaf");

        // The leaf is a grandchild, so a check of direct children alone would miss the loop.
        var error = Assert.Throws<InvalidOperationException>(() => root.transform.SetParent(leaf.transform));
        Assert.Contains("own descendant", error.Message);
    }

    [Fact]
    public void FindFollowsAPathOfNamesAndSiblingIndicesCanBeRearranged()
    {
        var car = new SceneObject("car");
        var body = Child(car, "body");
        var wheel = Child(body, "wheel");
        var seat = Child(car, "seat");

        Assert.Same(wheel.transform, car.transform.Find("body/wheel"));
        Assert.Same(seat.transform, car.transform.Find("seat"));
        Assert.Null(car.transform.Find("body/door"));
        Assert.Null(car.transform.Find("wheel")); // only a path from here, never a deep search

        seat.transform.SetAsFirstSibling();
        Assert.Equal([seat.transform, body.transform], car.transform.Children());
        Assert.Equal(1, body.transform.GetSiblingIndex());
    }

    [Fact]
    public void RootObjectsKeepTheirOrderInTheScene()
    {
        var first = new SceneObject("first");
        var second = new SceneObject("second");

        second.transform.SetSiblingIndex(0);

        Assert.Equal(0, second.transform.GetSiblingIndex());
        Assert.Equal(1, first.transform.GetSiblingIndex());
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var camera = new SceneObject("camera").transform;
        camera.position = new Vector3(0, 10, -10);

        camera.LookAt(Vector3.Zero);

        AssertClose(Vector3.Normalize(new Vector3(0, -1, 1)), camera.forward);
        // Forward alone leaves the roll open: a camera hanging upside down could look at the same
        // target.
        Assert.True(camera.up.Y > 0f, "the camera should stay upright");
        Assert.Equal(45f, camera.eulerAngles.X, 3);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)] // left-handed: a quarter turn of yaw faces +x
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)] // positive pitch looks down
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)] // roll leaves forward alone
    public void EulerAnglesTurnForwardTheLeftHandedWay(float x, float y, float z, float fx, float fy, float fz)
    {
        AssertClose(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(x, y, z)));
    }

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        var point = new Vector3(0.3f, 0.5f, 0.7f);
        // The innermost call runs first: roll by 50, then pitch by 30, then yaw by 40. Turns about
        // different axes do not commute, so another order would move the point elsewhere.
        var stepByStep = Vector3.Transform(
            Vector3.Transform(Vector3.Transform(point, EulerMath.FromEuler(0, 0, 50)), EulerMath.FromEuler(30, 0, 0)),
            EulerMath.FromEuler(0, 40, 0));

        AssertClose(stepByStep, Vector3.Transform(point, EulerMath.FromEuler(30, 40, 50)));
    }

    /// <summary>
    /// Rotations are compared, not angles, because different angles can name the same turn: (90.2,
    /// 300, 70) equals (89.8, 120, 250). At a pitch of exactly 90 or -90, yaw and roll turn about
    /// the same axis, so only their combination can be recovered. The rows just short of and just
    /// past the poles test the passage into that case.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(-45f, -30f, -10f)]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(89.9f, 10f, 20f)]
    [InlineData(-89.8f, 250f, 5f)]
    [InlineData(90.2f, 300f, 70f)]
    public void EulerAnglesRoundTripToTheSameRotation(float x, float y, float z)
    {
        var rotation = EulerMath.FromEuler(x, y, z);
        var angles = EulerMath.ToEuler(rotation);

        Assert.All([angles.X, angles.Y, angles.Z], a => Assert.InRange(a, 0f, 360f));
        Assert.InRange(DegreesBetween(rotation, EulerMath.FromEuler(angles)), 0.0, 0.01);
    }

    [Fact]
    public void DeactivatingAParentMakesItsDescendantsInactiveInTheHierarchyOnly()
    {
        var root = new SceneObject("root");
        var leaf = Child(Child(root, "middle"), "leaf");

        root.SetActive(false);

        Assert.True(leaf.activeSelf);
        Assert.False(leaf.activeInHierarchy);
        // The descendants' own flags were never cleared, so switching the root back on is enough
        // to revive them.
        root.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
    }

    /// <summary>The angle of the turn from one rotation to the other, worked out in double precision.</summary>
    private static double DegreesBetween(Quaternion a, Quaternion b)
    {
        var (aw, ax, ay, az) = Normalized(a);
        var (bw, bx, by, bz) = Normalized(b);
        // For unit quaternions, w is the cosine of half the angle between the rotations, and the
        // length of (x, y, z) is its sine.
        double w = (aw * bw) + (ax * bx) + (ay * by) + (az * bz); // the inverse of a, then b
        double x = (aw * bx) - (ax * bw) - ((ay * bz) - (az * by));
        double y = (aw * by) - (ay * bw) - ((az * bx) - (ax * bz));
        double z = (aw * bz) - (az * bw) - ((ax * by) - (ay * bx));
        // Abs is needed because q and -q are the same rotation; without it such a pair would read
        // as 360 degrees apart instead of 0. Atan2 stays precise for tiny angles, where an arc
        // cosine near 1 loses digits. For a quarter turn both arguments are about 0.707, giving 45
        // degrees, doubled to 90.
        return 2.0 * Math.Atan2(Math.Sqrt((x * x) + (y * y) + (z * z)), Math.Abs(w)) * 180.0 / Math.PI;
    }

    /// <summary>
    /// Each component is widened before it is squared, so that float rounding in the length does
    /// not show up as an angle. The quaternion must not be zero, or the division gives NaN.
    /// </summary>
    private static (double W, double X, double Y, double Z) Normalized(Quaternion q)
    {
        double length = Math.Sqrt(((double)q.W * q.W) + ((double)q.X * q.X) + ((double)q.Y * q.Y) + ((double)q.Z * q.Z));
        return (q.W / length, q.X / length, q.Y / length, q.Z / length);
    }

    // Each time from elsewhere: a value equal to the one held (0 to -0 too) is not stored again.
    private static void AssertPlacedByMatrices(Transform parent, Transform child, Vector3 point)
    {
        child.localPosition = Vector3.One;
        child.localPosition = point;
        AssertSameBits(Vector3.Transform(point, parent.localToWorldMatrix), child.position);
        child.localPosition = Vector3.One;
        // The opposite direction: the world position is set, and the local one it leads to must
        // match the parent's inverse matrix.
        child.position = point;
        AssertSameBits(Vector3.Transform(point, parent.worldToLocalMatrix), child.localPosition);
    }

    // Bit for bit, so that a zero's sign counts.
    private static void AssertSameBits(Vector3 expected, Vector3 actual) =>
        Assert.Equal(
            (BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(expected.Z)),
            (BitConverter.SingleToInt32Bits(actual.X), BitConverter.SingleToInt32Bits(actual.Y), BitConverter.SingleToInt32Bits(actual.Z)));

    /// <summary>
    /// A NaN in either vector fails too, since its distance is not less than anything.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Near, $"expected {expected}, got {actual}");
}
