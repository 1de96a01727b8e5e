/*
 * Builds a small screen canvas once per test and checks when it lays itself out and with what
 * result. The main theory picks a named change from a table, applies it to a settled canvas, and
 * compares the boxes after some normal frames with those after a forced full rebuild. The facts
 * instead read the canvas's count of layout runs, to show that unrelated changes cost no layout,
 * or check a box's width after a change. The boxes are compared as text, produced by a walk over
 * the transform tree. The changes reach into the fields the constructor fills, so altering that
 * tree can make a case lose its effect.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Marvek.Engine.Tests.Text;

namespace Marvek.Engine.Tests.UI;

using Text = global::Engine.UI.Text;

/// <summary>
/// A screen canvas lays itself out only when something its layout reads changed. Each case changes one such
/// input on a small screen (a column of a row with a text and an icon, a hidden row, a grid, a badge that fits
/// its text) and checks the frame's layout is the one a full pass gives.
/// </summary>
public sealed class ScreenLayoutTests : UiCanvasTest
{
    private readonly VerticalLayoutGroup column;
    private readonly HorizontalLayoutGroup row;
    private readonly Text label;
    private readonly LayoutElement icon;
    private readonly RectTransform hidden;
    private readonly GridLayoutGroup grid;
    private readonly ContentSizeFitter badge;
    private readonly SceneObject plain;

    public ScreenLayoutTests()
    {
        // The fonts are set before any text exists, so the label and the badge are measured with
        // known faces. The "fonts" case later swaps in another set.
        UiFonts.For(Engine).Fonts = TestFonts.LatinAndChinese();
        var columnRect = Box(Canvas.transform, "Column");
        columnRect.anchorMin = Vector2.Zero;
        columnRect.anchorMax = new Vector2(1f, 0.5f);
        // With x anchors from 0 to 1 the width is the parent's plus sizeDelta, so a 720 x 1280
        // canvas gives a column of 620 x 640. The "group size" case turns -100 into -300, which
        // makes it 420 wide.
        columnRect.sizeDelta = new Vector2(-100f, 0f);
        column = columnRect.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandHeight = false;

        row = Box(columnRect.transform, "Row").sceneObject.AddComponent<HorizontalLayoutGroup>();
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        // With height control off the icon keeps its own 150 and its preferred 60 goes unread,
        // which leaves the "group child control" case something to change.
        row.childControlHeight = false;
        label = Box(row.transform, "Label").sceneObject.AddComponent<Text>();
        label.text = "Gold 10";
        icon = Box(row.transform, "Icon", 100f, 150f).sceneObject.AddComponent<LayoutElement>();
        icon.preferredWidth = 40f;
        icon.preferredHeight = 60f;

        hidden = Box(columnRect.transform, "Hidden");
        hidden.sceneObject.AddComponent<LayoutElement>().preferredHeight = 70f;
        // An inactive child takes no place in the column until the "child switched on" case
        // activates it and its preferred height of 70 counts.
        hidden.sceneObject.SetActive(false);

        var gridRect = Box(Canvas.transform, "Grid", 300f, 300f);
        grid = gridRect.sceneObject.AddComponent<GridLayoutGroup>();
        Box(gridRect.transform, "Cell A");
        Box(gridRect.transform, "Cell B");
        Box(gridRect.transform, "Cell C");
        // Made without Box, so the grid has a child with no rectangle; the "child given a
        // rectangle" case hands it to RectTransform.Of, and the grid must then place it.
        plain = new SceneObject("Plain");
        plain.transform.SetParent(gridRect.transform, worldPositionStays: false);

        var badgeText = Box(Canvas.transform, "Badge").sceneObject.AddComponent<Text>();
        badgeText.text = "New";
        badge = badgeText.sceneObject.AddComponent<ContentSizeFitter>();
        // Just the width is fitted here, so that the "fitter mode" case can switch on the height.
        badge.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
    }

    /// <summary>
    /// Hands out the names alone, and the test looks the action up again, so each case shows up
    /// under a readable name. Being a method, it runs after the static initializers and can use the
    /// table declared below it.
    /// </summary>
    public static TheoryData<string> Inputs() => new(Changes.Keys);

    /// <summary>
    /// Each action receives the test instance and changes that instance's own tree. A new entry
    /// must leave some box in a different place or size after a layout, or the test's NotEqual
    /// fails.
    /// </summary>
    private static readonly Dictionary<string, Action<ScreenLayoutTests>> Changes = new()
    {
        ["text"] = t => t.label.text = "Gold 1,000,000",
        ["font size"] = t => t.label.fontSize = 40,
        ["fonts"] = t => UiFonts.For(t.Engine).Fonts = new FontSet([TestFonts.Droid, TestFonts.DejaVu], TestFonts.NoWarning),
        ["text switched off"] = t => t.label.enabled = false,
        ["layout element size"] = t => t.icon.preferredWidth = 90f,
        ["layout element ignores layout"] = t => t.icon.ignoreLayout = true,
        ["layout element added"] = t => t.label.sceneObject.AddComponent<LayoutElement>().preferredWidth = 150f,
        ["group spacing"] = t => t.row.spacing = 25f,
        ["group padding edited"] = t => t.column.padding.left = 30,
        ["group padding replaced"] = t => t.column.padding = new RectOffset(5, 5, 20, 0),
        ["group alignment"] = t => t.column.childAlignment = TextAnchor.LowerRight,
        ["group force expand"] = t => t.row.childForceExpandWidth = true,
        ["group child control"] = t => t.row.childControlHeight = true,
        ["group reversed"] = t => t.row.reverseArrangement = true,
        ["group switched off, then a child moved"] = t =>
        {
            t.row.enabled = false;
            // The label is moved after its row is disabled, so a layout that still ran the row
            // would put it back and differ from the full pass.
            t.label.rectTransform.anchoredPosition = new Vector2(7f, 7f);
        },
        ["grid cell size"] = t => t.grid.cellSize = new Vector2(60f, 80f),
        ["grid constraint"] = t => t.grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount,
        ["grid spacing"] = t => t.grid.spacing = new Vector2(9f, 9f),
        ["grid corner"] = t => t.grid.startCorner = GridLayoutGroup.Corner.LowerRight,
        ["fitter mode"] = t => t.badge.verticalFit = ContentSizeFitter.FitMode.PreferredSize,
        ["group size"] = t => t.column.rectTransform.sizeDelta = new Vector2(-300f, 0f),
        ["group anchors"] = t => t.column.rectTransform.anchorMax = new Vector2(0.5f, 0.5f),
        ["child pivot"] = t => t.label.rectTransform.pivot = Vector2.Zero,
        ["child size where the group leaves it"] = t =>
        {
            // While the row controls widths it overwrites the icon's size with the preferred 40;
            // control has to go off for the 33 set next to matter. Height control is already off.
            t.row.childControlWidth = false;
            RectTransform.Of(t.icon.sceneObject).sizeDelta = new Vector2(33f, 33f);
        },
        ["child moved"] = t => t.label.transform.localPosition = new Vector3(999f, 999f, 0f),
        ["grid cell moved"] = t => t.grid.transform.GetChild(1).localPosition = new Vector3(-5f, 5f, 0f),
        ["child switched on"] = t => t.hidden.sceneObject.SetActive(true),
        ["child switched off"] = t => t.icon.sceneObject.SetActive(false),
        ["children reordered"] = t => t.icon.transform.SetAsFirstSibling(),
        ["child added"] = t => Box(t.row.transform, "Extra", 50f, 50f),
        ["child taken out"] = t => t.icon.transform.SetParent(t.Canvas.transform, worldPositionStays: false),
        ["child given a rectangle"] = t => RectTransform.Of(t.plain),
        ["grid cell switched off"] = t => t.grid.transform.GetChild(0).sceneObject.SetActive(false),
        ["screen size"] = t => t.Engine.SetScreenSize(900, 1280),
        ["canvas scaler"] = t => t.Canvas.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(360f, 640f),
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void ChangingAnInputTheLayoutReads_LaysTheCanvasOutAgain(string input)
    {
        // The canvas settles first, so the boxes read after the change differ from the final ones
        // because of that change and not because of the first layout.
        Step(2);
        Changes[input](this);
        // Read before any frame runs: the change is in, but the groups have not reacted to it.
        string unlaid = Boxes();

        Step(3);
        string laid = Boxes();
        // The reference comes from a forced rebuild, which must follow the reading of the normal
        // frames' result; done earlier, it would repair a stale canvas and hide the failure.
        LayoutRebuilder.ForceRebuildLayoutImmediate(Canvas.rectTransform);
        string full = Boxes();

        // Left as the change left it, the layout would be wrong: the case can tell a stale canvas.
        Assert.NotEqual(unlaid, full);
        Assert.Equal(full, laid);
    }

    [Fact]
    public void AStillCanvas_IsNotLaidOutAgain_UntilSomethingChanges()
    {
        Step(2);
        int runs = Canvas.LayoutRuns;

        Step(10);
        // None of these changes a size: the same text, another colour, a move of a box no group places.
        label.text = "Gold 10";
        label.color = Color.red;
        badge.rectTransform.anchoredPosition = new Vector2(5f, 5f);
        Step(10);
        Assert.Equal(runs, Canvas.LayoutRuns);

        label.text = "Gold 11";
        Step(10);
        // One changed text may take a second pass to settle, but the upper bound rules out a
        // layout in each of the ten frames.
        Assert.InRange(Canvas.LayoutRuns, runs + 1, runs + 2);
    }

    [Fact]
    public void ATextNoLayoutMeasures_ChangesWithoutALayout_AndIsFollowedOnceALayoutReadsIt()
    {
        var loose = Box(Canvas.transform, "Loose").sceneObject.AddComponent<Text>();
        // With width control off here and height control off since the constructor, the row reads
        // neither size of the label. It is set before the count is taken, so the layout it causes
        // is not counted.
        row.childControlWidth = false;
        Step(2);
        int runs = Canvas.LayoutRuns;

        loose.text = "Not in any layout";
        label.text = "A label the row does not measure yet";
        Step(2);
        Assert.Equal(runs, Canvas.LayoutRuns);

        row.childControlWidth = true;
        Step(2);
        // The text changed while nothing measured it, so a width kept from "Gold 10" would fail
        // here.
        Assert.Equal(label.preferredWidth, label.rectTransform.rect.width);
        float wide = label.rectTransform.rect.width;

        label.text = "Short";
        Step(2);
        Assert.True(label.rectTransform.rect.width < wide);
        Assert.Equal(label.preferredWidth, label.rectTransform.rect.width);
    }

    [Fact]
    public void ALayoutElementTheUiDoesNotKnow_IsReadEveryFrame()
    {
        var fake = Box(row.transform, "Fake").sceneObject.AddComponent<FakeLayoutElement>();
        fake.preferredWidth = 50f;
        Step(2);
        var fakeRect = RectTransform.Of(fake.sceneObject);
        Assert.Equal(50f, fakeRect.rect.width);

        fake.preferredWidth = 80f;
        // One step has to be enough: the new width of 80 must show in the next frame.
        Step();

        Assert.Equal(80f, fakeRect.rect.width);
    }

    [Fact]
    public void ARectangleOnAWorldCanvas_DoesNotLayTheScreenCanvasOutAgain()
    {
        var world = new SceneObject("World").AddComponent<Canvas>();
        world.renderMode = RenderMode.WorldSpace;
        var card = Box(world.transform, "Card");
        Step(2);
        // Counted after two steps, so that adding the world canvas and its card cannot affect the
        // comparison.
        int runs = Canvas.LayoutRuns;

        card.sizeDelta = new Vector2(10f, 10f);
        Step();

        Assert.Equal(runs, Canvas.LayoutRuns);
    }

    // Every rectangle on the canvas in world space, in tree order.
    private string Boxes()
    {
        var lines = new List<string>();
        Walk(Canvas.transform, lines);
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Goes depth first, parent before children. A node without a rectangle adds no line, but its
    /// children are still visited, and inactive nodes are listed too.
    /// </summary>
    private static void Walk(Transform node, List<string> lines)
    {
        if (node.Rect is { } rect)
        {
            var r = rect.WorldRect();
            // Two decimals hide float noise between two layouts, and the invariant culture keeps a
            // decimal comma from mixing with the commas between the numbers.
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{node.sceneObject.name} {node.sceneObject.activeSelf} {r.x:0.##},{r.y:0.##},{r.width:0.##},{r.height:0.##}"));
        }

        for (int i = 0; i < node.childCount; i++)
        {
            Walk(node.GetChild(i), lines);
        }
    }
}
