/*
 * Forwards engine clock readings through an interface, so a service can depend on ITime instead of
 * the engine's static class. Each TimeSystem property reads its Engine.Time counterpart anew on
 * every access, so code that needs one consistent value across several steps should keep it in a
 * local.
 */
using Library.API.Time;

namespace Library.API.Time
{
    /// <summary>Read-only access to the engine clock.</summary>
    public interface ITime
    {
        float Time { get; }

        float DeltaTime { get; }

        float FixedTime { get; }

        float TimeSinceLevelLoad { get; }

        float FixedDeltaTime { get; }

        float MaximumDeltaTime { get; }

        float SmoothDeltaTime { get; }

        float TimeScale { get; }

        /// <summary>
        /// A float holds whole numbers exactly only up to 16,777,216 (2^24); past that,
        /// neighbouring frames can read as equal.
        /// </summary>
        float FrameCount { get; }

        float RealtimeSinceStartup { get; }

        float CaptureFramerate { get; }

        float UnscaledDeltaTime { get; }

        float UnscaledTime { get; }
    }
}

namespace Library.Time
{
    /// <summary>The engine clock for framework services that are not components. Holds no state.</summary>
    public sealed class TimeSystem : ITime
    {
        /// <summary>
        /// The Engine prefix is needed: inside this class the bare name Time means this float
        /// property.
        /// </summary>
        public float Time => Engine.Time.time;

        public float DeltaTime => Engine.Time.deltaTime;

        public float FixedTime => Engine.Time.fixedTime;

        public float TimeSinceLevelLoad => Engine.Time.timeSinceLevelLoad;

        public float FixedDeltaTime => Engine.Time.fixedDeltaTime;

        public float MaximumDeltaTime => Engine.Time.maximumDeltaTime;

        public float SmoothDeltaTime => Engine.Time.smoothDeltaTime;

        public float TimeScale => Engine.Time.timeScale;

        public float FrameCount => Engine.Time.frameCount;

        public float RealtimeSinceStartup => Engine.Time.realtimeSinceStartup;

        public float CaptureFramerate => Engine.Time.captureFramerate;

        public float UnscaledDeltaTime => Engine.Time.unscaledDeltaTime;

        public float UnscaledTime => Engine.Time.unscaledTime;
    }
}
