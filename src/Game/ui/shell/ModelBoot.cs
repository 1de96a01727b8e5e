using Marvek.Model;
using Marvek.Progression;

namespace Marvek.UI;

/// <summary>
/// Loads the design tables and starts the model on the start screen. Tables that cannot be loaded stop the
/// boot there: the reason is logged and the start screen shows it.
/// </summary>
public static class ModelBoot
{
    /// <summary>Set by the desktop program's --skip-tutorial: a new save starts as if the tutorial were done.</summary>
    public static bool SkipTutorial { get; set; }

    /// <summary>Starts the model on the root; gives the reason when the tables cannot be loaded, else null.</summary>
    public static string? Load(DataVO root)
    {
        ModelLinks.LinkWorld(root);
        try
        {
            root.Initialize(string.Empty);
        }
        catch (LocalDataException e)
        {
            return e.Message;
        }

        ModelLinks.LinkServices();
        if (SkipTutorial)
        {
            TutorialSkip.Apply(root);
        }

        return null;
    }
}
