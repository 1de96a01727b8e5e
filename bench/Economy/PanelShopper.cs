using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.UI;
using Marvek.UI.Building;

namespace Marvek.Bench.Economy;

/// <summary>
/// Buys as the player does, through the building panel: opened by name, sent the ground, the item's cell
/// tapped and the buy button pressed, or the lock page's unlock button pressed. The panel is closed after each
/// purchase, so the next opening starts afresh.
/// </summary>
internal sealed class PanelShopper
{
    /// <summary>Buys the item new or one level up on its ground's panel; false when the panel could not show it.</summary>
    public bool BuyItem(IRegisteredGround ground, int itemId)
    {
        if (Open(ground) is not { } view)
        {
            return false;
        }

        var cell = view._itemList.Find(c => c.sceneObject.activeSelf && c.ItemId == itemId);
        cell?.OnClick();
        bool selected = view._selItemID == itemId;
        if (selected)
        {
            view.OnBtnClick();
        }

        view.closeUI();
        return selected;
    }

    /// <summary>Opens the ground from its lock page; false when the panel showed no lock page.</summary>
    public bool OpenGround(IRegisteredGround ground)
    {
        if (Open(ground) is not { } view)
        {
            return false;
        }

        if (view.panel2?.activeSelf != true)
        {
            view.closeUI();
            return false;
        }

        view.CreateBuilding();
        view.closeUI();
        return true;
    }

    private static BuildingPanelView? Open(IRegisteredGround ground)
    {
        BuildingPanelView? view = null;
        UIManager.Instance?.OpenUI(new UIConfig { name = BuildingPanelView.PanelName, hideAllBefore = false }, panel => view = panel.GetComponent<BuildingPanelView>());
        App.Instance?.Trigger(GameEvent.OPEN_BUILDING_PANEL, ground);
        return view;
    }
}
