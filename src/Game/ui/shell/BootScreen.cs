using System.Numerics;
using Engine;
using Engine.UI;
using Library;

namespace Marvek.UI;

/// <summary>
/// What the start and loading screens share: the logo and name pictures in the player's language, the
/// progress bar, and the full-screen canvas they are drawn on.
/// </summary>
public static class BootScreen
{
    /// <summary>The language of the boot logos, written by the options panel.</summary>
    public const string LanguageKey = "lan_type";

    private const string Emblem = "textures/ui/start/logo";

    /// <summary>The logo of each language, simplified Chinese, traditional Chinese and English; the emblem carries no words, so it serves all three.</summary>
    public static readonly string[] LogoSprites = [Emblem, Emblem, Emblem];

    public const string SpinnerSprite = "textures/ui/start/loading_spinner";

    private static readonly Vector2 LogoSize = new(256f, 256f);
    private static readonly Vector2 NameSize = new(640f, 96f);

    /// <summary>The stored choice when there is one, else the device's language: 0 simplified, 1 traditional Chinese, 2 English.</summary>
    public static int LogoLanguage(GameEngine engine)
    {
        if (Prefs.HasKey(LanguageKey))
        {
            return Prefs.GetInt(LanguageKey);
        }

        return engine.Application.systemLanguage switch
        {
            SystemLanguage.ChineseSimplified => 0,
            SystemLanguage.ChineseTraditional => 1,
            _ => 2,
        };
    }

    /// <summary>Shows the language's logo; a language outside 0 to 2 leaves the picture as it is.</summary>
    public static void ShowLogo(int language, Image? logo, IReadOnlyList<string> logos)
    {
        if (language is >= 0 and <= 2 && language < logos.Count)
        {
            logo?.sprite = logos[language];
        }
    }

    /// <summary>A screen-space canvas over the reference resolution, matched to the screen's shape.</summary>
    public static RectTransform Canvas(SceneObject obj, int sortingOrder)
    {
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new(Theme.ReferenceWidth, Theme.ReferenceHeight);
        obj.AddComponent<CanvasScaleAdapt>();
        return RectTransform.Of(obj);
    }

    /// <summary>The logo near the top, set by the language, and the game's name under it.</summary>
    public static Image Logo(RectTransform parent)
    {
        var logo = PanelBuilder.Place(PanelBuilder.Node(parent.transform, "Logo"), new Vector2(0.5f, 0.68f), LogoSize);
        var name = PanelBuilder.Place(PanelBuilder.Node(parent.transform, "Name"), new Vector2(0.5f, 0.5f), NameSize);
        // The English name stands until the language table is loaded (it is all a table failure leaves).
        PanelBuilder.ByLanguage(PanelBuilder.Label(name, Theme.TitleSize, Theme.Ink), GameScenes.TitleTextId).text = GameScenes.Title;
        var image = logo.sceneObject.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A rounded track with a gold fill, not draggable; its value runs from 0 to 1.</summary>
    public static Slider ProgressBar(RectTransform parent, Vector2 anchor, float width)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(parent.transform, "Progress"), anchor, new Vector2(width, 36f));
        PanelBuilder.Fill(rect, Theme.ProgressTrack, 18f);
        var fillArea = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "FillArea"), 4f);
        var fill = PanelBuilder.Stretch(PanelBuilder.Node(fillArea.transform, "Fill"));
        PanelBuilder.Fill(fill, Theme.Gold, 14f);
        var slider = rect.sceneObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.fillRect = fill;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }
}
