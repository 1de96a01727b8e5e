using Engine;
using Engine.Rendering;
using Marvek.Model;
using Marvek.Progression;
using Marvek.World.Scene;

namespace Marvek.UI;

/// <summary>
/// Creates the model root and loads the design tables when the boot canvas starts, then enters the school.
/// Tables that cannot be loaded stop the boot: the reason is logged and shown on screen in place of the title.
/// </summary>
public sealed class ModelBoot : Behaviour
{
    /// <summary>Set by the desktop program's --skip-tutorial: a new save starts as if the tutorial were done.</summary>
    public static bool SkipTutorial { get; set; }

    public override void Start()
    {
        var root = DataVO.instance ?? new DataVO();
        ModelLinks.LinkWorld(root);
        try
        {
            root.Initialize(string.Empty);
        }
        catch (LocalDataException e)
        {
            ShowBootError(e.Message);
            return;
        }

        ModelLinks.LinkServices();
        if (SkipTutorial)
        {
            TutorialSkip.Apply(root);
        }

        EnterSchool();
    }

    private static void EnterSchool()
    {
        var scenes = GameEngine.RequireCurrent().Scenes;
        if (scenes.IsRegistered(SchoolScene.Name))
        {
            scenes.LoadScene(SchoolScene.Name);
        }
    }

    private static void ShowBootError(string message)
    {
        var title = GameEngine.RequireCurrent().Scenes.activeScene.GetRootObjects()
            .FirstOrDefault(o => o.name == GameScenes.TitleObject)?.GetComponent<ScreenLabel>();
        if (title is null)
        {
            return;
        }

        title.text = "The game cannot start: " + message;
        title.fontSize = 18;
        title.rect = title.rect with { Height = 160 };
        title.color = new Color(1f, 0.85f, 0.85f);
        title.background = new Color(0.45f, 0.08f, 0.08f, 0.9f);
    }
}
