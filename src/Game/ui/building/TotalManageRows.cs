using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Library;
using Marvek.Model;

namespace Marvek.UI.Building;

/// <summary>The widgets of one upgrade card of the entrance or the billboard.</summary>
public sealed record UpgradeCardWidgets(
    Text TextLevel,
    Text TotalLevel,
    Image LevelProgress,
    Text CustomCount,
    Image CustomProgress,
    SceneObject BtnCost,
    Button Button,
    Text CostNum,
    SceneObject BtnMask,
    RectTransform Price);

/// <summary>
/// The shapes the management tab, the entrance panel and the billboard panel share, and the way they show a
/// level, a student figure and a price.
/// </summary>
public static class TotalManageRows
{
    public const int EntranceTextId = 361;
    public const int BillboardTextId = 362;

    public const string EntranceIcon = "textures/ui/global/ic_18";
    public const string BillboardIcon = "textures/ui/global/ic_15";
    public const string GoldIcon = "textures/ui/common/icon_qian";
    public const string InsideIcon = "textures/ui/global/icon_inside";
    public const string FlowIcon = "textures/ui/global/icon_flow";
    public const string HandIcon = "textures/ui/main/hand";

    public const float CardHeight = 184f;
    public const float PriceWidth = 184f;

    private const float IconSize = 96f;
    private const float BarHeight = 32f;
    private const float CountIconSize = 40f;
    private const float CoinSize = 36f;
    private const float HandSize = 72f;

    private static readonly Color DisabledEdge = Edge(Theme.Disabled);
    private static readonly Color ConfirmEdge = Edge(Theme.Confirm);

    public static double Gold => GoldShort.Gold;

    /// <summary>
    /// A white card: the building's icon, its name and level, the level bar, the student bar with its icon,
    /// and on the right the price button with the mask that covers it while it cannot be paid.
    /// </summary>
    public static UpgradeCardWidgets Card(RectTransform parent, string name, float top, float width, string icon, int titleId, string countIcon, Action onUpgrade, Action onMask)
    {
        var card = PanelBuilder.Place(PanelBuilder.Node(parent.transform, name), new Vector2(0.5f, 1f), new Vector2(width, CardHeight), new Vector2(0f, -top));
        PanelBuilder.Fill(card, Color.white, Theme.CellRadius).sceneObject.AddComponent<Shadow>();
        PanelBuilder.Icon(Box(card, "Icon", Theme.SpaceM, (CardHeight - IconSize) / 2f, IconSize, IconSize), icon);

        float left = 2f * Theme.SpaceM + IconSize;
        float textWidth = width - left - PriceWidth - 2f * Theme.SpaceM;
        const float levelWidth = 96f;
        PanelBuilder.ByLanguage(PanelBuilder.Label(Box(card, "Title", left, Theme.SpaceM, textWidth - levelWidth, 40f), Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft), titleId);
        var textLevel = PanelBuilder.Label(Box(card, "Level", left + textWidth - levelWidth, Theme.SpaceM, levelWidth, 40f), Theme.BodySize, Theme.PanelHeader, TextAnchor.MiddleRight);
        var (levelProgress, totalLevel) = Bar(Box(card, "LevelBar", left, 68f, textWidth, BarHeight), Theme.PanelHeader);
        PanelBuilder.Icon(Box(card, "CountIcon", left, 120f + (BarHeight - CountIconSize) / 2f, CountIconSize, CountIconSize), countIcon);
        var (customProgress, customCount) = Bar(Box(card, "CountBar", left + CountIconSize + Theme.SpaceS, 120f, textWidth - CountIconSize - Theme.SpaceS, BarHeight), Theme.Confirm);

        var price = PanelBuilder.Place(PanelBuilder.Node(card.transform, "BtnCost"), new Vector2(1f, 0.5f), new Vector2(PriceWidth, Theme.ButtonHeight), new Vector2(-Theme.SpaceM, 0f));
        var (button, cost) = PriceButton(price, onUpgrade);
        var mask = Mask(price, onMask);
        return new UpgradeCardWidgets(textLevel, totalLevel, levelProgress, customCount, customProgress, price.sceneObject, button, cost, mask, price);
    }

    /// <summary>A green button with a coin and the price; the caller wires the tap.</summary>
    public static (Button Button, Text Label) PriceButton(RectTransform parent, Action onClick)
    {
        var (button, label) = PanelBuilder.PrimaryButton(parent, "Button");
        PanelBuilder.Stretch(RectTransform.Of(button.sceneObject));
        var coin = PanelBuilder.Place(PanelBuilder.Node(label.transform.parent!, "Coin"), new Vector2(0f, 0.5f), new Vector2(CoinSize, CoinSize), new Vector2(Theme.SpaceM, 0f));
        PanelBuilder.Icon(coin, GoldIcon);
        RectTransform.Of(label.sceneObject).offsetMin = new Vector2(Theme.SpaceM + CoinSize + Theme.SpaceS, Theme.SpaceS);
        button.onClick.AddListener(onClick);
        return (button, label);
    }

    /// <summary>A clear cover over a button the player cannot pay; its tap, where it has one, may bring the gold-extra offer.</summary>
    public static SceneObject Mask(RectTransform over, Action? onClick)
    {
        var mask = PanelBuilder.Stretch(PanelBuilder.Node(over.transform, "Mask"));
        var cover = PanelBuilder.Fill(mask, Color.clear);
        if (onClick is not null)
        {
            var button = mask.sceneObject.AddComponent<Button>();
            button.targetGraphic = cover;
            button.transition = SelectableTransition.None;
            button.onClick.AddListener(onClick);
        }

        mask.sceneObject.SetActive(false);
        return mask.sceneObject;
    }

