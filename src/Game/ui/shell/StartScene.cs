using Engine;
using Engine.Rendering;
using Engine.UI;
using Marvek.World.Scene;

namespace Marvek.UI;

/// <summary>
/// The scenes the program boots through: the splash, then "Start" with the start screen while the model
/// loads, then the school scene "game" behind the loading screen.
/// </summary>
public static class GameScenes
{
    public const string Start = "Start";
    public const string Title = "Marvek Driving Academy";

    /// <summary>The game's name in the language table, shown under the logo once the tables are loaded.</summary>
    public const int TitleTextId = 250;

    private const int TaskFinishedTextId = 251;
    private const int SeeTasksTextId = 252;
    private const int PracticeOpenTextId = 253;

    public static void Register(GameEngine engine)
    {
        SplashScene.Register(engine);
        engine.Scenes.Register(Start, 0, BuildStart);
        SchoolScene.Register(engine);
        PanelTemplates.Register(engine.Templates);
    }

    /// <summary>
    /// The boot canvas with the services that serve every scene of the run: the application comes first, so
    /// everything after it may reach it through App.Instance.
    /// </summary>
    public static void BuildBootCanvas()
    {
        var canvas = new SceneObject(FirstCanvas.ObjectName);
        var boot = canvas.AddComponent<FirstCanvas>();
        BuildTips(canvas, boot);
        canvas.AddComponent<ScheduleHelper>();
        canvas.AddComponent<DebugController>();
        canvas.AddComponent<TweenController>();
        canvas.AddComponent<DataManager>();
        EngineObject.DontDestroyOnLoad(canvas);
        BuildSound();
    }

    // Above every other canvas: the tips show over the panels and the loading screen alike.
    private static void BuildTips(SceneObject canvas, FirstCanvas boot)
    {
        var root = BootScreen.Canvas(canvas, sortingOrder: 100);
        boot.taskFinishTips = Tip(root, "TaskFinishTips", TaskFinishedTextId);
        boot.taskRelativeTips = Tip(root, "TaskRelativeTips", SeeTasksTextId);
        boot.dringSimulationTips = Tip(root, "DrivingSimulationTips", PracticeOpenTextId);
        BuildBuildingTip(root, boot);
    }

    private static Transform Tip(RectTransform parent, string name, int textId)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(parent.transform, name), new System.Numerics.Vector2(0.5f, 0.78f), new System.Numerics.Vector2(440f, Theme.ChipHeight + Theme.SpaceM));
        PanelBuilder.Fill(rect, Theme.Ink, (Theme.ChipHeight + Theme.SpaceM) / 2f).raycastTarget = false;
        PanelBuilder.ByLanguage(PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Text"), Theme.SpaceS), Theme.BodySize, Color.white), textId);
        return rect.transform;
    }

    // A bubble standing on the tapped point: the ground's name over the ground to open first.
    private static void BuildBuildingTip(RectTransform parent, FirstCanvas boot)
    {
        var size = new System.Numerics.Vector2(380f, 2f * Theme.ChipHeight + Theme.SpaceM);
        var rect = PanelBuilder.Place(PanelBuilder.Node(parent.transform, "BuildingTips"), System.Numerics.Vector2.Zero, size);
        rect.pivot = new System.Numerics.Vector2(0.5f, 0f);
        PanelBuilder.Fill(rect, Theme.Ink, Theme.SpaceM).raycastTarget = false;
        var name = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "txt_click"), new System.Numerics.Vector2(0.5f, 0.72f), new System.Numerics.Vector2(size.X - 2f * Theme.SpaceS, Theme.ChipHeight));
        boot.txt_click = PanelBuilder.Label(name, Theme.BodySize, Theme.Gold);
        var next = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "txt_next"), new System.Numerics.Vector2(0.5f, 0.3f), new System.Numerics.Vector2(size.X - 2f * Theme.SpaceS, Theme.ChipHeight));
        boot.txt_next = PanelBuilder.Label(next, Theme.CaptionSize, Color.white);
        boot.buildingTips = rect.transform;
    }

    private static void BuildStart(Scene scene)
    {
        BuildCamera();
        StartPanel.Build();
    }

    private static void BuildSound()
    {
        var obj = new SceneObject("AudioManager");
        AudioSetup.Place(obj);
        EngineObject.DontDestroyOnLoad(obj);
    }

    private static void BuildCamera()
    {
        var obj = new SceneObject("Main Camera") { tag = "MainCamera" };
        var camera = obj.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.55f, 0.75f, 0.95f);
    }
}
