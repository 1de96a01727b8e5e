namespace Engine.Animation;

/// <summary>What kind of argument an animation event passes to the method it calls.</summary>
public enum AnimationEventParameter
{
    None,
    String,
    Int,
    Float,
}

/// <summary>A call, by method name, on the animated object's components when playback passes a time of its clip.</summary>
public sealed class AnimationEvent
{
    private MethodCalls.MethodName? method;

    public AnimationEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        this.time = time;
        this.functionName = functionName;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float time { get; }

    public string functionName { get; }

    internal MethodCalls.MethodName Method => method ??= MethodCalls.Named(functionName);

    public AnimationEventParameter parameter { get; private set; }

    public string stringParameter { get; private set; } = string.Empty;

    public int intParameter { get; private set; }

    public float floatParameter { get; private set; }

    public AnimationEvent WithString(string value)
    {
        stringParameter = value;
        parameter = AnimationEventParameter.String;
        return this;
    }

    public AnimationEvent WithInt(int value)
    {
        intParameter = value;
        parameter = AnimationEventParameter.Int;
        return this;
    }

    public AnimationEvent WithFloat(float value)
    {
        floatParameter = value;
        parameter = AnimationEventParameter.Float;
        return this;
    }

    public override string ToString() => $"{functionName} at {time:0.###} s";
}

/// <summary>A named, code-defined animation: transform curves over a length in seconds, and events.</summary>
public sealed class AnimationClip
{
    private static long eventsChanges;
    private readonly List<TransformCurve> curves = new();
    private readonly List<AnimationEvent> clipEvents = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip \"{name}\" needs a finite length above 0 s.");
        }

        this.name = name;
        NameHash = Animator.StringToHash(name);
        this.length = length;
        isLooping = loop;
    }

    public string name { get; }

    /// <summary>The name's <see cref="Animator.StringToHash"/>, worked out once.</summary>
    internal int NameHash { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float length { get; }

    public bool isLooping { get; }

    public IReadOnlyList<TransformCurve> Curves => curves;

    /// <summary>The events in time order (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> events => clipEvents;

    /// <summary>
    /// Counts changes to the events of any clip. Animators keep whether their clip has events and ask the clip
    /// again only after this moved, so a frame's tick need not reach every playing clip and its list.
    /// </summary>
    internal static long EventsChanges => Volatile.Read(ref eventsChanges);

    public AnimationClip SetCurve(string path, TransformProperty property, Vector3Curve curve)
    {
        curves.RemoveAll(c => c.Path == path && c.Property == property);
        curves.Add(new TransformCurve(path ?? string.Empty, property, curve));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        int at = clipEvents.FindLastIndex(e => e.time <= animationEvent.time) + 1;
        clipEvents.Insert(at, animationEvent);
        Interlocked.Increment(ref eventsChanges);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public void ClearEvents()
    {
        clipEvents.Clear();
        Interlocked.Increment(ref eventsChanges);
    }

    public override string ToString() => $"{name} ({length:0.###} s{(isLooping ? ", loop" : string.Empty)})";
}

/// <summary>The named clips an animator can play.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimationClip> clips = new();

    public AnimatorController(string name = "Controller", params AnimationClip[] clips)
    {
        this.name = name;
        foreach (var clip in clips)
        {
            Add(clip);
        }
    }

    public string name { get; }

    public IReadOnlyList<AnimationClip> animationClips => clips;

    /// <summary>The clip an animator enters when it is enabled with nothing playing; none waits for a Play.</summary>
    public string? defaultClip { get; set; }

    public AnimatorController Add(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Find(clip.name) is not null)
        {
            throw new ArgumentException($"Controller \"{name}\" already has a clip \"{clip.name}\".", nameof(clip));
        }

        clips.Add(clip);
        return this;
    }

    // Looked up on every play, so a plain loop rather than a predicate made for each call.
    public AnimationClip? Find(string clipName)
    {
        foreach (var clip in clips)
        {
            if (clip.name == clipName)
            {
                return clip;
            }
        }

        return null;
    }

    public AnimationClip? Find(int nameHash)
    {
        foreach (var clip in clips)
        {
            if (clip.NameHash == nameHash)
            {
                return clip;
            }
        }

        return null;
    }
}

/// <summary>Speeds that make a clip last a chosen time.</summary>
public static class AnimationTiming
{
    /// <summary>The speed that plays a clip of <paramref name="length"/> seconds in <paramref name="duration"/> seconds; 1 when the duration is not above 0.</summary>
    public static float SpeedFor(float length, float duration) => duration > 0f && length > 0f ? length / duration : 1f;
}
