namespace Library.API.Network;

/// <summary>The HTTP methods a connector can send; the name is the verb.</summary>
public enum Restfuls
{
    Get = 0,
    Post = 1,
    Put = 2,
    Delete = 3,
    Head = 4,
    Options = 5,
    Trace = 6,
    Patch = 7,
    Copy = 8,
    Link = 9,
    UnLink = 10,
    Purge = 11,
    Lock = 12,
    UnLock = 13,
    Proffind = 14,
    View = 15,
}
