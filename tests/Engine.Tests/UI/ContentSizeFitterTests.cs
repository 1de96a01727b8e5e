/*
 * Checks that a ContentSizeFitter gives its box the size its layout group or text asks for, with
 * padding and spacing included. Each test builds a tree under the canvas, lets Step or
 * ForceRebuildLayoutImmediate lay it out, then compares rectangles. In the expected sizes a
 * FakeWrappedText takes 10 per character across and 20 per line, wrapping at the width it is
 * given. Widths must therefore settle before heights are measured, which several of the tests
 * depend on.
 */
using Engine.Text;
using Engine.UI;
using UiText = Engine.UI.Text;

namespace Marvek.Engine.Tests.UI;

public sealed class ContentSizeFitterTests : UiCanvasTest
{
    // Two children 70 x 30 of their own, asking for min 50 x 20 and preferred 100 x 40, stacked 5 apart
    // with 10 of padding all round.
    [Theory]
    [InlineData(false, ContentSizeFitter.FitMode.PreferredSize, 90, 85)]
    [InlineData(true, ContentSizeFitter.FitMode.PreferredSize, 120, 105)]
    [InlineData(true, ContentSizeFitter.FitMode.MinSize, 70, 65)]
    public void AFitterSizesItsGroupToTheChildren(bool controlSize, ContentSizeFitter.FitMode mode, float width, float height)
    {
        // Starts far larger than any expected size, so the fitter has to shrink it.
        var panel = Box(Canvas.transform, "Panel", 500, 500);
        var layout = panel.sceneObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(10, 10, 10, 10);
        layout.spacing = 5;
        // Uncontrolled children keep their 70 x 30: 70 + 20 = 90 wide and 2 * 30 + 5 + 20 = 85
        // high. Controlled ones take the fitted size, so preferred gives 120 x 105 and min gives
        // 70 x 65.
        layout.childControlWidth = layout.childControlHeight = controlSize;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var fitter = panel.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = mode;
        for (int i = 0; i < 2; i++)
        {
            var element = Box(panel.transform, $"Row{i}", 70, 30).sceneObject.AddComponent<FakeLayoutElement>();
            (element.minWidth, element.minHeight, element.preferredWidth, element.preferredHeight) = (50, 20, 100, 40);
        }

        Step();

        Assert.Equal(width, panel.rect.width);
        Assert.Equal(height, panel.rect.height);
    }

    [Fact]
    public void AChipGrowsWithItsNumber_AsSoonAsItsLayoutIsRebuilt()
    {
        var chip = Box(Canvas.transform, "Chip");
        var layout = chip.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(12, 12, 6, 6);
        layout.spacing = 8;
        layout.childAlignment = TextAnchor.MiddleLeft;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var fitter = chip.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var icon = Box(chip.transform, "Icon").sceneObject.AddComponent<LayoutElement>();
        icon.preferredWidth = icon.preferredHeight = 40;
        var number = Box(chip.transform, "Number").sceneObject.AddComponent<FakeWrappedText>();
        number.characters = 3;
        Step();
        // Across: 12 + 40 + 8 + 30 + 12 = 102. Down, the icon is the taller child: 6 + 40 + 6 =
        // 52.
        Assert.Equal(new(102, 52), chip.rect.size);
        // Left, top, width and height. The number starts after padding, icon and spacing, 12 + 40
        // + 8 = 60, and is centred down the chip at (52 - 20) / 2 = 16.
        Assert.Equal("60,16,30,20", FromTopLeft(RectTransform.Of(number.sceneObject)));

        number.characters = 5;
        // No Step follows, so this call alone must measure the longer number and widen the chip by
        // 2 * 10 = 20.
        LayoutRebuilder.ForceRebuildLayoutImmediate(chip);

        Assert.Equal(new(122, 52), chip.rect.size);
        Assert.Equal("60,16,50,20", FromTopLeft(RectTransform.Of(number.sceneObject)));
    }

    [Fact]
    public void AWrappedTextIsMeasuredAtTheWidthItGets()
    {
        var label = Box(Canvas.transform, "Label", 100, 10);
        label.sceneObject.AddComponent<FakeWrappedText>().characters = 25;
        // Fits the height and leaves the width at 100. There, 25 characters need 250 and wrap to
        // three lines, 60 high.
        label.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        Step();

        Assert.Equal(new(100, 60), label.rect.size);
    }

