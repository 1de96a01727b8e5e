using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using lo;
using Marvek.Model;

namespace Marvek.UI.Building;

/// <summary>
/// One cell of the item grid: locked until the item it needs is owned, then to buy, owned at a level, or full.
/// A tap on a locked cell names the item to buy first; any other tap selects the item.
/// </summary>
public sealed class BuildingUpgradeItem : Behaviour
{
    public const int NeedsItemTextId = 144;
    private const float NeedsItemTipSeconds = 2f;
    public const string FramePicture = "wpkuang";
    public const string SelectedFramePicture = "wpkuangl";

    private Sequence? _tipSequence;

    public Image? Bg { get; set; }

    public Image? Icon { get; set; }

    public SceneObject? AddMark { get; set; }

    public SceneObject? UpgradeMark { get; set; }

    public Text? CurLvText { get; set; }

    public SceneObject? FullMark { get; set; }

    public SceneObject? LockNode { get; set; }

    public SceneObject? UnlockItemTipsObj { get; set; }

    public Text? UnlockItemText { get; set; }

    public int ItemId { get; private set; }

    public UpgradeItem? _cfg { get; private set; }

    public BuildingUpgradeItemMsg? _msg { get; private set; }

    private Action<int>? _clickCB;

    private static DataVO? Data => DataVO.instance;

    public override void OnEnable()
    {
        ListenerManager.Add(GEventType.BuildingUpgradeItemAdd, refresh);
        ListenerManager.Add(GEventType.BuildingUpgradeItemUpLv, refresh);
        UnlockItemTipsObj?.SetActive(false);
    }

    public override void OnDisable()
    {
        ListenerManager.Remove(GEventType.BuildingUpgradeItemAdd, refresh);
        ListenerManager.Remove(GEventType.BuildingUpgradeItemUpLv, refresh);
    }

    public void BindClickCB(Action<int> cb) => _clickCB = cb;

    public void SetData(int id)
    {
        ItemId = id;
        _cfg = Data?.configDataManager?.GetBuildingUpgradeItemById(id);
        if (_cfg is not null)
        {
            refresh(null);
        }
    }

    /// <summary>Sets the cell's state; a purchase notice counts only for this item or the item it waits for.</summary>
    public void refresh(GEventData? data)
    {
        if (_cfg is not { } item || Data?.userModelManager is not { } users)
        {
            return;
        }

        if (data is not null && !(data.objectReferenceParameter is int bought && (bought == ItemId || bought == item.Openlimit)))
        {
            return;
        }

        bool locked = item.Openlimit != 0 && users.GetBuildingUpgradeItemMsg(item.Openlimit) is null;
        _msg = locked ? null : users.GetBuildingUpgradeItemMsg(ItemId);
        var state = locked ? CellState.Lock : _msg is null ? CellState.Add : _msg.Lv < item.levelcap ? CellState.Level : CellState.Full;
        LockNode?.SetActive(state == CellState.Lock);
        AddMark?.SetActive(state == CellState.Add);
        UpgradeMark?.SetActive(state == CellState.Level);
        FullMark?.SetActive(state == CellState.Full);
        if (state == CellState.Level && CurLvText is not null)
        {
            CurLvText.text = _msg!.Lv.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The shown state, for the panel's checks.</summary>
    public CellState State =>
        LockNode?.activeSelf == true ? CellState.Lock
        : AddMark?.activeSelf == true ? CellState.Add
        : UpgradeMark?.activeSelf == true ? CellState.Level
        : FullMark?.activeSelf == true ? CellState.Full
        : CellState.None;

    public void SetSel(bool isSel)
    {
        if (_cfg is { } item && Icon is not null)
        {
            // The cell's layout gives the icon its size.
            UIHelper.SetImage(Icon, UIHelper.Path_Icon_BuildingUpgrageItem + item.pic + (isSel ? "2" : string.Empty), false);
        }

        if (Bg is not null)
        {
            UIHelper.SetImage(Bg, UIHelper.Path_Icon_Building_New + (isSel ? SelectedFramePicture : FramePicture), false);
        }
    }

    public void OnClick()
    {
        if (LockNode?.activeSelf == true)
        {
            if (_cfg is { } item && Data?.configDataManager?.GetBuildingUpgradeItemById(item.Openlimit) is { } needed)
            {
                showNewBuildingTips(BuildingPanelView.Language(needed.nameId));
            }

            return;
        }

        _clickCB?.Invoke(ItemId);
    }

    /// <summary>Pops the tip naming the item to buy first; only this cell's own tip restarts.</summary>
    public void showNewBuildingTips(string text)
    {
        if (UnlockItemTipsObj is not { } tip)
        {
            return;
        }

        BuildingPanelView.SetText(UnlockItemText, BuildingPanelView.Format(BuildingPanelView.Language(NeedsItemTextId), text));
        _tipSequence?.Kill();
        _tipSequence = TipPop.Play(Engine, tip, NeedsItemTipSeconds);
    }
}

/// <summary>What an item cell shows.</summary>
public enum CellState
{
    None,
    Lock,
    Add,
    Level,
    Full,
}
