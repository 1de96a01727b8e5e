/*
 * Builds the message box and the popup window in code and starts the debug and loading panels
 * after them. Each dialog is a root that stays active around a "View" child that starts hidden;
 * the view component sits on the root and holds that child, and the back key tests the child's
 * active state to tell whether a dialog is up. The root is switched off while its components are
 * added and filled, then on again, so keep all wiring between those two calls.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// The panels the UI canvas carries outside the panel manager's list, built after its own content so they
/// draw over the open panels: the message box, the popup window, the debug panel where it is allowed,
/// and last, over all, the loading screen.
/// </summary>
public static class BootPanels
{
    /// <summary>
    /// Shared by both dialogs, so a change here resizes the message box and the popup window
    /// together.
    /// </summary>
    private static readonly Vector2 DialogSize = new(620f, 560f);

    public static void Build(SceneObject uiCanvas)
    {
        BuildMessage(uiCanvas.transform);
        BuildPopupWindow(uiCanvas.transform);
        DebugPanels.BuildDebug(uiCanvas.transform);
        LoadingPanel.Build(uiCanvas.transform);
    }

    public static SceneObject BuildMessage(Transform parent)
    {
        var root = PanelBuilder.Stretch(PanelBuilder.Node(parent, "Message"));
        var content = PanelBuilder.Stretch(PanelBuilder.Node(root.transform, "View"));
        PanelBuilder.Dim(content);
        var window = PanelBuilder.Window(content, DialogSize);
        var body = window.Body;

        var message = Message(body);
        // This container and the video one both fill the body and put their amounts at the same
        // height, 0.42 of the way up, so the two would overlap if shown together. Both are handed
        // to the view as separate objects.
        var normal = PanelBuilder.Stretch(PanelBuilder.Node(body.transform, "NormalContainer"));
        var cost = PanelBuilder.Place(PanelBuilder.Node(normal.transform, "Cost"), new Vector2(0.5f, 0.42f), new Vector2(260f, 64f));
        var gold = Amount(cost, "textures/ui/common/icon_qian");
        var video = PanelBuilder.Stretch(PanelBuilder.Node(body.transform, "VideoContainer"));
        var offer = PanelBuilder.Place(PanelBuilder.Node(video.transform, "Offer"), new Vector2(0.5f, 0.42f), new Vector2(300f, 72f));
        PanelBuilder.Fill(offer, Theme.VideoOffer, 36f);
        var videoGold = Amount(offer, "textures/ui/common/glyph_video");
        // Amount colours its text with the theme's ink; here it lies on the filled video offer and
        // is turned white instead.
        videoGold.color = Color.white;

        // No text is set on either button here; the labels go to the view as txtCancelName and
        // txtConfirmName. The popup window, by contrast, binds its labels to language texts.
        var (cancel, cancelLabel) = PanelBuilder.PrimaryButton(body, "Cancel", Theme.Warning);
        var (confirm, confirmLabel) = PanelBuilder.PrimaryButton(body, "Confirm");
        // Both buttons start at the same bottom-centre point, one over the other. The view
        // receives their rectangles, through which they can be set apart or a single one left in
        // the middle.
        var cancelRect = AtBottom(cancel);
        var confirmRect = AtBottom(confirm);
        // Hides only the content. The root is activated again at the end, so the view is enabled
        // while nothing of the box can be seen.
        content.sceneObject.SetActive(false);

        var obj = root.sceneObject;
        // Off before the components are added, so that the view is not enabled until its fields
        // are filled and its buttons wired.
        obj.SetActive(false);
        obj.AddComponent<MessageRoot>();
        var view = obj.AddComponent<MessageView>();
        view.openAni = true;
        view.ctlNode = window.Window.transform;
        view.view = content.sceneObject;
        view.titleText = window.Title;
        view.messageText = message;
        view.messageBg = window.Window.sceneObject;
        view.txtCancelName = cancelLabel;
        view.txtConfirmName = confirmLabel;
        view.btnCancel = cancelRect;
        view.btnConfirm = confirmRect;
        view.rightUpCloseBtn = window.Close.sceneObject;
        view.costNode = cost.sceneObject;
        view.goldText = gold;
        view.NormalContainer = normal.sceneObject;
        view.VideoContainer = video.sceneObject;
        view.goldVideoText = videoGold;
        view.RebuildRect.Add(body);
        confirm.onClick.AddListener(view.OnbtnConfirmClick);
        cancel.onClick.AddListener(view.OnbtnCancelClick);
        window.Close.onClick.AddListener(view.OnRightUpCloseBtnClick);
        obj.SetActive(true);
        return obj;
    }

    public static SceneObject BuildPopupWindow(Transform parent)
    {
        var root = PanelBuilder.Stretch(PanelBuilder.Node(parent, "PopupWindow"));
        var content = PanelBuilder.Stretch(PanelBuilder.Node(root.transform, "View"));
        PanelBuilder.Dim(content);
        var window = PanelBuilder.Window(content, DialogSize);
        var text = Message(window.Body);
        var (cancel, cancelLabel) = PanelBuilder.PrimaryButton(window.Body, "Cancel", Theme.Warning);
        var (submit, submitLabel) = PanelBuilder.PrimaryButton(window.Body, "Submit");
        PanelBuilder.ByLanguage(submitLabel, 115);
        PanelBuilder.ByLanguage(cancelLabel, 116);
        // Replaces the centred position from AtBottom: cancel goes left and submit right by the
        // same offset, with the height above the edge unchanged.
        AtBottom(cancel).anchoredPosition = new Vector2(-MessageView.ButtonOffset, Theme.SpaceL);
        AtBottom(submit).anchoredPosition = new Vector2(MessageView.ButtonOffset, Theme.SpaceL);
        content.sceneObject.SetActive(false);

        var obj = root.sceneObject;
        obj.SetActive(false);
        obj.AddComponent<PopupWindowRoot>();
        var view = obj.AddComponent<PopupWindowView>();
        view.openAni = true;
        view.ctlNode = window.Window.transform;
        view.view = content.sceneObject;
        view.title = window.Title;
        view.content = text;
        view.closeBtn = window.Close;
        view.submit = submit;
        view.cancel = cancel;
        window.Close.onClick.AddListener(view.Closewindow);
        submit.onClick.AddListener(view.OnSubmit);
        cancel.onClick.AddListener(view.OnCancel);
        // Enables the root and view only now that each reference is set; the "View" child keeps
        // its own inactive state, so the popup stays hidden.
        obj.SetActive(true);
        return obj;
    }

    // The message's rectangle keeps a point anchor at the top of the body, so the box can size it to its text.
    private static Text Message(RectTransform body)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(body.transform, "MessageText"), new Vector2(0.5f, 1f), new Vector2(MessageView.MessageWidth, 160f));
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = Vector2.Zero;
        var text = PanelBuilder.Label(rect, Theme.BodySize, Theme.Ink);
        // The width is fixed and lines wrap, while shrinking and the ellipsis are off, so a long
        // message needs more height instead of getting smaller or being cut. The 160 given above
        // is just the starting height.
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.resizeTextForBestFit = false;
        text.ellipsis = false;
        return text;
    }

    /// <summary>
    /// Puts an icon at the row's left and returns only the text beside it, since the amount is the
    /// part that callers keep and change.
    /// </summary>
    private static Text Amount(RectTransform row, string icon)
    {
        var picture = PanelBuilder.Place(PanelBuilder.Node(row.transform, "Icon"), new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(40f, 0f));
        PanelBuilder.Icon(picture, icon);
        var value = PanelBuilder.Stretch(PanelBuilder.Node(row.transform, "Value"));
        value.offsetMin = new Vector2(72f, 0f);
        return PanelBuilder.Label(value, Theme.CurrencySize, Theme.Ink);
    }

    private static RectTransform AtBottom(Button button)
    {
        var rect = RectTransform.Of(button.sceneObject);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        // With anchor and pivot both on the bottom edge, the y offset is exactly the gap between
        // the button and the body's bottom, whatever the button's height.
        rect.pivot = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(0f, Theme.SpaceL);
        return rect;
    }
}
