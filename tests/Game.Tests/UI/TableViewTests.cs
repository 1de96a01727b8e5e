/*
 * Exercises the recycling table view, a list panel built on it, and a drop-down field that shows
 * its entries in it. Table builds a view over the shared row list and wires its delegates to
 * record fills and end notices; a test then reloads or moves the content, steps the host, and
 * reads the cells through Shown. Cells that leave the view are hidden and reused by kind, so many
 * tests compare cell identity and the number made. Table called without row sizes leaves the
 * delegates unset, for the list view or field to supply them.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Mvc;
using Engine.UI;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>
/// A table on a screen canvas (540 x 960) at scale 1: a view 400 wide and 300 high at the lower left corner,
/// its content hung from the view's top (or left, for a horizontal table). Rows are given by their sizes;
/// a row's kind, when the test sets one, comes from <see cref="kinds"/>.
/// </summary>
public sealed class TableViewTests : ListViewFixture
{
    private const float ViewWidth = 400f;
    private const float ViewHeight = 300f;

    /// <summary>
    /// The delegates read this list at call time, so a test can shorten it and the next reload sees
    /// the new rows.
    /// </summary>
    private readonly List<float> sizes = new();
    /// <summary>
    /// One entry for each fill, with the row and the cell's place in the order of making, which
    /// shows reuse as well as filling.
    /// </summary>
    private readonly List<string> filled = new();
    private readonly List<string> notices = new();
    /// <summary>
    /// Must be set before Table is called, since the identifier delegate is chosen there once; left
    /// null, no kinds are given.
    /// </summary>
    private Func<int, string>? kinds;

    [Fact]
    public void RowsLieEndToEndDownTheContent_EachCellCentredInItsSlotAcrossTheWholeWidth()
    {
        var table = Table(vertical: true, ScrollRect.MovementType.Clamped, 50, 100, 70);
        table.autoResize = true;

        table.ReloadData(-1);

        // Each row starts where the previous one ends: 0, then -50, then -(50 + 100).
        Assert.Equal([0f, -50f, -150f], table.rects.Select(r => r.y));
        Assert.Equal([50f, 100f, 70f], table.rects.Select(r => r.height));
        Assert.Equal(220f, table.content!.sizeDelta.Y);
        var middle = Shown(table)[1];
        // The slot runs from -50 to -150, so its middle is at -100. The rectangle is measured from
        // the cell's own centre, hence -200 and -50 as its corner.
        Assert.Equal(new Vector2(0f, -100f), middle.anchoredPosition);
        Assert.Equal(new Rect(-ViewWidth / 2f, -50f, ViewWidth, 100f), middle.rect);
        Assert.Equal(["row 0 in cell 0", "row 1 in cell 1", "row 2 in cell 2"], filled);
    }

    [Theory]
    [InlineData(true, ScrollRect.MovementType.Clamped, "50 100 70", 2, 150f)]
    [InlineData(true, ScrollRect.MovementType.Clamped, "50 100 70", -3, 0f)]
    [InlineData(true, ScrollRect.MovementType.Clamped, "100 x10", -3, 700f)]
    [InlineData(true, ScrollRect.MovementType.Elastic, "100 x10", -1, -ViewHeight)]
    [InlineData(true, ScrollRect.MovementType.Clamped, "100 x10", -1, 0f)]
    [InlineData(false, ScrollRect.MovementType.Clamped, "100 x10", 3, -300f)]
    [InlineData(false, ScrollRect.MovementType.Clamped, "100 x10", -3, -600f)]
    [InlineData(false, ScrollRect.MovementType.Elastic, "100 x10", -1, ViewWidth)]
    public void AReloadPlacesTheList_AtACell_AtTheEnd_OrBeforeTheStartToSpringIn(bool vertical, ScrollRect.MovementType movement, string rows, int start, float expected)
    {
        var table = Table(vertical, movement, Sizes(rows));

        // A start of 0 or more puts that row at the view's edge: row 2 of 50, 100, 70 is at 150.
        // -3 goes to the end, 1000 - 300 = 700, or 0 when the 220 of content fit the view. -1 goes
        // to the start, but an elastic list is put a whole view length before it. A horizontal
        // list moves the other way, so its signs are turned: 400 - 1000 = -600.
        table.ReloadData(start);

        var position = table.content!.anchoredPosition;
        Assert.Equal(expected, vertical ? position.Y : position.X);
    }

    [Fact]
    public void AReloadInPlaceAfterTheListShrank_KeepsThePosition_AndShowsOnlyTheRowsLeft()
    {
        var table = Table(vertical: true, ScrollRect.MovementType.Unrestricted, Enumerable.Repeat(100f, 20).ToArray());
        table.ReloadData(5);
        sizes.RemoveRange(8, 12);

        // -2 reloads without moving. Content offset 500 stays valid for the 8 rows left, which end
        // at 800.
        table.ReloadData(-2);

        Assert.Equal(500f, table.content!.anchoredPosition.Y);
        // Rows 5 to 7 fill the view from 500 to 800, and row 4 is kept as the one just above it.
        Assert.Equal([4, 5, 6, 7], Shown(table).Keys.Order());
        // Cells that served rows 8 and 9 are still in the list of made cells but must be hidden,
        // or removed rows would stay on screen.
        Assert.All(made.Except(Shown(table).Values), c => Assert.False(c.sceneObject.activeSelf));
    }

    [Fact]
    public void ScrollingHidesTheRowsThatLeft_AndHandsTheirCellsToTheRowsComingIn()
    {
        var table = Table(vertical: true, ScrollRect.MovementType.Clamped, Enumerable.Repeat(100f, 10).ToArray());
        table.ReloadData(-1);
        // Rows 0 to 2 fill the 300 units, and two more are kept ready below them.
        Assert.Equal([0, 1, 2, 3, 4], Shown(table).Keys.Order());
        var firstRow = Shown(table)[0];
        filled.Clear();

        table.content!.anchoredPosition = new Vector2(0f, 200f);
        host.Step();

        // At offset 200 rows 2 to 4 fill the view, with one row kept above and two below.
        Assert.Equal([1, 2, 3, 4, 5, 6], Shown(table).Keys.Order());
        Assert.Same(firstRow, Shown(table)[5]);
        // Row 5 takes over the cell of row 0, while row 6 finds no free cell and gets a new one,
        // number 5. Rows 1 to 4 stay shown and are not filled again.
        Assert.Equal(["row 5 in cell 0", "row 6 in cell 5"], filled);
        // The reused cell has moved to row 5's slot, from -500 to -600, whose middle is -550.
        Assert.Equal(new Vector2(0f, -550f), firstRow.anchoredPosition);
        Assert.True(firstRow.sceneObject.activeSelf);
    }

    // A jump past the whole shown range must not leave cells shown outside the new one.
    [Fact]
    public void AJumpFarDownTheList_ShowsExactlyTheRowsAroundTheNewPlace()
    {
        var table = Table(vertical: true, ScrollRect.MovementType.Clamped, Enumerable.Repeat(100f, 10).ToArray());
        table.ReloadData(-1);

        // 700 is the furthest offset, 1000 - 300, and none of the rows 0 to 4 shown before is
        // among the rows shown there.
        table.content!.anchoredPosition = new Vector2(0f, 700f);
        host.Step();

        Assert.Equal([6, 7, 8, 9], Shown(table).Keys.Order());
        // The four rows at the end are served by the five cells already made, which leaves one
        // hidden and waiting.
        Assert.Equal(5, made.Count);
        Assert.Single(made, c => c.sceneObject.activeSelf == false);
    }

    [Fact]
    public void EachKindOfCellHasItsOwnPool_ANewKindIsMadeWhileOtherKindsWait_AndAKindGetsItsOwnCellsBack()
    {
        kinds = i => i < 5 ? string.Empty : "wide";
        var table = Table(vertical: true, ScrollRect.MovementType.Clamped, Enumerable.Repeat(100f, 10).ToArray());
        table.ReloadData(-1);
        var topRows = new[] { Shown(table)[0], Shown(table)[1] };

        table.content!.anchoredPosition = new Vector2(0f, 300f);
        host.Step();

        Assert.Equal([2, 3, 4, 5, 6, 7], Shown(table).Keys.Order());
        // Five cells for rows 0 to 4, plus three "wide" ones for rows 5 to 7. The two free cells
        // of rows 0 and 1 are of the other kind and may not be used for them.
        Assert.Equal(8, made.Count);
        Assert.Empty(topRows.Intersect([Shown(table)[5], Shown(table)[6], Shown(table)[7]]));
        // Row 1's cell waits ahead of row 0's, so the queue is the reverse of the row order.
        Assert.Equal(topRows.Reverse(), table.groupDict[TableView.DEFAULT_IDENTIFIER].invisibilityCellQueue);

        table.content.anchoredPosition = Vector2.Zero;
        host.Step();

        Assert.Equal([0, 1, 2, 3, 4], Shown(table).Keys.Order());
        Assert.Equal(8, made.Count);
        // Compared as sets, because the two cells may come back to rows 0 and 1 in either order.
        Assert.Equal(topRows.ToHashSet(), new[] { Shown(table)[0], Shown(table)[1] }.ToHashSet());
        Assert.Equal(3, table.groupDict["wide"].invisibilityCellQueue.Count);
        Assert.Equal([TableView.DEFAULT_IDENTIFIER, "wide"], table.groupDict.Keys.Order(StringComparer.Ordinal));
    }

    // Screen y runs down from the top: the view spans screen y 660 to 960.
    [Theory]
    [InlineData(10, -1, 700f, 950f, "upper")]
    [InlineData(10, -3, 950f, 700f, "lower")]
    [InlineData(10, -1, 700f, 800f, "")]
    [InlineData(10, -3, 950f, 850f, "")]
    [InlineData(2, -1, 950f, 700f, "")]
    public void PullingTheListPastAnEndByMoreThanTheLimit_RaisesThatEndsNotice(int rows, int start, float fromY, float toY, string notice)
    {
        var table = Table(vertical: true, ScrollRect.MovementType.Elastic, Enumerable.Repeat(100f, rows).ToArray());
        table.delegateLimitSize = _ => 60f;
        table.ReloadData(start);
        // Gives the list time to spring in from its start before the view; a pull made earlier
        // would begin from a place already past the end.
        host.RunFor(0.5f);

        // A pull of 250 passes the limit of 60, but one of 100 does not, because an elastic list
        // follows only part of a pull beyond its end. In the last case the two rows are shorter
        // than the view, and pulling up raises no notice.
        host.Drag(new Vector2(200f, fromY), new Vector2(200f, toY));

        Assert.Equal(notice.Length == 0 ? [] : [notice], notices);
        Assert.Equal(60f, table.limitSize);
    }

    [Fact]
    public void ClearingTheTable_DestroysEveryCell_AndTheNextReloadMakesNewOnes()
    {
        var table = Table(vertical: true, ScrollRect.MovementType.Clamped, Enumerable.Repeat(100f, 10).ToArray());
        table.ReloadData(-1);
        // Moving to 500 shows rows 4 to 9, six cells where five were enough at the top, so the
        // count of six below includes cells made at both places.
        table.content!.anchoredPosition = new Vector2(0f, 500f);
        host.Step();

        table.Clear();
        // Children are counted after a frame, as a destroyed object may stay in the tree until the
        // frame ends.
        host.Step();

        Assert.Empty(table.content.transform.Children());
        Assert.Empty(table.groupDict);
        Assert.Equal(6, made.Count);
        table.ReloadData(0);
        // The first six cells are gone for good, so rows after the reload must use those made
        // later, in row order.
        Assert.Equal(made.Skip(6), Shown(table).OrderBy(c => c.Key).Select(c => c.Value));
        Assert.Empty(errors);
    }

    [Fact]
    public void AListPanelsViewBindsItsTable_WithRowsOfAHundred_AndPullsOfOneAndAHalfRows()
    {
        var table = Table(vertical: true, ScrollRect.MovementType.Clamped);
        var panel = table.transform.parent!.sceneObject;
        // Kept inactive while the components are added, so that the view has its table and
        // settings before it wakes.
        panel.SetActive(false);
        panel.AddComponent<TableListRoot>();
        var view = panel.AddComponent<TableListView>();
        view.tbView = table;
        view.cellAutoResize = true;
        panel.SetActive(true);
        view.dataList = ["a", "b", "c", "d", "e", "f"];

        view.ReloadToBottom();

        Assert.True(view.isSetTableView && table.autoResize);
        // Six rows of 100 make 600, less the 300 of the view. Row 2 ends exactly at that offset
        // and is kept, so "c" is among the shown cells.
        Assert.Equal(300f, table.content!.anchoredPosition.Y);
        // One and a half rows of 100.
        Assert.Equal(150f, table.limitSize);
        Assert.Equal(["c", "d", "e", "f"], Shown(table).OrderBy(c => c.Key).Select(c => c.Value.name));
        Assert.Equal(100f, Shown(table)[3].sizeDelta.Y);
        // Row 2 starts at 2 x 100, so the content moves up by 200.
        view.Reload(2);
        Assert.Equal(200f, table.content.anchoredPosition.Y);
        view.ReloadToTop();
        Assert.Equal(0f, table.content.anchoredPosition.Y);
        Assert.NotNull(panel.GetComponent<TableListMediator>());
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("ab", "cab abc")]
    [InlineData("AB", "")]
    [InlineData("b", "cab abc ba")]
    [InlineData("abc", "abc")]
    public void TypingNarrowsTheDropDownToTheEntriesContainingTheText_CaseAndAll(string typed, string expected)
    {
        var field = DropDown(["cab", "abc", "ba"]);

        // Setting the text filters and reloads the table within this call. Entries keep the order
        // of the full list, so "b" gives cab, abc, ba.
        field.text = typed;

        var shown = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(shown, field.filterDataList);
        Assert.Equal(shown, Shown(field.tableView!).OrderBy(c => c.Key).Select(c => c.Value.name));
    }

    [Fact]
    public void SelectingTheFieldOpensTheWholeList_LeavingItClosesIt_UnlessThePressIsOnTheList()
    {
        var field = DropDown(["cab", "abc", "ba"]);
        var table = field.tableView!;
        Assert.False(table.sceneObject.activeSelf);

        // This point lies on the field; (200, 900) lies on the table and (500, 500) on neither.
        host.Click(new Vector2(200f, 100f));
        Assert.True(field.isFocused && table.sceneObject.activeSelf);
        Assert.Equal(3, Shown(table).Count);

        // The press on the list takes the focus from the field, but the list must stay open or a
        // row could not be picked.
        host.Click(new Vector2(200f, 900f));
        Assert.False(field.isFocused);
        Assert.True(table.sceneObject.activeSelf);

        host.Click(new Vector2(200f, 100f));
        host.Click(new Vector2(500f, 500f));
        Assert.False(table.sceneObject.activeSelf);

        field.text = "ab";
        field.ShowList();
        Assert.True(table.sceneObject.activeSelf);
        // The text is still "ab", yet ShowList puts the whole list back, so the filter applies to
        // typing and not to opening.
        Assert.Equal(["cab", "abc", "ba"], field.filterDataList);
        field.caretPosition = 0;
        field.Collapse();
        // Collapse moves the caret behind the last character, place 2 for "ab", and also gives up
        // the focus.
        Assert.Equal(2, field.caretPosition);
        Assert.False(table.sceneObject.activeSelf || field.isFocused);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Reads "100 x10" as ten rows of 100, taking the number after the fifth character, and other
    /// texts as sizes parted by spaces. The invariant culture keeps parsing the same on machines
    /// with other number formats.
    /// </summary>
    private static float[] Sizes(string rows) =>
        rows.StartsWith("100 x", StringComparison.Ordinal)
            ? Enumerable.Repeat(100f, int.Parse(rows[5..], System.Globalization.CultureInfo.InvariantCulture)).ToArray()
            : rows.Split(' ').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    // The shown cells by index, from every kind's pool.
    private static Dictionary<int, RectTransform> Shown(TableView table) =>
        table.groupDict.Values.SelectMany(g => g.visibilityCellQueue).ToDictionary(c => c.Key, c => c.Value);

    // A view of 400 x 300 whose content is its child, hung from the view's top or left edge.
    private TableView Table(bool vertical, ScrollRect.MovementType movement, params float[] rowSizes)
    {
        sizes.Clear();
        sizes.AddRange(rowSizes);
        var panel = PanelBuilder.Stretch(PanelBuilder.Node(canvas, "Panel"));
        var table = View(panel.transform, "Table");
        var content = PanelBuilder.Node(table.transform, "Content");
        content.anchorMin = vertical ? new Vector2(0f, 1f) : Vector2.Zero;
        content.anchorMax = vertical ? Vector2.One : new Vector2(0f, 1f);
        // The pivot sits on the edge the list starts from, so scrolling on raises Y for a vertical
        // table and lowers X for a horizontal one, starting from zero.
        content.pivot = vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        table.content = content;
        table.vertical = vertical;
        table.horizontal = !vertical;
        table.movementType = movement;
        // Without rows the delegates stay null, so the list panel's view or the drop-down field
        // can bind its own.
        if (rowSizes.Length > 0)
        {
            table.delegateNumberOfCells = _ => sizes.Count;
            table.delegateSizeOfIndex = (_, i) => sizes[i];
            table.delegateNewCellOfIndex = (_, _) => NewCell();
            // The cell's index in the made list is its identity, so a reused cell shows up under
            // its old number.
            table.delegateUpdateCellOfIndex = (_, cell, i) => filled.Add($"row {i} in cell {made.IndexOf(cell)}");
            table.delegateIdentifierOfIndex = kinds is null ? null : (_, i) => kinds(i);
            table.delegateOverUpperLimit = _ => notices.Add("upper");
            table.delegateOverLowerLimit = _ => notices.Add("lower");
        }

        // The scroll view takes its first look at the content in its first frame.
        host.Step();
        return table;
    }

    private static TableView View(Transform parent, string name)
    {
        var view = PanelBuilder.Place(PanelBuilder.Node(parent, name), Vector2.Zero, new Vector2(ViewWidth, ViewHeight));
        // The clear image draws nothing but gives clicks and drags a surface to hit, even where no
        // cell lies.
        view.sceneObject.AddComponent<Image>().color = Color.clear;
        return view.sceneObject.AddComponent<TableView>();
    }

    // A field 400 x 80 near the top of the screen over its list, the table of the fixture's size at the lower left.
    private DropDownInputField DropDown(List<string> entries)
    {
        var table = Table(vertical: true, ScrollRect.MovementType.Clamped);
        var fieldRect = PanelBuilder.Place(PanelBuilder.Node(canvas, "Field"), new Vector2(0f, 1f), new Vector2(ViewWidth, 80f), new Vector2(0f, -60f));
        // The field is set up while inactive and woken when its table, prefab, callbacks and
        // entries are in place.
        fieldRect.sceneObject.SetActive(false);
        fieldRect.sceneObject.AddComponent<Image>();
        var field = fieldRect.sceneObject.AddComponent<DropDownInputField>();
        field.tableView = table;
        // An empty template is enough, since the tests tell the cells apart by object name, which
        // the update callback sets to the entry.
        field.cellPrefab = host.Engine.Templates.Register("test/dropDownCell", _ => { });
        field.onNewDropDownCell = made.Add;
        field.onUpdateDropDownCell = (cell, entry) => cell.sceneObject.name = entry;
        field.dataList = entries;
        fieldRect.sceneObject.SetActive(true);
        host.Step();
        return field;
    }
}

internal sealed class TableListRoot : PanelRoot
{
    /// <summary>
    /// Building the context is enough; nothing here needs to keep the reference.
    /// </summary>
    public override void Awake() => _ = new TableListContext(this);
}

internal sealed class TableListContext(ContextView view) : PanelContext(view)
{
    /// <summary>
    /// This binding is what puts a TableListMediator on the panel when its view registers with the
    /// context.
    /// </summary>
    protected override void mapBindings() => mediationBinder.Bind<TableListView>().To<TableListMediator>();
}

internal sealed class TableListView : DataListController<string>
{
    public override RectTransform? OnNewCell(int i) => RectTransform.Of(new SceneObject("new"));

    /// <summary>
    /// The entry becomes the object's name, replacing "new" or the name of the row the cell served
    /// before, so tests can read rows from names.
    /// </summary>
    public override void OnUpdateCell(RectTransform cell, int i) => cell.sceneObject.name = dataList[i];
}

internal sealed class TableListMediator : PanelMediator
{
}
