using Engine;
using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// A text field with a drop-down list of suggestions below it: selecting the field opens the whole list,
/// typing narrows it to the entries containing the text, and leaving the field closes it unless the pointer
/// is on the list (so a press on a suggestion still reaches it). The list's cells are copies of
/// <see cref="cellPrefab"/>, filled through <see cref="onUpdateDropDownCell"/>.
/// </summary>
public class DropDownInputField : InputField
{
    public TableView? tableView { get; set; }

    public Template? cellPrefab { get; set; }

    public float cellHeight { get; set; } = 80f;

    /// <summary>The entries shown: all of <see cref="dataList"/>, or those matching the text typed.</summary>
    public List<string> filterDataList { get; private set; } = new();

    public List<string> dataList { get; set; } = new();

    /// <summary>Runs with each new cell, once, before it is first filled.</summary>
    public Action<RectTransform>? onNewDropDownCell { get; set; }

    /// <summary>Fills a cell with its entry, every time the cell is placed.</summary>
    public Action<RectTransform, string>? onUpdateDropDownCell { get; set; }

    public override void Awake()
    {
        base.Awake();
        if (tableView is null)
        {
            Log.Error($"DropDownInputField \"{name}\" has no table; it works as a plain text field.");
            return;
        }

        tableView.delegateNumberOfCells = _ => filterDataList.Count;
        tableView.delegateSizeOfIndex = (_, _) => cellHeight;
        tableView.delegateNewCellOfIndex = (_, _) => NewCell();
        tableView.delegateUpdateCellOfIndex = (_, cell, i) => onUpdateDropDownCell?.Invoke(cell, filterDataList[i]);
        onValueChanged.AddListener(OnValueChanged);
        tableView.sceneObject.SetActive(false);
    }

    /// <summary>Shows the entries that contain <paramref name="txt"/> (exact case), or all of them for the empty text, from the first.</summary>
    public void OnValueChanged(string txt)
    {
        filterDataList = txt.Length == 0 ? new List<string>(dataList) : dataList.Where(d => d.Contains(txt, StringComparison.Ordinal)).ToList();
        tableView?.ReloadData(-1);
    }

    /// <summary>Shows every entry again, keeping the list's position.</summary>
    public void Reload()
    {
        filterDataList = new List<string>(dataList);
        tableView?.ReloadData(-2);
    }

    public void ShowList()
    {
        if (tableView is not null && !tableView.sceneObject.activeSelf)
        {
            tableView.sceneObject.SetActive(true);
            Reload();
        }
    }

    public override void OnSelect()
    {
        base.OnSelect();
        tableView?.sceneObject.SetActive(true);
        Reload();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (tableView is not null && !PointerOnList(tableView))
        {
            tableView.sceneObject.SetActive(false);
        }
    }

    /// <summary>Destroys the list's cells.</summary>
    public void ClearCells() => tableView?.Clear();

    /// <summary>Puts the caret after the text and closes the list, without taking the keyboard.</summary>
    public void Collapse()
    {
        MoveTextEnd();
        tableView?.sceneObject.SetActive(false);
    }

    private RectTransform? NewCell()
    {
        if (cellPrefab is null)
        {
            Log.Error($"DropDownInputField \"{name}\" has no cell template; its list stays empty.");
            return null;
        }

        var cell = RectTransform.Of(EngineObject.Instantiate(cellPrefab, tableView?.content?.transform));
        onNewDropDownCell?.Invoke(cell);
        return cell;
    }

    private bool PointerOnList(TableView table)
    {
        var canvas = table.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return false;
        }

        var pointer = canvas.ScreenToWorld(Engine.Input.mousePosition);
        return RectTransform.Of(table.sceneObject).WorldRect().Contains(pointer);
    }
}
