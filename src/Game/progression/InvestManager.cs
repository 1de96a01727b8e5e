using Engine;

namespace Marvek.Progression;

/// <summary>The states of the investment offer, by their stored numbers.</summary>
public enum InvestState
{
    Ready = 1,
    Using = 2,
}

/// <summary>The world root's investment component; the investment panel keeps the offer's state in the player record.</summary>
public sealed class InvestManager : Behaviour
{
    public InvestState curState { get; set; } = InvestState.Ready;

    public int cachedDuration { get; set; }
}
