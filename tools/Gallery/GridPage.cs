/*
 * Builds a scrolling grid of numbered picture cells and can keep it moving by itself as a load for
 * measuring the frame rate. Grid sets up the view that clips and the content that is laid out,
 * then calls Cell once per index. When asked, it also adds AutoScroll to the view object, which
 * must be the one holding the ScrollRect because AutoScroll looks for it there.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using static Engine.UI.UiBuild;
using static Marvek.Tools.Gallery.Widgets;
using Marvek.UI;

namespace Marvek.Tools.Gallery;

internal static partial class Pages
{
    public const int GridCells = 200;
    /// <summary>
    /// With 200 cells this gives 50 rows.
    /// </summary>
    private const int GridColumns = 4;

    private static readonly string[] CellIcons = [Pictures.Coin, Pictures.Diamond, Pictures.Heart, Pictures.Star, Pictures.Gift];

    /// <summary>A scroll view over a plain content of 200 cells laid out by a grid, each created once.</summary>
    public static ScrollRect Grid(RectTransform page, bool autoScroll)
    {
        Column(page, SectionSpacing);
        SectionTitle(page, $"A scroll view of {GridCells} cells: drag it or use the wheel");

        var view = Node(page, "Scroll View");
        view.sceneObject.AddComponent<LayoutElement>().flexibleHeight = 1f;
        Fill(view, Theme.ProgressTrack, Theme.CellRadius);
        view.sceneObject.AddComponent<RectMask2D>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        var content = Node(view, "Content");
        // Anchored and pivoted at the top edge, so the content grows downwards as its height
        // increases. The zero size delta keeps it as wide as the view.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var grid = content.sceneObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset(16, 16, 16, 16);
        grid.spacing = new Vector2(Theme.SpaceM, Theme.SpaceM);
        grid.cellSize = new Vector2(136f, 152f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = GridColumns;
        grid.childAlignment = TextAnchor.UpperCenter;
        // The fitter takes the height from the grid: 50 rows of 152 plus 32 of padding is 7632,
        // and 49 gaps of Theme.SpaceM come on top. Without it the content would keep its zero
        // height and there would be nothing to scroll.
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;

        for (int i = 0; i < GridCells; i++)
        {
            Cell(content, i);
        }

        if (autoScroll)
        {
            view.sceneObject.AddComponent<AutoScroll>();
        }

        return scroll;
    }

    private static void Cell(RectTransform content, int index)
    {
        var cell = Node(content, "Cell " + index.ToString(CultureInfo.InvariantCulture));
        Fill(cell, Color.white, Theme.CellRadius);
        // The remainder repeats the five pictures in order, so index 7 gets number 2, the heart.
        var icon = Icon(Place(Node(cell, "Icon"), new Vector2(0.5f, 1f), new Vector2(80f, 80f), new Vector2(0f, -16f)), CellIcons[index % CellIcons.Length]);
        if (icon.sprite == Pictures.Gift)
        {
            icon.color = Theme.Praise; // glyphs are white, drawn to take a tint
        }
        var caption = Stretch(Node(cell, "Caption"));
        // Both anchors now lie on the cell's bottom edge, so the offsets measure upwards from
        // there and leave a caption 36 high.
        caption.anchorMax = new Vector2(1f, 0f);
        caption.offsetMin = new Vector2(Theme.SpaceS, Theme.SpaceM);
        caption.offsetMax = new Vector2(-Theme.SpaceS, Theme.SpaceM + 36f);
        // The label counts from 1 while the node name counts from 0, so "Cell 0" shows "No. 1".
        Label(caption, "No. " + (index + 1).ToString(CultureInfo.InvariantCulture), Theme.CaptionSize, Theme.Ink);
    }
}

/// <summary>Sweeps its scroll view from the top to the bottom and back, so the frame rate is measured while scrolling.</summary>
internal sealed class AutoScroll : Behaviour
{
    /// <summary>
    /// The time for one direction; down and back up takes 12 seconds.
    /// </summary>
    private const float SweepSeconds = 6f;

    private ScrollRect? scroll;

    public override void Start() => scroll = GetComponent<ScrollRect>();

    public override void Update()
    {
        if (scroll is null)
        {
            return;
        }

        // A triangle wave: 1 (top) to 0 (bottom) and back, on the unscaled clock.
        float phase = Engine.Time.unscaledTime / SweepSeconds % 2f;
        // At 3 seconds the phase is 0.5 and the position 0.5 on the way down; at 6 it is 1 and the
        // position 0; at 9 it is 1.5 and the position 0.5 again on the way up.
        scroll.verticalNormalizedPosition = Math.Abs(1f - phase);
    }
}
