/*
 * Checks rectangle transforms on a headless host: canvas scaling, anchors and offsets, kept sizes
 * after changes higher up, reparenting, and the order and clipping of image draws. ScreenCanvas
 * sets the screen size and makes a scaled canvas, and Child hangs rectangles below it. The canvas
 * scale, world rectangles and draw list are read after host.Step, while local sizes and anchored
 * positions are right as soon as they are read.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case has its own engine, and
    /// Dispose shuts it down afterwards.
    /// </summary>
    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 1 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Leaves the scaler's reference at its default, which the expected scales show to be 720 x
    /// 1280. The scale itself is only worked out by the next frame.
    /// </summary>
    private Canvas ScreenCanvas(int width, int height, float match)
    {
        host.Engine.SetScreenSize(width, height);
        var obj = new SceneObject("Canvas");
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>().matchWidthOrHeight = match;
        return canvas;
    }

    private static RectTransform Child(Transform parent, string name = "Child")
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        // Parented without keeping the world position, so the child keeps its default anchored
        // position whatever the parent's place and scale.
        obj.transform.SetParent(parent, worldPositionStays: false);
        return rt;
    }

    /// <summary>
    /// Match 0 follows the width and 1 the height: 1280 / 720 = 1.7778 against 1280 / 1280 = 1.
    /// Halfway, the two ratios are multiplied and the root taken, sqrt(0.75 * 1) = 0.8660, where a
    /// plain average would give 0.875.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.75f)]
    [InlineData(1080, 1920, 0f, 1.5f)]
    [InlineData(720, 1280, 1f, 1f)]
    [InlineData(1280, 1280, 1f, 1f)]
    [InlineData(1280, 1280, 0f, 1.7777778f)]
    [InlineData(540, 1280, 0.5f, 0.8660254f)]
    public void TheCanvasFillsTheScreen_AtTheMatchRulesScale(int width, int height, float match, float scale)
    {
        var canvas = ScreenCanvas(width, height, match);

        host.Step();

        Assert.Equal(scale, canvas.scaleFactor, 4);
        // World coordinates are screen pixels here, so whatever the scale the canvas must start at
        // 0, 0 and cover the whole screen.
        var world = canvas.rectTransform.WorldRect();
        Assert.Equal(0f, world.x, 2);
        Assert.Equal(0f, world.y, 2);
        Assert.Equal(width, world.width, 2);
        Assert.Equal(height, world.height, 2);
    }

    // The scale is kept between frames; each of these must still change it on the next one.
    [Theory]
    [InlineData("window", 1.5f)]
    [InlineData("reference", 1.5f)]
    [InlineData("match", 1f)]
    public void TheScaleFollowsTheWindowAndTheScalersSettingsOnTheNextFrame(string change, float scale)
    {
        // Starts at 1440 / 720 = 2, a scale that none of the changes ends on. Afterwards the
        // window gives 1080 / 720 = 1.5, the reference 1440 / 960 = 1.5, and matching the height
        // 1280 / 1280 = 1.
        var canvas = ScreenCanvas(1440, 1280, 0f);
        var scaler = canvas.sceneObject.GetComponent<CanvasScaler>()!;
        host.Step();
        Assert.Equal(2f, canvas.scaleFactor, 4);

        switch (change)
        {
            case "window": host.Engine.SetScreenSize(1080, 1280); break;
            case "reference": scaler.referenceResolution = new Vector2(960f, 1280f); break;
            case "match": scaler.matchWidthOrHeight = 1f; break;
        }

        host.Step();

        Assert.Equal(scale, canvas.scaleFactor, 4);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void ACornerAnchoredBox_KeepsItsMarginInCanvasUnits(int width, int height)
    {
        var canvas = ScreenCanvas(width, height, 0f);
        var box = Child(canvas.transform);
        // Anchors and pivot all at one tie the box's upper right corner to the canvas's, so the
        // position is simply the margin. At 540 x 960 the 24 units become 18 pixels, and the right
        // edge lies at 522.
        box.anchorMin = box.anchorMax = box.pivot = Vector2.One;
        box.sizeDelta = new Vector2(100, 50);
        box.anchoredPosition = new Vector2(-24, -24);

        host.Step();

        float s = canvas.scaleFactor;
        var world = box.WorldRect();
        Assert.Equal(width - 24 * s, world.xMax, 2);
        Assert.Equal(height - 24 * s, world.yMax, 2);
        Assert.Equal(100 * s, world.width, 2);
        Assert.Equal(50 * s, world.height, 2);
    }

    [Fact]
    public void StretchedAnchors_FollowTheParentsSize_AndKeepTheirOffsets()
    {
        var canvas = ScreenCanvas(720, 1280, 0f);
        var panel = Child(canvas.transform, "Panel");
        panel.sizeDelta = new Vector2(400, 300);
        var body = Child(panel.transform, "Body");
        body.anchorMin = Vector2.Zero;
        body.anchorMax = Vector2.One;
        body.offsetMin = new Vector2(10, 20);
        body.offsetMax = new Vector2(-30, -40);

        // 400 - 10 - 30 = 360 and 300 - 20 - 40 = 240, with the rectangle measured from its
        // central pivot. The unequal offsets put that centre at 190, 140 in the panel, 10 short of
        // the panel's own centre on both axes.
        Assert.Equal(new Rect(-180, -120, 360, 240), body.rect);
        Assert.Equal(new Vector2(-10, -10), body.anchoredPosition);

        panel.sizeDelta = new Vector2(600, 500);

        Assert.Equal(new Vector2(560, 440), body.rect.size);
        Assert.Equal(new Vector2(10, 20), body.offsetMin);
        Assert.Equal(new Vector2(-30, -40), body.offsetMax);
    }

    // Sizes are kept between reads; each of these changes above a stretched rectangle must still reach it.
    [Theory]
    [InlineData("grandparent resized", 600, 400)]
    [InlineData("parent moved to another", 600, 400)]
    [InlineData("parent moved on twice", 600, 400)]
    [InlineData("grandparent given a rectangle", 100, 100)]
    public void AStretchedRectangle_FollowsEveryChangeAboveIt(string change, float width, float height)
    {
        var canvas = ScreenCanvas(720, 1280, 0f);
        var small = Child(canvas.transform, "Small");
        small.sizeDelta = new Vector2(200, 100);
        var big = Child(canvas.transform, "Big");
        big.sizeDelta = new Vector2(600, 400);
        // Has no rectangle, so a stretched child below it has no size to follow until one is
        // added. That gives the last case its change from nothing to the new rectangle's 100 x
        // 100.
        var plain = new SceneObject("Plain").transform;
        var parent = new SceneObject("Parent").AddComponent<RectTransform>();
        parent.transform.SetParent(change == "grandparent given a rectangle" ? plain : small.transform, worldPositionStays: false);
        var leaf = Child(parent.transform, "Leaf");
        Stretch(parent);
        Stretch(leaf);
        // This read makes the leaf work out and keep a size before the change; without it there
        // would be nothing stale to catch. The change is made above the parent, two levels from
        // the leaf.
        var before = leaf.rect.size;

        switch (change)
        {
            case "grandparent resized": small.sizeDelta = new Vector2(600, 400); break;
            case "parent moved to another": parent.transform.SetParent(big.transform, worldPositionStays: false); break;
            case "parent moved on twice":
                // No size is read between the two moves, so the leaf has to notice the second one
                // even though it never saw the first.
                parent.transform.SetParent(canvas.transform, worldPositionStays: false);
                parent.transform.SetParent(big.transform, worldPositionStays: false);
                break;
            case "grandparent given a rectangle": plain.sceneObject.AddComponent<RectTransform>(); break;
        }

        // Guards the test itself: had the size been the expected one from the start, the next line
        // would prove nothing.
        Assert.NotEqual(new Vector2(width, height), before);
        Assert.Equal(new Vector2(width, height), leaf.rect.size);
    }

    /// <summary>
    /// A zero size delta with anchors at both corners makes the rectangle exactly as large as its
    /// parent.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
    }

    [Fact]
    public void MovingTheTransform_MovesTheAnchoredPosition_AndAParentResizeKeepsIt()
    {
        var canvas = ScreenCanvas(720, 1280, 0f);
        var panel = Child(canvas.transform, "Panel");
        panel.sizeDelta = new Vector2(400, 300);
        var badge = Child(panel.transform, "Badge");
        // Anchored to the panel's upper right corner, which lies at 200, 150 from its centre.
        // Widening the panel to 500 moves that corner to 250, 150, so the kept offset 5, -7 puts
        // the local position at 255, 143.
        badge.anchorMin = badge.anchorMax = new Vector2(1, 1);

        badge.transform.localPosition += new Vector3(5, -7, 0);
        Assert.Equal(new Vector2(5, -7), badge.anchoredPosition);

        panel.sizeDelta = new Vector2(500, 300);
        Assert.Equal(new Vector2(5, -7), badge.anchoredPosition);
        Assert.Equal(new Vector3(255, 143, 0), badge.transform.localPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reparenting_KeepsTheAnchoredPosition_OrTheWorldPosition(bool worldPositionStays)
    {
        var canvas = ScreenCanvas(720, 1280, 0f);
        var left = Child(canvas.transform, "Left");
        left.anchoredPosition = new Vector2(-200, 0);
        var right = Child(canvas.transform, "Right");
        right.anchoredPosition = new Vector2(200, 0);
        var item = Child(left.transform, "Item");
        item.anchoredPosition = new Vector2(10, 10);
        // Runs a frame so that the canvas has its scale and place before the world position is
        // noted.
        host.Step();
        var worldBefore = item.transform.position;

        item.transform.SetParent(right.transform, worldPositionStays);

        if (worldPositionStays)
        {
            Assert.Equal(worldBefore, item.transform.position);
            // The item stood at -200 + 10 = -190 from the canvas's centre, and measured from the
            // new parent at 200 that is -390. The height doesn't change, as both parents are at 0.
            Assert.Equal(new Vector2(-390, 10), item.anchoredPosition);
        }
        else
        {
            Assert.Equal(new Vector2(10, 10), item.anchoredPosition);
        }
    }

    [Fact]
    public void ASecondRectTransformOnOneObject_IsRefused()
    {
        var obj = new SceneObject("Twice");
        obj.AddComponent<RectTransform>();

        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<RectTransform>());
        // The refused call must leave nothing behind: the object still has just its first
        // rectangle.
        Assert.Single(obj.GetComponents<RectTransform>());
    }

    [Fact]
    public void ImagesDrawInSiblingOrder_InScreenPixels_ClippedByTheirMask_AndCanvasesBySortOrder()
    {
        var top = ScreenCanvas(540, 960, 0f);
        // This canvas is made first but sorted last, so drawing in order of creation would put
        // blue at the end instead of the start.
        top.sortingOrder = 5;
        var bottomObj = new SceneObject("Bottom");
        bottomObj.AddComponent<Canvas>();
        bottomObj.AddComponent<CanvasScaler>();
        var under = Child(bottomObj.transform, "Under").sceneObject.AddComponent<Image>();
        under.color = Color.blue;

        var panel = Child(top.transform, "Panel");
        panel.sizeDelta = new Vector2(200, 100);
        panel.sceneObject.AddComponent<Image>().color = Color.white;
        panel.sceneObject.AddComponent<TestClipper>();
        var wide = Child(panel.transform, "Wide");
        wide.sizeDelta = new Vector2(400, 40);
        wide.sceneObject.AddComponent<Image>().color = Color.red;

        host.Step();

        var ui = host.Engine.DrawList.Ui;
        Assert.Equal([Color.blue, Color.white, Color.red], ui.Select(d => d.Color));
        var panelDraw = ui[1];
        // At scale 0.75 the 200 x 100 panel becomes 150 x 75 around the screen's centre 270, 480,
        // hence 195, 442.5. The wide image becomes 300 x 30 and keeps its full rectangle; the cut
        // is passed separately as its clip.
        Assert.Equal(new ScreenRect(195, 442.5f, 150, 75), panelDraw.Rect);
        Assert.Null(panelDraw.Clip);
        Assert.Equal(new ScreenRect(120, 465, 300, 30), ui[2].Rect);
        Assert.Equal(panelDraw.Rect, ui[2].Clip);
    }

    /// <summary>
    /// The smallest clipper that will do: it clips to its own rectangle. The panel carrying it is
    /// drawn unclipped, so a clipper acts on what lies below it and not on its own image.
    /// </summary>
    private sealed class TestClipper : Behaviour, IUiClipper
    {
        public Rect ClipRect() => RectTransform.Of(sceneObject).WorldRect();
    }
}
