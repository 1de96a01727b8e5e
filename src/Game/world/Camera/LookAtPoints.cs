using Engine;

namespace Marvek.World;

/// <summary>The variant of the right-angle turn's field effect.</summary>
public enum RightAngleTurnEffectType
{
    P1 = 1,
    P2 = 2,
    P3 = 3,
}

/// <summary>The size of the generic creation effect.</summary>
public enum UpgreadeEffectSize
{
    Small = 0,
    Mid = 1,
    Big = 2,
}

/// <summary>Where the camera aims, and at which zoom, to show a building.</summary>
public sealed class BuildingLookAtPoint : Behaviour
{
    public int buildingId { get; set; }

    /// <summary>The orthographic size to show the building at.</summary>
    public float zoom { get; set; } = MotionCamera.StartZoom;
}

/// <summary>
/// A marker of one upgrade item of a ground: where the camera aims when the item is selected, or where the
/// item's creation effect plays when it is bought or levelled.
/// </summary>
public sealed class BuildingFiledLookAtPoint : Behaviour
{
    public int buildingId { get; set; }

    public int upgradeID { get; set; }

    /// <summary>The point marks a practice field: it plays the ground's own field effect.</summary>
    public bool isField { get; set; }

    public float zoom { get; set; } = MotionCamera.StartZoom;

    public RightAngleTurnEffectType rightAngleTurnEffectType { get; set; } = RightAngleTurnEffectType.P1;

    public UpgreadeEffectSize effectSize { get; set; }

    /// <summary>The point plays the ground's "built" effect.</summary>
    public bool isBuilttx { get; set; }

    /// <summary>The effect belongs on the ground's practice cars.</summary>
    public bool isCar { get; set; }
}

/// <summary>The payload of <see cref="GEventType.CarEffect"/>: the ground in <c>intParameter</c> and the effect's size.</summary>
public sealed class CarEffectEventData : GEventData
{
    public UpgreadeEffectSize upgreadeEffectSize { get; set; }
}
