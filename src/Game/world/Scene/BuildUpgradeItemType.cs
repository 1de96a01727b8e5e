namespace Marvek.World.Scene;

/// <summary>The kind of an upgrade item (its <c>achievementTypeID</c>), which names the mount its objects stand on.</summary>
public enum BuildUpgradeItemType
{
    Column = 31,
    Car = 32,
    Group = 33,
    Decorate1 = 34,
    Decorate2 = 35,
    Decorate3 = 36,
    Decorate4 = 37,
    Decorate5 = 38,
    Decorate6 = 39,
    Decorate7 = 40,
}
