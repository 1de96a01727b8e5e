using System.Numerics;

namespace Engine.Animation;

/// <summary>Which clock drives an animator or a particle system.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>The scaled frame time: slows and pauses with the time scale.</summary>
    Normal,

    /// <summary>The real frame time, for menus that animate while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>Whether an animator poses its transforms while no camera can see it.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate,

    /// <summary>Out of every camera's view its clip's time and events run on, but its transforms are not posed.</summary>
    CullUpdateTransforms,
}

/// <summary>The clip playing on a layer and its weight (always 1: one clip plays at a time).</summary>
public readonly record struct AnimatorClipInfo(AnimationClip clip, float weight);

/// <summary>What an animator's layer is doing now.</summary>
public readonly record struct AnimatorStateInfo(string name, int fullPathHash, float length, float normalizedTime, float speed, bool loop)
{
    public int shortNameHash => fullPathHash;

    public bool IsName(string stateName) => stateName == name;
}

/// <summary>A saved playback position: which clip, how far into it (seconds, loops included), at what speed.</summary>
public readonly record struct AnimatorPlayback(string? clipName, double time, float speed, bool playing);

/// <summary>
/// Plays the clips of a controller on its object's transform and named children, and calls the clips'
/// events by method name on the components of its object. Advanced in the animation phase.
/// </summary>
public sealed class Animator : Behaviour, IAnimationTicked
{
    private readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> boundPose = new();
    private readonly Dictionary<string, Transform?> bindings = new();
    private readonly HashSet<string> reportedMissing = new();
    private GameEngine? engine;
    private AnimationRuntime? runtime;
    // While live, the playback position and the start flag live in the runtime's clocks, in this slot.
    private int clock = -1;
    private double dormantElapsed;
    private bool dormantAtStart;
    private float speedValue = 1f;
    private AnimatorUpdateMode updateModeValue;
    private AnimatorController? controllerValue;
    private AnimationClip? current;
    // The current clip's length and looping, kept beside the playback so a tick need not reach the clip.
    private float currentLength;
    private bool currentLoops;
    // Whether the current clip has events, as of that count of event changes (-1: not looked at yet).
    private bool currentHasEvents;
    private long eventsCheckedAt = -1;
    private bool playing;
    private int playbackId;
    private bool reportedNegativeSpeed;

    /// <summary>Raised when a clip that does not loop reaches its end, with the clip's name.</summary>
    public event Action<Animator, string>? ClipEnded;

    public AnimatorController? runtimeAnimatorController
    {
        get => controllerValue;
        set
        {
            controllerValue = value;
            Rebind();
        }
    }

    /// <summary>Playback speed; below 0 is treated as 0.</summary>
    public float speed
    {
        get => speedValue;
        set
        {
            speedValue = value;
            RefreshClock();
        }
    }

    public AnimatorUpdateMode updateMode
    {
        get => updateModeValue;
        set
        {
            updateModeValue = value;
            RefreshClock();
        }
    }

    public AnimatorCullingMode cullingMode { get; set; }

    /// <summary>With <see cref="AnimatorCullingMode.CullUpdateTransforms"/>: how far round its object what it poses reaches, in world units.</summary>
    public float cullingRadius { get; set; } = 1f;

    /// <summary>A clip is running: false before any Play, after Stop and once a clip that does not loop has ended.</summary>
    public bool isPlaying => playing;

    /// <summary>Progress through the current clip: 0 at its start, 1 at its end; a looping clip keeps counting (2.5 is half-way through the third pass).</summary>
    public float normalizedTime => current is null ? 0f : (float)(Elapsed / current.length);