    // The cells' texts start 100 wide; measured before the list gives them their width, the heights come out wrong.
    [Fact]
    public void ListCellHeightsFollowTheirWrappedTexts_InTheSameFrameTheWidthChanges()
    {
        var list = Box(Canvas.transform, "List", 250, 10);
        var listLayout = list.sceneObject.AddComponent<VerticalLayoutGroup>();
        listLayout.childForceExpandHeight = false;
        list.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // ToList builds the cells now and once. A lazy query would leave the list empty during the
        // step and create new cells whenever it was read.
        var cells = new[] { 24, 48 }.Select(chars => Cell(list, chars)).ToList();

        Step();

        // Padding leaves the texts 240 wide, or 24 characters a line: one line makes 20 + 10 = 30
        // and two make 50, 80 together.
        Assert.Equal("0,0,250,30 0,30,250,50", FromTopLeft(cells));
        Assert.Equal(80f, list.rect.height);

        // Changes the width alone. The texts drop to 120, or 12 characters a line, so two and four
        // lines make cells of 50 and 90 within a single step.
        list.sizeDelta = list.sizeDelta with { X = 130 };
        Step();

        Assert.Equal("0,0,130,50 0,50,130,90", FromTopLeft(cells));
        Assert.Equal(140f, list.rect.height);
    }

    [Fact]
    public void BoxesFitARealText_ItsNumberAcrossAndItsWrappedLinesDown()
    {
        var chip = Box(Canvas.transform, "Chip");
        var chipLayout = chip.sceneObject.AddComponent<HorizontalLayoutGroup>();
        chipLayout.padding = new RectOffset(8, 8, 4, 4);
        var chipFitter = chip.sceneObject.AddComponent<ContentSizeFitter>();
        chipFitter.horizontalFit = chipFitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var number = Box(chip.transform, "Number").sceneObject.AddComponent<UiText>();
        number.text = "12";
        var cell = Box(Canvas.transform, "Cell", 200, 10);
        cell.sceneObject.AddComponent<VerticalLayoutGroup>().padding = new RectOffset(8, 8, 8, 8);
        cell.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var line = Box(cell.transform, "Line").sceneObject.AddComponent<UiText>();
        line.text = "Lessons";
        Step();
        float shortNumber = number.rectTransform.rect.width;
        float oneLine = line.rectTransform.rect.height;
        // Zero sizes would let the growth checks below pass without proving anything.
        Assert.True(shortNumber > 0 && oneLine > 0, $"measured {shortNumber} wide, {oneLine} high");

        number.text = "12345";
        line.text = "Lessons booked today for every learner of the school";
        // The chip and the cell are separate trees, so each needs its own rebuild.
        LayoutRebuilder.ForceRebuildLayoutImmediate(chip);
        LayoutRebuilder.ForceRebuildLayoutImmediate(cell);

        // A real font's widths are not fixed here, so the test compares sizes with each other:
        // five digits against two should be about 2.5 times as wide.
        Assert.True(number.rectTransform.rect.width > shortNumber * 2, $"five digits {number.rectTransform.rect.width} wide, two {shortNumber}");
        Assert.Equal(new(number.rectTransform.rect.width + 16, number.rectTransform.rect.height + 8), chip.rect.size);
        // The cell stays 200 wide, less 8 of padding on each side.
        Assert.Equal(184f, line.rectTransform.rect.width);
        Assert.True(line.rectTransform.rect.height >= 2 * oneLine, $"wrapped {line.rectTransform.rect.height} high, one line {oneLine}");
        Assert.Equal(line.rectTransform.rect.height + 16, cell.rect.height);
    }

    /// <summary>
    /// Makes a list row with 5 of padding round one text, so the text is 10 narrower than the row.
    /// It has no fitter: the list's layout group sets its size from what the row's own layout asks
    /// for.
    /// </summary>
    private static RectTransform Cell(RectTransform list, int characters)
    {
        var cell = Box(list.transform, "Cell");
        var layout = cell.sceneObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(5, 5, 5, 5);
        Box(cell.transform, "Text").sceneObject.AddComponent<FakeWrappedText>().characters = characters;
        return cell;
    }
}
