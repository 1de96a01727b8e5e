using Engine.Mvc;
using Marvek.Model;

namespace Marvek.UI;

/// <summary>
/// The root of cross-context injection and of the event bridge. It must wake after the boot canvas (it
/// hands it the bridge's dispatcher) and before any panel view registers (their mediators need the model root).
/// </summary>
public sealed class UICrossRoot : PanelRoot
{
    public const string ObjectName = "UICrossRoot";

    public override void Awake()
    {
        var crossContext = new UICrossContext(this);
        if (FirstCanvas.Instance is { } boot)
        {
            boot.CrossDisptacher = crossContext.dispatcher;
        }
    }
}

public sealed class UICrossContext : PanelContext
{
    private static readonly object[] BridgedKeys =
    [
        LoadEvent.SET_LOADING_PROGRESS,
        LoadEvent.SET_LOADING_TIP,
        LoadEvent.LOAD_SCENE,
        LoadEvent.SHOW_ACTIVITY_INDICATOR,
        LoadEvent.HIDE_ACTIVITY_INDICATOR,
        LoadEvent.SHOW_ACTIVITY_INDICATOR_IMMEDIATELY,
        StartEvent.REQUEST_COMMON_OAUTH_LOGIN,
        MessageEvent.SHOW_MESSAGE,
        "OpenTotalBuilding",
        "OpenTotalDetails",
        "OpenTotalManage",
        "HightLightShowToggle",
        "ShowMangeGuide",
        "OpenExpertPanel",
        "OpenExpertPanelWithGuide",
        "OpenExpertInfoPanel",
    ];

    public UICrossContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings()
    {
        // A later start scene shares the model root that is already loaded instead of replacing it.
        var data = DataVO.instance ?? new DataVO();
        injectionBinder.Bind<DataVO>().ToValue(data).CrossContext();
        foreach (var key in BridgedKeys)
        {
            crossContextBridge.Bind(key);
        }
    }
}
