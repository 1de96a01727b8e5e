/*
 * Checks which clip rectangle the two kinds of mask, RectMask2D and Mask, give to the images
 * beneath them, and that hiding a mask's own graphic alters neither clipping nor hits. Painted
 * puts a coloured image on a box, Step runs the frame that fills the draw list, and ClipOf finds
 * an image's draw by its colour. Each image in a test therefore needs a colour of its own.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

public sealed class MaskTests : UiCanvasTest
{
    [Fact]
    public void NestedMasksClipTheirChildrenToTheOverlap_ButNotTheirOwnGraphics()
    {
        var outer = Box(Canvas.transform, "Outer", 200, 100);
        outer.sceneObject.AddComponent<RectMask2D>();
        var outerImage = Painted(outer, Color.white);
        var inner = Box(outer.transform, "Inner", 100, 100);
        // Moves the inner box 80 to the right so that it sticks out of the outer one by 30. The
        // overlap is then x 390..460, 70 wide, and differs from both masks.
        inner.anchoredPosition = new Vector2(80, 0);
        inner.sceneObject.AddComponent<Mask>();
        var innerImage = Painted(inner, Color.blue);
        var deep = Painted(Box(inner.transform, "Deep", 300, 300), Color.red);
        var shallow = Painted(Box(outer.transform, "Shallow", 300, 300), Color.green);

        Step();

        // The outer box covers x 260..460 and y 590..690 of the 720 x 1280 screen; the inner one x 390..490.
        var outerClip = new ScreenRect(260, 590, 200, 100);
        Assert.Null(ClipOf(outerImage));
        Assert.Equal(outerClip, ClipOf(innerImage));
        Assert.Equal(new ScreenRect(390, 590, 70, 100), ClipOf(deep));
        Assert.Equal(outerClip, ClipOf(shallow));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMaskThatHidesItsGraphic_StillClipsAndStillTakesHits(bool showMaskGraphic)
    {
        var viewport = Box(Canvas.transform, "Viewport", 200, 100);
        viewport.sceneObject.AddComponent<Mask>().showMaskGraphic = showMaskGraphic;
        var back = Painted(viewport, Color.white);
        var content = Painted(Box(viewport.transform, "Content", 300, 300), Color.red);

        Step();

        Color[] drawn = showMaskGraphic ? [Color.white, Color.red] : [Color.red];
        Assert.Equal(drawn, Engine.DrawList.Ui.Select(d => d.Color));
        Assert.Equal(new ScreenRect(260, 590, 200, 100), ClipOf(content));
        // With its graphic hidden the mask has no entry in the draw list, so the canvas's own
        // elements are asked whether it can still be hit.
        Assert.True(Canvas.Elements.Single(e => e.Graphic == back).Raycastable);
    }

    private static Image Painted(RectTransform box, Color color)
    {
        var image = box.sceneObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>
    /// Single throws when no draw or more than one has the colour, so an image that was not drawn
    /// fails here instead of passing as unclipped. Null means drawn without a clip.
    /// </summary>
    private ScreenRect? ClipOf(Image image) => Engine.DrawList.Ui.Single(d => d.Color == image.color).Clip;
}
