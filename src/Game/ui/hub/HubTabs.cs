/*
 * Builds the object trees of two hub tabs in code and hands the finished parts to their views.
 * Both builders follow one path: TabRoot makes the context root and a child for the view, the view
 * component is added and its fields are filled, and List supplies the scrolling grid. No rows are
 * made here; they are spawned when a tab's mediator opens its view and the view reloads the grid.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Marvek.UI.Hub;

/// <summary>The contents of the hub's unlock and income tabs: each a root with its context, its view and its list.</summary>
public static class HubTabs
{
    public const int IncomeCaptionTextId = 267;
    public const int NewStudentsCaptionTextId = 268;
    public const int InsideCaptionTextId = 269;
    public const int PraiseCaptionTextId = 270;

    public const string FlowIcon = "textures/ui/global/icon_flow";
    public const string InsideIcon = "textures/ui/global/icon_inside";
    public const string GoldIcon = "textures/ui/common/icon_qian";
    public const string PraiseIcon = "textures/ui/common/old/icon_zan";

    private const float StatHeight = 96f;
    private const float StatIconSize = 56f;

    public static void BuildGrounds(RectTransform content, GlobalPanelView hub)
    {
        var rect = TabRoot<TotalBuildingRoot>(content, "TotalBuilding");
        var view = rect.sceneObject.AddComponent<TotalBuildingView>();
        view.owner = hub;
        // The gap is part of the cell height, so neighbouring rows stand SpaceM apart without a
        // spacing setting on the grid.
        view.cellHeight = HubCells.GroundRowHeight + Theme.SpaceM;
        view.gridView = List(rect, 0f);
    }

    public static void BuildIncome(RectTransform content, SceneObject background)
    {
        var rect = TabRoot<TotalDetailsRoot>(content, "TotalDetails");
        var view = rect.sceneObject.AddComponent<TotalDetailsView>();
        view.bg = background;
        // Two columns share the width with one gap between them: at 616 wide and a gap of 16, each
        // card gets 300. The width is read once, so the content must have its size before this
        // call.
        float width = (rect.rect.width - Theme.SpaceM) / 2f;
        view.totaRewardText = Stat(rect, "Income", 0, 0, width, GoldIcon, IncomeCaptionTextId);
        view.enrollHumanRateText = Stat(rect, "NewStudents", 1, 0, width, FlowIcon, NewStudentsCaptionTextId);
        // Despite its name this field holds the figure's text, which the view fills with the
        // students inside over the capacity.
        view.CustomCountBg = Stat(rect, "Inside", 0, 1, width, InsideIcon, InsideCaptionTextId);
        view.goodPointsCountBg = Stat(rect, "Praise", 1, 1, width, PraiseIcon, PraiseCaptionTextId);
        view.cellHeight = HubCells.IncomeRowHeight + Theme.SpaceM;
        // The list starts below two card rows of 96, each followed by a gap: 192 plus twice
        // SpaceM.
        view.gridView = List(rect, 2f * StatHeight + 2f * Theme.SpaceM);
    }

    // The tab's root fills the content; its view sits on a child, so hiding the view leaves the context alive.
    private static RectTransform TabRoot<TRoot>(RectTransform content, string name)
        where TRoot : PanelRoot, new()
    {
        // The root component goes on first because its Awake creates the context that binds the
        // view to its mediator.
        var root = PanelBuilder.Stretch(PanelBuilder.Node(content.transform, name + "Root"));
        root.sceneObject.AddComponent<TRoot>();
        return PanelBuilder.Stretch(PanelBuilder.Node(root.transform, name + "View"));
    }

    // A vertical list below the given top inset: a clipped scroll view whose content the grid lays out.
    private static GridView List(RectTransform view, float top)
    {
        var rect = PanelBuilder.Stretch(PanelBuilder.Node(view.transform, "List"));
        rect.offsetMax = new Vector2(0f, -top);
        // The clear image draws nothing but gives pointers a surface, so a drag can also start
        // between rows.
        rect.sceneObject.AddComponent<Image>().color = Color.clear;
        rect.sceneObject.AddComponent<RectMask2D>();
        var grid = rect.sceneObject.AddComponent<GridView>();
        grid.horizontal = false;
        grid.vertical = true;
        grid.content = PanelBuilder.Node(rect.transform, "Content");
        return grid;
    }

    // One of the four totals: an icon, a caption and the figure, on a white card.
    private static Text Stat(RectTransform view, string name, int column, int row, float width, string icon, int captionId)
    {
        // Offsets run right and down from the top left corner: column 1, row 1 lands at (width +
        // SpaceM, -(96 + SpaceM)).
        var card = PanelBuilder.Place(PanelBuilder.Node(view.transform, name), new Vector2(0f, 1f), new Vector2(width, StatHeight),
            new Vector2(column * (width + Theme.SpaceM), -row * (StatHeight + Theme.SpaceM)));
        PanelBuilder.Fill(card, Color.white, Theme.CellRadius).raycastTarget = false;
        var glyph = PanelBuilder.Place(PanelBuilder.Node(card.transform, "Icon"), new Vector2(0f, 0.5f), new Vector2(StatIconSize, StatIconSize), new Vector2(Theme.SpaceM, 0f));
        PanelBuilder.Icon(glyph, icon);
        // Text starts after the left margin, the icon and a second gap.
        float left = 2f * Theme.SpaceM + StatIconSize;
        var caption = PanelBuilder.Place(PanelBuilder.Node(card.transform, "Caption"), new Vector2(0f, 1f), new Vector2(width - left - Theme.SpaceM, 36f), new Vector2(left, -Theme.SpaceS));
        PanelBuilder.ByLanguage(PanelBuilder.Label(caption, Theme.CaptionSize, Theme.SecondaryInk, TextAnchor.MiddleLeft), captionId);
        // Anchored to the bottom while the caption hangs from the top; their heights, 44 and 36,
        // leave 16 of the card's 96 for both insets.
        var value = PanelBuilder.Place(PanelBuilder.Node(card.transform, "Value"), new Vector2(0f, 0f), new Vector2(width - left - Theme.SpaceM, 44f), new Vector2(left, Theme.SpaceS));
        return PanelBuilder.Label(value, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
    }
}
