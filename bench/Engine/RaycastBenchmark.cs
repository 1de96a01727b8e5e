/*
 * Times raycasts against a fixed spread of colliders. Setup starts a headless engine with a fixed
 * seed, aims an orthographic camera at the origin, has Build place the colliders, then turns
 * random screen points into rays. RunOnce casts one stored ray and moves on to the next, wrapping
 * at the end, so making the rays stays outside the timing. Setup must run first, since RunOnce
 * uses the host and the rays it leaves in fields.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Marvek.Bench.Engine;

/// <summary>A tap's ray from an angled orthographic camera against a school-sized spread of colliders.</summary>
internal sealed class RaycastBenchmark : Benchmark
{
    private const int Colliders = 600;
    private const int Taps = 256;

    private readonly Ray[] rays = new Ray[Taps];
    private HeadlessHost? host;
    private int next;

    public override string Name => "physics.raycast";

    public override string Operation => $"nearest hit of one camera ray among {Colliders} box, sphere and capsule colliders";

    public override TimeSpan MedianTarget => TimeSpan.FromMilliseconds(0.1);

    /// <summary>
    /// Ten casts share one pair of timestamps and the harness divides by ten, so timer overhead
    /// weighs less on each short cast.
    /// </summary>
    public override int OperationsPerSample => 10;

    public override void Setup()
    {
        Log.EchoLevel = LogKind.Warning;
        host = new HeadlessHost(new EngineOptions { RandomSeed = 7 });
        host.Engine.CollectsDrawing = false;
        var camera = new SceneObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 20f;
        camera.transform.position = new Vector3(40, 57, 40);
        camera.transform.LookAt(Vector3.Zero);
        // Build draws from the same seeded generator as the loop below, so swapping the two would
        // change both the layout and the rays.
        Build(host.Engine.Random);
        for (int i = 0; i < Taps; i++)
        {
            var screen = new Vector2(host.Engine.Random.Range(0, host.Engine.Screen.width), host.Engine.Random.Range(0, host.Engine.Screen.height));
            rays[i] = camera.ScreenPointToRay(screen);
        }

        if (host.Engine.Physics.ColliderCount != Colliders)
        {
            throw new InvalidOperationException($"Expected {Colliders} colliders, found {host.Engine.Physics.ColliderCount}.");
        }
    }

    public override void RunOnce()
    {
        host!.Engine.Physics.Raycast(rays[next], out _, float.PositiveInfinity, Physics.DefaultRaycastLayers);
        next = (next + 1) % Taps;
    }

    public override void Dispose() => host?.Dispose();

    // A 60 x 60 m campus: a ground, buildings, students and cars, on the layers the school uses.
    private static void Build(EngineRandom random)
    {
        var ground = new SceneObject("ground") { layer = 10 }.AddComponent<BoxCollider>();
        ground.size = new Vector3(60, 1, 60);
        // Half the thickness down, which puts the top face at y = 0.
        ground.center = new Vector3(0, -0.5f, 0);
        // Starts at 1 because the ground is the first collider: 1 ground + 199 boxes + 200
        // capsules + 200 spheres = 600, the count Setup checks.
        for (int i = 1; i < Colliders; i++)
        {
            var obj = new SceneObject($"thing {i}") { layer = (i % 3) switch { 0 => 9, 1 => 11, _ => 18 } };
            obj.transform.position = new Vector3(random.Range(-30f, 30f), 0.5f, random.Range(-30f, 30f));
            obj.transform.localEulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
            switch (i % 3)
            {
                case 0:
                    obj.transform.localScale = new Vector3(4, 3, 6);
                    obj.AddComponent<BoxCollider>();
                    break;
                case 1:
                    obj.AddComponent<CapsuleCollider>();
                    break;
                default:
                    obj.AddComponent<SphereCollider>().radius = 1f;
                    break;
            }
        }
    }
}
