using Engine;
using Engine.Pooling;
using Engine.UI;
using Marvek.UI.Hub;

namespace Marvek.UI;

/// <summary>
/// The persistent UI canvas of a run: the panel manager with the container its panels go under, and the UI
/// pool with its manager. Built once, after the boot canvas, and kept across scene loads.
/// </summary>
public static class PanelCanvas
{
    public const string ObjectName = "UICanvas";
    public const string ContainerName = "UIContainer";

    public static SceneObject Build()
    {
        var obj = new SceneObject(ObjectName);
        obj.AddComponent<Canvas>();
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new(Theme.ReferenceWidth, Theme.ReferenceHeight);
        var screen = GameEngine.RequireCurrent().Screen;
        scaler.matchWidthOrHeight = screen.height > 0 && (float)screen.width / screen.height >= Theme.MatchHeightAspect ? 1f : 0f;

        var container = PanelBuilder.Node(obj.transform, ContainerName);
        PanelBuilder.Stretch(container);
        obj.AddComponent<UIManager>().uiContainer = container.transform;

        var pool = PoolRegistry.For(obj.Engine).Create(UIPoolManager.PoolName, obj.transform);
        CreditTemplates.FillPool(pool, obj.Engine.Templates);
        HubCells.FillPool(pool, obj.Engine.Templates);
        MainTemplates.FillPool(pool, obj.Engine.Templates);
        Marvek.UI.Building.ExpertPanel.FillPool(pool, obj.Engine.Templates);
        obj.AddComponent<UIPoolManager>();

        // Above the panels: rewards fly into the bar whatever is open.
        UserInfoPanel.Build(obj.transform);
        TipsBox.Build(obj.transform);
        EngineObject.DontDestroyOnLoad(obj);
        return obj;
    }
}
