/*
 * Runs two dialogs, a message box and a simpler popup window, each built as a root that creates a
 * context, which pairs a view with a mediator. Requests travel as model objects: a mediator
 * receives an event, checks or builds the model and passes it to its view, which fills its texts
 * and buttons and shows the content. The message box can be reached through its context's
 * dispatcher, two application events and a static hook for the request service; the popup only
 * through its dispatcher. Button handlers then run the callbacks kept from the latest request.
 * Both views share the helper that reveals content and plays the opening animation.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mvc;
using Engine.Text;
using Engine.UI;
using Library;
using Marvek.Model;
using IEventHandler = Library.API.Event.IEventHandler;

namespace Marvek.UI;

/// <summary>
/// A request to the message box. A cancel label that is present, even an empty one, or a cancel action shows
/// the cancel button; only the one-button request leaves the label absent.
/// </summary>
public sealed class MessageModel
{
    internal const int ConfirmTextId = 115;
    private const int CancelTextId = 116;

    /// <summary>
    /// The null cancel label together with the unset cancel action makes HasCancel false, so this
    /// request shows the confirm button alone.
    /// </summary>
    public MessageModel(string text, string confirmName, Action? confirm)
    {
        messageText = text;
        btnConfirmName = confirmName;
        btnCancelName = null;
        confirmAction = confirm;
    }

    /// <summary>
    /// Both labels come from the language table. Language never returns null, so the cancel button
    /// shows even when the cancel action is null; pressing it then only hides the box.
    /// </summary>
    public MessageModel(string text, Action? confirm, Action? cancel)
    {
        messageText = text;
        btnConfirmName = Language(ConfirmTextId);
        btnCancelName = Language(CancelTextId);
        confirmAction = confirm;
        cancelAction = cancel;
    }

    /// <summary>
    /// A null cancelName alone does not remove the cancel button: with a cancel action present the
    /// button still shows, with an empty caption. Passing null for both gives the one-button form.
    /// </summary>
    public MessageModel(string text, string confirmName, string? cancelName, Action? confirm, Action? cancel)
    {
        messageText = text;
        btnConfirmName = confirmName;
        btnCancelName = cancelName;
        confirmAction = confirm;
        cancelAction = cancel;
    }

    public MessageModel(string text, string confirmName, string? cancelName, bool showBackBtn, Action? confirm, Action? cancel)
        : this(text, confirmName, cancelName, confirm, cancel) => showRightUpClosBtn = showBackBtn;

    public MessageModel(string text, string confirmName, string? cancelName, bool showBackBtn, TextAnchor alignment, Action? confirm, Action? cancel)
        : this(text, confirmName, cancelName, showBackBtn, confirm, cancel) => this.alignment = alignment;

    /// <summary>
    /// Sets no labels, so both keep their empty defaults; the cancel label is then present and both
    /// buttons show, without captions. A cost of 0 or less hides the cost node.
    /// </summary>
    public MessageModel(string text, Action? confirm, int cost)
    {
        messageText = text;
        confirmAction = confirm;
        costMoney = cost;
    }

    /// <summary>
    /// The message text stays empty here. When isVideo is true the view swaps the normal container
    /// for the video one and writes the cost there as well.
    /// </summary>
    public MessageModel(bool isVideo, Action? confirm, int cost)
    {
        isVideoModel = isVideo;
        confirmAction = confirm;
        costMoney = cost;
    }

    public string messageText { get; set; } = string.Empty;

    public string btnConfirmName { get; set; } = string.Empty;

    /// <summary>
    /// The default is empty, not null, and that difference matters: a constructor that leaves this
    /// alone yields a two-button box.
    /// </summary>
    public string? btnCancelName { get; set; } = string.Empty;

    public bool showRightUpClosBtn { get; set; }

    /// <summary>Middle centre keeps the template's alignment.</summary>
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    public Action? confirmAction { get; set; }

    public Action? cancelAction { get; set; }

    public int costMoney { get; set; }

    public bool isVideoModel { get; set; }

    public bool HasCancel => btnCancelName is not null || cancelAction is not null;

    /// <summary>
    /// A missing root, config manager or language row gives an empty string, so a request can be
    /// built before the tables exist, only without captions.
    /// </summary>
    private static string Language(int id) => DataVO.instance?.configDataManager?.GetLanguageById(id) ?? string.Empty;
}

public sealed class MessageRoot : PanelRoot
{
    public override void Awake() => _ = new MessageContext(this);
}

public sealed class MessageContext : PanelContext
{
    public MessageContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<MessageView>().To<MessageMediator>();
}

/// <summary>The confirmation dialog: one request at a time, shown and hidden by itself, outside the panel manager's list.</summary>
public sealed class MessageView : PanelView
{
    public const float MessageWidth = 556f;
    public const float ButtonOffset = 150f;

    public SceneObject? view { get; set; }

    public Text? titleText { get; set; }

    public Text? messageText { get; set; }

    public SceneObject? messageBg { get; set; }

    public Text? txtCancelName { get; set; }

    public Text? txtConfirmName { get; set; }

    public RectTransform? btnCancel { get; set; }

    public RectTransform? btnConfirm { get; set; }

    public SceneObject? rightUpCloseBtn { get; set; }

    public SceneObject? costNode { get; set; }

    public Text? goldText { get; set; }

    public SceneObject? NormalContainer { get; set; }

    public SceneObject? VideoContainer { get; set; }

    public Text? goldVideoText { get; set; }

    public List<RectTransform> RebuildRect { get; } = new();

    /// <summary>The request on show.</summary>
    public MessageModel? messageStructl { get; private set; }

    /// <summary>
    /// Takes an untyped object because event payloads arrive that way. Anything but a MessageModel,
    /// null included, is logged and leaves the box as it was. A request arriving while the box is
    /// open replaces the current one, whose actions are then not called, and the opening animation
    /// does not play again.
    /// </summary>
    public void ShowView(object? model)
    {
        if (model is not MessageModel message)
        {
            Log.Error("MessageModel is null");
            return;
        }

        this.ShowWindow(view);
        rightUpCloseBtn?.SetActive(message.showRightUpClosBtn);
        messageStructl = message;
        ShowText(message);
        ShowButtons(message);
        costNode?.SetActive(message.costMoney > 0);
        SetText(goldText, Digits(message.costMoney));
        NormalContainer?.SetActive(!message.isVideoModel);
        VideoContainer?.SetActive(message.isVideoModel);
        if (message.isVideoModel)
        {
            SetText(goldVideoText, Digits(message.costMoney));
        }

        // Runs last because the text height and the visible buttons and containers set above
        // decide these layouts; rebuilding earlier would measure the previous request's content.
        foreach (var rect in RebuildRect)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }
    }

    public void HideView() => view?.SetActive(false);

    // Each action runs after the box is hidden, so it may show the box again with a new request.
    public void OnbtnConfirmClick()
    {
        var action = messageStructl?.confirmAction;
        HideView();
        action?.Invoke();
    }

    public void OnbtnCancelClick()
    {
        var action = messageStructl?.cancelAction;
        HideView();
        action?.Invoke();
    }

    /// <summary>
    /// Dismisses the box without running either action, so a caller waiting for an answer gets none
    /// this way.
    /// </summary>
    public void OnRightUpCloseBtnClick() => HideView();

    /// <summary>
    /// The invariant culture keeps the digits the same on every device: 1200 becomes "1200",
    /// without group separators.
    /// </summary>
    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private void ShowText(MessageModel message)
    {
        if (messageText is null)
        {
            return;
        }

        messageText.text = message.messageText;
        if (message.alignment != TextAnchor.MiddleCenter)
        {
            messageText.alignment = message.alignment;
        }

        // The height is read only after the new text is assigned, since preferredHeight follows
        // the text. The width is fixed, so longer messages grow the box downwards in height, not
        // sideways.
        var rect = RectTransform.Of(messageText.sceneObject);
        rect.sizeDelta = new Vector2(MessageWidth, messageText.preferredHeight);
    }

    /// <summary>
    /// With a cancel button the pair sits at x = -150 and x = 150; without one the confirm button
    /// moves to 0. Both branches place the confirm button, because the box is reused and would
    /// otherwise keep the last request's position.
    /// </summary>
    private void ShowButtons(MessageModel message)
    {
        if (message.HasCancel)
        {
            Place(btnCancel, -ButtonOffset, shown: true);
            Place(btnConfirm, ButtonOffset, shown: true);
            SetText(txtCancelName, message.btnCancelName ?? string.Empty);
        }
        else
        {
            Place(btnConfirm, 0f, shown: true);
            Place(btnCancel, 0f, shown: false);
        }

        SetText(txtConfirmName, message.btnConfirmName);
    }

    /// <summary>
    /// Only x changes; y stays as laid out. A hidden button keeps its old x, which the next request
    /// that shows it overwrites.
    /// </summary>
    private static void Place(RectTransform? button, float x, bool shown)
    {
        if (button is null)
        {
            return;
        }

        button.sceneObject.SetActive(shown);
        if (shown)
        {
            button.anchoredPosition = new Vector2(x, button.anchoredPosition.Y);
        }
    }
}

/// <summary>Shows the requests of the string bus and of every panel context.</summary>
public sealed class MessageMediator : PanelMediator
{
    /// <summary>
    /// Subscriptions kept so OnRemove can cancel them; they stay null if there was no App instance
    /// at registration.
    /// </summary>
    private IEventHandler? showMessage;
    private IEventHandler? showError;

    [Inject]
    public MessageView view { get; set; } = null!;

    [Inject]
    public DataVO dataVO { get; set; } = null!;

    public override void OnRegister()
    {
        dispatcher.AddListener(MessageEvent.SHOW_MESSAGE, OnShowMessage);
        // The two application events carry their content differently: here the sender is itself
        // the MessageModel and the arguments are ignored, while the error event below uses only
        // its arguments.
        showMessage = App.Instance?.On(Config.APP_EVENT_SHOW_MESSAGE, (sender, _) => view.ShowView(sender));
        showError = App.Instance?.On(Config.APP_EVENT_SHOW_ERROR_MESSAGE, (_, args) => view.ShowView(ErrorMessage(args)));
        HttpPanelDispatcher.ShowMessageBox = ShowRequestMessage;
    }

    public override void OnRemove()
    {
        dispatcher.RemoveListener(MessageEvent.SHOW_MESSAGE, OnShowMessage);
        showMessage?.Cancel();
        showError?.Cancel();
        // Delegates compare by target and method, so the hook is cleared only if it still points
        // to this mediator; one installed since by another mediator survives.
        if (HttpPanelDispatcher.ShowMessageBox == ShowRequestMessage)
        {
            HttpPanelDispatcher.ShowMessageBox = null;
        }
    }

    private static string Language(int id) => DataVO.instance?.configDataManager?.GetLanguageById(id) ?? string.Empty;

    /// <summary>
    /// The error text is whatever the arguments' ToString gives, or empty for null. There is no
    /// confirm action, so the button just hides the box.
    /// </summary>
    private static MessageModel ErrorMessage(EventArgs? args) => new(args?.ToString() ?? string.Empty, Language(MessageModel.ConfirmTextId), null);

    // The request service's messages: one confirm button labelled by the language row it names.
    private void ShowRequestMessage(string? text, int confirmLanguageId) =>
        view.ShowView(new MessageModel(text ?? string.Empty, Language(confirmLanguageId), null));

    private void OnShowMessage(IEvent e) => view.ShowView(e.data);
}

/// <summary>A request to the popup window: a title, a text, up to three buttons and what two of them do.</summary>
public sealed class PopupWindowModel
{
    public bool withCloseBtn { get; set; } = true;

    public bool withSbmitBtn { get; set; } = true;

    public bool withCancelBtn { get; set; } = true;

    public string titleStr { get; set; } = string.Empty;

    public string contentStr { get; set; } = string.Empty;

    public Action? submitCb { get; set; }

    public Action? cancelCb { get; set; }

    public static PopupWindowModel FullButton(string title, string content, Action? submit, Action? cancel) =>
        new() { titleStr = title, contentStr = content, submitCb = submit, cancelCb = cancel };

    /// <summary>
    /// Leaves only the cancel button visible. A null callback is allowed: the button then closes
    /// the window.
    /// </summary>
    public static PopupWindowModel CancelWindow(string title, string content, Action? cancel) =>
        new() { titleStr = title, contentStr = content, withCloseBtn = false, withSbmitBtn = false, cancelCb = cancel };

    public static PopupWindowModel TipsWindow(string title, string content, Action? submit) =>
        new() { titleStr = title, contentStr = content, withCloseBtn = false, withCancelBtn = false, submitCb = submit };
}

public static class PopupWindowEvent
{
    public const string ON_OPEN_POPUPWINDOW = "OnOpenPopupWindow";
}

public sealed class PopupWindowRoot : PanelRoot
{
    public override void Awake() => _ = new PopupWindowContext(this);
}

public sealed class PopupWindowContext : PanelContext
{
    public PopupWindowContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<PopupWindowView>().To<PopupWindowMediator>();
}

/// <summary>The simpler dialog: a button without its own action closes the window.</summary>
public sealed class PopupWindowView : PanelView
{
    public Text? title { get; set; }

    public Text? content { get; set; }

    public Button? closeBtn { get; set; }

    public Button? submit { get; set; }

    public Button? cancel { get; set; }

    public SceneObject? view { get; set; }

    public Action? submitCb { get; private set; }

    public Action? cancelCb { get; private set; }

    /// <summary>
    /// Throws on a null model, unlike the message box, which logs. Content and callbacks are set
    /// before the window is revealed, so the animation starts on the new request; if the window is
    /// already open they are simply replaced.
    /// </summary>
    public void OpenWindow(PopupWindowModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (title is not null)
        {
            title.text = model.titleStr;
        }

        if (content is not null)
        {
            content.text = model.contentStr;
            ContentHeight(content.preferredHeight);
        }

        closeBtn?.sceneObject.SetActive(model.withCloseBtn);
        submit?.sceneObject.SetActive(model.withSbmitBtn);
        cancel?.sceneObject.SetActive(model.withCancelBtn);
        submitCb = model.submitCb;
        cancelCb = model.cancelCb;
        this.ShowWindow(view);
    }

    public void OnSubmit() => RunOrClose(submitCb);

    public void OnCancel() => RunOrClose(cancelCb);

    /// <summary>
    /// Dropping the callbacks keeps the closed window from holding on to the caller's objects, and
    /// the zero height clears the size taken from the last text.
    /// </summary>
    public void Closewindow()
    {
        view?.SetActive(false);
        submitCb = null;
        cancelCb = null;
        ContentHeight(0f);
    }

    private void RunOrClose(Action? callback)
    {
        if (callback is null)
        {
            Closewindow();
            return;
        }

        // The window stays open here; a callback that should also dismiss it has to close it
        // itself.
        callback();
    }

    private void ContentHeight(float height)
    {
        if (content is not null)
        {
            var rect = RectTransform.Of(content.sceneObject);
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
        }
    }
}

public sealed class PopupWindowMediator : PanelMediator
{
    [Inject]
    public PopupWindowView view { get; set; } = null!;

    public override void OnRegister() => dispatcher.AddListener(PopupWindowEvent.ON_OPEN_POPUPWINDOW, OnOpen);

    public override void OnRemove() => dispatcher.RemoveListener(PopupWindowEvent.ON_OPEN_POPUPWINDOW, OnOpen);

    private void OnOpen(IEvent e)
    {
        if (e.data is PopupWindowModel model)
        {
            view.OpenWindow(model);
            return;
        }

        // A wrong payload leaves the window untouched; the log names its type, or "nothing" when
        // the event carried no data.
        Log.Error($"PopupWindow: \"{PopupWindowEvent.ON_OPEN_POPUPWINDOW}\" needs a PopupWindowModel, not {e.data?.GetType().Name ?? "nothing"}.");
    }
}

/// <summary>The dialogs stay loaded and only show their content, so the window-open animation plays when the content appears.</summary>
internal static class DialogShow
{
    public static void ShowWindow(this PanelView dialog, SceneObject? content)
    {
        // Content already active is left alone, so the animation plays only on the change from
        // hidden to shown.
        if (content is null || content.activeSelf)
        {
            return;
        }

        // Activation comes first so that the animation plays on visible content.
        content.SetActive(true);
        dialog.PlayWindowOpen();
    }
}
