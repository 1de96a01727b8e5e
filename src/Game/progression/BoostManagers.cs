using Engine;
using Marvek.Model;

namespace Marvek.Progression;

/// <summary>The states of a timed boost, by their stored numbers.</summary>
public enum MotivationState
{
    Ready = 1,
    Using = 2,
}

public enum PublicityState
{
    Ready = 1,
    Using = 2,
}

/// <summary>A copy of the motivation boost's state; the main screen runs the countdown.</summary>
public sealed class MotivationManager : Behaviour
{
    public MotivationState curState { get; set; } = MotivationState.Ready;

    public int cachedDuration { get; set; }

    public override void Start()
    {
        if (DataVO.instance?.userModelManager is { } user)
        {
            curState = (MotivationState)user.GetMotivationState();
            cachedDuration = user.GetMotivationDuration();
        }
    }
}

/// <summary>A copy of the publicity boost's state; the main screen runs the countdown.</summary>
public sealed class PublicityManager : Behaviour
{
    public PublicityState curState { get; set; } = PublicityState.Ready;

    public int cachedDuration { get; set; }

    public bool isUsing { get; set; }

    public override void Start()
    {
        if (DataVO.instance?.userModelManager is { } user)
        {
            curState = (PublicityState)user.GetPublicityState();
            cachedDuration = user.GetPublicityDuration();
        }
    }
}
