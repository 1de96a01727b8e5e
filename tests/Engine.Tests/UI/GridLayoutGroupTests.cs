/*
 * Checks how a grid layout group sizes, places and wraps its cells, and what preferred size it
 * reports. Each test builds a group on the fixture's canvas, adds seven children, and runs a frame
 * with Step, which is when layout happens. Only then does it read the boxes back through
 * FromTopLeft, as "x,y,width,height" measured from the group's top left corner. One test fixes the
 * column count; the other lets the width decide it.
 */
using Engine.Text;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

public sealed class GridLayoutGroupTests : UiCanvasTest
{
    // Seven 100 x 50 cells, 10 apart across and 5 down, in three columns of a 400 x 200 group.
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, "0,0 110,0 220,0 0,55 110,55 220,55 0,110")]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, "220,0 110,0 0,0 220,55 110,55 0,55 220,110")]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, "0,110 110,110 220,110 0,55 110,55 220,55 0,0")]
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, "220,110 110,110 0,110 220,55 110,55 0,55 220,0")]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, TextAnchor.UpperLeft, "0,0 0,55 0,110 110,0 110,55 110,110 220,0")]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.MiddleCenter, "40,20 150,20 260,20 40,75 150,75 260,75 40,130")]
    public void AFixedColumnGrid_FillsFromItsStartCorner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis startAxis, TextAnchor alignment, string positions)
    {
        var group = Box(Canvas.transform, "Grid", 400, 200);
        var grid = group.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new(100, 50);
        grid.spacing = new(10, 5);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.startCorner = corner;
        grid.startAxis = startAxis;
        grid.childAlignment = alignment;
        // The cells start at 30 x 30, so finding them at 100 x 50 shows that the grid imposes
        // cellSize whatever size a child had.
        var cells = Enumerable.Range(0, 7).Select(i => Box(group.transform, $"Cell{i}", 30, 30)).ToList();

        Step();

        Assert.Equal(string.Join(' ', positions.Split(' ').Select(p => p + ",100,50")), FromTopLeft(cells));
        // Three columns take 3 * 100 + 2 * 10 = 320 and seven cells need three rows, 3 * 50 + 2 *
        // 5 = 160. The centred case splits the room left over, (400 - 320) / 2 = 40 and (200 -
        // 160) / 2 = 20, which is where its first cell lies.
        Assert.Equal(320f, LayoutUtility.GetPreferredWidth(group));
        Assert.Equal(160f, LayoutUtility.GetPreferredHeight(group));
    }

    [Fact]
    public void AFlexibleGrid_WrapsAtItsWidth_AndAFitterGrowsItToTheRows()
    {
        // The padding leaves 325 of the 335 units: three columns need 320 and a fourth would need
        // 430. The height of 10 is too small on purpose, so that the fitter has to replace it with
        // 3 * 50 + 2 * 5 + 10 = 170.
        var group = Box(Canvas.transform, "Grid", 335, 10);
        var grid = group.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new(100, 50);
        grid.spacing = new(10, 5);
        grid.padding = new RectOffset(5, 5, 5, 5);
        group.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => Box(group.transform, $"Cell{i}")).ToList();

        Step();

        Assert.Equal(170f, group.rect.height); // three rows
        Assert.Equal("5,60,100,50", FromTopLeft(cells[3]));

        // Now 214 units remain inside the padding, enough for two columns (210) but not three
        // (320). The fourth cell moves from the start of the second row to its second column, at x
        // = 5 + 100 + 10.
        group.sizeDelta = group.sizeDelta with { X = 224 };
        Step();

        Assert.Equal(225f, group.rect.height); // four rows of two
        Assert.Equal("115,60,100,50", FromTopLeft(cells[3]));
    }
}
