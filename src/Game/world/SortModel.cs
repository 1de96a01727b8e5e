namespace Marvek.World;

/// <summary>The result of a slot choice: the field, its line, the front-most free slot and the line's free count.</summary>
public sealed class SortModel
{
    public int FiledIndex { get; set; }

    public int queudIndex { get; set; }

    /// <summary>None when the line had no free slot.</summary>
    public QueueChild? queueChild { get; set; }

    public int totalFreeCount { get; set; }
}
