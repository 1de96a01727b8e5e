namespace Marvek.UI.Hub;

/// <summary>The hub's event names: the three tab events travel to the tabs' contexts, the other two select a tab by number.</summary>
public static class GlobalPanelEvent
{
    public const string OPEN_TOTAL_BUILDING = "OpenTotalBuilding";
    public const string OPEN_TOTAL_MANAGE = "OpenTotalManage";
    public const string OPEN_TOTAL_DETAILS = "OpenTotalDetails";
    public const string SHOW_MANGE_GUIDE = "ShowMangeGuide";
    public const string HIGHTLIGHT_SHOW_TOGGLE = "HightLightShowToggle";
    public const string TRIGGER_SHOW_TOGGLE = "TriggerShowToggle";
}
