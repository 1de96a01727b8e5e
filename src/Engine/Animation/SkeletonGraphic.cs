using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A UI skeleton animation: runs an animation state over its skeleton data and, while something plays,
/// draws a pulsing, turning shape in its screen rect, one per track, coloured by the animation's name.
/// </summary>
public sealed class SkeletonGraphic : Behaviour, IAnimationTicked, IUiDrawSource
{
    private SkeletonData? data;
    private AnimationRuntime? runtime;
    // While live, the runtime's clock slot that keeps this graphic's turn in the animation pass.
    private int clock = -1;
    private SkeletonAnimationState? state;

    /// <summary>Swapping the data starts a fresh state on the next use or at once through <see cref="Reinitialise"/>.</summary>
    public SkeletonData? skeletonDataAsset
    {
        get => data;
        set
        {
            data = value;
            state = null;
        }
    }

    /// <summary>Played, looping or not, whenever a fresh state is made.</summary>
    public string? startingAnimation { get; set; }

    public bool startingLoop { get; set; } = true;

    public ScreenRect rect { get; set; } = new(0, 0, 100, 100);

    public Color color { get; set; } = Color.white;

    /// <summary>Whether each animation draws in a shade of its own (told apart by name); off draws in <see cref="color"/> alone.</summary>
    public bool tintsByAnimation { get; set; } = true;

    public int order { get; set; }

    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>The state of the current data, made on first use; none without data (logged).</summary>
    public SkeletonAnimationState? AnimationState
    {
        get
        {
            if (state is null && data is null)
            {
                Log.Error($"SkeletonGraphic on \"{name}\" has no skeleton data, so it has no animation state.");
                return null;
            }

            return state ??= CreateState(data!);
        }
    }

    /// <summary>The names of the data's animations.</summary>
    public IReadOnlyList<string> Animations => data?.animations.Select(a => a.name).ToArray() ?? [];

    int IUiDrawSource.Order => order;

    /// <summary>Drops the current state and starts a new one from the current data.</summary>
    public void Reinitialise()
    {
        state = null;
        if (data is not null)
        {
            state = CreateState(data);
        }
    }

    public override void OnEnable()
    {
        runtime ??= AnimationRuntime.For(Engine);
        clock = runtime.Clocks.Take();
        runtime.Add(this, clock);
        Engine.Rendering.AddUi(this);
    }

    public override void OnDisable()
    {
        runtime!.Remove(this, clock);
        clock = -1;
        Engine.Rendering.RemoveUi(this);
    }

    void IAnimationTicked.MoveClock(int slot) => clock = slot;

    void IAnimationTicked.Tick(float scaledDelta, float unscaledDelta)
    {
        if (data is not null)
        {
            state ??= CreateState(data);
        }

        state?.Update(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);
    }

    void IUiDrawSource.CollectUi(List<UiDraw> into)
    {
        if (state is null)
        {
            return;
        }

        foreach (var entry in state.Tracks)
        {
            if (entry is null)
            {
                continue;
            }

            if (!entry.IsEmptyAnimation)
            {
                DrawEntry(into, entry, 1f);
            }
            else if (entry.MixingFrom is { } fading && entry.MixDuration > 0f)
            {
                DrawEntry(into, fading, 1f - Math.Clamp(entry.TrackTime / entry.MixDuration, 0f, 1f));
            }
        }
    }

    // A stand-in for the skeleton's look: two soft rings that breathe with the animation's phase.
    private void DrawEntry(List<UiDraw> into, TrackEntry entry, float alpha)
    {
        float phase = entry.Duration > 0f ? entry.AnimationTime / entry.Duration : 0f;
        float wave = MathF.Sin(phase * MathF.Tau);
        float shrink = 1f / (1 + entry.TrackIndex);
        var tint = tintsByAnimation ? Tint(entry.AnimationName) : Color.white;
        var body = new Color(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * alpha);

        var outer = Centred((0.85f + 0.15f * wave) * shrink);
        var inner = Centred((0.5f - 0.1f * wave) * shrink);
        into.Add(new UiDraw(UiDrawKind.Quad, outer, body.WithAlpha(body.a * 0.35f)) { CornerRadius = outer.Width / 2f });
        into.Add(new UiDraw(UiDrawKind.Quad, inner, body.WithAlpha(body.a * 0.6f)) { CornerRadius = inner.Width / 2f });
    }

    private ScreenRect Centred(float scale)
    {
        var r = rect;
        float w = r.Width * scale;
        float h = r.Height * scale;
        return new ScreenRect(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }

    /// <summary>A light colour of its own for each animation name, so different animations look different.</summary>
    private static Color Tint(string animationName)
    {
        uint hash = unchecked((uint)Animator.StringToHash(animationName));
        return new Color(0.55f + (hash & 0xFF) / 570f, 0.55f + ((hash >> 8) & 0xFF) / 570f, 0.55f + ((hash >> 16) & 0xFF) / 570f);
    }

    private SkeletonAnimationState CreateState(SkeletonData source)
    {
        var fresh = new SkeletonAnimationState(source);
        if (!string.IsNullOrEmpty(startingAnimation))
        {
            fresh.SetAnimation(0, startingAnimation, startingLoop);
        }

        return fresh;
    }
}
