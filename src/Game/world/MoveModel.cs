using System.Numerics;

namespace Marvek.World;

/// <summary>
/// A student's order: where to walk, on which ground, and the field, line and reserved slot it holds there.
/// The dispatches make it; the student and its line change the target and the field as it moves.
/// </summary>
public sealed class MoveModel : IQueueMoveModel, ICarMoveModel
{
    /// <summary>Where to walk: a line slot, a waiting point or a field.</summary>
    public Vector3 tarPos { get; set; }

    /// <summary>The ground of the order; none for an order to leave without a target.</summary>
    public IOrderGround? tarBuilding { get; set; }

    /// <summary>The field, from 1.</summary>
    public int filedIndex { get; set; }

    /// <summary>The waiting line, from 1.</summary>
    public int queueIndex { get; set; }

    /// <summary>The slot reserved in that line, from 1.</summary>
    public int queueChildIndex { get; set; }

    /// <summary>The facing at the line slot.</summary>
    public Quaternion tarChildRot { get; set; } = Quaternion.Identity;

    public MoveType moveType { get; set; } = MoveType.DEFAULT;

    public BuildingProperty? tarProperty => tarBuilding?.Property;
}
