namespace Engine;

/// <summary>
/// The engine clock. The host decides each frame's length, so tests and benchmarks advance it exactly;
/// nothing here reads the wall clock.
/// </summary>
public sealed class EngineTime
{
    private double timeValue;
    private double unscaledTimeValue;
    private double realtimeValue;
    private double fixedTimeValue;
    private double levelLoadTime;
    private float timeScaleValue = 1f;
    private float frameDelta;

    public float time => (float)timeValue;

    public double timeAsDouble => timeValue;

    /// <summary>The scaled length of this frame; inside a physics step, the fixed step.</summary>
    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : frameDelta;

    public float unscaledTime => (float)unscaledTimeValue;

    internal double UnscaledTimeAsDouble => unscaledTimeValue;

    public float unscaledDeltaTime { get; private set; }

    public float fixedTime => (float)fixedTimeValue;

    /// <summary>Length of one physics step.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the game clock will take in one go; longer host frames are cut to this.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public float smoothDeltaTime { get; private set; }

    public int frameCount { get; private set; }

    public float realtimeSinceStartup => (float)realtimeValue;

    public double realtimeSinceStartupAsDouble => realtimeValue;

    public float timeSinceLevelLoad => (float)(timeValue - levelLoadTime);

    public int captureFramerate { get; set; }

    public float timeScale
    {
        get => timeScaleValue;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            }

            timeScaleValue = value;
        }
    }

    /// <summary>True while the physics steps of a frame run: <see cref="deltaTime"/> then reads as the fixed step.</summary>
    public bool inFixedTimeStep { get; private set; }

    internal double PhysicsAccumulator { get; set; }

    internal void BeginFrame(float hostDelta)
    {
        float unscaled = Math.Clamp(hostDelta, 0f, maximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = unscaled;
        unscaledTimeValue += unscaled;
        realtimeValue += hostDelta;
        frameDelta = unscaled * timeScaleValue;
        timeValue += frameDelta;
        smoothDeltaTime = smoothDeltaTime <= 0f ? frameDelta : smoothDeltaTime + (frameDelta - smoothDeltaTime) * 0.2f;
        PhysicsAccumulator += frameDelta;
    }

    internal void BeginFixedStep()
    {
        inFixedTimeStep = true;
        fixedTimeValue += fixedDeltaTime;
    }

    internal void EndFixedStep() => inFixedTimeStep = false;

    internal void MarkLevelLoaded() => levelLoadTime = timeValue;
}

/// <summary>The clock of the current engine, for code that is not a component.</summary>
public static class Time
{
    private static EngineTime Clock => GameEngine.RequireCurrent().Time;

    public static float time => Clock.time;

    public static float deltaTime => Clock.deltaTime;

    public static float unscaledTime => Clock.unscaledTime;

    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;

    public static float fixedTime => Clock.fixedTime;

    public static float fixedDeltaTime => Clock.fixedDeltaTime;

    public static float maximumDeltaTime => Clock.maximumDeltaTime;

    public static float smoothDeltaTime => Clock.smoothDeltaTime;

    public static int frameCount => Clock.frameCount;

    public static float realtimeSinceStartup => Clock.realtimeSinceStartup;

    public static float timeSinceLevelLoad => Clock.timeSinceLevelLoad;

    public static int captureFramerate => Clock.captureFramerate;

    public static float timeScale
    {
        get => Clock.timeScale;
        set => Clock.timeScale = value;
    }
}
