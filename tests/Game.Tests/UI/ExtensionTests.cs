/*
 * Checks small helpers by value: angles and index ranges on plain vectors, and edge, size,
 * rotation, blink and grey helpers on scene objects built by hand. No game is booted; a headless
 * host supplies the engine and its frames. Most helpers act at once, but Clear and Twinkel need
 * frames to pass, so their tests step or run the host before looking. Stretched prepares the
 * rectangle whose edges are moved.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Marvek.UI.Extensions;
using ListExtensions = Marvek.UI.Extensions.TransformExtensions;

namespace Marvek.Game.Tests.UI;

/// <summary>The list widgets' vector and rectangle helpers, and the rectangle, blink and grey helpers of the framework's extensions.</summary>
public sealed class ExtensionTests : IDisposable
{
    private readonly HeadlessHost host;

    public ExtensionTests()
    {
        Log.EchoLevel = null;
        host = new HeadlessHost(new EngineOptions { RandomSeed = 1 });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Results run from 0 up to 360 and are not signed, so (1, -1) gives 315 and not -45. Length
    /// plays no part: (3, 3) gives 45.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(1f, -1f, 315f)]
    [InlineData(-1f, -1f, 225f)]
    [InlineData(-1f, 1f, 135f)]
    [InlineData(3f, 3f, 45f)]
    public void ToAngle_CountsDegreesFromPlusXTowardsPlusY(float x, float y, float degrees) =>
        Assert.Equal(degrees, new Vector2(x, y).ToAngle(), 0.001f);

    /// <summary>
    /// A vector without length has no direction. Callers have to test for this, since NaN is not
    /// equal to any number, itself included.
    /// </summary>
    [Fact]
    public void ToAngle_OfTheZeroVectorIsNotANumber() => Assert.True(float.IsNaN(Vector2.Zero.ToAngle()));

    /// <summary>
    /// The start is the larger of the two starts, and the count is the smaller end minus that
    /// start, so ends are exclusive: 2..6 and 4..9 give 4 and 6 - 4 = 2. Ranges that do not meet
    /// give a negative count, as 3 - 5 = -2.
    /// </summary>
    [Theory]
    [InlineData(2, 6, 4, 9, 4, 2)]
    [InlineData(0, 3, 5, 8, 5, -2)]
    [InlineData(0, 10, 3, 5, 3, 2)]
    [InlineData(3, 5, 3, 5, 3, 2)]
    public void IntersectionRange_GivesTheFirstCommonIndexAndTheCount(int a0, int a1, int b0, int b1, int start, int count) =>
        Assert.Equal(new Vector2(start, count), new Vector2(a0, a1).IntersectionRange(new Vector2(b0, b1)));

    [Fact]
    public void TheEdgeSetters_TakeInwardDistances_StoringRightAndTopNegated()
    {
        var rect = Stretched();

        rect.SetLeft(5);
        rect.SetBottom(10);
        rect.SetRight(15);
        rect.SetTop(10);

        Assert.Equal(new Vector2(5, 10), rect.offsetMin);
        Assert.Equal(new Vector2(-15, -10), rect.offsetMax);
        // The parent is 200 by 100 at the origin, which leaves 200 - 5 - 15 = 180 across and 100 -
        // 10 - 10 = 80 up.
        Assert.Equal(new Rect(5, 10, 180, 80), rect.WorldRect());
    }

    /// <summary>
    /// The limits apply to the resulting size, not to the amount added. From 50, adding 80 would
    /// give 130 and stops at 100; taking 80 away would give -30 and stops at 20.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 100f, 80f)]
    [InlineData(80f, 0f, 100f, 100f)]
    [InlineData(-80f, 20f, 100f, 20f)]
    public void TheClampedSizeAdditions_StayWithinTheirLimits(float delta, float min, float max, float expected)
    {
        var rect = RectTransform.Of(new SceneObject("Bar"));
        rect.sizeDelta = new Vector2(50, 50);

        rect.AddSizeDeltaXWithClamp(delta, min, max);
        rect.AddSizeDeltaYWithClamp(delta, min, max);

        Assert.Equal(new Vector2(expected, expected), rect.sizeDelta);
    }

    [Fact]
    public void Clear_DestroysEveryChildAndKeepsTheNode()
    {
        var node = new SceneObject("List").transform;
        new SceneObject("a").transform.SetParent(node);
        new SceneObject("b").transform.SetParent(node);

        Assert.Same(node, ListExtensions.Clear(node));
        // The children are counted after a frame, which gives their destruction time to complete.
        host.Step();

        Assert.Equal(0, node.childCount);
        Assert.True(EngineObject.IsAlive(node));
    }

    [Fact]
    public void GetRotateAroundResult_TurnsAboutThePointWithoutMovingTheObject()
    {
        var node = new SceneObject("Arm").transform;
        node.position = new Vector3(2, 0, 0);

        // The node lies one unit along X from the pivot (1, 0, 0). A quarter turn about Y carries
        // that offset to -Z, giving (1, 0, -1).
        var turned = node.GetRotateAroundResult(new Vector3(1, 0, 0), Vector3.UnitY, 90f);

        Assert.Equal(1f, turned.X, 0.0001f);
        Assert.Equal(-1f, turned.Z, 0.0001f);
        Assert.Equal(new Vector3(2, 0, 0), node.position);
    }

    [Fact]
    public void Twinkel_BlinksEveryGraphicBelowTwiceInTwoSeconds_InactiveOnesToo()
    {
        var node = RectTransform.Of(new SceneObject("Button"));
        var face = node.sceneObject.AddComponent<Image>();
        var label = RectTransform.Of(new SceneObject("Label"));
        label.transform.SetParent(node.transform);
        var text = label.sceneObject.AddComponent<Text>();
        // Switched off to show that inactive graphics blink as well.
        label.sceneObject.SetActive(false);
        face.color = new Color(1, 0, 0, 0.5f);

        node.transform.Twinkel();

        host.RunFor(0.5f);
        // Alpha falls to 0.6 of the graphic's own value, so 0.5 becomes 0.3 and the label's 1
        // becomes 0.6. Red keeps its value.
        Assert.Equal(0.3f, face.color.a, 0.01f);
        Assert.Equal(0.6f, text.color.a, 0.01f);
        Assert.Equal(1f, face.color.r);
        host.RunFor(0.5f);
        Assert.Equal(0.5f, face.color.a, 0.01f);
        host.RunFor(0.5f);
        Assert.Equal(0.3f, face.color.a, 0.01f);
        // Runs a little past two seconds, so that the blink is over and the tighter tolerance can
        // ask for the first alpha back.
        host.RunFor(0.6f);
        Assert.Equal(0.5f, face.color.a, 0.001f);
        Assert.Equal(1f, text.color.a, 0.001f);
    }

    [Fact]
    public void SetAllChildGray_GreysEveryImageBelow_AndTakesTheGreyAway()
    {
        var node = new SceneObject("Card").transform;
        var own = node.sceneObject.AddComponent<Image>();
        var child = new SceneObject("Icon");
        child.transform.SetParent(node);
        var icon = child.AddComponent<Image>();
        child.SetActive(false);

        node.SetAllChildGray(true);
        Assert.True(own.grayscale && icon.grayscale);

        node.SetAllChildGray(false);
        Assert.False(own.grayscale || icon.grayscale);
    }

    private static RectTransform Stretched()
    {
        var parent = RectTransform.Of(new SceneObject("Parent"));
        // With anchors and pivot at zero the parent's corner sits at the origin, so world
        // rectangles can be read as distances from it.
        parent.anchorMin = parent.anchorMax = parent.pivot = Vector2.Zero;
        parent.sizeDelta = new Vector2(200, 100);
        var child = RectTransform.Of(new SceneObject("Child"));
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        // With anchors on opposite corners, a zero size difference makes the child fill its
        // parent, so both offsets start at zero.
        child.sizeDelta = Vector2.Zero;
        child.anchoredPosition = Vector2.Zero;
        return child;
    }
}
