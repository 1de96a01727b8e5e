using Engine;

namespace Marvek.World;

/// <summary>What the restroom hands a new visitor: its points, its manager, its times and its kind (1 man, 2 woman).</summary>
public sealed record ToiletPosModel(
    Transform createPos,
    Transform pcPos,
    Transform toiletPos,
    ToiletManager mgr,
    int maxWcTime,
    int minWcTime,
    int washTime,
    int roleType);
