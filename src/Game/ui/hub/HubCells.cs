/*
 * Builds the two row templates of the hub's lists, the ground row with its price button and the
 * income row with its upgrade bar, and gives them to the pool. Register ties each template name to
 * its builder, and FillPool later looks the templates up under the same folder and name, so
 * Register has to come first. A builder sizes the root through Card, adds the cell component, then
 * hangs the widgets under the row and stores them in the cell's members. It sets no ground data:
 * pictures start disabled and marks hidden until other code turns them on.
 */
using System.Numerics;
using Engine;
using Engine.Pooling;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI.Hub;

/// <summary>The rows of the hub's two lists, as templates of the pool "UI".</summary>
public static class HubCells
{
    /// <summary>
    /// Register and FillPool both put this before the cell name, so the two keys match only while
    /// both use it.
    /// </summary>
    public const string Folder = "prefabs/ui/pool/";
    public const int OpenTextId = 265;
    public const int TopMarkTextId = 271;
    public const int LowestMarkTextId = 272;

    public const float GroundRowHeight = 152f;
    public const float IncomeRowHeight = 136f;

    /// <summary>
    /// Centred in its row, a 104 icon in a height of 152 leaves 24 above and below; the income
    /// icon, 96 in 136, leaves 20.
    /// </summary>
    private const float GroundIconSize = 104f;
    private const float IncomeIconSize = 96f;
    private const float PriceWidth = 184f;
    private const float PriceIconSize = 36f;
    private const float MarkWidth = 136f;
    private const float MarkHeight = 48f;
    private const float BarHeight = 16f;
    private const float RateIconSize = 32f;

    /// <summary>
    /// FillPool walks this list, so a new row type needs an entry here as well as a builder in
    /// Register.
    /// </summary>
    public static IEnumerable<string> Names => [Config.TOTAL_BUILDING_CELL, Config.TOTAL_DETAIL_CELL];

    public static void Register(Templates templates)
    {
        templates.Register(Folder + Config.TOTAL_BUILDING_CELL, BuildGroundRow);
        templates.Register(Folder + Config.TOTAL_DETAIL_CELL, BuildIncomeRow);
    }

    /// <summary>Gives each row template a pool in the pool "UI"; a template not registered is logged and skipped.</summary>
    public static void FillPool(SpawnPool pool, Templates templates)
    {
        foreach (var name in Names)
        {
            if (templates.Find(Folder + name) is { } template)
            {
                // Nothing is preloaded: the pool starts with no rows of this template made in
                // advance.
                pool.CreatePrefabPool(template, new PrefabPoolSettings { PreloadAmount = 0 });
            }
            else
            {
                // One missing template costs only its own rows; the loop goes on to the next name.
                Log.Error($"The pool \"{pool.name}\" gets no template \"{name}\": it was not registered under \"{Folder}\".");
            }
        }
    }

