namespace Library.Stl;

/// <summary>One link of <see cref="QuickList{TElement}"/>: its neighbours and its array of elements.</summary>
public sealed class QuickListNode<TElement>
{
    internal QuickListNode(int fill) => List = new InternalList<TElement>(fill);

    public QuickListNode<TElement>? Backward { get; internal set; }

    public QuickListNode<TElement>? Forward { get; internal set; }

    public InternalList<TElement> List { get; }
}
