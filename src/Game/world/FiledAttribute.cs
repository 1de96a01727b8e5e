using Marvek.Model;

namespace Marvek.World;

/// <summary>One practice field of a ground: a car place, a canteen seat or a game-room seat.</summary>
public sealed class FiledAttribute : IGroundField
{
    /// <summary>True while no student occupies the field.</summary>
    public bool IsFree { get; set; } = true;

    public bool IsOpened { get; set; }

    /// <summary>The field's position in the ground, from 1.</summary>
    public int FiledIndex { get; set; }

    /// <summary>The number, from 1, of the waiting line that feeds the field.</summary>
    public int QueueIndex { get; set; }
}
