using Engine;
using Engine.Animation;

namespace Marvek.Engine.Tests.Animation;

/// <summary>Engine tests share the process-wide current engine, so these run one class at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnimationCollection
{
    public const string Name = "Animation";
}

/// <summary>A headless engine on exact eighth-of-a-second frames, with its errors collected.</summary>
public abstract class AnimationTestBase : EngineTestBase
{
    public const float Frame = 0.125f;

    protected AnimationTestBase()
        : base(Frame, randomSeed: 7)
    {
    }
}

/// <summary>Receives animation events and stop callbacks by name and writes down what reached it, with the frame.</summary>
public sealed class CallRecorder : Behaviour
{
    public List<string> Calls { get; } = [];

    private int Frame => sceneObject.Engine.Time.frameCount;

    public void Hit() => Calls.Add($"Hit@{Frame}");

    public void Hit2() => Calls.Add($"Hit2@{Frame}");

    public void Said(string text) => Calls.Add($"Said({text})@{Frame}");

    public void Counted(int value) => Calls.Add($"Counted({value})@{Frame}");

    public void Scaled(float value) => Calls.Add($"Scaled({value})@{Frame}");

    public void Whole(AnimationEvent e) => Calls.Add($"Whole({e.functionName})@{Frame}");

    public void OnParticleSystemStopped() => Calls.Add($"Stopped@{Frame}");
}
