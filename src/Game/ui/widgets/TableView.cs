using System.Numerics;
using Engine;
using Engine.UI;
using Marvek.UI.Extensions;

namespace Marvek.UI;

/// <summary>The cells of one kind: those shown, by index, and the hidden ones waiting for reuse, the last hidden first.</summary>
public sealed class TableViewGroup
{
    public Dictionary<int, RectTransform> visibilityCellQueue { get; } = new();

    public Stack<RectTransform> invisibilityCellQueue { get; } = new();
}

/// <summary>
/// A scroll view of one column (vertical) or one row (horizontal) of cells of their own sizes that has objects
/// only for the cells in sight and a few around them. Cells are reused by kind ("identifier"): a cell leaving
/// the view is hidden in its kind's pool and handed to the next cell of that kind coming in. Dragging the list
/// past either end by more than <see cref="limitSize"/> raises a notice, for pull-to-refresh and load-more.
/// The content must be anchored at the start of the view: the top for a vertical table, the left for a horizontal one.
/// </summary>
public class TableView : ScrollRect
{
    public const string DEFAULT_IDENTIFIER = "default.identifier";

    private readonly Vector3[] corners = new Vector3[4];
    private RectTransform? recTranfSelf;

    public delegate int NumberOfCells(TableView table);

    public delegate float SizeOfIndex(TableView table, int index);

    public delegate RectTransform? TransformOfIndex(TableView table, int index);

    public delegate void UpdateTransformOfIndex(TableView table, RectTransform cell, int index);

    public delegate string IdentifierOfIndex(TableView table, int index);

    public delegate float LimitSize(TableView table);

    public delegate void OverUpperLimit(TableView table);

    public delegate void OverLowerLimit(TableView table);

    /// <summary>Cells take the size of their slot.</summary>
    public bool autoResize { get; set; }

    public NumberOfCells? delegateNumberOfCells { get; set; }

    /// <summary>The height of a cell in a vertical table, its width in a horizontal one.</summary>
    public SizeOfIndex? delegateSizeOfIndex { get; set; }

    public TransformOfIndex? delegateNewCellOfIndex { get; set; }

    /// <summary>Fills a cell for an index, every time the cell is placed, new or reused.</summary>
    public UpdateTransformOfIndex? delegateUpdateCellOfIndex { get; set; }

    /// <summary>The kind of the cell of an index; without it, or for an empty text, every cell is of <see cref="DEFAULT_IDENTIFIER"/>.</summary>
    public IdentifierOfIndex? delegateIdentifierOfIndex { get; set; }

    public LimitSize? delegateLimitSize { get; set; }

    public OverUpperLimit? delegateOverUpperLimit { get; set; }

    public OverLowerLimit? delegateOverLowerLimit { get; set; }

    /// <summary>Cells kept beyond those in sight, half before and half after.</summary>
    public int extraBuffer { get; set; } = 2;

    /// <summary>The slot of every cell, in the content's space: y down from its top, or x right from its left.</summary>
    public Rect[] rects { get; private set; } = [];

    public Dictionary<string, TableViewGroup> groupDict { get; } = new(StringComparer.Ordinal);

    public int numberOfCells { get; private set; }

    public int minVisibleIndex { get; private set; }

    public int maxVisibleIndex { get; private set; }

    /// <summary>How far the list must be pulled past an end to raise a notice.</summary>
    public float limitSize { get; set; }

    private RectTransform Self => recTranfSelf ??= RectTransform.Of(sceneObject);

    public override void Start() => onValueChanged.AddListener(OnMove);

    public override void OnDestroy()
    {
        onValueChanged.RemoveListener(OnMove);
        delegateNumberOfCells = null;
        delegateSizeOfIndex = null;
        delegateNewCellOfIndex = null;
        delegateIdentifierOfIndex = null;
    }

    /// <summary>
    /// Rebuilds the slots and the shown cells and places the list: 0 or more puts that cell at the start,
    /// -1 is the first show (springing in from a view before the start when elastic), -3 puts the end of
    /// the list at the end of the view, and any other value keeps the list where it is.
    /// </summary>
    public void ReloadData(int startIndex)
    {
        if (delegateNumberOfCells is null || content is null)
        {
            return;
        }

        if (delegateLimitSize is not null)
        {
            limitSize = delegateLimitSize(this);
        }

        HideShownCells();
        numberOfCells = Math.Max(0, delegateNumberOfCells(this));
        rects = new Rect[numberOfCells];
        var size = Self.rect.size;
        float before = SetRects(startIndex, size);
        content.anchoredPosition = StartPosition(startIndex, before, size);
        (minVisibleIndex, maxVisibleIndex) = GetMinMaxVisibleIndex();
        if (numberOfCells > 0)
        {
            AddCells(minVisibleIndex, maxVisibleIndex);
        }
    }

