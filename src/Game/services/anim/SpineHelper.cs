using Engine;
using Engine.Animation;

/// <summary>
/// Plays the UI skeleton animation of its object and reports each completion to one callback with the
/// animation state's text, which names the animation that completed while one track is in use.
/// </summary>
public sealed class SpineHelper : Behaviour
{
    private const string CloneSuffix = "(Clone)";

    private readonly Action<TrackEntry> _ac;
    private SkeletonGraphic? _skeleton;
    private Action<string>? _callBack;
    private IReadOnlyList<string> _animationList = [];
    private TrackEntry? _trackEntry;
    private int _trackIndex;

    public SpineHelper() => _ac = OnComplete;

    /// <summary>The skeleton's animation names as they were when the component woke.</summary>
    public IReadOnlyList<string> AnimationList => _animationList;

    /// <summary>The skeleton object's name without the clone mark; empty without a skeleton.</summary>
    public string SkeletonName => _skeleton is null ? string.Empty : _skeleton.name.Replace(CloneSuffix, string.Empty, StringComparison.Ordinal);

    public override void Awake()
    {
        _skeleton = GetComponent<SkeletonGraphic>();
        if (_skeleton is null)
        {
            Log.Error($"SpineHelper on \"{name}\": the skeleton graphic is missing, so it plays nothing.");
            return;
        }

        _animationList = _skeleton.Animations;
    }

    /// <summary>Starts the animation on a fresh animation state and listens for its completion.</summary>
    public void PlayAnim(int trackIndex, string animName, bool loop)
    {
        if (_skeleton is null)
        {
            Log.Error($"SpineHelper on \"{name}\" cannot play \"{animName}\": the skeleton graphic is missing.");
            return;
        }

        _skeleton.Reinitialise();
        _trackEntry = _skeleton.AnimationState?.SetAnimation(trackIndex, animName, loop);
        _trackIndex = trackIndex;
        if (_trackEntry is not null)
        {
            _trackEntry.Complete += _ac;
        }
    }

    /// <summary>Fades the current animation out over its own mix and forgets it.</summary>
    public void StopAnim()
    {
        if (_trackEntry is not null)
        {
            _skeleton?.AnimationState?.SetEmptyAnimation(_trackIndex, _trackEntry.MixDuration);
        }

        _trackEntry = null;
        _trackIndex = 0;
    }

    public void BindCallBack(Action<string> callback) => _callBack = callback;

    public void UnbindCallBack() => _callBack = null;

    public void SetActive(bool active)
    {
        if (sceneObject.activeSelf != active)
        {
            sceneObject.SetActive(active);
        }
    }

    private void OnComplete(TrackEntry entry)
    {
        if (_callBack is not null && _skeleton?.AnimationState is { } state)
        {
            _callBack(state.ToString());
        }
    }
}
