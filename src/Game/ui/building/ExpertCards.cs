using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI.Building;

/// <summary>The parts of a coach card that the card components fill.</summary>
public sealed record ExpertCardParts(RectTransform Card, Image Frame, Image Icon, Text Name, Text Level, RectTransform Stars, List<Image> StarImages, SceneObject Busy);

/// <summary>
/// The coach card's look, shared by the recruit list, the reveal, the picker and the coach offer: a frame in
/// the rank's colour, the coach's bust, its name, its level and a row of star slots.
/// </summary>
public static class ExpertCards
{
    public const string FramePath = "textures/ui/expertPanel/card_{0}";
    public const string NullFramePath = "textures/ui/expertPanel/card_null";
    public const string StarPath = "textures/ui/expertPanel/star";
    public const string EmptyStarPath = "textures/ui/expertPanel/star_n_1";
    public const string IconPath = "textures/ui/expertIcon/{0}";
    public const string PortraitPath = "textures/ui/roleIcon/{0}";
    public const string BusyPath = "textures/ui/expertPanel/busy";
    public const string FragmentPath = "textures/ui/expertPanel/fragment";

    /// <summary>The star slots every card has; a coach shows as many as its highest star.</summary>
    public const int StarSlots = 5;

    public const float StarSize = 24f;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A card of the given size under the parent, centred.</summary>
    public static ExpertCardParts Build(Transform parent, string name, Vector2 size)
    {
        var card = PanelBuilder.Place(PanelBuilder.Node(parent, name), UiBuild.Centre, size);
        var frame = card.sceneObject.AddComponent<Image>();
        frame.sprite = NullFramePath;
        frame.type = Image.Type.Sliced;

        float iconSize = size.X * 0.72f;
        var icon = PanelBuilder.Place(PanelBuilder.Node(card.transform, "Icon"), new Vector2(0.5f, 1f), new Vector2(iconSize, iconSize), new Vector2(0f, -Theme.SpaceL));
        var iconImage = PanelBuilder.Icon(icon, BusyPath);
        iconImage.sprite = null;
        iconImage.enabled = false;

        var level = PanelBuilder.Place(PanelBuilder.Node(card.transform, "Level"), new Vector2(0f, 1f), new Vector2(size.X * 0.5f, 28f), new Vector2(Theme.SpaceS + 4f, -Theme.SpaceS - 2f));
        var levelText = PanelBuilder.Label(level, Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleLeft);

        var label = PanelBuilder.Place(PanelBuilder.Node(card.transform, "Name"), new Vector2(0.5f, 0f), new Vector2(size.X - 2f * Theme.SpaceS, 32f), new Vector2(0f, Theme.SpaceS + StarSize + Theme.SpaceS));
        var nameText = PanelBuilder.Label(label, Theme.CaptionSize, Theme.Ink);
        // The longest English names need the smaller size on a narrow card.
        nameText.resizeTextMinSize = Theme.SmallSize;

        var stars = PanelBuilder.Place(PanelBuilder.Node(card.transform, "Stars"), new Vector2(0.5f, 0f), new Vector2(StarRowWidth(StarSlots), StarSize), new Vector2(0f, Theme.SpaceS + 4f));
        var starImages = new List<Image>(StarSlots);
        for (int i = 0; i < StarSlots; i++)
        {
            var star = PanelBuilder.Place(PanelBuilder.Node(stars.transform, "Star" + (i + 1).ToString(Inv)), new Vector2(0f, 0.5f), new Vector2(StarSize, StarSize), new Vector2(2.5f + (i * StarSize), 0f));
            starImages.Add(PanelBuilder.Icon(star, EmptyStarPath));
        }

        var busy = PanelBuilder.Place(PanelBuilder.Node(card.transform, "Busy"), Vector2.One, new Vector2(40f, 40f), new Vector2(-Theme.SpaceS, -Theme.SpaceS));
        PanelBuilder.Icon(busy, BusyPath);
        busy.sceneObject.SetActive(false);
        return new ExpertCardParts(card, frame, iconImage, nameText, levelText, stars, starImages, busy.sceneObject);
    }

    /// <summary>The width of a row of n stars.</summary>
    public static float StarRowWidth(int n) => (n * StarSize) + 5f;

    /// <summary>The frame of the rank; another rank keeps the frame it has.</summary>
    public static void SetFrame(Image frame, int quality)
    {
        if (quality is >= 1 and <= 3)
        {
            frame.sprite = string.Format(Inv, FramePath, quality);
        }
    }

    /// <summary>
    /// Shows the first <paramref name="maxStar"/> star slots, the rest hidden, lit up to <paramref name="star"/>,
    /// and sizes the row to them; gives the slots in use.
    /// </summary>
    public static List<Image> SetStars(IReadOnlyList<Image> slots, RectTransform row, int maxStar, int star)
    {
        var inUse = new List<Image>();
        for (int i = 0; i < slots.Count; i++)
        {
            bool used = i < maxStar;
            slots[i].sceneObject.SetActive(used);
            if (used)
            {
                slots[i].sprite = i < star ? StarPath : EmptyStarPath;
                inUse.Add(slots[i]);
            }
        }

        row.sizeDelta = new Vector2(StarRowWidth(Math.Clamp(maxStar, 0, slots.Count)), row.sizeDelta.Y);
        return inUse;
    }

    /// <summary>Shows the coach's bust; an image without a picture would show a plain square, so it hides.</summary>
    public static void SetIcon(Image icon, string iconName)
    {
        icon.sprite = string.IsNullOrEmpty(iconName) ? null : Icon(iconName);
        icon.enabled = icon.sprite is not null;
    }

    public static string LevelText(int level) => string.Format(Inv, "lv{0}", level);

    public static string Icon(string iconName) => string.Format(Inv, IconPath, iconName);
}