    /// <summary>Forgets every pool and destroys every object under the content, the cells' and any other.</summary>
    public void Clear()
    {
        groupDict.Clear();
        content?.transform.Clear();
    }

    public string GetIdentifierForIndex(int index)
    {
        string? id = delegateIdentifierOfIndex?.Invoke(this, index);
        return string.IsNullOrEmpty(id) ? DEFAULT_IDENTIFIER : id;
    }

    /// <summary>The last hidden cell of the index's kind, or none.</summary>
    public RectTransform? DequeueReusabelCell(int index) =>
        Group(GetIdentifierForIndex(index)).invisibilityCellQueue.TryPop(out var cell) ? cell : null;

    /// <summary>Shows a cell for the index in its slot, reusing a hidden one of its kind when there is one.</summary>
    public void AddCellAtIndex(int index)
    {
        if (index < 0 || index >= numberOfCells || content is null)
        {
            return;
        }

        var group = Group(GetIdentifierForIndex(index));
        if (group.visibilityCellQueue.ContainsKey(index))
        {
            return;
        }

        var cell = DequeueReusabelCell(index) ?? NewCell(index);
        if (cell is null)
        {
            return;
        }

        delegateUpdateCellOfIndex?.Invoke(this, cell, index);
        if (cell.transform.parent != content.transform)
        {
            cell.transform.SetParent(content.transform, worldPositionStays: false);
        }

        cell.transform.localScale = Vector3.One;
        cell.transform.SetLocalPositionZ(0f);
        Place(cell, rects[index]);
        group.visibilityCellQueue[index] = cell;
        cell.sceneObject.SetActive(true);
    }

    /// <summary>Hides the index's cell into its kind's pool; nothing for an index not shown.</summary>
    public void RemoveCellAtIndex(int index)
    {
        if (index < 0 || index >= numberOfCells || !groupDict.TryGetValue(GetIdentifierForIndex(index), out var group)
            || !group.visibilityCellQueue.Remove(index, out var cell))
        {
            return;
        }

        Hide(group, cell);
    }

    /// <summary>The slot that holds an offset along the list (0 at the start, negative downwards for a vertical table, negative rightwards for a horizontal one), clamped to the first and last slot.</summary>
    public int IndexAtOffset(float offset)
    {
        float along = -offset;
        int low = 0;
        int high = numberOfCells - 1;
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (SlotStart(middle) <= along)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        return Math.Max(0, low);
    }

    /// <summary>The first and last index to show: those in sight and half of <see cref="extraBuffer"/> on each side, within the list.</summary>
    public (int First, int Last) GetMinMaxVisibleIndex()
    {
        var position = content?.anchoredPosition ?? Vector2.Zero;
        var size = Self.rect.size;
        float start = vertical ? -position.Y : position.X;
        float end = vertical ? -position.Y - size.Y : position.X - size.X;
        int k = extraBuffer / 2;
        return (Math.Max(0, IndexAtOffset(start) - k), Math.Min(numberOfCells - 1, IndexAtOffset(end) + k));
    }

    /// <summary>
    /// Brings the shown cells in line with the list's position: cells that left the range are hidden first,
    /// so the cells coming in can reuse them.
    /// </summary>
    public void UpdateMinMaxVisibleIndex()
    {
        int o1 = minVisibleIndex;
        int o2 = maxVisibleIndex;
        var (n1, n2) = GetMinMaxVisibleIndex();
        var shared = new Vector2(o1, o2).IntersectionRange(new Vector2(n1, n2));
        int s = (int)shared.X;
        int c = (int)shared.Y;
        (minVisibleIndex, maxVisibleIndex) = (n1, n2);

        // The ranges are inclusive, so they share [s, s + c]; none at all when c is negative.
        int sharedEnd = c < 0 ? int.MinValue : s + c;
        for (int i = o1; i <= o2; i++)
        {
            if (i < s || i > sharedEnd)
            {
                RemoveCellAtIndex(i);
            }
        }

        AddCells(n1, n2);
    }

