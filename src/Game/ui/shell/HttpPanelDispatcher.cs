using Engine;

namespace Marvek.UI;

/// <summary>
/// Shows the request service's activity indicator through the cross-context dispatcher, which the loading
/// panel listens on, and its messages in the message box.
/// </summary>
public sealed class HttpPanelDispatcher : IPanelDispatcher
{
    /// <summary>Shows a message with one confirm button labelled by the language row; set by the message box when it wakes.</summary>
    public static Action<string?, int>? ShowMessageBox { get; set; }

    public void ShowActivityIndicator() => Dispatch(LoadEvent.SHOW_ACTIVITY_INDICATOR);

    public void HideActivityIndicator() => Dispatch(LoadEvent.HIDE_ACTIVITY_INDICATOR);

    public void ShowMessage(string? text, int confirmLanguageId)
    {
        if (ShowMessageBox is not { } show)
        {
            Log.Error($"There is no message box; the message \"{text}\" is not shown.");
            return;
        }

        show(text, confirmLanguageId);
    }

    private static void Dispatch(LoadEvent key)
    {
        if (FirstCanvas.Instance?.CrossDisptacher is not { } cross)
        {
            Log.Error($"There is no cross-context dispatcher yet; {key} is not shown.");
            return;
        }

        cross.Dispatch(key);
    }
}
