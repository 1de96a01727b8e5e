using Engine;

namespace Marvek.World;

/// <summary>One waiting line of a ground and the fields it feeds.</summary>
public sealed class QueueAttribute
{
    public QueueAttribute(int queueIndex, Transform? queueTrans)
    {
        QueueIndex = queueIndex;
        QueueTrans = queueTrans;
    }

    public bool IsOpened { get; set; }

    /// <summary>The line's anchor; none when the scene lacks it.</summary>
    public Transform? QueueTrans { get; }

    public List<QueueChild> QueueChilds { get; } = new();

    /// <summary>The numbers of the fields the line feeds, ascending.</summary>
    public List<int> FiledIndexList { get; } = new();

    /// <summary>The line's number, from 1.</summary>
    public int QueueIndex { get; }

    /// <summary>The students standing in the line; the students keep it.</summary>
    public List<IPracticeStudent> CurLineupRoles { get; } = new();

    public int FreeCount() => QueueChilds.Count(c => c.isFree);

    /// <summary>The free slot with the lowest index; none when every slot is taken.</summary>
    public QueueChild? FrontFreeChild() => QueueChilds.Where(c => c.isFree).MinBy(c => c.index);
}
