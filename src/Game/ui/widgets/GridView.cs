using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// A scroll view of fixed-size cells in groups (rows of a vertical grid, columns of a horizontal one) that
/// has objects only for the groups in sight: cells scrolling out of sight are queued, first in first out,
/// and handed to the cells scrolling in, so new cells are asked for only when the queue is empty. The
/// callbacks say how many cells there are, how many share a group, how long a group is, and make and fill
/// a cell. Cell k lies in group k / n at place k % n, n being the cells per group.
/// </summary>
public class GridView : ScrollRect
{
    private readonly SortedDictionary<(int Group, int Index), RectTransform> visibilityCellList = new();
    private readonly Queue<RectTransform> invisibilityCellQueue = new();
    private readonly List<List<Rect>> rects = new();

    public Func<int>? delegateCellsNumInGroup { get; set; }

    public Func<int>? delegateNumberOfCells { get; set; }

    public Func<float>? delegateHeightOfCell { get; set; }

    public Func<float>? delegateWidthOfCell { get; set; }

    /// <summary>Makes a new cell for a cell index; the content transform is passed along.</summary>
    public Func<Transform, int, RectTransform?>? delegateNewCellOfIndex { get; set; }

    /// <summary>Fills a cell with the record of a cell index, every time the cell is placed.</summary>
    public Action<Transform, RectTransform, int>? delegateUpdateCellOfIndex { get; set; }

    /// <summary>The grid's own rectangle when it woke; every layout uses it, so a grid resized later keeps its cell sizes.</summary>
    public Rect viewRect { get; private set; }

    /// <summary>The first group in sight, as last computed (not cut to a whole group).</summary>
    public float currentGroup { get; private set; }

    public int numberOfCells { get; private set; }

    public int numberOfGroups { get; private set; }

    public int cellsNumInGroup { get; private set; }

    public float cellwidth { get; private set; }

    public float cellheight { get; private set; }

    /// <summary>The cells now shown, by (group, place in the group).</summary>
    public IReadOnlyDictionary<(int Group, int Index), RectTransform> VisibleCells => visibilityCellList;

    /// <summary>The hidden cells waiting for reuse, the next one first.</summary>
    public IReadOnlyCollection<RectTransform> ReusableCells => invisibilityCellQueue;

    public override void Awake() => viewRect = RectTransform.Of(sceneObject).rect;

    public override void Start() => onValueChanged.AddListener(OnMove);

    public override void OnDestroy()
    {
        onValueChanged.RemoveListener(OnMove);
        delegateCellsNumInGroup = null;
        delegateNumberOfCells = null;
        delegateHeightOfCell = null;
        delegateWidthOfCell = null;
        delegateNewCellOfIndex = null;
        delegateUpdateCellOfIndex = null;
    }

    /// <summary>
    /// Rebuilds the grid from the callbacks and scrolls it: -2 keeps the group in sight, 0 or more puts that
    /// group at the start, -1 starts at the first group (springing in from two cells past it when elastic).
    /// </summary>
    public void ReloadData(int index)
    {
        EnqueueReusabelCell();
        if (!Init())
        {
            return;
        }

        SetRects();
        content!.anchoredPosition = StartPosition(index);
        var (first, end) = GetMinMaxVisibleIndex();
        if (numberOfCells > 0)
        {
            AddGroups((int)first, (int)end);
        }
    }

    /// <summary>Forgets every shown and queued cell without hiding, moving or destroying any of them.</summary>
    public void Clear()
    {
        visibilityCellList.Clear();
        invisibilityCellQueue.Clear();
    }

    private bool IsVertical => vertical;

    private bool Init()
    {
        if (delegateNumberOfCells is null || delegateNewCellOfIndex is null || delegateCellsNumInGroup is null
            || delegateUpdateCellOfIndex is null || (delegateHeightOfCell is null && delegateWidthOfCell is null) || content is null)
        {
            return false;
        }

        numberOfCells = delegateNumberOfCells();
        cellsNumInGroup = delegateCellsNumInGroup();
        if (cellsNumInGroup < 1)
        {
            Log.Error($"GridView \"{name}\": a group needs at least one cell, but {cellsNumInGroup} was given; nothing is shown.");
            return false;
        }

        numberOfGroups = numberOfCells / cellsNumInGroup + (numberOfCells % cellsNumInGroup > 0 ? 1 : 0);
        if (vertical && delegateHeightOfCell is { } height)
        {
            cellwidth = viewRect.width / cellsNumInGroup;
            cellheight = height();
            content.pivot = new Vector2(0.5f, 1f);
            content.anchorMin = new Vector2(0f, 1f);
            content.anchorMax = Vector2.One;
        }
        else if (!vertical && horizontal && delegateWidthOfCell is { } width)
        {
            cellheight = viewRect.height / cellsNumInGroup;
            cellwidth = width();
            content.pivot = new Vector2(0f, 0.5f);
            content.anchorMin = Vector2.Zero;
            content.anchorMax = new Vector2(0f, 1f);
        }
        else
        {
            return false;
        }

        content.anchoredPosition = Vector2.Zero;
        return true;
    }

