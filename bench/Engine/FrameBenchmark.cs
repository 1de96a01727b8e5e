/*
 * Times one headless engine step over a scene with a known load. Setup must come first: it creates
 * the host that RunOnce steps and Dispose releases, and registers Build as the scene's builder. It
 * then checks the engine's count of updating behaviours, so a wrong load throws before timing.
 */
using Engine;
using Engine.Hosting;

namespace Marvek.Bench.Engine;

/// <summary>One whole engine frame over a scene of 10,000 idle objects and 1,000 updating behaviours.</summary>
internal sealed class FrameBenchmark : Benchmark
{
    private const int IdleObjects = 10_000;
    private const int Updating = 1_000;

    private HeadlessHost? host;

    public override string Name => "engine.frame";

    public override string Operation => $"one frame with {IdleObjects:N0} idle objects and {Updating:N0} updating behaviours";

    public override TimeSpan MedianTarget => TimeSpan.FromMilliseconds(0.5);

    // Long enough for the JIT to finish optimising the frame loop before timing starts.
    public override int WarmupOperations => 5_000;

    /// <summary>
    /// With OperationsPerSample left at 1, each sample is a single frame.
    /// </summary>
    public override int Samples => 3_000;

    public override void Setup()
    {
        Log.EchoLevel = LogKind.Warning;
        host = new HeadlessHost(new EngineOptions { RandomSeed = 7 });
        host.Engine.CollectsDrawing = false;
        host.Engine.Scenes.Register("bench", 0, _ => Build());
        host.Engine.Scenes.LoadScene("bench");
        host.Step();
        // Idle behaviours override only Awake and must stay out of this count; if they were
        // included it would be 11,000 and Setup would throw.
        if (host.Engine.UpdatingBehaviourCount != Updating)
        {
            throw new InvalidOperationException($"Expected {Updating} updating behaviours, found {host.Engine.UpdatingBehaviourCount}.");
        }
    }

    public override void RunOnce() => host!.Step();

    /// <summary>
    /// The host is still null when Setup never ran, as for a benchmark that was not selected.
    /// </summary>
    public override void Dispose() => host?.Dispose();

    private static void Build()
    {
        // This parent comes on top of the counted objects, so Build creates 11,001 in all.
        var parent = new SceneObject("Idle");
        for (int i = 0; i < IdleObjects; i++)
        {
            var obj = new SceneObject($"Idle {i}");
            obj.transform.SetParent(parent.transform, worldPositionStays: false);
            obj.AddComponent<IdleBehaviour>();
        }

        for (int i = 0; i < Updating; i++)
        {
            new SceneObject($"Spinner {i}").AddComponent<Spinner>();
        }
    }

    /// <summary>Has a lifecycle but no per-frame work, like most objects of a scene.</summary>
    private sealed class IdleBehaviour : Behaviour
    {
        public int Woken { get; private set; }

        public override void Awake() => Woken++;
    }

    private sealed class Spinner : Behaviour
    {
        private float angle;

        public override void Update()
        {
            // Scaling by frame time turns 90 degrees a second, 1.5 in a 1/60 s frame; the angle is
            // not wrapped at 360.
            angle += 90f * Engine.Time.deltaTime;
            transform.localEulerAngles = new System.Numerics.Vector3(0, angle, 0);
        }
    }
}
