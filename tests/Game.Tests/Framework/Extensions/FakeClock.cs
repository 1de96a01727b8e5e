using Library.API.Time;

namespace Marvek.Game.Tests.Framework.Extensions;

/// <summary>A clock the test moves by hand: each <see cref="Tick"/> is one frame of the given length.</summary>
internal sealed class FakeClock : ITime
{
    public float Time { get; private set; }

    public float DeltaTime { get; private set; }

    public float FixedTime => Time;

    public float TimeSinceLevelLoad => Time;

    public float FixedDeltaTime => 0.02f;

    public float MaximumDeltaTime => 0.25f;

    public float SmoothDeltaTime => DeltaTime;

    public float TimeScale => 1f;

    public float FrameCount { get; private set; }

    public float RealtimeSinceStartup => Time;

    public float CaptureFramerate => 0f;

    public float UnscaledDeltaTime => DeltaTime;

    public float UnscaledTime => Time;

    public void Tick(float seconds)
    {
        DeltaTime = seconds;
        Time += seconds;
        FrameCount++;
    }
}
