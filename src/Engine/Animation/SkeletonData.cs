namespace Engine.Animation;

/// <summary>One named animation of a skeleton and how long one pass of it lasts.</summary>
public sealed record SkeletonAnimation(string name, float duration);

/// <summary>A skeleton's animations, defined in code: names and durations.</summary>
public sealed class SkeletonData
{
    private readonly List<SkeletonAnimation> animationList = new();

    public SkeletonData(string name) => this.name = name;

    public string name { get; }

    public IReadOnlyList<SkeletonAnimation> animations => animationList;

    public SkeletonData Add(string animationName, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(animationName);
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Animation \"{animationName}\" of skeleton \"{name}\" needs a finite duration of 0 s or more.");
        }

        if (FindAnimation(animationName) is not null)
        {
            throw new ArgumentException($"Skeleton \"{name}\" already has an animation \"{animationName}\".", nameof(animationName));
        }

        animationList.Add(new SkeletonAnimation(animationName, duration));
        return this;
    }

    public SkeletonAnimation? FindAnimation(string animationName) => animationList.Find(a => a.name == animationName);
}

/// <summary>One animation set or queued on a track, with its own clock and events.</summary>
public sealed class TrackEntry
{
    /// <summary>The name an empty entry reports: it plays nothing and fades the track out over its mix.</summary>
    public const string EmptyName = "<empty>";

    internal TrackEntry(int trackIndex, SkeletonAnimation? animation, bool loop, float delay, float mixDuration)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        Delay = delay;
        MixDuration = mixDuration;
    }

    /// <summary>On the entry's first update on its track.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>At the end of each pass of a looping entry; once for one that does not loop.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>When the entry leaves its track: replaced, followed by the next queued one, cleared, or an empty entry faded out.</summary>
    public event Action<TrackEntry>? End;

    public int TrackIndex { get; }

    /// <summary>None for an empty entry.</summary>
    public SkeletonAnimation? Animation { get; }

    public string AnimationName => Animation?.name ?? EmptyName;

    public bool IsEmptyAnimation => Animation is null;

    public bool Loop { get; set; }

    /// <summary>Seconds of the previous entry's time after which this queued entry takes over.</summary>
    public float Delay { get; internal set; }

    public float MixDuration { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds since the entry started (negative while an entry on an idle track waits out its delay).</summary>
    public float TrackTime { get; internal set; }

    /// <summary>One pass of the animation; for an empty entry its mix.</summary>
    public float Duration => Animation?.duration ?? MixDuration;

    /// <summary>Where in its animation the entry is: wraps for a loop, holds at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float t = Math.Max(0f, TrackTime);
            if (Duration <= 0f)
            {
                return 0f;
            }

            return Loop ? t % Duration : Math.Min(t, Duration);
        }
    }

    /// <summary>Has reached the end of its first pass.</summary>
    public bool IsComplete => TrackTime >= Duration;

    /// <summary>The entry this one replaced with a mix, while the mix lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    public TrackEntry? Next { get; internal set; }

    public override string ToString() => AnimationName;

    internal bool CompletedOnce { get; set; }

    internal bool StartPending { get; set; }

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);
}
