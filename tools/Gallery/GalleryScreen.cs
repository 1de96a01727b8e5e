using System.Numerics;
using Engine;
using Engine.UI;
using static Engine.UI.UiBuild;
using static Marvek.Tools.Gallery.Widgets;
using Marvek.UI;

namespace Marvek.Tools.Gallery;

/// <summary>
/// The gallery's one screen: a cream panel with a blue header, a strip of tabs and below it the page the
/// chosen tab shows. Every page is built once; the tabs only switch which one is active.
/// </summary>
internal static class GalleryScreen
{
    public const string ControlsPage = "controls";
    public const string ImagesPage = "images";
    public const string GridPage = "grid";
    public const string TextsPage = "texts";
    public const string PanelPage = "panel";
    public const string WorldPage = "world";

    public static readonly string[] PageNames = [ControlsPage, ImagesPage, GridPage, TextsPage, PanelPage, WorldPage];

    private static readonly string[] TabLabels = ["Controls", "Images", "Grid", "Texts", "Panel", "World"];

    private const float TabsHeight = 80f;

    public static void Build(IReadOnlyList<LanguageRow> rows, string? firstPage, bool scroll)
    {
        var canvasObject = new SceneObject("Gallery");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(Theme.ReferenceWidth, Theme.ReferenceHeight);
        canvasObject.AddComponent<ScreenMatch>();
        var root = RectTransform.Of(canvasObject);

        var backdrop = Fill(Stretch(Node(root, "Backdrop")), Style.Backdrop);
        // As wide as the reference screen at most, so a wide window shows a centred phone-sized panel.
        var panel = Node(root, "Panel");
        panel.anchorMin = new Vector2(0.5f, 0f);
        panel.anchorMax = new Vector2(0.5f, 1f);
        panel.sizeDelta = new Vector2(Theme.ReferenceWidth - 2 * Theme.SafeMargin, -2 * Theme.SafeMargin);
        panel.anchoredPosition = Vector2.Zero;
        var body = Fill(panel, Theme.PanelBody, Theme.PanelRadius);
        panel.sceneObject.AddComponent<Shadow>();
        Header(panel, "Widget gallery");

        var tabs = Stretch(Node(panel, "Tabs"));
        tabs.anchorMin = new Vector2(0f, 1f);
        tabs.pivot = new Vector2(0.5f, 1f);
        tabs.offsetMin = new Vector2(Theme.SpaceL, -Theme.HeaderHeight - Theme.SpaceM - TabsHeight);
        tabs.offsetMax = new Vector2(-Theme.SpaceL, -Theme.HeaderHeight - Theme.SpaceM);
        var tabToggles = Segmented(tabs, TabLabels, Theme.CaptionSize + 2);

        var pages = new List<SceneObject>();
        foreach (var name in PageNames)
        {
            var page = Stretch(Node(panel, "Page " + name));
            page.offsetMin = new Vector2(Theme.SpaceL, Theme.SpaceL);
            page.offsetMax = new Vector2(-Theme.SpaceL, -Theme.HeaderHeight - Theme.SpaceM - TabsHeight - Theme.SpaceM);
            BuildPage(name, page, rows, scroll, [backdrop, body]);
            pages.Add(page.sceneObject);
        }

        for (int i = 0; i < tabToggles.Count; i++)
        {
            var shown = pages[i];
            tabToggles[i].onValueChanged.AddListener(on => shown.SetActive(on));
        }

        int first = Math.Max(0, Array.IndexOf(PageNames, firstPage ?? ControlsPage));
        tabToggles[first].isOn = true;
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == first);
        }
    }

    /// <summary>A blue strip along the top of the panel with a white title; its lower corners are square.</summary>
    public static RectTransform Header(RectTransform panel, string title)
    {
        var header = Stretch(Node(panel, "Header"));
        header.anchorMin = new Vector2(0f, 1f);
        header.pivot = new Vector2(0.5f, 1f);
        header.offsetMin = new Vector2(0f, -Theme.HeaderHeight);
        header.offsetMax = Vector2.Zero;
        Fill(header, Theme.PanelHeader, Theme.PanelRadius);
        var squareBase = Stretch(Node(header, "Base"));
        squareBase.anchorMax = new Vector2(1f, 0.5f);
        squareBase.offsetMax = Vector2.Zero;
        Fill(squareBase, Theme.PanelHeader);
        Label(Stretch(Node(header, "Title"), Theme.SpaceM), title, Theme.TitleSize, Color.white);
        return header;
    }

    private static void BuildPage(string name, RectTransform page, IReadOnlyList<LanguageRow> rows, bool scroll, Image[] covers)
    {
        switch (name)
        {
            case ControlsPage:
                Pages.Controls(page);
                break;
            case ImagesPage:
                Pages.Images(page);
                break;
            case GridPage:
                Pages.Grid(page, scroll);
                break;
            case TextsPage:
                Pages.Texts(page, rows);
                break;
            case PanelPage:
                Pages.Panel(page, rows);
                break;
            case WorldPage:
                Pages.World(page, covers);
                break;
        }
    }
}

/// <summary>Matches the canvas to the window's height on screens at least as wide as the reference, else to its width.</summary>
internal sealed class ScreenMatch : Behaviour
{
    // Before the layout pass, so a resized window is laid out at its new scale in the same frame.
    public override void LateUpdate()
    {
        var screen = Engine.Screen;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && screen.height > 0)
        {
            scaler.matchWidthOrHeight = (float)screen.width / screen.height >= Theme.MatchHeightAspect ? 1f : 0f;
        }
    }
}
