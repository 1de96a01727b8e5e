namespace Engine.Animation;

/// <summary>
/// Tracks of skeleton animations: each track plays one entry and may hold a queue of entries to follow.
/// Unknown names log an error and leave the tracks as they were.
/// </summary>
public sealed class SkeletonAnimationState
{
    // Guards against an endless run of zero-length entries handing over to each other in one update.
    private const int MaxHandoversPerUpdate = 64;

    private readonly List<TrackEntry?> tracks = new();

    public SkeletonAnimationState(SkeletonData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public SkeletonData Data { get; }

    public float TimeScale { get; set; } = 1f;

    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>Plays the animation on the track at once, ending what played there and dropping its queue.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var animation = FindOrLog(trackIndex, animationName);
        return animation is null ? null : Replace(new TrackEntry(trackIndex, animation, loop, 0f, 0f));
    }

    /// <summary>
    /// Queues the animation after the track's last entry. A delay above 0 counts from the start of that
    /// entry; 0 or less counts back from the end of its first pass. On an idle track it starts after the delay.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        var animation = FindOrLog(trackIndex, animationName);
        return animation is null ? null : Enqueue(new TrackEntry(trackIndex, animation, loop, delay, 0f));
    }

    /// <summary>Fades the track out over the mix, then leaves it idle.</summary>
    public TrackEntry? SetEmptyAnimation(int trackIndex, float mixDuration) =>
        CheckTrack(trackIndex) ? Replace(new TrackEntry(trackIndex, null, false, 0f, Math.Max(0f, mixDuration))) : null;

    public TrackEntry? AddEmptyAnimation(int trackIndex, float mixDuration, float delay) =>
        CheckTrack(trackIndex) ? Enqueue(new TrackEntry(trackIndex, null, false, delay, Math.Max(0f, mixDuration))) : null;

    public void SetEmptyAnimations(float mixDuration)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] is not null)
            {
                SetEmptyAnimation(i, mixDuration);
            }
        }
    }

    /// <summary>Ends the track's entry at once and drops its queue.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is not { } current)
        {
            return;
        }

        tracks[trackIndex] = null;
        current.Next = null;
        current.RaiseEnd();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    public void Update(float delta)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] is { } entry)
            {
                UpdateTrack(entry, delta * TimeScale);
            }
        }
    }

    /// <summary>The names of the animations playing now, track by track ("idle" or "idle, sparkle"); empty when none plays.</summary>
    public override string ToString() =>
        string.Join(", ", tracks.Where(t => t is { IsEmptyAnimation: false }).Select(t => t!.AnimationName));

    private void UpdateTrack(TrackEntry entry, float delta)
    {
        if (!Advance(entry, delta * entry.TimeScale))
        {
            return;
        }

        for (int handovers = 0; handovers < MaxHandoversPerUpdate; handovers++)
        {
            if (entry.Next is { } next && entry.TrackTime >= next.Delay)
            {
                float overshoot = (entry.TrackTime - next.Delay) / Math.Max(entry.TimeScale, 1e-6f);
                Replace(next);
                if (!Advance(next, overshoot * next.TimeScale))
                {
                    return;
                }

                entry = next;
                continue;
            }

            if (entry.IsEmptyAnimation && entry.Next is null && entry.IsComplete)
            {
                ClearTrack(entry.TrackIndex);
            }

            return;
        }
    }

    /// <summary>Moves the entry's clock and raises its completions; false when a handler took the entry off its track.</summary>
    private bool Advance(TrackEntry entry, float delta)
    {
        if (entry.StartPending)
        {
            entry.StartPending = false;
            entry.RaiseStart();
            if (!ReferenceEquals(GetCurrent(entry.TrackIndex), entry))
            {
                return false;
            }
        }

        float from = entry.TrackTime;
        float to = from + delta;
        entry.TrackTime = to;
        if (entry.MixingFrom is not null && to >= entry.MixDuration)
        {
            entry.MixingFrom = null;
        }

        for (int i = Completions(entry, from, to); i > 0; i--)
        {
            entry.RaiseComplete();
            if (!ReferenceEquals(GetCurrent(entry.TrackIndex), entry))
            {
                return false;
            }
        }

        return true;
    }

    private static int Completions(TrackEntry entry, float from, float to)
    {
        float duration = entry.Duration;
        if (to < duration || (to <= from && entry.CompletedOnce))
        {
            return 0;
        }

        if (!entry.Loop || duration <= 0f)
        {
            // A zero-length loop completes once per update rather than endlessly.
            bool first = !entry.CompletedOnce;
            entry.CompletedOnce = true;
            return first || entry.Loop ? 1 : 0;
        }

        entry.CompletedOnce = true;
        long passesBefore = from < 0f ? 0 : (long)Math.Floor(from / duration);
        return (int)Math.Min((long)Math.Floor(to / duration) - passesBefore, 1000);
    }

    private TrackEntry Replace(TrackEntry entry)
    {
        EnsureTrack(entry.TrackIndex);
        var old = tracks[entry.TrackIndex];
        entry.MixingFrom = entry.MixDuration > 0f && old is { IsEmptyAnimation: false } ? old : null;
        entry.TrackTime = 0f;
        tracks[entry.TrackIndex] = entry;
        if (old is not null && !ReferenceEquals(old, entry))
        {
            old.Next = null;
            old.RaiseEnd();
        }

        // Raised on the entry's first update, so a caller can subscribe to the entry it was just given.
        entry.StartPending = true;
        return entry;
    }

    private TrackEntry Enqueue(TrackEntry entry)
    {
        EnsureTrack(entry.TrackIndex);
        var last = tracks[entry.TrackIndex];
        if (last is null)
        {
            var started = Replace(entry);
            started.TrackTime = -Math.Max(0f, entry.Delay);
            return started;
        }

        while (last.Next is not null)
        {
            last = last.Next;
        }

        if (entry.Delay <= 0f)
        {
            entry.Delay = Math.Max(0f, last.Duration + entry.Delay);
        }

        last.Next = entry;
        return entry;
    }

    private SkeletonAnimation? FindOrLog(int trackIndex, string animationName)
    {
        if (!CheckTrack(trackIndex))
        {
            return null;
        }

        var animation = Data.FindAnimation(animationName);
        if (animation is null)
        {
            Log.Error($"Skeleton \"{Data.name}\" has no animation \"{animationName}\"; track {trackIndex} keeps \"{GetCurrent(trackIndex)?.AnimationName ?? "nothing"}\".");
        }

        return animation;
    }

    private bool CheckTrack(int trackIndex)
    {
        if (trackIndex >= 0)
        {
            return true;
        }

        Log.Error($"Skeleton \"{Data.name}\" has no track {trackIndex}: tracks count from 0.");
        return false;
    }

    private void EnsureTrack(int trackIndex)
    {
        while (tracks.Count <= trackIndex)
        {
            tracks.Add(null);
        }
    }
}