    // One list of slots per group; the last group gets only the cells that are left.
    private void SetRects()
    {
        rects.Clear();
        int left = numberOfCells;
        for (int g = 0; g < numberOfGroups; g++)
        {
            var slots = new List<Rect>();
            for (int i = 0; i < cellsNumInGroup && left > 0; i++, left--)
            {
                slots.Add(IsVertical
                    ? new Rect(-(viewRect.width + cellwidth) / 2f + (i + 1) * cellwidth, -(g + 1) * cellheight, 0f, cellheight)
                    : new Rect(g * cellwidth, (viewRect.height + cellheight) / 2f - (i + 1) * cellheight, cellwidth, 0f));
            }

            rects.Add(slots);
        }

        content!.sizeDelta = IsVertical ? new Vector2(0f, numberOfGroups * cellheight) : new Vector2(numberOfGroups * cellwidth, 0f);
    }

    private Vector2 StartPosition(int index)
    {
        switch (index)
        {
            case -2:
                return IsVertical ? new Vector2(0f, currentGroup * cellheight) : new Vector2(-currentGroup * cellwidth, 0f);
            case >= 0:
                return IsVertical ? new Vector2(0f, index * cellheight) : new Vector2(-index * cellwidth, 0f);
            case -1 when movementType == MovementType.Elastic:
                return IsVertical ? new Vector2(0f, -2f * cellheight) : new Vector2(2f * cellwidth, 0f);
            default:
                return Vector2.Zero;
        }
    }

    /// <summary>The first group in sight and the group after the last one in sight, both within [0, groups].</summary>
    private (float First, float End) GetMinMaxVisibleIndex()
    {
        float a;
        float b;
        if (IsVertical)
        {
            float scrolled = content!.offsetMax.Y;
            float below = -content.offsetMin.Y;
            a = scrolled / cellheight;
            b = (below - viewRect.height) / cellheight;
        }
        else
        {
            float scrolled = -content!.offsetMin.X;
            float beyond = content.offsetMax.X;
            a = scrolled / cellwidth;
            b = (beyond - viewRect.width) / cellwidth;
        }

        float first = Math.Clamp(a, 0f, numberOfGroups);
        float end = Math.Clamp(numberOfGroups - (int)b, 0f, numberOfGroups);
        return (first, end);
    }

    // The slots must belong to the last count: a reload that failed after counting leaves them stale.
    private void OnMove(Vector2 position)
    {
        if (numberOfCells != 0 && content is not null && rects.Count == numberOfGroups)
        {
            UpdateMinMaxVisibleCell();
        }
    }

    private void UpdateMinMaxVisibleCell()
    {
        var (first, end) = GetMinMaxVisibleIndex();
        RemoveCellAtIndex((int)first, (int)end);
        AddGroups((int)first, (int)end);
        currentGroup = first;
    }

    // Cells of groups before the first in sight or from the end on go to the back of the queue.
    private void RemoveCellAtIndex(int rowMinIndex, int rowMaxIndex)
    {
        foreach (var (key, cell) in visibilityCellList.ToArray())
        {
            if (key.Group < rowMinIndex || key.Group >= rowMaxIndex)
            {
                Hide(cell);
                visibilityCellList.Remove(key);
            }
        }
    }

    private void AddGroups(int first, int end)
    {
        for (int g = first; g < end; g++)
        {
            for (int i = 0; i < cellsNumInGroup; i++)
            {
                AddCellAtIndex(g, i);
            }
        }
    }

    private void AddCellAtIndex(int groupIndex, int inGroupIndex)
    {
        int k = groupIndex * cellsNumInGroup + inGroupIndex;
        if (inGroupIndex >= cellsNumInGroup || k + 1 > numberOfCells || visibilityCellList.ContainsKey((groupIndex, inGroupIndex)))
        {
            return;
        }

        var cell = DequeueReusabelCell() ?? NewCell(k);
        if (cell is null)
        {
            return;
        }

        delegateUpdateCellOfIndex!(content!.transform, cell, k);
        var slot = rects[groupIndex][inGroupIndex];
        cell.anchorMin = cell.anchorMax = IsVertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        cell.pivot = new Vector2(0.5f, 0.5f);
        cell.anchoredPosition = slot.center;
        visibilityCellList[(groupIndex, inGroupIndex)] = cell;
        cell.sceneObject.SetActive(true);
    }

    private RectTransform? NewCell(int k)
    {
        var cell = delegateNewCellOfIndex!(content!.transform, k);
        if (cell is null)
        {
            Log.Error($"GridView \"{name}\": the new-cell callback gave no cell for cell {k}; that place stays empty.");
            return null;
        }

        if (cell.transform.parent != content.transform)
        {
            cell.transform.SetParent(content.transform, worldPositionStays: false);
            cell.transform.localPosition = Vector3.Zero;
            cell.transform.localScale = Vector3.One;
        }

        return cell;
    }

    private RectTransform? DequeueReusabelCell() => invisibilityCellQueue.TryDequeue(out var cell) ? cell : null;

    // Hides and queues every shown cell.
    private void EnqueueReusabelCell()
    {
        foreach (var cell in visibilityCellList.Values)
        {
            Hide(cell);
        }

        visibilityCellList.Clear();
    }

    private void Hide(RectTransform cell)
    {
        invisibilityCellQueue.Enqueue(cell);
        cell.sceneObject.SetActive(false);
    }
}
