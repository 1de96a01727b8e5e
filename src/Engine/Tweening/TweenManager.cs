using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Tweening;

/// <summary>
/// The tweens of one engine. Created on first use, it registers itself as the engine's
/// <see cref="FramePhase.Tweens"/> system and advances every playing tween once per frame with the
/// scaled frame time (unscaled for tweens set to ignore the time scale). Tweens created during the
/// tween phase itself (in a callback) make their first step in the next frame.
/// </summary>
public sealed class TweenManager
{
    private static readonly ConditionalWeakTable<GameEngine, TweenManager> Managers = new();

    private readonly GameEngine engine;
    private readonly List<Tween> active = new();
    private readonly List<Tween> pending = new();
    // Whether a list may hold a tween that has ended or joined a sequence; until one does, there is nothing to drop.
    private bool someLeft;
    private bool cleared;

    private TweenManager(GameEngine engine)
    {
        this.engine = engine;
        Random = new EngineRandom(engine.Random.Range(int.MinValue, int.MaxValue));
        engine.AddSystem(FramePhase.Tweens, Update);
    }

    /// <summary>The manager of the current engine.</summary>
    public static TweenManager Current => For(GameEngine.RequireCurrent());

    /// <summary>Easing of tweens that do not set one.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The source of shake directions; seed it for repeatable shakes.</summary>
    public EngineRandom Random { get; }

    /// <summary>Tweens alive and not inside a sequence (playing, paused, waiting, or complete without auto-kill).</summary>
    public int ActiveCount => CountAlive(active) + CountAlive(pending);

