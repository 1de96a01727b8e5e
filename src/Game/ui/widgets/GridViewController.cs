using Engine;
using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// The view of a list panel over records of <typeparamref name="T"/>: it binds its grid to <see cref="dataList"/>
/// when it wakes. The panel sets <see cref="dataList"/>, then calls <c>Reload(-1)</c> to show the list from its
/// first row and <c>Reload(-2)</c> to refresh it in place; a subclass makes cells in <see cref="OnNewCell"/> and
/// fills them in <see cref="OnUpdateCell"/>. The grid, the cells per group and the cell size must be set before
/// the view wakes.
/// </summary>
public abstract class GridViewController<T> : PanelView
{
    public List<T> dataList { get; set; } = new();

    public GridView? gridView { get; set; }

    /// <summary>A cell template for subclasses that make their cells from it.</summary>
    public Template? cellPrefab { get; set; }

    public int countInAGroup { get; set; } = 1;

    public override void Awake()
    {
        base.Awake();
        Init();
    }

    /// <summary>Binds the grid's callbacks to the count of <see cref="dataList"/> and to the cell operations.</summary>
    public virtual void Init()
    {
        if (gridView is null)
        {
            return;
        }

        gridView.delegateCellsNumInGroup = () => countInAGroup;
        gridView.delegateNumberOfCells = () => dataList.Count;
        gridView.delegateNewCellOfIndex = (_, i) => OnNewCell(i);
        gridView.delegateUpdateCellOfIndex = (_, cell, i) => OnUpdateCell(cell, i);
    }

    /// <summary>A new cell for the row; none by default.</summary>
    public virtual RectTransform? OnNewCell(int i) => null;

    /// <summary>Fills the cell with <c>dataList[i]</c>; it runs every time a cell is placed, reused or new.</summary>
    public virtual void OnUpdateCell(RectTransform cell, int i)
    {
    }

    /// <summary>Rebuilds the shown cells in place.</summary>
    public virtual void Reload() => gridView?.ReloadData(-2);

    /// <summary>Rebuilds the shown cells: -1 from the first row, -2 in place, 0 or more with that group at the start.</summary>
    public virtual void Reload(int index) => gridView?.ReloadData(index);

    /// <summary>Forgets the grid's cells; the panel gives them back to where they came from itself.</summary>
    public void ClearCells() => gridView?.Clear();
}

/// <summary>A list panel's view over a vertical grid with cells of a fixed height.</summary>
public abstract class VerticalGridViewControl<T> : GridViewController<T>
{
    public float cellHeight { get; set; }

    public override void Init()
    {
        base.Init();
        if (gridView is not null)
        {
            gridView.delegateHeightOfCell = () => cellHeight;
        }
    }
}

/// <summary>A list panel's view over a horizontal grid with cells of a fixed width.</summary>
public abstract class HorizontalGridViewControl<T> : GridViewController<T>
{
    public float cellWidth { get; set; }

    public override void Init()
    {
        base.Init();
        if (gridView is not null)
        {
            gridView.delegateWidthOfCell = () => cellWidth;
        }
    }
}
