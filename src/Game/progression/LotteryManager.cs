using Engine;

namespace Marvek.Progression;

/// <summary>The offer scheduler's state: which boost icons are up and whether a held-back offer waits.</summary>
public sealed class LotteryManager : Behaviour
{
    public bool isMotivationShow { get; set; }

    public bool isPublictyShow { get; set; }

    public bool isHasEventCanOpen { get; set; }

    public bool isTypeX { get; set; } = true;

    public bool isTypeY { get; set; }
}
