/*
 * Checks what Image and RawImage put in the engine's draw list: mode, fill, border, clip-free
 * rectangle, shadow, colour and texture. A test makes its image with NewImage, sets properties,
 * and then calls OnlyDraw, which runs one frame and insists on exactly one draw. Tests that expect
 * no draws, several draws or a raw image call Step and read the list themselves. A few properties
 * are read straight back from the component with no frame at all.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

/// <summary>Images over the repository's generated pictures, on the 720 x 1280 canvas at scale 1 unless a test rescales it.</summary>
public sealed class ImageTests : UiCanvasTest
{
    /// <summary>
    /// Resource paths carry no extension; the draw list names the file with one, which is why a
    /// test looks for "icon_qian.png" at the end of the path. This picture has no slice border,
    /// while the two below it do.
    /// </summary>
    private const string Coin = "textures/ui/common/icon_qian";
    private const string RoundRect = "textures/ui/common/slice_round_rect";
    private const string Pill = "textures/ui/common/slice_circle";

    /// <summary>
    /// The rows vary method, origin and direction together, so a swapped or dropped argument on the
    /// way to UiFill shows up as an unequal record.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, UiFillMethod.Horizontal, 1, false)]
    [InlineData(Image.FillMethod.Vertical, UiFillMethod.Vertical, 0, true)]
    [InlineData(Image.FillMethod.Radial90, UiFillMethod.Radial90, 3, true)]
    [InlineData(Image.FillMethod.Radial180, UiFillMethod.Radial180, 2, false)]
    [InlineData(Image.FillMethod.Radial360, UiFillMethod.Radial360, 2, true)]
    public void AFilledImage_HandsTheWindowItsMethodShareOriginAndDirection(Image.FillMethod method, UiFillMethod drawn, int origin, bool clockwise)
    {
        var image = NewImage(Coin);
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillAmount = 0.3f;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;

        var draw = OnlyDraw();

        Assert.Equal(UiImageMode.Filled, draw.Mode);
        Assert.Equal(new UiFill(drawn, 0.3f, origin, clockwise), draw.Fill);
        Assert.EndsWith("icon_qian.png", draw.TexturePath);
    }

    /// <summary>
    /// The setter itself limits the share, so the value is read back without a frame. NaN needs its
    /// own row because it compares false with both bounds, and a plain pair of comparisons would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void TheFillShareStaysBetweenNoneAndAll(float set, float kept)
    {
        var image = NewImage(null);
        image.fillAmount = set;

        Assert.Equal(kept, image.fillAmount);
    }

    [Fact]
    public void AnEmptyFill_DrawsNothingAtAll_NotEvenItsShadow()
    {
        // The shadow is there because it belongs to the image's draw: with no fill to show, the
        // whole entry has to be missing from the list, not just its picture.
        var image = NewImage(Coin);
        image.sceneObject.AddComponent<Shadow>();
        image.type = Image.Type.Filled;
        image.fillAmount = 0f;

        Step();

        Assert.Empty(Engine.DrawList.Ui);
    }

    [Theory]
    [InlineData(RoundRect, 16f)]
    [InlineData(Pill, 32f)]
    public void ASlicedImage_TakesItsBorderFromTheGeneratorsManifest_DrawnAtTheCanvasScale(string path, float border)
    {
        // A 540 pixel wide screen against the 720 unit canvas gives the scale 540 / 720 = 0.75.
        // The border is handed over in the picture's own units and the scale beside it, so the 16
        // or 32 must not arrive already multiplied.
        Engine.SetScreenSize(540, 960);
        var image = NewImage(path);
        image.type = Image.Type.Sliced;

        var draw = OnlyDraw();

        Assert.Equal(UiImageMode.Sliced, draw.Mode);
        Assert.Equal(new SliceBorder(border, border, border, border), draw.Slice);
        Assert.Equal(0.75f, draw.SliceScale, 4);
    }

    [Fact]
    public void APictureWithoutABorder_AskedToSlice_IsDrawnStretched()
    {
        // Sliced is only a request: with a zero border there is nothing to keep unstretched, and
        // the draw falls back to Simple.
        var image = NewImage(Coin);
        image.type = Image.Type.Sliced;

        Assert.Equal(UiImageMode.Simple, OnlyDraw().Mode);
        Assert.Equal(Vector4.Zero, image.activeSprite!.border);
    }

    [Theory]
    [InlineData(Coin, 128f)]
    [InlineData("textures/ui/common/red_point", 48f)]
    public void NativeSize_IsThePicturesPixelSize_AndNoLongerStretches(string path, float pixels)
    {
        var image = NewImage(path);
        var rt = image.rectTransform;
        // Anchors set apart make the rectangle follow its parent's size. SetNativeSize has to
        // bring them together, or the pixel size would be added to the stretched span instead of
        // being the size.
        rt.anchorMin = new Vector2(0.2f, 0.2f);
        rt.anchorMax = new Vector2(0.8f, 0.4f);

        image.SetNativeSize();

        Assert.Equal(rt.anchorMin, rt.anchorMax);
        Assert.Equal(new Vector2(pixels, pixels), rt.rect.size);
    }

    [Theory]
    // A square picture in a 200 x 100 box keeps 100 x 100; the pivot decides where the room left over goes.
    [InlineData(200f, 100f, 0f, 0f, 260f, 590f, 100f)]
    [InlineData(200f, 100f, 0.5f, 0.5f, 310f, 590f, 100f)]
    [InlineData(200f, 100f, 1f, 1f, 360f, 590f, 100f)]
    [InlineData(80f, 160f, 0.5f, 0.5f, 320f, 600f, 80f)]
    [InlineData(80f, 160f, 0f, 1f, 320f, 560f, 80f)]
    public void PreserveAspect_FitsThePictureInTheBox_PlacedByThePivot(float width, float height, float pivotX, float pivotY, float x, float y, float side)
    {
        // The 200 x 100 box covers x 260..460, and the square picture leaves 100 units across:
        // pivot 0 puts it at 260, 0.5 at 310 and 1 at 360. The 80 x 160 box covers y 560..720 with
        // 80 left over. Screen y runs downwards, so pivot y 1, the top, gives 560 and 0.5 gives
        // 600.
        var image = NewImage(Coin);
        image.preserveAspect = true;
        image.rectTransform.sizeDelta = new Vector2(width, height);
        image.rectTransform.pivot = new Vector2(pivotX, pivotY);
        // The box stays centred on the 720 x 1280 screen whatever the pivot, so only the fit moves.
        image.rectTransform.anchoredPosition = new Vector2((pivotX - 0.5f) * width, (pivotY - 0.5f) * height);

        Assert.Equal(new ScreenRect(x, y, side, side), OnlyDraw().Rect);
    }

    [Fact]
    public void AMissingPicture_IsReportedOnce_AndItsImagesShowTheirColour()
    {
        // Two images share the bad path and three frames run, so a report per image or per frame
        // would break the single error expected below. Both must still be drawn, without a texture
        // and in their own colour.
        var first = NewImage("textures/ui/no_such_picture");
        var second = NewImage("textures/ui/no_such_picture");
        first.color = second.color = Color.red;

        Step(3);

        Assert.Contains("textures/ui/no_such_picture", Assert.Single(Errors));
        Assert.All(Engine.DrawList.Ui, d => Assert.Null(d.TexturePath));
        Assert.Equal(2, Engine.DrawList.Ui.Count(d => d.Color == Color.red));
    }

    [Fact]
    public void AShadow_IsTheStylesSoftShadow_InScreenPixels_AndFadesWithTheImage()
    {
        // The smaller screen makes the canvas scale differ from 1, so an offset left in canvas
        // units would be noticed. The group's alpha has to reach the shadow as well as the
        // picture.
        Engine.SetScreenSize(540, 960);
        var image = NewImage(RoundRect);
        image.sceneObject.AddComponent<Shadow>();
        image.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;

        var shadow = OnlyDraw().Shadow!.Value;

        // Six units down at scale 0.75 is 4.5 pixels down the screen; 25 % black at half alpha.
        Assert.Equal(new Vector2(0f, 4.5f), shadow.Offset);
        Assert.Equal(new Color(0f, 0f, 0f, 0.125f), shadow.Color);
    }

    [Fact]
    public void ARawImagesUvRect_IsHandedOverFromTheTopLeft()
    {
        var raw = Box(Canvas.transform, "Card").sceneObject.AddComponent<RawImage>();
        raw.texture = Engine.Resources.Load<Texture>(Coin);
        // uvRect counts y from the bottom while the draw counts it from the top. The rectangle's
        // upper edge is at 0.1 + 0.3 = 0.4 from the bottom, which is 1 - 0.4 = 0.6 from the top; x
        // and the size stay as they are.
        raw.uvRect = new Rect(0.25f, 0.1f, 0.5f, 0.3f);

        Step();

        var draw = Assert.Single(Engine.DrawList.Ui);
        Assert.Equal(new UvRect(0.25f, 0.6f, 0.5f, 0.3f), draw.Uv);
        Assert.Equal(raw.texture!.FilePath, draw.TexturePath);
    }

    [Fact]
    public void ARawImageShowingARenderTexture_NamesItInPlaceOfAPicture_AndCreatesIt()
    {
        var raw = Box(Canvas.transform, "Preview").sceneObject.AddComponent<RawImage>();
        var texture = new RenderTexture(64, 32, 16);
        raw.texture = texture;

        // Showing the texture is what gets it listed in RenderTargets: the test does nothing else
        // with it before the frame. The draw then refers to it by Id and leaves TexturePath null.
        Step();

        var draw = Assert.Single(Engine.DrawList.Ui);
        Assert.Equal(texture.Id, draw.RenderTexture);
        Assert.Null(draw.TexturePath);
        Assert.Equal([new RenderTargetInfo(texture.Id, 64, 32, 16)], Engine.DrawList.RenderTargets);
    }

    /// <summary>
    /// The box is 200 x 100 on purpose: it is not square, so a square picture shows whether its
    /// aspect was kept. A null sprite gives an image without a picture.
    /// </summary>
    private Image NewImage(string? sprite)
    {
        var image = Box(Canvas.transform, "Image", 200, 100).sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    /// <summary>
    /// Advances a frame on each call, so a test that needs several facts about one draw keeps the
    /// result. It fails when the list is empty as well as when it holds more than one draw.
    /// </summary>
    private UiDraw OnlyDraw()
    {
        Step();
        return Assert.Single(Engine.DrawList.Ui);
    }
}
