/// <summary>
/// What the HTTP service asks of the panels: the loading panel's activity indicator
/// (<c>LoadEvent.SHOW_ACTIVITY_INDICATOR</c> and <c>HIDE_ACTIVITY_INDICATOR</c> on the cross-context dispatcher)
/// and the message box (<c>MessageEvent.SHOW_MESSAGE</c> with a <c>MessageModel</c> of a text, a confirm
/// label and no confirm action).
/// </summary>
public interface IPanelDispatcher
{
    void ShowActivityIndicator();

    void HideActivityIndicator();

    /// <summary>Opens the message box; the confirm label is the language-table text of that id.</summary>
    void ShowMessage(string? text, int confirmLanguageId);
}
