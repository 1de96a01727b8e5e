using System.Numerics;
using Engine;
using Engine.Rendering;
using Marvek.Model;
using Marvek.World.Scene;

namespace Marvek.UI;

/// <summary>
/// The scenes the program boots into: "Start" holds the boot canvas, the sound service and a title while
/// the model root loads; once it has loaded, the school scene "game" follows.
/// </summary>
public static class GameScenes
{
    public const string Start = "Start";
    public const string Title = "Marvek Driving Academy";
    public const string TitleObject = "Title";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Start, 0, BuildStart);
        SchoolScene.Register(engine);
        PanelTemplates.Register(engine.Templates);
    }

    private static void BuildStart(Scene scene)
    {
        // The boot canvas and the sound service serve every scene of the run: a later start scene keeps the
        // ones it finds, so no timer runs twice a frame and no log line is collected twice.
        if (FrameworkBoot.Instance is null)
        {
            BuildBootCanvas();
            BuildSound();
        }

        // After the boot canvas: the UI pool's manager listens on the application's bus from its first frame.
        if (UIManager.Instance is null)
        {
            PanelCanvas.Build();
        }

        BuildCamera();
        BuildTitle();
    }

    // The application comes first: everything after it may reach it through App.Instance.
    private static void BuildBootCanvas()
    {
        var canvas = new SceneObject(FrameworkBoot.ObjectName);
        canvas.AddComponent<FrameworkBoot>();
        canvas.AddComponent<ScheduleHelper>();
        canvas.AddComponent<DebugController>();
        canvas.AddComponent<TweenController>();
        canvas.AddComponent<DataManager>();
        canvas.AddComponent<ModelBoot>();
        EngineObject.DontDestroyOnLoad(canvas);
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

    private static void BuildTitle()
    {
        var obj = new SceneObject(TitleObject);
        var label = obj.AddComponent<ScreenLabel>();
        label.text = Title;
        label.rect = new ScreenRect(0, 40, 540, 60);
        label.fontSize = 34;
        label.align = TextAlign.Center;
        label.color = Color.white;
        label.background = new Color(0.1f, 0.2f, 0.35f, 0.75f);
    }
}
