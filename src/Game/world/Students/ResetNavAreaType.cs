namespace Marvek.World;

/// <summary>Where a student may walk: the whole walking ground, or only inside grounds.</summary>
public enum ResetNavAreaType
{
    WalkingGround = 0,
    EnterBuilding = 1,
}