    // Icon, name and description on the left; the price button, or the open mark, on the right.
    private static void BuildGroundRow(SceneObject root)
    {
        var row = Card(root, GroundRowHeight);
        var cell = root.AddComponent<TotalBuildingCell>();
        cell.img = Picture(row, GroundIconSize);
        float left = 2f * Theme.SpaceM + GroundIconSize;
        // What remains after the icon column, the price and two gaps, one between text and price
        // and one at the right edge: the row's width less 288 and four times SpaceM. Card must
        // have sized the row before its rect is read here.
        float textWidth = row.rect.width - left - PriceWidth - 2f * Theme.SpaceM;
        cell.nameTxt = PanelBuilder.Label(TextBox(row, "Name", left, Theme.SpaceM, textWidth, 40f), Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        cell.introductionTxt = PanelBuilder.Label(TextBox(row, "Introduction", left, 60f, textWidth, GroundRowHeight - 60f - Theme.SpaceM), Theme.CaptionSize, Theme.SecondaryInk, TextAnchor.UpperLeft);

        var price = PanelBuilder.Place(PanelBuilder.Node(row.transform, "Price"), new Vector2(1f, 0.5f), new Vector2(PriceWidth, Theme.ButtonHeight), new Vector2(-Theme.SpaceM, 0f));
        var (button, label) = PanelBuilder.PrimaryButton(price, "Button");
        // The button fills the Price node, so that node alone decides its size and place.
        PanelBuilder.Stretch(RectTransform.Of(button.sceneObject));
        // The coin goes under the label's own parent, so it belongs to the button's face and moves
        // with it.
        var face = label.transform.parent!;
        var coin = PanelBuilder.Place(PanelBuilder.Node(face, "Coin"), new Vector2(0f, 0.5f), new Vector2(PriceIconSize, PriceIconSize), new Vector2(Theme.SpaceM, 0f));
        PanelBuilder.Icon(coin, HubTabs.GoldIcon);
        var labelRect = RectTransform.Of(label.sceneObject);
        // Starts the price text after the coin and a gap, so the two don't overlap.
        labelRect.offsetMin = new Vector2(Theme.SpaceM + PriceIconSize + Theme.SpaceS, Theme.SpaceS);
        button.onClick.AddListener(cell.OnClick);
        cell.btn = button;
        cell.btnEdge = button.GetComponent<Image>();
        // Keeps the colour the button was built with, so the cell still has it after tinting the
        // edge; Confirm stands in when the button has no image.
        cell.btnEdgeColor = cell.btnEdge?.color ?? Theme.Confirm;
        cell.btnTxt = label;
        cell.BtnAdio = AudioManager.Instance?.preLoadedClip.ElementAtOrDefault((int)SoundType.Click1);

        var noTouch = PanelBuilder.Stretch(PanelBuilder.Node(price.transform, "NoTouch"));
        // A half-transparent white veil over the button. It takes no raycasts, so it changes the
        // look without blocking taps.
        PanelBuilder.Fill(noTouch, new Color(1f, 1f, 1f, 0.5f), Theme.ButtonRadius).raycastTarget = false;
        cell.noTouch = noTouch.sceneObject;

        // Over a button the player cannot pay: its tap may bring the gold-extra offer.
        var mask = PanelBuilder.Stretch(PanelBuilder.Node(price.transform, "Mask"));
        var maskButton = mask.sceneObject.AddComponent<Button>();
        // Invisible, but still the graphic that receives the tap, so unlike the decorations its
        // raycastTarget is not switched off. While the mask is active it lies over the price
        // button and takes the tap in its place.
        maskButton.targetGraphic = PanelBuilder.Fill(mask, Color.clear);
        maskButton.transition = SelectableTransition.None;
        maskButton.onClick.AddListener(cell.OnMaskClik);
        cell.btnMask = mask.sceneObject;

        // Added last, so it is drawn over the button, the veil and the mask.
        cell.full = OpenMark(price);
    }

    // Icon and name, the income with its icon, the upgrade bar with its percent; the mark of the top or lowest earner on the right.
    private static void BuildIncomeRow(SceneObject root)
    {
        var row = Card(root, IncomeRowHeight);
        var cell = root.AddComponent<TotalDetailCell>();
        var button = root.AddComponent<Button>();
        // The card's own background is the button's graphic, which makes the whole row tappable.
        // Card adds that image, so it has to run first.
        button.targetGraphic = row.GetComponent<Image>();
        button.onClick.AddListener(cell.OnClick);
        cell.BtnAdio = AudioManager.Instance?.preLoadedClip.ElementAtOrDefault((int)SoundType.Click1);
        cell.icon = Picture(row, IncomeIconSize);

        float left = 2f * Theme.SpaceM + IncomeIconSize;
        float width = row.rect.width - left - MarkWidth - 2f * Theme.SpaceM;
        cell.nameTxt = PanelBuilder.Label(TextBox(row, "Name", left, Theme.SpaceS, width, 40f), Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        // Both rate icons sit in the same spot before the one income text, so the text stays put
        // whichever of them is shown.
        cell.IconProfit = RateIcon(row, "IconProfit", left, HubTabs.GoldIcon);
        cell.IconFlow = RateIcon(row, "IconFlow", left, HubTabs.FlowIcon);
        float rateLeft = left + RateIconSize + Theme.SpaceS;
        cell.txtProfit = PanelBuilder.Label(TextBox(row, "Profit", rateLeft, 52f, width - RateIconSize - Theme.SpaceS, 36f), Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);

        float percentWidth = 72f;
        // Centres the bar on the percent text beside it: the text is 28 high and the bar 16, so
        // the bar starts 6 lower.
        var bar = TextBox(row, "Grade", left, IncomeRowHeight - Theme.SpaceM - 28f + (28f - BarHeight) / 2f, width - percentWidth - Theme.SpaceS, BarHeight);
        cell.SliderUp = Bar(bar);
        cell.txtUpGrade = PanelBuilder.Label(TextBox(row, "Percent", left + width - percentWidth, IncomeRowHeight - Theme.SpaceM - 28f, percentWidth, 28f), Theme.CaptionSize, Theme.SecondaryInk, TextAnchor.MiddleRight);

        // The two marks share one place at the right edge, so a row has room for one of them at a
        // time.
        cell.maxTips = Mark(row, "MaxTips", Theme.Gold, Theme.Ink, "textures/ui/common/glyph_arrow_up", TopMarkTextId);
        cell.minTips = Mark(row, "MinTips", Theme.ProgressTrack, Theme.SecondaryInk, "textures/ui/common/glyph_arrow_down", LowestMarkTextId);
    }

    private static RectTransform Card(SceneObject root, float height)
    {
        var rect = RectTransform.Of(root);
        rect.sizeDelta = new Vector2(GlobalPanel.ContentWidth, height);
        PanelBuilder.Fill(rect, Color.white, Theme.CellRadius).sceneObject.AddComponent<Shadow>();
        return rect;
    }

    private static RawImage Picture(RectTransform row, float size)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(row.transform, "Icon"), new Vector2(0f, 0.5f), new Vector2(size, size), new Vector2(Theme.SpaceM, 0f));
        var image = rect.sceneObject.AddComponent<RawImage>();
        image.raycastTarget = false;
        // Stays disabled while there is no texture; code that sets one must also enable the image.
        image.enabled = false;
        return image;
    }

