namespace Marvek.Model;

/// <summary>The side guides that explain single features after the main tutorial; <see cref="Finish"/> is no guide and has no flag.</summary>
public enum OtherTipType
{
    RandomEventFatMan = 0,
    DoorUpgrade = 1,
    CarUpgrade = 2,
    ExpertGuide = 3,
    Promition = 4,
    Drive = 5,
    Finish = 6,
}
