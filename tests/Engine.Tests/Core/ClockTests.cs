/*
 * Checks how host frames turn into game time, unscaled time and physics steps. The host steps 1/60
 * s frames unless a test replaces it through UseHost, and the expected counts follow from that
 * length and a fixed step of 0.02 s. Physics steps are counted by systems added to the Physics
 * phase, which run once per step and not once per frame. FixedSteps wraps that counting around any
 * action that runs frames.
 */
using Engine;
using Marvek.Engine.Tests.Core.Support;

namespace Marvek.Engine.Tests.Core;

public sealed class ClockTests : EngineTest
{
    [Fact]
    public void TheHostsFramesDriveTheClock()
    {
        Host.Step(30);

        Assert.Equal(30, Engine.Time.frameCount);
        Assert.Equal(1f / 60f, Engine.Time.deltaTime);
        Assert.Equal(0.5, Engine.Time.timeAsDouble, 6);
        Assert.Equal(0.5f, Engine.Time.unscaledTime, 6);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void TheTimeScaleScalesGameTimeButNotUnscaledTime(float scale)
    {
        Engine.Time.timeScale = scale;
        Host.Step(60);

        // At scale 0.5 each frame adds 1/120 s of game time, so 60 frames give 0.5 s while
        // unscaled time reaches 1 s.
        Assert.Equal(scale / 60f, Engine.Time.deltaTime, 6);
        Assert.Equal(scale, Engine.Time.time, 5);
        Assert.Equal(1f / 60f, Engine.Time.unscaledDeltaTime);
        Assert.Equal(1f, Engine.Time.unscaledTime, 5);
    }

    [Fact]
    public void AnOverlongHostFrameIsCutToTheMaximumDelta()
    {
        // Each 1 s host frame counts as 1/3 s only. The cut applies to the unscaled delta as well,
        // so three frames advance the clock by 1 s.
        UseHost(frameSeconds: 1f);
        Host.Step(3);

        Assert.Equal(1f / 3f, Engine.Time.deltaTime);
        Assert.Equal(1f / 3f, Engine.Time.unscaledDeltaTime);
        Assert.Equal(1f, Engine.Time.time, 5);
        Assert.Equal(50, FixedSteps(() => Host.Step(3))); // the next three frames: still 50 steps a second of game time
    }

    /// <summary>
    /// At scale 1 a frame adds 1/60 s, less than a step, so 50 of the 60 frames hold one step each.
    /// At scale 2 it adds 1/30 s, more than a step, so all 60 frames hold one or two, 100 in total.
    /// </summary>
    [Theory]
    [InlineData(1f, 50, 50)]
    [InlineData(0.5f, 25, 25)]
    [InlineData(2f, 100, 60)]
    [InlineData(0f, 0, 0)]
    public void PhysicsStepsAccumulateScaledTime(float scale, int steps, int framesWithSteps)
    {
        Engine.Time.timeScale = scale;
        var framesSeen = new HashSet<int>();
        // The set keeps one entry per frame, however many steps that frame holds.
        Engine.AddSystem(FramePhase.Physics, _ => framesSeen.Add(Engine.Time.frameCount));

        Assert.Equal(steps, FixedSteps(() => Host.RunFor(1f)));
        Assert.Equal(framesWithSteps, framesSeen.Count);
    }

    [Fact]
    public void APhysicsStepSeesTheFixedStepAsItsDelta()
    {
        var reader = Spawn<DeltaReader>("reader");
        var systemDeltas = new List<float>();
        Engine.AddSystem(FramePhase.Physics, systemDeltas.Add);
        // Three frames make 0.05 s: two steps of 0.02 s, with 0.01 s left over for later.
        Host.Step(3);

        Assert.All(systemDeltas, d => Assert.Equal(0.02f, d));
        Assert.Equal([(0.02f, 0.02f), (0.02f, 0.02f)], reader.Seen);
        Assert.Equal(1f / 60f, Engine.Time.deltaTime); // and the frame's own delta afterwards
    }

    [Fact]
    public void ANegativeTimeScaleIsRefused()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Time.timeScale = -1f);

        Assert.Contains("cannot be negative", error.Message);
        // The refused value must leave the previous scale in place.
        Assert.Equal(1f, Engine.Time.timeScale);
    }

    [Fact]
    public void RunForRunsEnoughFramesForTheTime()
    {
        Host.RunFor(1f);
        Assert.Equal(60, Engine.Time.frameCount);

        // Less than one frame is rounded up to a whole one, while the exact second above must not
        // gain a 61st.
        Host.RunFor(0.01f);
        Assert.Equal(61, Engine.Time.frameCount);
    }

    [Fact]
    public void RunUntilStopsAtTheConditionOrAtTheSimulatedTimeout()
    {
        Assert.True(Host.RunUntil(() => Engine.Time.frameCount == 10, timeoutSeconds: 1f));
        Assert.Equal(10, Engine.Time.frameCount);

        Engine.Time.timeScale = 0f; // the timeout counts unscaled time, so it still ends
        // 0.5 s of unscaled time is 30 frames, on top of the 10 already run.
        Assert.False(Host.RunUntil(() => false, timeoutSeconds: 0.5f));
        Assert.Equal(40, Engine.Time.frameCount);
    }

    /// <summary>
    /// Counts from the moment of the call, so frames run earlier do not add to the result.
    /// </summary>
    private int FixedSteps(Action run)
    {
        int steps = 0;
        Engine.AddSystem(FramePhase.Physics, _ => steps++);
        run();
        return steps;
    }

    private sealed class DeltaReader : Behaviour
    {
        /// <summary>
        /// Pairs the delta read from the engine instance with the one read from the static Time,
        /// since both must switch to the fixed step.
        /// </summary>
        public List<(float Engine, float Static)> Seen { get; } = new();

        public override void FixedUpdate() => Seen.Add((Engine.Time.deltaTime, Time.deltaTime));
    }
}
