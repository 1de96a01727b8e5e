/*
 * Gives physics tests a one-call way to put a collider into the engine's world, plus helpers for
 * turns in degrees and comparisons within a tolerance. Derived tests place their shapes, then
 * query World directly or step frames.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Marvek.Engine.Tests.Physics;

/// <summary>Builds collider objects in one line: a shape at a place, on a layer, optionally turned and scaled.</summary>
public abstract class PhysicsTestBase : EngineTestBase
{
    protected PhysicsTestBase()
        : base(frameSeconds: 0.02f) // one physics step per frame
    {
    }

    protected PhysicsWorld World => Engine.Physics;

    /// <summary>
    /// With a parent, position, rotation and scale count as local to it, since the object is
    /// attached before they are set. The collider is added last, onto a finished transform.
    /// </summary>
    protected static T Place<T>(string name, Vector3 position, int layer = 0, Quaternion? rotation = null, Vector3? scale = null, Transform? parent = null)
        where T : Collider, new()
    {
        var obj = new SceneObject(name) { layer = layer };
        if (parent is not null)
        {
            obj.transform.SetParent(parent, worldPositionStays: false);
        }

        obj.transform.localPosition = position;
        obj.transform.localRotation = rotation ?? Quaternion.Identity;
        obj.transform.localScale = scale ?? Vector3.One;
        return obj.AddComponent<T>();
    }

    protected static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