    /// <summary>The same number for the same name, so states can be remembered as integers.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs and machines, unlike string.GetHashCode.
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }

        return unchecked((int)hash);
    }

    public override void Awake() => Rebind();

    public override void OnEnable()
    {
        runtime ??= AnimationRuntime.For(Engine);
        clock = runtime.Clocks.Take();
        ref var live = ref runtime.Clocks.Slots[clock];
        live.Elapsed = dormantElapsed;
        live.AtStart = dormantAtStart;
        runtime.Add(this, clock);
        RefreshClock();
        if (current is null)
        {
            PlayDefault();
        }
    }

    public override void OnDisable()
    {
        dormantElapsed = Elapsed;
        dormantAtStart = AtStart;
        runtime!.Remove(this, clock);
        clock = -1;
    }

    void IAnimationTicked.MoveClock(int slot) => clock = slot;

    public AnimationClip? GetCurrentClip() => current;

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex) =>
        CheckLayer(layerIndex) && current is not null ? [new AnimatorClipInfo(current, 1f)] : [];

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!CheckLayer(layerIndex) || current is null)
        {
            return default;
        }

        return new AnimatorStateInfo(current.name, current.NameHash, current.length, normalizedTime, speed, current.isLooping);
    }

    /// <summary>Plays the clip from its start, or from a point given as a fraction of its length. An unknown name logs and changes nothing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var clip = controllerValue?.Find(stateName);
        if (clip is null)
        {
            Log.Error($"Animator on \"{name}\" has no clip \"{stateName}\" (controller {controllerValue?.name ?? "none"}).");
            return;
        }

        StartClip(clip, layer, normalizedTime * (double)clip.length);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        var clip = controllerValue?.Find(stateNameHash);
        if (clip is null)
        {
            Log.Error($"Animator on \"{name}\" has no clip with hash {stateNameHash} (controller {controllerValue?.name ?? "none"}).");
            return;
        }

        StartClip(clip, layer, normalizedTime * (double)clip.length);
    }

    /// <summary>Plays a clip at the speed that makes it last <paramref name="duration"/> seconds.</summary>
    public void PlayOver(string stateName, float duration)
    {
        var clip = controllerValue?.Find(stateName);
        if (clip is not null)
        {
            speed = AnimationTiming.SpeedFor(clip.length, duration);
        }

        Play(stateName);
    }

    public void Stop()
    {
        playing = false;
        RefreshClock();
    }

    /// <summary>Puts every animated transform back in the pose it had when first bound and enters the default clip, if any.</summary>
    public void Rebind()
    {
        foreach (var (t, pose) in boundPose)
        {
            if (t != null)
            {
                t.localPosition = pose.Position;
                t.localRotation = pose.Rotation;
                t.localScale = pose.Scale;
            }
        }

        bindings.Clear();
        current = null;
        playing = false;
        playbackId++;
        RefreshClock();
        CaptureBoundPose();
        if (isActiveAndEnabled)
        {
            PlayDefault();
        }
    }

    /// <summary>Adds an event to the named clip of the controller (shared by every animator that uses it).</summary>
    public void AddEvent(string clipName, float time, string methodName)
    {
        var clip = FindClipOrLog(clipName);
        clip?.AddEvent(time, methodName);
    }

    public void ClearEvents(string clipName) => FindClipOrLog(clipName)?.ClearEvents();

    public AnimatorPlayback CapturePlayback() => new(current?.name, Elapsed, speed, playing);

    public void RestorePlayback(AnimatorPlayback playback)
    {
        speed = playback.speed;
        if (playback.clipName is null)
        {
            current = null;
            playing = false;
            playbackId++;
            RefreshClock();
            return;
        }

        var clip = FindClipOrLog(playback.clipName);
        if (clip is null)
        {
            return;
        }

        StartClip(clip, 0, playback.time);
        playing = playback.playing;
        RefreshClock();
        Sample(clip, Elapsed);
    }

    void IAnimationTicked.Tick(float scaledDelta, float unscaledDelta) =>
        Advance(updateModeValue == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);

    private void Advance(float delta)
    {
        if (!playing || current is null || IsDestroyed)
        {
            return;
        }

        var clip = current;
        double from = Elapsed;
        double to = from + delta * EffectiveSpeed();
        bool ends = !currentLoops && to >= currentLength;
        if (ends)
        {
            to = currentLength;
        }

        Elapsed = to;
        bool includeFrom = AtStart;
        AtStart = false;
        // Nobody sees a pose while the engine draws nothing, or this one out of view; time and events still run.
        if ((engine ??= Engine).CollectsDrawing && MaySeePose())
        {
            Sample(clip, to);
        }

        int id = playbackId;
        if (!FireEvents(clip, from, to, includeFrom, id))
        {
            return;
        }

        if (!ends)
        {
            // Headless, the pass counts time in the clock until the next event; this tick may have passed one.
            if (!engine.CollectsDrawing)
            {
                RefreshClock();
            }

            return;
        }

        playing = false;
        RefreshClock();
        ClipEnded?.Invoke(this, clip.name);
    }

    private bool MaySeePose() =>
        cullingMode == AnimatorCullingMode.AlwaysAnimate || engine!.Rendering.MaySee(transform.position, cullingRadius, sceneObject.layer);

    private ref double Elapsed => ref clock >= 0 ? ref runtime!.Clocks.Slots[clock].Elapsed : ref dormantElapsed;

    private ref bool AtStart => ref clock >= 0 ? ref runtime!.Clocks.Slots[clock].AtStart : ref dormantAtStart;

    /// <summary>Hands the live clock what a plain tick needs, and whether this animator's tick is plain, or does nothing, now.</summary>
    internal void RefreshClock()
    {
        if (clock < 0)
        {
            return;
        }

        ref var live = ref runtime!.Clocks.Slots[clock];
        live.Rate = speedValue;
        live.Unscaled = updateModeValue == AnimatorUpdateMode.UnscaledTime;
        live.Resting = !playing || current is null;
        live.Plain = !live.Resting && speedValue >= 0f && !IsDestroyed;
        if (live.Plain)
        {
            live.Quiet = NextEventOrEnd(current!, live.Elapsed, live.AtStart);
        }
    }

    // The earliest playback time a tick from here would fire an event at (from itself at a clip's start) or end
    // the clip at, counted as FireEvents counts them; an earlier answer only costs a full tick.
    private double NextEventOrEnd(AnimationClip clip, double from, bool includeFrom)
    {
        double next = currentLoops ? double.PositiveInfinity : currentLength;
        if (!CurrentHasEvents(clip))
        {
            return next;
        }

        double length = clip.length;
        if (!(length > 0d))
        {
            return from;
        }

        long firstPass = currentLoops ? (long)Math.Floor(from / length) - 1 : 0;
        long lastPass = currentLoops ? firstPass + 3 : 0;
        var events = clip.events;
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = pass * length + Math.Clamp(events[i].time, 0f, clip.length);
                if (at < next && (at > from || (includeFrom && at >= from)))
                {
                    next = at;
                }
            }
        }

        return next;
    }

    private float EffectiveSpeed()
    {
        if (speed >= 0f)
        {
            return speed;
        }

        if (!reportedNegativeSpeed)
        {
            reportedNegativeSpeed = true;
            Log.Error($"Animator on \"{name}\" has speed {speed}; clips do not play backwards, so it holds still.");
        }

        return 0f;
    }

    /// <summary>Fires the events passed in [from, to] (from itself only at a clip's start); false when a handler changed the playback or destroyed us.</summary>
    private bool FireEvents(AnimationClip clip, double from, double to, bool includeFrom, int id)
    {
        if (!CurrentHasEvents(clip))
        {
            return true;
        }

        double length = clip.length;
        long firstPass = clip.isLooping ? (long)Math.Floor(from / length) : 0;
        long lastPass = clip.isLooping ? (long)Math.Floor(to / length) : 0;
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            var events = clip.events;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                double at = pass * length + Math.Clamp(e.time, 0f, clip.length);
                bool passed = at <= to && (at > from || (includeFrom && at >= from));
                if (passed && !Fire(e, id))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool Fire(AnimationEvent e, int id)
    {
        if (!MethodCalls.Send(sceneObject, e.Method, e) && reportedMissing.Add(e.functionName))
        {
            Log.Error($"Animation event \"{e.functionName}\" of clip \"{current?.name}\" on \"{name}\" has no receiver: no component has that method.");
        }

        return !IsDestroyed && id == playbackId;
    }

    private bool CurrentHasEvents(AnimationClip clip)
    {
        long changes = AnimationClip.EventsChanges;
        if (eventsCheckedAt != changes)
        {
            currentHasEvents = clip.events.Count > 0;
            eventsCheckedAt = changes;
        }

        return currentHasEvents;
    }

    private void StartClip(AnimationClip clip, int layer, double time)
    {
        CheckLayer(layer < 0 ? 0 : layer);
        current = clip;
        currentLength = clip.length;
        currentLoops = clip.isLooping;
        eventsCheckedAt = -1;
        Elapsed = Math.Max(0d, clip.isLooping ? time : Math.Min(time, clip.length));
        playing = true;
        AtStart = true;
        playbackId++;
        RefreshClock();
    }

    private void PlayDefault()
    {
        if (controllerValue?.defaultClip is { } clipName)
        {
            Play(clipName);
        }
    }

    private void Sample(AnimationClip clip, double time)
    {
        float local = (float)(clip.isLooping ? time % clip.length : time);
        foreach (var curve in clip.Curves)
        {
            if (Resolve(curve.Path) is { } target)
            {
                curve.Apply(target, local);
            }
        }
    }

    private Transform? Resolve(string path)
    {
        if (path.Length == 0)
        {
            return transform;
        }

        if (!bindings.TryGetValue(path, out var target) || (target is not null && target == null))
        {
            target = transform.Find(path);
            bindings[path] = target;
            if (target is null)
            {
                Log.Error($"Animator on \"{name}\" finds no child \"{path}\" to animate.");
            }
        }

        return target;
    }

    // Every clip animates much the same parts, so each path is looked up once; the bindings, empty after a
    // rebind, hold those look-ups meanwhile and are emptied again, so a later miss is still reported when sampled.
    private void CaptureBoundPose()
    {
        boundPose.Clear();
        foreach (var clip in controllerValue?.animationClips ?? [])
        {
            foreach (var curve in clip.Curves)
            {
                if (bindings.ContainsKey(curve.Path))
                {
                    continue;
                }

                var t = curve.Path.Length == 0 ? transform : transform.Find(curve.Path);
                bindings[curve.Path] = t;
                if (t is not null && !boundPose.ContainsKey(t))
                {
                    boundPose[t] = (t.localPosition, t.localRotation, t.localScale);
                }
            }
        }

        bindings.Clear();
    }

    private AnimationClip? FindClipOrLog(string clipName)
    {
        var clip = controllerValue?.Find(clipName);
        if (clip is null)
        {
            Log.Error($"Animator on \"{name}\" has no clip \"{clipName}\" (controller {controllerValue?.name ?? "none"}).");
        }

        return clip;
    }

    private bool CheckLayer(int layer)
    {
        if (layer == 0)
        {
            return true;
        }

        Log.Error($"Animator on \"{name}\" has only layer 0; layer {layer} was asked for.");
        return false;
    }
}