    /// <summary>Ends the drag as the scroll view does, then tells whether the list was pulled past an end.</summary>
    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        IsOverCrossLimit();
    }

    /// <summary>Hangs the content and the table from their tops and makes the table <paramref name="hight"/> high.</summary>
    public void VerticalSizeFitForCell(float hight)
    {
        if (content is not null)
        {
            content.pivot = new Vector2(0.5f, 1f);
        }

        Self.pivot = new Vector2(0.5f, 1f);
        Self.SetHeight(hight);
    }

    private TableViewGroup Group(string identifier)
    {
        if (!groupDict.TryGetValue(identifier, out var group))
        {
            group = new TableViewGroup();
            groupDict[identifier] = group;
        }

        return group;
    }

    private void HideShownCells()
    {
        foreach (var group in groupDict.Values)
        {
            foreach (var cell in group.visibilityCellQueue.Values)
            {
                Hide(group, cell);
            }

            group.visibilityCellQueue.Clear();
        }
    }

    // Lays the slots end to end, sizes the content to them and gives the length before the start cell (all of it for -3).
    private float SetRects(int startIndex, Vector2 view)
    {
        float sum = 0f;
        float before = 0f;
        for (int i = 0; i < numberOfCells; i++)
        {
            _ = Group(GetIdentifierForIndex(i));
            if (i == startIndex)
            {
                before = sum;
            }

            float size = delegateSizeOfIndex?.Invoke(this, i) ?? 0f;
            rects[i] = vertical ? new Rect(0f, -sum, view.X, size) : new Rect(sum, 0f, size, view.Y);
            sum += size;
        }

        if (startIndex == -3 || startIndex >= numberOfCells)
        {
            before = sum;
        }

        if (delegateIdentifierOfIndex is null)
        {
            _ = Group(DEFAULT_IDENTIFIER);
        }

        content!.sizeDelta = vertical ? content.sizeDelta with { Y = sum } : content.sizeDelta with { X = sum };
        return before;
    }

    private Vector2 StartPosition(int startIndex, float before, Vector2 view)
    {
        var current = content!.anchoredPosition;
        return startIndex switch
        {
            >= 0 => vertical ? current with { Y = before } : current with { X = -before },
            -3 => vertical ? current with { Y = Math.Max(0f, before - view.Y) } : current with { X = -Math.Max(0f, before - view.X) },
            -1 when movementType == MovementType.Elastic => vertical ? current with { Y = -view.Y } : current with { X = view.X },
            -1 => vertical ? current with { Y = 0f } : current with { X = 0f },
            _ => current,
        };
    }

    private float SlotStart(int index) => vertical ? -rects[index].y : rects[index].x;

    private void AddCells(int first, int last)
    {
        for (int i = first; i <= last; i++)
        {
            AddCellAtIndex(i);
        }
    }

    private RectTransform? NewCell(int index)
    {
        var cell = delegateNewCellOfIndex?.Invoke(this, index);
        if (cell is null)
        {
            Log.Error($"TableView \"{name}\": no cell was made for index {index}; its slot stays empty.");
        }

        return cell;
    }

    private void Place(RectTransform cell, Rect slot)
    {
        cell.pivot = new Vector2(0.5f, 0.5f);
        if (vertical)
        {
            cell.anchorMin = new Vector2(0f, 1f);
            cell.anchorMax = Vector2.One;
            cell.anchoredPosition = new Vector2(slot.x, slot.y - slot.height / 2f);
            if (autoResize)
            {
                cell.sizeDelta = slot.size;
            }

            // Stretched across the content, whatever its width.
            cell.SetLeft(0f);
            cell.SetRight(0f);
        }
        else
        {
            cell.anchorMin = cell.anchorMax = new Vector2(0f, 0.5f);
            cell.anchoredPosition = new Vector2(slot.x + slot.width / 2f, slot.y);
            if (autoResize)
            {
                cell.sizeDelta = slot.size;
            }
        }
    }

    private static void Hide(TableViewGroup group, RectTransform cell)
    {
        group.invisibilityCellQueue.Push(cell);
        cell.sceneObject.SetActive(false);
    }

    private void OnMove(Vector2 position)
    {
        if (numberOfCells != 0)
        {
            UpdateMinMaxVisibleIndex();
        }
    }

    // Measured in the view's own space, so it holds whatever the content's anchors and the canvas scale.
    private void IsOverCrossLimit()
    {
        if (content is null)
        {
            return;
        }

        var view = viewport ?? Self;
        var inView = InSpaceOf(content, view);
        var frame = view.rect;
        if (vertical)
        {
            if (frame.yMax - inView.yMax > limitSize)
            {
                delegateOverUpperLimit?.Invoke(this);
            }
            else if (inView.height >= frame.height && inView.yMin - frame.yMin > limitSize)
            {
                delegateOverLowerLimit?.Invoke(this);
            }
        }
        else
        {
            if (inView.xMin - frame.xMin > limitSize)
            {
                delegateOverUpperLimit?.Invoke(this);
            }
            else if (inView.width >= frame.width && frame.xMax - inView.xMax > limitSize)
            {
                delegateOverLowerLimit?.Invoke(this);
            }
        }
    }

    private Rect InSpaceOf(RectTransform rt, RectTransform space)
    {
        rt.GetWorldCorners(corners);
        var toSpace = space.transform.worldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toSpace);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return Rect.MinMax(min, max);
    }
}