    // A box by its top left corner in the row.
    private static RectTransform TextBox(RectTransform row, string name, float left, float top, float width, float height) =>
        PanelBuilder.Place(PanelBuilder.Node(row.transform, name), new Vector2(0f, 1f), new Vector2(width, height), new Vector2(left, -top));

    private static SceneObject RateIcon(RectTransform row, string name, float left, string icon)
    {
        // 52 and 36 repeat the top and height of the income text, so change them together. The 32
        // icon is centred on that line, its top at 54.
        var rect = TextBox(row, name, left, 52f + (36f - RateIconSize) / 2f, RateIconSize, RateIconSize);
        PanelBuilder.Icon(rect, icon);
        return rect.sceneObject;
    }

    private static Slider Bar(RectTransform rect)
    {
        PanelBuilder.Fill(rect, Theme.ProgressTrack, BarHeight / 2f).raycastTarget = false;
        var area = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "FillArea"));
        var fill = PanelBuilder.Stretch(PanelBuilder.Node(area.transform, "Fill"));
        PanelBuilder.Fill(fill, Theme.Confirm, BarHeight / 2f).raycastTarget = false;
        var slider = rect.sceneObject.AddComponent<Slider>();
        // The slider only displays progress; the player can't drag it.
        slider.interactable = false;
        slider.transition = SelectableTransition.None;
        // The slider resizes this rect within FillArea to match its value.
        slider.fillRect = fill;
        return slider;
    }

    private static SceneObject Mark(RectTransform row, string name, Color fill, Color ink, string glyph, int textId)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(row.transform, name), new Vector2(1f, 0.5f), new Vector2(MarkWidth, MarkHeight), new Vector2(-Theme.SpaceM, 0f));
        PanelBuilder.Fill(rect, fill, MarkHeight / 2f).raycastTarget = false;
        var icon = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "Arrow"), new Vector2(0f, 0.5f), new Vector2(28f, 28f), new Vector2(Theme.SpaceS, 0f));
        PanelBuilder.Icon(icon, glyph).color = ink;
        var label = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Label"));
        // The text starts after the 28 wide arrow and a gap of 4.
        label.offsetMin = new Vector2(Theme.SpaceS + 28f + 4f, 0f);
        label.offsetMax = new Vector2(-Theme.SpaceS, 0f);
        PanelBuilder.ByLanguage(PanelBuilder.Label(label, Theme.CaptionSize, ink), textId);
        rect.sceneObject.SetActive(false);
        return rect.sceneObject;
    }

    // The mark of an open ground, in the place of the price button.
    private static SceneObject OpenMark(RectTransform price)
    {
        // Centred on the Price node and as wide as it, so it covers the button's place without an
        // offset of its own.
        var rect = PanelBuilder.Place(PanelBuilder.Node(price.transform, "Full"), new Vector2(0.5f, 0.5f), new Vector2(PriceWidth, 64f));
        PanelBuilder.Fill(rect, Theme.Confirm, 32f).raycastTarget = false;
        var check = PanelBuilder.Place(PanelBuilder.Node(rect.transform, "Check"), new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(Theme.SpaceM, 0f));
        PanelBuilder.Icon(check, "textures/ui/common/glyph_check");
        var label = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Label"));
        label.offsetMin = new Vector2(Theme.SpaceM + 36f + Theme.SpaceS, 0f);
        label.offsetMax = new Vector2(-Theme.SpaceS, 0f);
        PanelBuilder.ByLanguage(PanelBuilder.Label(label, Theme.BodySize, Color.white), OpenTextId);
        rect.sceneObject.SetActive(false);
        return rect.sceneObject;
    }
}
