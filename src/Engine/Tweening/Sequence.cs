/*
 * Keeps a list of timed entries, each a child tween or a callback, and turns the sequence's
 * progress into moves of a play head over that list. Adding a tween or callback checks that the
 * layout is still open, settles a start time and inserts the entry in order, lengthening the
 * timeline if needed. The first move runs Startup, which locks the layout. From then on Render
 * compares the new position with the stored head and walks the entries forwards or backwards,
 * handing children their local time through MoveTo.
 */
namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline. Children are played by the sequence (their own
/// control calls are ignored); a child's delay moves its place on the timeline. Callbacks fire when
/// the play head passes them, also backwards in a yoyo loop. Incremental loops play as restart loops.
/// The layout is fixed once the sequence has started.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new();
    /// <summary>
    /// Start of the last tween placed, its delay included, which Join reuses; adding a callback
    /// leaves it alone.
    /// </summary>
    private double lastStart;
    private double head;
    /// <summary>
    /// True until the first render and again after a rewind, so that a callback exactly at the
    /// head, such as one at time 0, fires; the strict comparison alone would skip it.
    /// </summary>
    private bool fresh = true;
    private bool locked;

    internal Sequence(TweenManager manager)
        : base(manager)
    {
    }

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Insert((float)Length, tween);

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdopt(tween))
        {
            return this;
        }

        // Must come before Place, or the new tween would be shifted too. With 2 s laid out,
        // prepending a 1 s tween with 0.5 s delay moves the old entries by 1.5, puts the new one
        // at 0.5 and makes the length 3.5.
        Shift(SpanOf(tween));
        return Place(0, tween);
    }

    /// <summary>Adds a tween starting together with the last one added.</summary>
    public Sequence Join(Tween tween) => Insert((float)lastStart, tween);

    /// <summary>Adds a tween at a time (seconds) on the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (!CanAdopt(tween))
        {
            return this;
        }

        return Place(CheckedTime(atTime), tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        if (CanChange(nameof(AppendInterval)))
        {
            // Only the length grows; the gap appears because the next Append starts at the new
            // end.
            duration += TweenChecks.Duration(seconds, "interval");
        }

        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (CanChange(nameof(PrependInterval)))
        {
            Shift(TweenChecks.Duration(seconds, "interval"));
        }

        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)Length, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CanChange(nameof(InsertCallback)))
        {
            double at = CheckedTime(atTime);
            Add(new Entry(at, null, callback));
            // The head stops at duration, so a callback beyond the end has to lengthen the
            // timeline to be reached.
            duration = (float)Math.Max(duration, at);
        }

        return this;
    }

    private double Length => duration;

    private protected override bool Startup()
    {
        locked = true;
        return true;
    }

    private protected override void Render(int loop, double t, bool fire, bool rewind)
    {
        // In a yoyo loop t arrives mirrored: with 4 s, a quarter into the second loop t is 0.75
        // and the target 3, below the head at 4, so it plays backwards.
        double to = t * duration;
        if (rewind || to < head)
        {
            RenderBackward(to, fire && !rewind, rewind);
        }
        else
        {
            RenderForward(to, fire);
        }

        head = to;
        fresh = rewind;
    }

    private protected override void OnDied()
    {
        // IsActive is already false here, so a child's failing OnKill cannot kill the sequence a
        // second time.
        foreach (var e in entries)
        {
            e.Tween?.Die();
        }
    }

    private void RenderForward(double to, bool fire)
    {
        double from = head;
        foreach (var e in entries)
        {
            // Entries are sorted, so nothing after this one is due; a callback run by a child may
            // also have ended the sequence.
            if (e.Start > to || !IsActive)
            {
                break;
            }

            if (e.Tween is null)
            {
                if (fire && (e.Start > from || (fresh && e.Start >= from)) && !Invoke(e.Callback))
                {
                    return;
                }

                continue;
            }

            // A child that the step jumps past still gets its final move: from 1 to 5, one
            // spanning 0 to 2 receives 5, which MoveTo clamps to 2.
            if (e.Start + e.Tween.FullDuration >= from && IsPlayable(e.Tween))
            {
                e.Tween.MoveTo(to - e.Start, fire);
            }
        }
    }

    private void RenderBackward(double to, bool fire, bool rewind)
    {
        double from = head;
        // Latest first, so when several children write the same value, the earliest one's start
        // value is written last and stays.
        for (int i = entries.Count - 1; i >= 0 && IsActive; i--)
        {
            var e = entries[i];
            if (e.Start > from)
            {
                continue;
            }

            if (e.Tween is null)
            {
                // The window includes the target but not the old head, the reverse of forward
                // play, so a callback right at a yoyo turning point fires once, not twice.
                if (fire && e.Start < from && e.Start >= to && !Invoke(e.Callback))
                {
                    return;
                }

                continue;
            }

            if (e.Start + e.Tween.FullDuration < to || !IsPlayable(e.Tween))
            {
                continue;
            }

            double local = to - e.Start;
            if (rewind || local <= 0)
            {
                e.Tween.RewindAll();
            }
            else
            {
                e.Tween.MoveTo(local, fire);
            }
        }
    }

    /// <summary>
    /// Tick checks for a destroyed target only on the tween it advances, so children need their own
    /// check here; a skipped child keeps its place on the timeline.
    /// </summary>
    private static bool IsPlayable(Tween child) => child.IsActive && child.target is not EngineObject { IsDestroyed: true };

    private Sequence Place(double at, Tween tween)
    {
        // Read the delay before AdoptInto, which resets it to 0.
        double start = at + tween.delay;
        tween.AdoptInto(this);
        Add(new Entry(start, tween, null));
        lastStart = start;
        duration = (float)Math.Max(duration, start + tween.FullDuration);
        return this;
    }

    private bool CanAdopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange("adding a tween"))
        {
            return false;
        }

        string? problem = tween switch
        {
            _ when ReferenceEquals(tween, this) => "a sequence cannot contain itself",
            { IsActive: false } => "it has been killed",
            { IsNested: true } => "it already belongs to a sequence",
            Tweener { isSpeedBased: true } => "a speed-based tween has no length until it starts",
            _ => null,
        };
        if (problem is not null)
        {
            Log.Error($"{tween} not added to {this}: {problem}.");
            return false;
        }

        // An endless child has an infinite FullDuration, which would make this timeline's length
        // infinite as well.
        if (tween.loops < 0)
        {
            Log.Error($"{tween} loops forever, which a sequence cannot hold; it plays once.");
            tween.loops = 1;
        }

        return true;
    }

    private bool CanChange(string what)
    {
        if (locked || !IsActive)
        {
            Log.Error($"{what} on {this} ignored: a sequence cannot change once it has started or been killed.");
            return false;
        }

        return true;
    }

    private static double SpanOf(Tween tween) => tween.delay + (double)tween.FullDuration;

    private static double CheckedTime(float atTime)
    {
        if (float.IsFinite(atTime) && atTime >= 0f)
        {
            return atTime;
        }

        Log.Error($"A sequence time must be a finite number of seconds, 0 or more; got {atTime}, using 0.");
        return 0;
    }

    private void Shift(double by)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            entries[i] = entries[i] with { Start = entries[i].Start + by };
        }

        lastStart += by;
        duration = (float)(duration + by);
    }

    // Kept sorted by start; equal starts keep the order they were added in.
    private void Add(Entry entry)
    {
        int i = entries.Count;
        while (i > 0 && entries[i - 1].Start > entry.Start)
        {
            i--;
        }

        entries.Insert(i, entry);
    }

    /// <summary>
    /// Exactly one of Tween and Callback is set; a null Tween marks a callback.
    /// </summary>
    private readonly record struct Entry(double Start, Tween? Tween, Action? Callback);
}
