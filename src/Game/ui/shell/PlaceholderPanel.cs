using System.Numerics;
using Engine;
using Engine.Mvc;
using Engine.UI;

namespace Marvek.UI;

/// <summary>The stand-in for a panel whose screen is not built yet: a dimmed screen and a titled, empty window with a close button.</summary>
public static class PlaceholderPanel
{
    private static readonly Vector2 WindowSize = new(600f, 480f);

    public static void Build(SceneObject root, string panelName, bool openAnimation)
    {
        PanelBuilder.Dim(RectTransform.Of(root));
        root.AddComponent<PlaceholderRoot>();
        var view = root.AddComponent<PlaceholderView>();
        view.panelName = panelName;

        var window = PanelBuilder.Window(RectTransform.Of(root), WindowSize);
        window.Title.text = panelName;
        view.openAni = openAnimation;
        view.ctlNode = window.Window.transform;
        view.closeButton = window.Close;
        view.closeButton.onClick.AddListener(view.OnCloseBtnClick);
    }
}

public sealed class PlaceholderRoot : PanelRoot
{
    public override void Awake() => _ = new PlaceholderContext(this);
}

public sealed class PlaceholderContext : PanelContext
{
    public PlaceholderContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<PlaceholderView>().To<PlaceholderMediator>();
}

public sealed class PlaceholderView : PanelView
{
    public string panelName { get; set; } = string.Empty;

    public Button? closeButton { get; set; }

    public void OnCloseBtnClick() => UIManager.Instance?.CloseUI(panelName, isBackToMain: true);
}

/// <summary>An empty window has nothing to listen to.</summary>
public sealed class PlaceholderMediator : PanelMediator
{
}
