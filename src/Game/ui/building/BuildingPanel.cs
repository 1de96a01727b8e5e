/*
 * Builds the object tree of the building panel in code and stores the parts that change later in a
 * BuildingPanelView, which the static builder methods receive as their argument. Register has to
 * run before Build, because Build looks the item cell up in the templates by the same path. Build
 * makes two full-screen pages, each with a sheet at the bottom, fills the open one band by band
 * from the top down, then fills the lock page and hides it. Clicks are wired straight to methods
 * of the view, so the view component must exist before any page is built. Sizes are fixed numbers
 * or are worked out once from the parent's rect while building.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI.Building;

/// <summary>
/// The building panel's template: a sheet along the bottom of the screen, so the school stays in sight above
/// it. The open page has the ground's header with the switch arrows, the task strip, the level rows, the two
/// tabs and their contents; the lock page the ground's picture, description and unlock button.
/// </summary>
public static partial class BuildingPanel
{
    /// <summary>
    /// Used both as the key in Register and as the search path in Build, so the two stay in step as
    /// long as they share this constant.
    /// </summary>
    public const string Folder = "prefabs/ui/building/";
    public const string ItemCellPath = Folder + "BuildingUpgradeItem";

    /// <summary>
    /// These are ids and not texts: Tab and Stat pass theirs to PanelBuilder.ByLanguage, which ties
    /// the label to the language instead of a fixed string.
    /// </summary>
    public const int ItemsTabTextId = 320;
    public const int CoachTabTextId = 321;
    public const int IncomeCaptionTextId = 322;
    public const int TimeCaptionTextId = 323;
    public const int CapacityCaptionTextId = 324;
    public const int GroundTotalTextId = 325;
    public const int FieldsCaptionTextId = 326;
    public const int WaitingCaptionTextId = 327;
    public const int UnlockTextId = 328;
    public const int ProgressCaptionTextId = 329;

    public const string GoldIcon = "textures/ui/common/icon_qian";
    public const string HandIcon = "textures/ui/main/hand";
    public const string LockGlyph = "textures/ui/common/glyph_lock";
    public const string ArrowLeft = "textures/ui/common/glyph_arrow_left";
    public const string ArrowRight = "textures/ui/common/glyph_arrow_right";
    public const string CheckGlyph = "textures/ui/common/glyph_check";
    public const string PlusGlyph = "textures/ui/common/glyph_plus";
    public const string UpGlyph = "textures/ui/common/glyph_arrow_up";

    /// <summary>
    /// The bands are inset by Theme.SpaceM on both sides, so a band is 704 minus twice that margin
    /// wide, and BuildInfo and BuildTabs divide up that width.
    /// </summary>
    public const float SheetWidth = 704f;
    public const float SheetHeight = 850f;
    public const float LockHeight = 640f;
    /// <summary>
    /// BuildInfo's rows must fit in here: the description runs from 4 to 48, the chips from 48 to
    /// 104 and the level row from 110 to 146, which leaves 4 of the 150.
    /// </summary>
    public const float InfoHeight = 150f;
    public const float StripHeight = 56f;
    public const float RowsHeight = 64f;
    public const float TabHeight = 56f;
    public const float DetailHeight = 180f;
    public const float CellSize = 100f;
    public const int GridColumns = 5;

    /// <summary>
    /// Together with the arrow size this sets where the text column of the header starts: 64 + 128
    /// = 192 plus the gaps, so enlarging either narrows the texts, chips and level bar.
    /// </summary>
    private const float PictureSize = 128f;
    private const float ArrowSize = 64f;

    public static void Register(Templates templates)
    {
        // A null registry is refused here at once, before anything is registered.
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(ItemCellPath, BuildItemCell);
    }

    public static void Build(SceneObject root)
    {
        // The root comes before the view because its Awake creates the context that binds
        // BuildingPanelView to its mediator.
        var panel = PanelBuilder.Stretch(RectTransform.Of(root));
        root.AddComponent<BuildingPanelRoot>();
        var open = Sheet(panel, "panel1", SheetHeight);
        var locked = Sheet(panel, "panel2", LockHeight);
        var view = root.AddComponent<BuildingPanelView>();
        view.openAni = false;
        // The clips are picked by the number of the SoundType value, so the order of preLoadedClip
        // must match that enum. Without an AudioManager, or with too short a list, the view's clip
        // is null and the build goes on.
        var clips = AudioManager.Instance?.preLoadedClip;
        view.BtnAdio = clips?.ElementAtOrDefault((int)SoundType.Click1);
        view.OpenAdio = clips?.ElementAtOrDefault((int)SoundType.Open);
        view.CloseAdio = clips?.ElementAtOrDefault((int)SoundType.Close);
        // Sheet returns the inner sheet, so one step up gives the page. The view has to switch and
        // move the whole page, whose resting position is 0, and not the sheet inside it.
        view.panel1 = open.transform.parent!.sceneObject;
        view.panel2 = locked.transform.parent!.sceneObject;
        view.UpgradeItemNode = GameEngine.RequireCurrent().Templates.Find(ItemCellPath);

        BuildOpenPage(open, view);
        BuildLockPage(locked, view);
        // Hidden only after BuildLockPage has filled it; the open page is left active.
        view.panel2.SetActive(false);
    }

    // A page filling the screen, so that its local position 0 is where it rests, with its sheet along the
    // bottom: a blue header with a close button over a cream body.
    private static RectTransform Sheet(RectTransform panel, string name, float height)
    {
        var page = PanelBuilder.Stretch(PanelBuilder.Node(panel.transform, name));
        // Anchored to the middle of the bottom edge and lifted by Theme.SpaceS, so a taller sheet
        // grows upwards.
        var sheet = PanelBuilder.Place(PanelBuilder.Node(page.transform, "Sheet"), new Vector2(0.5f, 0f), new Vector2(SheetWidth, height), new Vector2(0f, Theme.SpaceS));
        PanelBuilder.Fill(sheet, Theme.PanelBody, Theme.PanelRadius).sceneObject.AddComponent<Shadow>();
        var header = PanelBuilder.TopStrip(PanelBuilder.Node(sheet.transform, "Header"), Theme.HeaderHeight);
        PanelBuilder.Fill(header, Theme.PanelHeader, Theme.PanelRadius);
        // A plain fill over the lower half of the header covers its two rounded bottom corners, so
        // that the header meets the body in a straight edge while the top corners stay round.
        var headerBase = PanelBuilder.Stretch(PanelBuilder.Node(header.transform, "Base"));
        headerBase.anchorMax = new Vector2(1f, 0.5f);
        headerBase.offsetMax = Vector2.Zero;
        PanelBuilder.Fill(headerBase, Theme.PanelHeader);
        return sheet;
    }

    private static Text HeaderTitle(RectTransform sheet)
    {
        // Finds the header by the name Sheet gave it. The null-forgiving marks check nothing, so
        // renaming the node there without changing it here and in HeaderClose fails at this point.
        var header = (RectTransform)sheet.transform.Find("Header")!.GetComponent<RectTransform>()!;
        var area = PanelBuilder.Stretch(PanelBuilder.Node(header.transform, "Title"), Theme.SpaceS);
        // Both sides keep a touch target free although the close button needs just one, so a
        // centred title stays in the middle of the sheet.
        area.offsetMin = new Vector2(Theme.TouchTarget + Theme.SpaceS, Theme.SpaceS);
        area.offsetMax = new Vector2(-Theme.TouchTarget - Theme.SpaceS, -Theme.SpaceS);
        return PanelBuilder.Label(area, Theme.HeadingSize, Theme.HeaderTitle);
    }

    private static Button HeaderClose(RectTransform sheet) =>
        PanelBuilder.CloseButton(sheet.transform.Find("Header")!.GetComponent<RectTransform>()!);

    private static void BuildOpenPage(RectTransform sheet, BuildingPanelView view)
    {
        view.title1 = HeaderTitle(sheet);
        HeaderClose(sheet).onClick.AddListener(view.ClosePanel);
        // Running distance from the top of the sheet: each band is placed at it and then adds its
        // own height. Without the header the bands take 150 + 56 + 64 + 56 = 326, so a change to
        // one height shifts all that follows.
        float top = Theme.HeaderHeight;
        BuildInfo(Band(sheet, "Info", top, InfoHeight), view);
        top += InfoHeight;
        var strip = Band(sheet, "TaskStrip", top, StripHeight);
        // The view gets the strip's object as well as its contents, so the whole strip can be
        // shown or hidden at once.
        view.b_taskProgressObj = strip.sceneObject;
        BuildTaskStrip(strip, view);
        top += StripHeight;
        var rows = Band(sheet, "LevelRows", top, RowsHeight);
        view.listNode = rows;
        BuildLevelRows(rows, view);
        top += RowsHeight;
        BuildTabs(Band(sheet, "Tabs", top, TabHeight), view);
        top += TabHeight + Theme.SpaceS;
        // The tab contents take what is left of the sheet below the bands, so raising a band's
        // height shrinks this area and does not lengthen the sheet.
        var content = PanelBuilder.Stretch(PanelBuilder.Node(sheet.transform, "TabContent"));
        content.offsetMax = new Vector2(-Theme.SpaceM, -top);
        content.offsetMin = new Vector2(Theme.SpaceM, Theme.SpaceM);
        // Both tab pages fill the same area, one over the other, and neither is hidden here; the
        // view holds both objects in order to show one at a time.
        var items = PanelBuilder.Stretch(PanelBuilder.Node(content.transform, "BuildingNode"));
        view.BuildingNode = items.sceneObject;
        BuildItemTab(items, view);
        var coach = PanelBuilder.Stretch(PanelBuilder.Node(content.transform, "ExpertNode"));
        view.ExpertNode = coach.sceneObject;
        BuildExpertTab(coach, view);
        // Comes last, when the view fields set above are filled, and what it adds to the sheet
        // becomes a later sibling that draws over the bands.
        BuildGuides(sheet, view);
    }

    // A full-width band of the sheet at a distance from its top.
    private static RectTransform Band(RectTransform sheet, string name, float top, float height)
    {
        var band = PanelBuilder.TopStrip(PanelBuilder.Node(sheet.transform, name), height);
        band.anchoredPosition = new Vector2(0f, -top);
        // Only the horizontal offsets change; the vertical ones are read back after the move, so
        // the band keeps its height and its distance from the top.
        band.offsetMin = new Vector2(Theme.SpaceM, band.offsetMin.Y);
        band.offsetMax = new Vector2(-Theme.SpaceM, band.offsetMax.Y);
        return band;
    }

    // The ground's stage picture between the switch arrows, its description, its numbers and its level band.
    private static void BuildInfo(RectTransform info, BuildingPanelView view)
    {
        view.btn_L_b = Arrow(info, "btn_L_b", 0f, ArrowLeft, view.OnSwitchLeft);
        view.btn_R_b = Arrow(info, "btn_R_b", 1f, ArrowRight, view.OnSwitchRight);
        var picture = PanelBuilder.Place(PanelBuilder.Node(info.transform, "buildingImg"), new Vector2(0f, 0.5f), new Vector2(PictureSize, PictureSize), new Vector2(ArrowSize + Theme.SpaceS, 0f));
        PanelBuilder.Fill(picture, Color.white, Theme.CellRadius).raycastTarget = false;
        view.buildingImg = PanelBuilder.Icon(PanelBuilder.Stretch(PanelBuilder.Node(picture.transform, "Picture"), Theme.SpaceS), string.Empty);

        // The text column starts right of the left arrow and the picture, and its width stops
        // short of the right arrow by the same gap.
        float left = ArrowSize + Theme.SpaceS + PictureSize + Theme.SpaceM;
        float width = info.rect.width - left - ArrowSize - Theme.SpaceS;
        view.tipsTxt = Line(info, "tipsTxt", left, 4f, width, 44f, Theme.CaptionSize, Theme.SecondaryInk, TextAnchor.UpperLeft);
        view.tipsTxt.resizeTextMinSize = Theme.SmallSize;
        // The income chip gets 40 more than a third and the other two 20 less each, which adds up
        // to the full width: with a width of 300 they take 140, 80 and 80, starting at 0, 140 and
        // 220 from the left.
        float third = width / 3f;
        // Stat does not read the caption id when it is given an icon, so -1 stands for no caption.
        view.moneyMinumTxt = Stat(info, "Income", left, 48f, third + 40f, GoldIcon, -1);
        view.filedTxt = Stat(info, "Fields", left + third + 40f, 48f, third - 20f, null, FieldsCaptionTextId);
        view.peopleTxt = Stat(info, "Waiting", left + 2f * third + 20f, 48f, third - 20f, null, WaitingCaptionTextId);
        const float level = 80f;
        const float reward = 64f;
        // The bar takes what the two level texts, the reward and two gaps leave over. At 18 high
        // and 119 down its middle is at 128, level with the middle of the 36 high texts that start
        // at 110.
        float barWidth = width - 2f * level - reward - 2f * Theme.SpaceS;
        view.levelTxt1 = Line(info, "levelTxt1", left, 110f, level, 36f, Theme.CaptionSize, Theme.Ink, TextAnchor.MiddleRight);
        var bar = PanelBuilder.Place(PanelBuilder.Node(info.transform, "buildingLevel"), new Vector2(0f, 1f), new Vector2(barWidth, 18f), new Vector2(left + level + Theme.SpaceS, -119f));
        view.buildingLevel = Bar(bar, Theme.Confirm);
        view.levelTxt2 = Line(info, "levelTxt2", left + level + 2f * Theme.SpaceS + barWidth, 110f, level, 36f, Theme.CaptionSize, Theme.Ink);
        view.rewardTxt = Line(info, "rewardTxt", left + width - reward, 110f, reward, 36f, Theme.BodySize, Theme.Warning, TextAnchor.MiddleRight);
    }

    private static Button Arrow(RectTransform parent, string name, float side, string glyph, Action onClick)
    {
        // The side value is the horizontal anchor, 0 for the left edge and 1 for the right. The
        // button is half as tall again as it is wide, 64 by 96, which still fits the 150 high
        // band.
        var rect = PanelBuilder.Place(PanelBuilder.Node(parent.transform, name), new Vector2(side, 0.5f), new Vector2(ArrowSize, ArrowSize * 1.5f));
        var button = rect.sceneObject.AddComponent<Button>();
        button.targetGraphic = PanelBuilder.Fill(rect, Theme.PanelHeader, Theme.ButtonRadius);
        PanelBuilder.Icon(PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Glyph"), Theme.SpaceM), glyph);
        button.onClick.AddListener(onClick);
        return button;
    }

    // One text, anchored at the top left of its parent.
    private static Text Line(RectTransform parent, string name, float x, float y, float width, float height, int size, Color ink, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        // Callers give y as a distance downwards, while the anchored position counts upwards,
        // hence the minus sign.
        var rect = PanelBuilder.Place(PanelBuilder.Node(parent.transform, name), new Vector2(0f, 1f), new Vector2(width, height), new Vector2(x, -y));
        return PanelBuilder.Label(rect, size, ink, anchor);
    }

    // A number on a white chip, led by an icon or a caption.
    private static Text Stat(RectTransform parent, string name, float x, float y, float width, string? icon, int captionId)
    {
        // The chip is drawn Theme.SpaceS narrower than the width it is given, which makes the gap
        // to the next chip, so callers can lay chips edge to edge.
        var chip = PanelBuilder.Place(PanelBuilder.Node(parent.transform, name), new Vector2(0f, 1f), new Vector2(width - Theme.SpaceS, 56f), new Vector2(x, -y));
        PanelBuilder.Fill(chip, Color.white, Theme.CellRadius).raycastTarget = false;
        float lead = Theme.SpaceS;
        if (icon is not null)
        {
            PanelBuilder.Icon(PanelBuilder.Place(PanelBuilder.Node(chip.transform, "Icon"), new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(Theme.SpaceS, 0f)), icon);
            // Makes room for the 36 wide icon and a gap of 4 before the number.
            lead += 40f;
        }
        else
        {
            var caption = PanelBuilder.Place(PanelBuilder.Node(chip.transform, "Caption"), new Vector2(0f, 1f), new Vector2(width - 2f * Theme.SpaceS, 24f), new Vector2(Theme.SpaceS, -2f));
            PanelBuilder.ByLanguage(PanelBuilder.Label(caption, Theme.SmallSize, Theme.SecondaryInk, TextAnchor.MiddleLeft), captionId);
        }

        var value = PanelBuilder.Stretch(PanelBuilder.Node(chip.transform, "Value"));
        value.offsetMin = new Vector2(lead, icon is null ? 0f : 0f);
        // Under a caption the number keeps the lower 34 of the chip's 56; beside an icon it has
        // the full height and is centred on it.
        value.offsetMax = new Vector2(-Theme.SpaceS, icon is null ? -22f : 0f);
        return PanelBuilder.Label(value, Theme.BodySize, Theme.Ink, icon is null ? TextAnchor.MiddleLeft : TextAnchor.MiddleLeft);
    }

    private static Slider Bar(RectTransform rect, Color fillColor)
    {
        // A radius of half the height gives round ends, 9 for the 18 high level bar. It is read
        // from the rect, so the bar must have its size before this call.
        PanelBuilder.Fill(rect, Theme.ProgressTrack, rect.rect.height / 2f).raycastTarget = false;
        var area = PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "FillArea"));
        var fill = PanelBuilder.Stretch(PanelBuilder.Node(area.transform, "Fill"));
        PanelBuilder.Fill(fill, fillColor, rect.rect.height / 2f).raycastTarget = false;
        var slider = rect.sceneObject.AddComponent<Slider>();
        // The bar only displays a value: it takes no input and shows no state colours, and the
        // slider sizes the fill through fillRect.
        slider.interactable = false;
        slider.transition = SelectableTransition.None;
        slider.fillRect = fill;
        return slider;
    }

    private static void BuildTabs(RectTransform tabs, BuildingPanelView view)
    {
        // Two equal tabs with one gap between them; the second starts at the first one's width
        // plus that gap.
        float width = (tabs.rect.width - Theme.SpaceS) / 2f;
        (view.BuildingBtnObj, view.BuildingBtnBg, view.BuildingBtnText) = Tab(tabs, "BuildingBtn", 0f, width, ItemsTabTextId, view.OnBuildingBtnClick);
        (view.ExpertBtnObj, view.ExpertBtnBg, view.ExpertBtnText) = Tab(tabs, "ExpertBtn", width + Theme.SpaceS, width, CoachTabTextId, view.OnExpertBtnClick);
    }

    private static (SceneObject, Image, Text) Tab(RectTransform tabs, string name, float x, float width, int textId, Action onClick)
    {
        var rect = PanelBuilder.Place(PanelBuilder.Node(tabs.transform, name), new Vector2(0f, 0.5f), new Vector2(width, TabHeight), new Vector2(x, 0f));
        var background = rect.sceneObject.AddComponent<Image>();
        // Both tabs start with the picture for an unselected tab, so the view has to mark the
        // chosen one itself.
        background.sprite = UIHelper.Path_Icon_Building_New + BuildingPanelView.TabOffPicture;
        background.type = Image.Type.Sliced;
        var button = rect.sceneObject.AddComponent<Button>();
        button.targetGraphic = background;
        button.onClick.AddListener(onClick);
        var caption = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(rect.transform, "Label"), Theme.SpaceS), Theme.BodySize, Color.white);
        PanelBuilder.ByLanguage(caption, textId);
        return (rect.sceneObject, background, caption);
    }

    // The template parts the coach tab, the task strip and the level rows fill in.
    static partial void BuildExpertTab(RectTransform parent, BuildingPanelView view);

    /// <summary>
    /// Being a partial method that returns void, it hands its results over by setting fields of the
    /// view, not by a return value.
    /// </summary>
    static partial void BuildTaskStrip(RectTransform parent, BuildingPanelView view);

    /// <summary>
    /// The rows object is already stored in the view's listNode when this is called.
    /// </summary>
    static partial void BuildLevelRows(RectTransform parent, BuildingPanelView view);
}
