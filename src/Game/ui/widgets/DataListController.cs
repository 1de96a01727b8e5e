using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// The view of a list panel over records of <typeparamref name="T"/> shown in a table: it binds its table to
/// <see cref="dataList"/> when it wakes. A subclass makes cells in <see cref="OnNewCell"/>, fills them in
/// <see cref="OnUpdateCell"/> and may give each row its own kind and size.
/// </summary>
public abstract class DataListController<T> : PanelView
{
    public List<T> dataList { get; set; } = new();

    public TableView? tbView { get; set; }

    public float rowHeight { get; set; } = 100f;

    /// <summary>Copied into the table's <see cref="TableView.autoResize"/> when it is bound.</summary>
    public bool cellAutoResize { get; set; }

    public bool isSetTableView { get; private set; }

    public override void Awake()
    {
        base.Awake();
        SetTableView();
    }

    /// <summary>Binds the table's callbacks to the count of <see cref="dataList"/> and to the row operations, once.</summary>
    public virtual void SetTableView()
    {
        if (isSetTableView || tbView is null)
        {
            return;
        }

        isSetTableView = true;
        tbView.delegateNumberOfCells = _ => dataList.Count;
        tbView.delegateSizeOfIndex = (_, i) => SizeOfIndex(i);
        tbView.delegateNewCellOfIndex = (_, i) => OnNewCell(i);
        tbView.delegateUpdateCellOfIndex = (_, cell, i) => OnUpdateCell(cell, i);
        tbView.delegateIdentifierOfIndex = OnIdentifierOfIndex;
        tbView.delegateLimitSize = LimitSize;
        tbView.delegateOverUpperLimit = OnOverUpperLimit;
        tbView.delegateOverLowerLimit = OnOverLowerLimit;
        tbView.autoResize = cellAutoResize;
    }

    /// <summary>A new cell for the row; none by default.</summary>
    public virtual RectTransform? OnNewCell(int i) => null;

    /// <summary>Fills the cell with <c>dataList[i]</c>; it runs every time a cell is placed, reused or new.</summary>
    public virtual void OnUpdateCell(RectTransform cell, int i)
    {
    }

    /// <summary>The kind of the row's cell; the empty text makes every row of one kind.</summary>
    public virtual string OnIdentifierOfIndex(TableView table, int i) => string.Empty;

    public virtual float LimitSize(TableView table) => rowHeight * 1.5f;

    /// <summary>The list was pulled down past its start.</summary>
    public virtual void OnOverUpperLimit(TableView table)
    {
    }

    /// <summary>The list was pulled up past its end.</summary>
    public virtual void OnOverLowerLimit(TableView table)
    {
    }

    public virtual float SizeOfIndex(int i) => rowHeight;

    /// <summary>Rebuilds the shown rows in place.</summary>
    public virtual void Reload() => tbView?.ReloadData(-2);

    /// <summary>Rebuilds the rows with row <paramref name="index"/> at the start.</summary>
    public virtual void Reload(int index) => tbView?.ReloadData(index);

    public virtual void ReloadToBottom() => tbView?.ReloadData(-3);

    public virtual void ReloadToTop() => tbView?.ReloadData(0);

    /// <summary>Shows the list from its first row, springing in when the table is elastic.</summary>
    public virtual void ReloadToTopWithAnimation() => tbView?.ReloadData(-1);

    /// <summary>Forgets the table's pools and destroys its cells.</summary>
    public void ClearCells() => tbView?.Clear();
}
