/*
 * Shows message boxes and popup windows on the booted game's canvas and checks their labels,
 * layout, closing and actions. Requests travel as app events or through a context's dispatcher to
 * the view, which the Box and Popup properties look up afresh. Taps are real clicks sent after the
 * opening animation, and the actions handed to the models write their names to the shared `ran`
 * list, so its content proves which ran and in what order.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Text;
using Engine.UI;
using Library;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>The message box and the popup window of the booted game's UI canvas, tapped as a player taps them.</summary>
public sealed class MessageBoxTests : IDisposable
{
    private readonly BootedShell shell = new();
    private readonly List<string> ran = new();

    public void Dispose() => shell.Dispose();

    private MessageView Box => UICanvas.Instance!.GetComponentInChildren<MessageView>()!;

    private PopupWindowView Popup => UICanvas.Instance!.GetComponentInChildren<PopupWindowView>()!;

    /// <summary>
    /// Columns: the constructor form to use, whether two buttons show, the cancel and confirm
    /// labels, and whether the cost row shows. A label such as #116 stands for a language row, so
    /// the expectation follows the current language.
    /// </summary>
    public static TheoryData<string, bool, string, string, bool> Requests => new()
    {
        { "text, confirm name, confirm", false, "", "OK", false },
        { "text, confirm, cancel", true, "#116", "#115", false },
        { "five fields", true, "No", "Yes", false },
        { "text, confirm, cost", true, "", "", true },
        { "text, confirm, cost 0", true, "", "", false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void EachRequestShowsItsButtonsLabelsAndCost(string request, bool twoButtons, string cancelLabel, string confirmLabel, bool costShown)
    {
        // The key picks a constructor overload; the default arm is the cost of 0, which must hide
        // the cost row where 250 shows it.
        var model = request switch
        {
            "text, confirm name, confirm" => new MessageModel("Sure?", "OK", Note("confirm")),
            "text, confirm, cancel" => new MessageModel("Sure?", Note("confirm"), Note("cancel")),
            "five fields" => new MessageModel("Sure?", "Yes", "No", Note("confirm"), null),
            "text, confirm, cost" => new MessageModel("Sure?", Note("confirm"), 250),
            _ => new MessageModel("Sure?", Note("confirm"), 0),
        };

        App.Instance!.Trigger(Config.APP_EVENT_SHOW_MESSAGE, model);

        var box = Box;
        Assert.True(box.view!.activeSelf);
        Assert.Equal(twoButtons, box.btnCancel!.sceneObject.activeSelf);
        // A lone confirm button sits at 0; with two, confirm goes to plus ButtonOffset and cancel
        // to minus.
        Assert.Equal(twoButtons ? MessageView.ButtonOffset : 0f, box.btnConfirm!.anchoredPosition.X);
        if (twoButtons)
        {
            Assert.Equal(-MessageView.ButtonOffset, box.btnCancel.anchoredPosition.X);
            Assert.Equal(Label(cancelLabel), box.txtCancelName!.text);
        }

        Assert.Equal(Label(confirmLabel), box.txtConfirmName!.text);
        Assert.Equal(costShown, box.costNode!.activeSelf);
        Assert.True(box.NormalContainer!.activeSelf);
        Assert.False(box.VideoContainer!.activeSelf);
        Assert.Equal("Sure?", box.messageText!.text);
        Assert.Equal(MessageView.MessageWidth, RectTransform.Of(box.messageText.sceneObject).sizeDelta.X);
        Assert.Empty(shell.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void TheVideoVariant_ShowsItsFigureWhateverTheCost_AndTheCostRowStillFollowsIt(int cost)
    {
        Show(new MessageModel(true, Note("confirm"), cost));

        Assert.True(Box.VideoContainer!.activeSelf);
        Assert.False(Box.NormalContainer!.activeSelf);
        // A cost of 0 is still written as 0 in the video figure, while the cost row is hidden.
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), Box.goldVideoText!.text);
        Assert.Equal(cost > 0, Box.costNode!.activeSelf);
        Assert.True(Box.btnCancel!.sceneObject.activeSelf);
    }

    [Fact]
    public void TappingConfirmHidesTheBoxBeforeItsAction_WhichMayAskAgain_AndTheCornerButtonRunsNothing()
    {
        var second = new MessageModel("Again", "OK", "Stop", showBackBtn: true, Note("second confirm"), Note("second cancel"));
        Show(new MessageModel("First", "OK", () =>
        {
            // Runs inside the confirm tap. The box has to be hidden before this action, because
            // hiding it afterwards would also close the second request shown from here.
            ran.Add(Box.view!.activeSelf ? "confirm while shown" : "confirm after hiding");
            Show(second);
        }));

        Tap(Box.btnConfirm!);
        Assert.Equal(["confirm after hiding"], ran);
        Assert.True(Box.view!.activeSelf);
        Assert.Equal("Again", Box.messageText!.text);

        // The corner button closes without running confirm or cancel, so the list stays as it was.
        Tap(RectTransform.Of(Box.rightUpCloseBtn!));
        Assert.False(Box.view.activeSelf);
        Assert.Equal(["confirm after hiding"], ran);

        Show(second);
        Tap(Box.btnCancel!);
        Assert.Equal(["confirm after hiding", "second cancel"], ran);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void EveryChannelReachesTheBox_AndARequestWithoutAModelIsLoggedAndChangesNothing()
    {
        // A bridged request dispatched in the loading screen's context reaches the message box's.
        var loading = UICanvas.Instance!.GetComponentInChildren<LoadingRoot>()!;
        loading.context!.dispatcher.Dispatch(MessageEvent.SHOW_MESSAGE, new MessageModel("Bridged", "OK", null));
        Assert.Equal("Bridged", Box.messageText!.text);

        // This channel carries just a text, so the box takes the argument's ToString and falls
        // back to one button labelled with language row 115.
        App.Instance!.Trigger(Config.APP_EVENT_SHOW_ERROR_MESSAGE, new TextArgs("No network"));
        Assert.Equal("No network", Box.messageText.text);
        Assert.False(Box.btnCancel!.sceneObject.activeSelf);
        Assert.Equal(Language(115), Box.txtConfirmName!.text);

        // 116 is the language row for the confirm label, in place of the 115 seen above.
        new HttpPanelDispatcher().ShowMessage("Server busy", 116);
        Assert.Equal("Server busy", Box.messageText.text);
        Assert.Equal(Language(116), Box.txtConfirmName.text);
        Assert.False(Box.btnCancel.sceneObject.activeSelf);

        App.Instance.Trigger(Config.APP_EVENT_SHOW_MESSAGE, "not a model");
        // A payload of the wrong type leaves one logged error, and the box keeps the previous
        // message.
        Assert.Equal(["MessageModel is null"], shell.Errors);
        Assert.Equal("Server busy", Box.messageText.text);
        Assert.True(Box.view!.activeSelf);
    }

    [Theory]
    [InlineData(TextAnchor.MiddleCenter, TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.UpperLeft, TextAnchor.UpperLeft)]
    public void OnlyAnAlignmentOtherThanMiddleCentreReplacesTheTemplates(TextAnchor asked, TextAnchor shown)
    {
        // A known starting value, so UpperLeft afterwards can come from the request alone.
        Box.messageText!.alignment = TextAnchor.MiddleCenter;
        Show(new MessageModel("Left", "OK", "", false, asked, null, null));
        Assert.Equal(shown, Box.messageText.alignment);
    }

    [Fact]
    public void APopupButtonWithoutItsOwnAction_ClosesTheWindow_AndOneWithItRunsIt()
    {
        var context = UICanvas.Instance!.GetComponentInChildren<PopupWindowRoot>()!.context!;
        // The null action makes submit simply close the window; a tips window shows neither cancel
        // nor corner button.
        context.dispatcher.Dispatch(PopupWindowEvent.ON_OPEN_POPUPWINDOW, PopupWindowModel.TipsWindow("Tip", "Read me", null));
        Assert.True(Popup.view!.activeSelf);
        Assert.False(Popup.cancel!.sceneObject.activeSelf);
        Assert.False(Popup.closeBtn!.sceneObject.activeSelf);

        Tap(RectTransform.Of(Popup.submit!.sceneObject));
        Assert.False(Popup.view.activeSelf);
        // Closing also collapses the content to height 0.
        Assert.Equal(0f, RectTransform.Of(Popup.content!.sceneObject).sizeDelta.Y);

        context.dispatcher.Dispatch(PopupWindowEvent.ON_OPEN_POPUPWINDOW, PopupWindowModel.FullButton("Sure", "Go on?", Note("submit"), null));
        Tap(RectTransform.Of(Popup.submit.sceneObject));
        Assert.Equal(["submit"], ran);
        Assert.Empty(shell.Errors);
    }

    // "#115" is the language table's row 115 in the current language.
    private static string Label(string label) => label.StartsWith('#') ? Language(int.Parse(label[1..], System.Globalization.CultureInfo.InvariantCulture)) : label;

    [Fact]
    public void TheBackKeyClosesTheBoxFirst_ThenTheTopPanel_AndNeverTheMainScreen()
    {
        Assert.NotNull(shell.Open("Option"));
        Show(new MessageModel("Leave?", "OK", Note("confirm")));

        // Each press closes one thing: first the box, leaving Option open, then Option, and the
        // third finds the main screen alone and leaves it.
        shell.Host.PressKey(KeyCode.Escape);
        Assert.False(Box.view!.activeSelf);
        Assert.Equal([UIManager.MainPanel, "Option"], shell.Panels.openConfig.Select(c => c.name));

        shell.Host.PressKey(KeyCode.Escape);
        shell.Host.PressKey(KeyCode.Escape);
        Assert.Equal([UIManager.MainPanel], shell.Panels.openConfig.Select(c => c.name));
        Assert.True(shell.Panels.cachesUI[UIManager.MainPanel].activeSelf);
        Assert.Empty(ran);
        Assert.Empty(shell.Errors);
    }

    private static string Language(int id) => DataVO.instance!.configDataManager!.GetLanguageById(id)!;

    /// <summary>
    /// The text is added when the returned action runs, not when the model is built.
    /// </summary>
    private Action Note(string what) => () => ran.Add(what);

    private void Show(MessageModel model) => App.Instance!.Trigger(Config.APP_EVENT_SHOW_MESSAGE, model);

    // Lets the window-open animation finish, then taps the middle of the rectangle.
    private void Tap(RectTransform rect)
    {
        shell.Host.RunFor(0.5f);
        var centre = rect.WorldRect().center;
        // The rectangle's Y counts from the bottom and the click's from the top, hence the
        // subtraction.
        shell.Host.Click(new Vector2(centre.X, shell.Host.Engine.Screen.height - centre.Y));
    }

    private sealed class TextArgs(string text) : EventArgs
    {
        /// <summary>
        /// The box shows what ToString returns, so this override is what carries the message.
        /// </summary>
        public override string ToString() => text;
    }
}
