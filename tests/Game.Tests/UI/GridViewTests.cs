/*
 * Runs a GridView over a list of strings and checks which cells it makes, where it places them and
 * how it reuses them while scrolling. Grid builds the view and connects its delegates, which
 * report the row count, group size and cell size and call back to make and fill cells. Cells are
 * found again by their place in made, and filled logs which row went into which cell, so reuse
 * shows as a later row in an earlier cell. Tests set perGroup or change rows first and then
 * reload. The List classes at the end drive a grid through a panel, its context and a mediator
 * instead.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Mvc;
using Engine.UI;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>
/// A grid on a screen canvas at scale 1: a view 400 wide and 350 high at the lower left corner, rows of
/// 100 (a vertical grid shows three and a half of them) or columns of 100 in a horizontal one.
/// </summary>
public sealed class GridViewTests : ListViewFixture
{
    private const float ViewWidth = 400f;
    private const float ViewHeight = 350f;
    private const float CellSize = 100f;

    /// <summary>
    /// The grid's delegates read this list at the time of the call, so a test may change it and
    /// reload without connecting anything again.
    /// </summary>
    private readonly List<string> rows = new();
    private readonly List<string> filled = new();
    /// <summary>
    /// Cells side by side in one group. It is read when the grid asks, so it has to be set before
    /// the reload.
    /// </summary>
    private int perGroup = 1;

    /// <summary>
    /// Two cells share the 400 across, so their centres lie 100 either side of the middle. Cell 3
    /// is the second of group 1, at x 100 and y -(100 + 50) = -150. In a horizontal grid they share
    /// 350, which gives 87.5 up and down.
    /// </summary>
    [Theory]
    [InlineData(true, 0, -100f, -50f)]
    [InlineData(true, 3, 100f, -150f)]
    [InlineData(false, 0, 50f, 87.5f)]
    [InlineData(false, 3, 150f, -87.5f)]
    public void EachCellIsCentredInItsSlot_AndAGroupFillsTheGridAcross(bool vertical, int k, float x, float y)
    {
        perGroup = 2;
        var grid = Grid(vertical, ScrollRect.MovementType.Clamped, 4);

        grid.ReloadData(-1);

        var cell = grid.VisibleCells[(k / 2, k % 2)];
        Assert.Equal(new Vector2(x, y), cell.anchoredPosition);
        Assert.Equal(vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f), cell.anchorMin);
        // Two groups of 100 make the content 200 long. The other axis has a size difference of
        // zero.
        Assert.Equal(vertical ? new Vector2(0f, 200f) : new Vector2(200f, 0f), grid.content!.sizeDelta);
        Assert.Equal($"row {k} in cell {made.IndexOf(cell)}", filled[k]);
    }

    [Fact]
    public void FiveCellsTwoToAGroup_MakeThreeGroups_TheLastHoldingOneCellInTheFirstPlace()
    {
        perGroup = 2;
        var grid = Grid(vertical: true, ScrollRect.MovementType.Clamped, 5);

        grid.ReloadData(-1);

        // Five cells in pairs round up to three groups. The lone last cell keeps the first place
        // at x -100 and is not centred.
        Assert.Equal(3, grid.numberOfGroups);
        Assert.Equal(5, grid.VisibleCells.Count);
        Assert.Equal(new Vector2(-100f, -250f), grid.VisibleCells[(2, 0)].anchoredPosition);
        Assert.False(grid.VisibleCells.ContainsKey((2, 1)));
    }

    [Fact]
    public void AnEmptyList_HasNoGroupsNoLengthAndNoCells_EvenWhenScrolled()
    {
        var grid = Grid(vertical: true, ScrollRect.MovementType.Unrestricted, 0);

        grid.ReloadData(-1);
        // Unrestricted movement lets the content stay out of place, so the scrolling code runs
        // with nothing to show and must not ask for a cell.
        grid.content!.anchoredPosition = new Vector2(0f, 150f);
        host.Step(2);

        Assert.Equal(0, grid.numberOfGroups);
        Assert.Equal(0f, grid.content.sizeDelta.Y);
        Assert.Empty(made);
        Assert.Empty(grid.VisibleCells);
    }

    [Fact]
    public void AViewOfThreeAndAHalfRows_ShowsRowsZeroToThree()
    {
        var grid = Grid(vertical: true, ScrollRect.MovementType.Clamped, 10);

        grid.ReloadData(-1);

        // 350 divided by rows of 100 leaves row 3 half visible, and a partly visible row needs its
        // cell.
        Assert.Equal([0, 1, 2, 3], grid.VisibleCells.Keys.Select(k => k.Group));
        Assert.Equal(4, made.Count);
    }

    [Fact]
    public void ScrollingHandsTheCellsLeavingTheViewToTheRowsComingIn_FirstOutFirstIn_EachFilledForItsNewRow()
    {
        var grid = Grid(vertical: true, ScrollRect.MovementType.Clamped, 10);
        grid.ReloadData(-1);
        var firstRow = grid.VisibleCells[(0, 0)];
        var secondRow = grid.VisibleCells[(1, 0)];
        // An odd scale marks the cell, to show that hiding and reusing it leaves its transform's
        // scale alone.
        firstRow.transform.localScale = new Vector3(0.9f);
        // Emptied so that the log holds just the fills caused by scrolling; rows 2 and 3 stay in
        // view and must not be filled again.
        filled.Clear();

        // An offset of 200 hides rows 0 and 1 and brings in 4 and 5. The cell that left first is
        // used first, so no fifth cell is made.
        grid.content!.anchoredPosition = new Vector2(0f, 2 * CellSize);
        host.Step();

        Assert.Equal([2, 3, 4, 5], grid.VisibleCells.Keys.Select(k => k.Group));
        Assert.Same(firstRow, grid.VisibleCells[(4, 0)]);
        Assert.Same(secondRow, grid.VisibleCells[(5, 0)]);
        Assert.Equal(["row 4 in cell 0", "row 5 in cell 1"], filled);
        Assert.Equal(4, made.Count);
        Assert.Same(grid.content.transform, firstRow.transform.parent);
        Assert.Equal(new Vector3(0.9f), firstRow.transform.localScale);
        Assert.Equal(2f, grid.currentGroup);
    }

    [Fact]
    public void DraggingTheListUp_ShowsLaterRows_EachCellShowingItsOwnRow()
    {
        var grid = Grid(vertical: true, ScrollRect.MovementType.Clamped, 10);
        grid.ReloadData(-1);

        // Screen y runs down, so going from 800 to 500 drags the list up by 300, three rows. The
        // second that follows lets the movement settle.
        host.Drag(new Vector2(200f, 800f), new Vector2(200f, 500f));
        host.RunFor(1f);

        Assert.True(grid.VisibleCells.Keys.Min(k => k.Group) >= 2, "a drag of three rows should leave the first two out of sight");
        Assert.All(grid.VisibleCells, c => Assert.Contains($"row {c.Key.Group} in cell {made.IndexOf(c.Value)}", filled));
        Assert.All(grid.VisibleCells.Values, c => Assert.True(c.sceneObject.activeSelf));
        Assert.All(grid.ReusableCells, c => Assert.False(c.sceneObject.activeSelf));
        // At some offsets a view of three and a half rows touches five, with a part of one at
        // either end; more cells than that would mean that reuse had failed.
        Assert.True(made.Count <= 5, $"{made.Count} cells were made for a view of four rows");
    }

    [Fact]
    public void RefreshingInPlaceAfterTheListShrank_KeepsTheOffset_AndShowsOnlyTheRowsLeft()
    {
        var grid = Grid(vertical: true, ScrollRect.MovementType.Clamped, 20);
        grid.ReloadData(-1);
        grid.content!.anchoredPosition = new Vector2(0f, 5 * CellSize);
        host.Step();
        rows.RemoveRange(8, 12);

        // The value -2 redraws without moving the content. Eight rows are 800 long, so 500 is past
        // the usual last offset of 800 - 350 = 450, and it still has to be kept here.
        grid.ReloadData(-2);

        Assert.Equal(5 * CellSize, grid.content.anchoredPosition.Y);
        Assert.Equal([5, 6, 7], grid.VisibleCells.Keys.Select(k => k.Group));
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Elastic, -200f)]
    [InlineData(ScrollRect.MovementType.Clamped, 0f)]
    public void TheFirstShow_StartsTwoCellsPastTheStartWhenElastic_AndSpringsBackToTheFirstRow(ScrollRect.MovementType movement, float startY)
    {
        var grid = Grid(vertical: true, movement, 10);

        grid.ReloadData(-1);
        // Read before a frame runs, since the elastic spring starts pulling the content back from
        // -200, two cells of 100, as soon as time passes.
        Assert.Equal(startY, grid.content!.anchoredPosition.Y);

        host.RunFor(1f);
        Assert.Equal(0f, grid.content.anchoredPosition.Y, 0.5f);
        Assert.Equal([0, 1, 2, 3], grid.VisibleCells.Keys.Select(k => k.Group));
    }

    [Fact]
    public void ReloadingAtARow_PutsItsGroupAtTheStart_AndAHorizontalGridScrollsLeft()
    {
        var vertical = Grid(vertical: true, ScrollRect.MovementType.Clamped, 10);
        vertical.ReloadData(3);
        // A value of zero or more names the cell to start at; row 3 puts the content 300 up. The
        // horizontal grid moves its content left, hence the negative x further down.
        Assert.Equal(new Vector2(0f, 300f), vertical.content!.anchoredPosition);
        Assert.Equal(3, vertical.VisibleCells.Keys.Min(k => k.Group));

        var horizontal = Grid(vertical: false, ScrollRect.MovementType.Clamped, 10);
        horizontal.ReloadData(3);
        Assert.Equal(new Vector2(-300f, 0f), horizontal.content!.anchoredPosition);
        Assert.Equal([3, 4, 5, 6], horizontal.VisibleCells.Keys.Select(k => k.Group));
    }

    [Fact]
    public void AGridWithoutItsCallbacksOrDirection_HidesItsCellsAndShowsNothing()
    {
        var grid = Grid(vertical: true, ScrollRect.MovementType.Clamped, 10);
        grid.ReloadData(-1);
        // Copied because the reload empties VisibleCells, and the cells are checked afterwards.
        var shown = grid.VisibleCells.Values.ToArray();

        grid.vertical = false;
        grid.horizontal = false;
        grid.ReloadData(-1);

        // With neither direction set the grid lets go of its cells and switches them off, without
        // logging an error.
        Assert.Empty(grid.VisibleCells);
        Assert.All(shown, c => Assert.False(c.sceneObject.activeSelf));
        Assert.Empty(errors);
    }

    [Fact]
    public void AListPanelsViewBindsItsGridToItsRows_AndForgetsTheCellsWhenCleared()
    {
        // Left without delegates, so that the cells shown can come from nowhere but the ListView's
        // own binding.
        var grid = Grid(vertical: true, ScrollRect.MovementType.Clamped, 0, bind: false);
        var panel = grid.transform.parent!.sceneObject;
        // Switched off while it is put together, so that Awake does not run before the grid, cell
        // height and group size are set.
        panel.SetActive(false);
        panel.AddComponent<ListRoot>();
        var view = panel.AddComponent<ListView>();
        view.gridView = grid;
        view.cellHeight = CellSize;
        view.countInAGroup = 2;
        panel.SetActive(true);
        view.dataList = ["a", "b", "c"];

        view.Reload(-1);

        Assert.Equal(["a", "b", "c"], grid.VisibleCells.Values.Select(c => c.name));
        Assert.NotNull(panel.GetComponent<ListMediator>());
        view.ClearCells();
        Assert.Empty(grid.VisibleCells);
        // The cells came from the ListView's OnNewCell, which counted three, and not from the
        // test's own maker.
        Assert.True(made.Count == 0 && view.Made == 3);
        Assert.Empty(errors);
    }

    // A view of 400 x 350 whose content is its child; the cells are made and filled by the test.
    private GridView Grid(bool vertical, ScrollRect.MovementType movement, int count, bool bind = true)
    {
        rows.Clear();
        rows.AddRange(Enumerable.Range(0, count).Select(i => "row " + i));
        var panel = PanelBuilder.Stretch(PanelBuilder.Node(canvas, "Panel"));
        var view = PanelBuilder.Place(PanelBuilder.Node(panel.transform, "Grid"), Vector2.Zero, new Vector2(ViewWidth, ViewHeight));
        // An invisible image gives the pointer something to hit, so that a drag reaches the scroll
        // view.
        view.sceneObject.AddComponent<Image>().color = Color.clear;
        var grid = view.sceneObject.AddComponent<GridView>();
        grid.content = PanelBuilder.Node(view.transform, "Content");
        grid.vertical = vertical;
        grid.horizontal = !vertical;
        grid.movementType = movement;
        if (bind)
        {
            grid.delegateNumberOfCells = () => rows.Count;
            grid.delegateCellsNumInGroup = () => perGroup;
            grid.delegateHeightOfCell = () => CellSize;
            grid.delegateWidthOfCell = () => CellSize;
            grid.delegateNewCellOfIndex = (_, _) => NewCell();
            // Logs the row's text with the cell's place in made, which tells a reused cell from a
            // new one.
            grid.delegateUpdateCellOfIndex = (_, cell, k) => filled.Add($"{rows[k]} in cell {made.IndexOf(cell)}");
        }

        // The scroll view takes its first look at the content in its first frame.
        host.Step();
        return grid;
    }
}

internal sealed class ListRoot : PanelRoot
{
    /// <summary>
    /// Creating the context is what sets up the bindings, so it has to happen as the panel wakes.
    /// </summary>
    public override void Awake() => _ = new ListContext(this);
}

internal sealed class ListContext(ContextView view) : PanelContext(view)
{
    /// <summary>
    /// This binding is what puts a ListMediator on the panel beside the ListView, which the test
    /// looks for.
    /// </summary>
    protected override void mapBindings() => mediationBinder.Bind<ListView>().To<ListMediator>();
}

internal sealed class ListView : VerticalGridViewControl<string>
{
    public int Made { get; private set; }

    public override RectTransform? OnNewCell(int i)
    {
        Made++;
        return RectTransform.Of(new SceneObject("new"));
    }

    /// <summary>
    /// The object takes the row's text as its name, so reading the names in order shows which row
    /// each cell got.
    /// </summary>
    public override void OnUpdateCell(RectTransform cell, int i) => cell.sceneObject.name = dataList[i];
}

/// <summary>
/// Left empty on purpose of the test: its presence on the panel is what shows that the binding was
/// carried out.
/// </summary>
internal sealed class ListMediator : PanelMediator
{
}