    /// <summary>A pointing hand at the lower right of the target, hidden until a guide shows it.</summary>
    public static SceneObject Hand(RectTransform target, string name)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(target.transform, name), new Vector2(1f, 0f), new Vector2(HandSize, HandSize), new Vector2(-Theme.SpaceS, -HandSize / 2f));
        PanelBuilder.Icon(rect, HandIcon);
        rect.sceneObject.SetActive(false);
        return rect.sceneObject;
    }

    /// <summary>A box by its top left corner in the card.</summary>
    public static RectTransform Box(RectTransform card, string name, float left, float top, float width, float height) =>
        PanelBuilder.Place(PanelBuilder.Node(card.transform, name), new Vector2(0f, 1f), new Vector2(width, height), new Vector2(left, -top));

    /// <summary>Greys a price button and its bottom edge while it cannot be pressed.</summary>
    public static void SetPressable(Button? button, bool pressable)
    {
        if (button is null)
        {
            return;
        }

        button.interactable = pressable;
        if (button.GetComponent<Image>() is { } edge)
        {
            edge.color = pressable ? ConfirmEdge : DisabledEdge;
        }
    }

    /// <summary>"Lv." and the level, the level over the highest, and the bar at that share.</summary>
    public static void ShowLevel(Text? textLevel, Text? totalLevel, Image? levelProgress, int level, int max)
    {
        SetText(textLevel, "Lv." + Number(level));
        SetText(totalLevel, Number(level) + "/" + Number(max));
        SetFill(levelProgress, Share(level, max));
    }

    public static void SetFill(Image? image, float share)
    {
        if (image is not null)
        {
            image.fillAmount = share;
        }
    }

    /// <summary>The part over the whole, 0 to 1; nothing of a whole of 0 or less.</summary>
    public static float Share(double part, double whole) => whole > 0 ? (float)Math.Clamp(part / whole, 0, 1) : 0f;

    /// <summary>A price the model gives as -1 (its row is missing) is no price: it can never be paid.</summary>
    public static double PriceOrNone(double price) => price >= 0 && double.IsFinite(price) ? price : double.NaN;

    public static string PriceText(double price) => double.IsFinite(price) ? Util.ScientificCounting(price) : "--";

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    public static string Language(int id) => DataVO.instance?.configDataManager?.GetLanguageById(id) ?? string.Empty;

    public static void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            AudioManager.Instance?.PlayAudio(clip, true, 1f);
        }
    }

    public static AudioClip? Clip(SoundType sound) => AudioManager.Instance?.preLoadedClip.ElementAtOrDefault((int)sound);

    /// <summary>The pointer where the player pressed, in screen pixels from the top left, for the click animation.</summary>
    public static Vector3 PointerPosition(GameEngine engine)
    {
        var pointer = engine.Input.mousePosition;
        return new Vector3(pointer.X, pointer.Y, 0f);
    }

    // A rounded track, its fill from the left in the colour, and the value centred on it.
    private static (Image Fill, Text Value) Bar(RectTransform rect, Color colour)
    {
        PanelBuilder.Fill(rect, Theme.ProgressTrack, BarHeight / 2f).raycastTarget = false;
        var fill = PanelBuilder.Fill(PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Fill")), colour, BarHeight / 2f);
        fill.raycastTarget = false;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        var value = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Value")), Theme.CaptionSize, Theme.Ink);
        return (fill, value);
    }

    // The darker bottom edge the builder gives a button of the colour.
    private static Color Edge(Color c) => new(c.r * (1f - Theme.EdgeDarkening), c.g * (1f - Theme.EdgeDarkening), c.b * (1f - Theme.EdgeDarkening));
}

/// <summary>The window of the entrance or billboard panel: its title, its upgrade card and a line on what the upgrade brings.</summary>
public sealed record UpgradeWindow(PanelWindow Window, UpgradeCardWidgets Card);

/// <summary>Builds the entrance and billboard panels' shared window.</summary>
public static class UpgradeWindows
{
    private static readonly Vector2 WindowSize = new(672f, 412f);
    private const float DescriptionHeight = 72f;

    public static UpgradeWindow Build(SceneObject root, int titleId, int descriptionId, string icon, string countIcon, Action onUpgrade, Action onMask, Action onClose)
    {
        var panel = RectTransform.Of(root);
        PanelBuilder.Dim(panel);
        var window = PanelBuilder.Window(panel, WindowSize);
        PanelBuilder.ByLanguage(window.Title, titleId);
        window.Close.onClick.AddListener(onClose);
        var body = window.Body;
        var card = TotalManageRows.Card(body, "Card", 0f, body.rect.width, icon, titleId, countIcon, onUpgrade, onMask);
        var line = TotalManageRows.Box(body, "Description", 0f, TotalManageRows.CardHeight + Theme.SpaceM, body.rect.width, DescriptionHeight);
        PanelBuilder.ByLanguage(PanelBuilder.Label(line, Theme.BodySize, Theme.SecondaryInk), descriptionId);
        return new UpgradeWindow(window, card);
    }
}
