namespace Marvek.UI;

/// <summary>The loading screen's requests; every one of them is bridged to all panel contexts.</summary>
public enum LoadEvent : byte
{
    LOAD_SCENE = 0,
    SET_LOADING_PROGRESS = 1,
    SET_LOADING_TIP = 2,
    SHOW_ACTIVITY_INDICATOR = 3,
    SHOW_ACTIVITY_INDICATOR_IMMEDIATELY = 4,
    HIDE_ACTIVITY_INDICATOR = 5,
}

/// <summary>The start panel's events; the login, server and update steps of the range are not part of this game.</summary>
public enum StartEvent
{
    ON_CLICK_START_CONNECT = 2,
    REQUEST_COMMON_OAUTH_LOGIN = 19,
}

/// <summary>The message box's request, bridged to all panel contexts.</summary>
public enum MessageEvent
{
    SHOW_MESSAGE = 0,
}