    public static TweenManager For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Managers.GetValue(engine, static e => new TweenManager(e));
    }

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Track(new ValueTweener<float, FloatMath>(this, getter, setter, endValue, duration));

    public Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        Track(new ValueTweener<double, DoubleMath>(this, getter, setter, endValue, duration));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Track(new ValueTweener<Vector2, Vector2Math>(this, getter, setter, endValue, duration));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Track(new ValueTweener<Vector3, Vector3Math>(this, getter, setter, endValue, duration));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Track(new ValueTweener<Color, ColorMath>(this, getter, setter, endValue, duration));

    /// <summary>A spherical rotation tween.</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Track(new ValueTweener<Quaternion, QuaternionMath>(this, getter, setter, endValue, duration));

    /// <summary>A tween of Euler angles (degrees), each axis going the way <paramref name="mode"/> says.</summary>
    public Tweener<Vector3> ToEuler(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, RotateMode mode = RotateMode.Shortest) =>
        Track(new EulerTweener(this, getter, setter, endValue, duration, mode));

    public Tweener<Quaternion> LookAt(Transform transform, Vector3 worldPoint, float duration, Vector3? up = null)
    {
        var tween = Track(new LookAtTweener(this, transform, worldPoint, up ?? Vector3.UnitY, duration));
        tween.target = transform;
        return tween;
    }

    public PunchTweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Track(new PunchTweener(this, getter, setter, punch, duration, vibrato, elasticity));

    public ShakeTweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Track(new ShakeTweener(this, getter, setter, duration, strength, vibrato, randomness, fadeOut));

    public Sequence Sequence() => Track(new Sequence(this));

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false) => ForEachMatch(targetOrId, complete ? KillCompleting : KillPlain);

    public int Pause(object targetOrId) => ForEachMatch(targetOrId, static t => t.Pause());

    public int Play(object targetOrId) => ForEachMatch(targetOrId, static t => t.Play());

    public int Complete(object targetOrId) => ForEachMatch(targetOrId, static t => t.Complete());

    public int Restart(object targetOrId) => ForEachMatch(targetOrId, static t => t.Restart());

    public int KillAll(bool complete = false) => ForEachMatch(null, complete ? KillCompleting : KillPlain);

    public int PauseAll() => ForEachMatch(null, static t => t.Pause());

    public int PlayAll() => ForEachMatch(null, static t => t.Play());

    /// <summary>Whether a live tween (playing or paused) has this target or id.</summary>
    public bool IsTweening(object targetOrId) => Find(targetOrId, playingOnly: false).Count > 0;

    /// <summary>The live tweens with this target or id (all when null).</summary>
    public List<Tween> Find(object? targetOrId, bool playingOnly)
    {
        var found = new List<Tween>();
        Collect(active, targetOrId, playingOnly, found);
        Collect(pending, targetOrId, playingOnly, found);
        return found;
    }

    public List<Tween> PlayingTweens() => Find(null, playingOnly: true);

    public List<Tween> PausedTweens()
    {
        var found = Find(null, playingOnly: false);
        found.RemoveAll(static t => !t.IsPaused);
        return found;
    }

    /// <summary>Kills every tween without completing it; with <paramref name="destroy"/> the manager is also retired and the next use makes a fresh one.</summary>
    public void Clear(bool destroy = false)
    {
        KillAll();
        active.Clear();
        pending.Clear();
        if (destroy)
        {
            cleared = true;
            Managers.Remove(engine);
        }
    }

    /// <summary>One of this manager's tweens has ended or joined a sequence, so its place in the lists is to be dropped.</summary>
    internal void NoteLeft() => someLeft = true;

    /// <summary>Gives back the storage kept for tweens that have ended.</summary>
    public void TrimStorage()
    {
        Compact(active);
        Compact(pending);
        active.TrimExcess();
        pending.TrimExcess();
    }

    private static void KillPlain(Tween t) => t.Kill();

    private static void KillCompleting(Tween t) => t.Kill(complete: true);

    private static int CountAlive(List<Tween> list)
    {
        int n = 0;
        foreach (var t in list)
        {
            n += t.IsActive && !t.IsNested ? 1 : 0;
        }

        return n;
    }

    private static bool Matches(Tween t, object? targetOrId) =>
        targetOrId is null || ReferenceEquals(t.target, targetOrId) || (t.id is not null && t.id.Equals(targetOrId));

    private static void Collect(List<Tween> list, object? targetOrId, bool playingOnly, List<Tween> into)
    {
        foreach (var t in list)
        {
            if (t.IsActive && !t.IsNested && (!playingOnly || t.IsPlaying) && Matches(t, targetOrId))
            {
                into.Add(t);
            }
        }
    }

    // Runs every frame over every tween, so it shifts the live ones down in place rather than calling a predicate
    // each, and writes only those that move: most frames nothing ends, and each store into the list costs a barrier.
    private static void Compact(List<Tween> list)
    {
        var tweens = CollectionsMarshal.AsSpan(list);
        int kept = 0;
        for (int i = 0; i < tweens.Length; i++)
        {
            var t = tweens[i];
            if (t.IsActive && !t.IsNested)
            {
                if (kept != i)
                {
                    tweens[kept] = t;
                }

                kept++;
            }
        }

        list.RemoveRange(kept, tweens.Length - kept);
    }

    private T Track<T>(T tween)
        where T : Tween
    {
        if (cleared)
        {
            Log.Error("A tween was started on a tween manager that has been destroyed; it will not play. Use TweenManager.For(engine) again.");
        }

        pending.Add(tween);
        return tween;
    }

    // Callbacks may start or kill tweens while this runs, so it walks a snapshot of the matches.
    private int ForEachMatch(object? targetOrId, Action<Tween> action)
    {
        var matches = Find(targetOrId, playingOnly: false);
        foreach (var t in matches)
        {
            action(t);
        }

        return matches.Count;
    }

    private void Update(float scaledDelta)
    {
        if (cleared)
        {
            return;
        }

        if (pending.Count > 0)
        {
            active.AddRange(pending);
            pending.Clear();
        }

        float unscaledDelta = engine.Time.unscaledDeltaTime;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.IsActive && !t.IsNested)
            {
                t.Tick(scaledDelta, unscaledDelta);
            }
        }

        if (someLeft)
        {
            // One that left while waiting to join is dropped once it has joined, in a later frame.
            someLeft = pending.Count > 0;
            Compact(active);
        }
    }
}
