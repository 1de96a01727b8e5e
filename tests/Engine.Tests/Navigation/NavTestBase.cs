/*
 * Gives navigation tests their shared ground: an engine host with a fixed frame length and random
 * seed, the navigation world that belongs to it, and helpers to lay ground, place agents and
 * sample paths. A derived test lays its areas before it asks for paths or walks.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Marvek.Engine.Tests.Navigation;

/// <summary>A headless engine on exact eighth-of-a-second frames, its navigation world, and the errors logged.</summary>
public abstract class NavTestBase : EngineTestBase
{
    /// <summary>
    /// An eighth is exact in binary, so steps such as 2 * 0.125 = 0.25 carry no rounding.
    /// </summary>
    public const float Frame = 0.125f;

    protected NavTestBase()
        : base(Frame, randomSeed: 3) => World = NavWorld.For(Host.Engine);

    protected NavWorld World { get; }

    protected static Vector3 At(float x, float z) => new(x, 0f, z);

    /// <summary>Open ground from -10 to 10 on both axes.</summary>
    protected void OpenGround() => World.AddArea(NavShape.Rectangle(Vector3.Zero, new Vector2(20f, 20f)), NavWorld.Ground);

    protected NavAgent Agent(Vector3 position, string name = "walker")
    {
        var obj = new SceneObject(name);
        // Set before the component is added, so the agent starts out at this position.
        obj.transform.position = position;
        return obj.AddComponent<NavAgent>();
    }

    /// <summary>Points every 5 cm along the path's legs.</summary>
    protected static IEnumerable<Vector3> Samples(NavPath path)
    {
        for (int i = 0; i + 1 < path.corners.Count; i++)
        {
            var a = path.corners[i];
            var b = path.corners[i + 1];
            // At least one step, or two equal corners would divide by zero. Rounding down makes
            // gaps slightly wider: 0.12 m gives 2 steps of 6 cm.
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.05f));
            for (int s = 0; s <= steps; s++)
            {
                yield return Vector3.Lerp(a, b, s / (float)steps);
            }
        }
    }

    protected static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
