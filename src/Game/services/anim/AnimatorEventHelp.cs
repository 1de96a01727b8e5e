using Engine;
using Engine.Animation;

/// <summary>A callback an animation clip calls back.</summary>
public delegate void AnimatorEventCB();

/// <summary>
/// Binds callbacks to points of its animator's clips: each bound clip gets an animation event that calls
/// <see cref="EventCallBack"/>, which runs the callback of the clip playing at that moment.
/// </summary>
public sealed class AnimatorEventHelp : Behaviour
{
    private const string CallbackName = "EventCallBack";

    private readonly Dictionary<string, AnimatorEventCB> _Events = new(StringComparer.Ordinal);
    private Animator? _animator;
    private AnimationClip[] _clips = [];

    /// <summary>Takes the animator of its object and the clips of the animator's controller.</summary>
    public void Init()
    {
        _animator = GetComponent<Animator>();
        if (_animator is null)
        {
            Log.Error($"AnimatorEventHelp on \"{name}\" finds no animator, so no clip can call back.");
        }

        _clips = _animator?.runtimeAnimatorController?.animationClips.ToArray() ?? [];
    }

    /// <summary>Calls <paramref name="callback"/> when the clip reaches <paramref name="time"/> (a fraction of its length); a clip already bound keeps its first binding.</summary>
    public void BindEven(string clipName, AnimatorEventCB callback, float time)
    {
        if (_Events.ContainsKey(clipName))
        {
            return;
        }

        if (_animator is null)
        {
            Init();
        }

        var clip = Array.Find(_clips, c => c.name == clipName);
        if (clip is null)
        {
            Log.Error($"AnimatorEventHelp on \"{name}\" has no clip \"{clipName}\" to bind a callback to.");
        }
        else
        {
            clip.AddEvent(clip.length * time, CallbackName);
        }

        _animator?.Rebind();
        _Events.Add(clipName, callback);
    }

    /// <summary>Called by the animation events: runs the callback bound to the clip playing on layer 0.</summary>
    public void EventCallBack()
    {
        var playing = _animator?.GetCurrentAnimatorClipInfo(0) ?? [];
        if (playing.Length > 0 && _Events.TryGetValue(playing[0].clip.name, out var callback))
        {
            callback();
        }
    }

    /// <summary>Forgets every binding and removes all events from every known clip.</summary>
    public void CleanAllBind()
    {
        _Events.Clear();
        foreach (var clip in _clips)
        {
            clip.ClearEvents();
        }
    }
}
