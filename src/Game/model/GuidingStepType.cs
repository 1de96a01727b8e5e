namespace Marvek.Model;

/// <summary>The main tutorial steps, stored as their number; <see cref="NormalGame"/> means the tutorial is finished.</summary>
public enum GuidingStepType
{
    EnterHallStart = 1,
    UnlockDoor = 2,
    ReverseStorage = 3,
    Billboard = 4,
    TaskHand = 5,
    NormalGame = 6,
}
