namespace Marvek.Model;

/// <summary>How far the player has got: the main tutorial step and, per side guide, whether it was shown.</summary>
public sealed class GuidingModel : ModelName
{
    /// <summary>One flag per side guide, indexed by the <see cref="OtherTipType"/> value.</summary>
    public const int SideGuideCount = (int)OtherTipType.Finish;

    public GuidingStepType curGuideStep = GuidingStepType.EnterHallStart;

    public bool[] AlreadyShowOtherGuide = new bool[SideGuideCount];
}
