using Engine;
using Engine.UI;

namespace Marvek.UI.Hub;

/// <summary>A hub row that shows one model of its tab's list.</summary>
public interface IHubRow<in TModel>
{
    void SetUI(TModel model);
}

/// <summary>
/// A hub tab's list: its rows are spawned from the pool "UI" with the view as their owner and go back to the
/// pool when the view hides, so every opening builds them afresh.
/// </summary>
public abstract class HubRowsView<TModel, TCell> : VerticalGridViewControl<TModel>
    where TCell : Behaviour, IHubRow<TModel>
{
    /// <summary>The rows spawned for the list on show.</summary>
    public List<TCell> Cells { get; } = new();

    /// <summary>The pool template of a row.</summary>
    protected abstract string CellTemplate { get; }

    /// <summary>Shows the models, from the first row or keeping the rows in sight.</summary>
    public void SetCells(List<TModel> models, bool isFirst)
    {
        dataList = models;
        Reload(isFirst ? -1 : -2);
    }

    public void ClosePanel() => sceneObject.SetActive(false);

    public override RectTransform? OnNewCell(int i)
    {
        if (UIPoolManager.Instance?.Spawn<TCell>(transform, CellTemplate) is not { } cell)
        {
            return null;
        }

        Cells.Add(cell);
        return RectTransform.Of(cell.sceneObject);
    }

    public override void OnUpdateCell(RectTransform cell, int i) => cell.GetComponent<TCell>()?.SetUI(dataList[i]);

    public override void OnDisable()
    {
        base.OnDisable();
        UIPoolManager.Instance?.Despawn(transform);
        Cells.Clear();
        ClearCells();
    }
}
