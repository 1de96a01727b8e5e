namespace Marvek.World;

/// <summary>The kind of a student's order; the numbers are stored in no save but kept stable.</summary>
public enum MoveType
{
    EXIT = 0,
    ENTER_HALL = 1,
    GOTO_FREE_POINT = 2,
    GOTO_CAR_BUILDING = 3,
    GOTO_DINING_HALL = 4,
    GOTO_GAME_ROOM = 5,
    DEFAULT = 6,
}
