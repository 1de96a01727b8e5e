using Engine;

namespace Marvek.World;

/// <summary>One standing slot of a waiting line; slot 1 is the front, next to the fields.</summary>
public sealed class QueueChild
{
    public QueueChild(Transform queueTrans, int index)
    {
        this.queueTrans = queueTrans;
        this.index = index;
    }

    public Transform queueTrans { get; }

    public bool isFree { get; set; } = true;

    public int index { get; }
}
