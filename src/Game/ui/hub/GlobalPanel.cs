using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Marvek.UI.Building;

namespace Marvek.UI.Hub;

/// <summary>
/// The hub's template: a window under the currency bar with a row of three tabs and, below it, each tab's
/// content: the grounds to open, the management of cars, gate and billboard, and the income per ground.
/// </summary>
public static class GlobalPanel
{
    public const int TitleTextId = 260;
    public const int GroundsTabTextId = 261;
    public const int ManageTabTextId = 262;
    public const int IncomeTabTextId = 263;

    public const string GroundsTabIcon = "textures/ui/global/tab_grounds";
    public const string ManageTabIcon = "textures/ui/global/tab_manage";
    public const string IncomeTabIcon = "textures/ui/global/tab_income";

    // Below the currency bar, above the bottom safe margin, at the narrowest canvas.
    private static readonly Vector2 WindowSize = new(672f, 1000f);
    private static readonly Vector2 WindowOffset = new(0f, -60f);
    private const float TabIconSize = 44f;

    /// <summary>The width of the tabs' contents, and so of the rows of their lists.</summary>
    public static float ContentWidth => WindowSize.X - 2f * Theme.SpaceL;

    public static void Build(SceneObject root)
    {
        var panel = PanelBuilder.Stretch(RectTransform.Of(root));
        root.AddComponent<GlobalPanelRoot>();
        // Everything the player sees hangs under the frame, so the income tab can hide it while the camera flies.
        var frame = PanelBuilder.Stretch(PanelBuilder.Node(panel.transform, "Frame"));
        PanelBuilder.Dim(frame);
        var window = PanelBuilder.Window(frame, WindowSize);
        window.Window.anchoredPosition = WindowOffset;
        PanelBuilder.ByLanguage(window.Title, TitleTextId);

        var view = root.AddComponent<GlobalPanelView>();
        view.openAni = true;
        view.ctlNode = window.Window.transform;
        var clips = AudioManager.Instance?.preLoadedClip;
        view.BtnAdio = clips?.ElementAtOrDefault((int)SoundType.Click1);
        view.OpenAdio = clips?.ElementAtOrDefault((int)SoundType.Open);
        view.CloseAdio = clips?.ElementAtOrDefault((int)SoundType.Close);
        window.Close.onClick.AddListener(view.ClosePanel);

        var group = window.Body.sceneObject.AddComponent<ToggleGroup>();
        view.toggle1 = Tab(view, window.Body, group, 0, GroundsTabTextId, GroundsTabIcon, view.ShowPanel1);
        view.toggle2 = Tab(view, window.Body, group, 1, ManageTabTextId, ManageTabIcon, view.ShowPanel2);
        view.toggle3 = Tab(view, window.Body, group, 2, IncomeTabTextId, IncomeTabIcon, view.ShowPanel3);
        view.toggle1.SetIsOnWithoutNotify(true);

        var grounds = Content(view, window.Body, 0);
        HubTabs.BuildGrounds(grounds, view);
        TotalManagePanel.Build(Content(view, window.Body, 1));
        HubTabs.BuildIncome(Content(view, window.Body, 2), frame.sceneObject);
    }

    private static float TabWidth(RectTransform body) => (body.rect.width - 2f * Theme.SpaceS) / 3f;

    // A tab: its unselected look and, over it, the highlight shown while it is the selected one.
    private static Toggle Tab(GlobalPanelView view, RectTransform body, ToggleGroup group, int index, int textId, string icon, Action<bool> show)
    {
        float width = TabWidth(body);
        var rect = PanelBuilder.Place(PanelBuilder.Node(body.transform, "Tab" + (index + 1)), new Vector2(0f, 1f), new Vector2(width, Theme.TouchTarget),
            new Vector2(index * (width + Theme.SpaceS), 0f));
        var toggle = rect.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = PanelBuilder.Fill(rect, Color.clear);
        toggle.transition = SelectableTransition.None;
        toggle.group = group;
        toggle.onValueChanged.AddListener(on =>
        {
            if (on)
            {
                view.PlayVideo();
                show(on);
            }
        });
        view.grayList[index] = TabFace(rect, "Gray", Theme.ProgressTrack, Theme.SecondaryInk, textId, icon);
        view.maskList[index] = TabFace(rect, "Mask", Theme.PanelHeader, Color.white, textId, icon);
        return toggle;
    }

    private static SceneObject TabFace(RectTransform tab, string name, Color fill, Color ink, int textId, string icon)
    {
        var face = PanelBuilder.Stretch(PanelBuilder.Node(tab.transform, name));
        PanelBuilder.Fill(face, fill, Theme.ButtonRadius).raycastTarget = false;
        var glyph = PanelBuilder.Place(PanelBuilder.Node(face.transform, "Icon"), new Vector2(0f, 0.5f), new Vector2(TabIconSize, TabIconSize), new Vector2(Theme.SpaceM, 0f));
        PanelBuilder.Icon(glyph, icon).color = ink;
        var label = PanelBuilder.Stretch(PanelBuilder.Node(face.transform, "Label"));
        label.offsetMin = new Vector2(Theme.SpaceM + TabIconSize + Theme.SpaceS, 0f);
        label.offsetMax = new Vector2(-Theme.SpaceS, 0f);
        PanelBuilder.ByLanguage(PanelBuilder.Label(label, Theme.BodySize, ink), textId);
        return face.sceneObject;
    }

    // A tab's content: the body's area under the tab row.
    private static RectTransform Content(GlobalPanelView view, RectTransform body, int index)
    {
        var content = PanelBuilder.Stretch(PanelBuilder.Node(body.transform, "Content" + (index + 1)));
        content.offsetMax = new Vector2(0f, -Theme.TouchTarget - Theme.SpaceM);
        // Every content stays active while the hub is built, so each tab's view wakes and meets its mediator
        // before the first tab event; the hub shows only the selected one from its first frame on.
        view.contentList[index] = content.sceneObject;
        return content;
    }
}
