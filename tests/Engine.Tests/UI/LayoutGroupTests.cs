/*
 * Checks horizontal and vertical layout groups, the rule by which competing size opinions are
 * settled, and the canvas noticing layout parts that appear later. The arrangement table is
 * written once for a horizontal group; BothAxes runs each row for both directions, and the two
 * Transposed helpers swap the axes of inputs and expected boxes. Children get their wishes from
 * fake layout elements through Child, Tall and WrappedText. Placement is read only after Step,
 * since a frame is what runs the layout, whereas LayoutUtility can be asked at any time.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

public sealed class LayoutGroupTests : UiCanvasTest
{
    // A horizontal group 300 x 200 with padding left 10, right 20, top 5, bottom 15 and two children asking for:
    // A min 40 and preferred 60 wide, min 20 and preferred 30 high; B min 40, preferred 80 and flexible 1 wide,
    // min 20 and preferred 40 high. Uncontrolled, each keeps its own 50 x 50. Boxes are A then B, from the
    // group's top left. The vertical group runs each case turned on its side: x for y, width for height.
    private static readonly object[][] Arrangements =
    [
        // controlSize, forceExpand, alignment, spacing, reverse, boxes
        [true, false, TextAnchor.UpperLeft, 10f, false, "10,5,60,30 80,5,200,40"],
        [true, false, TextAnchor.LowerRight, 10f, false, "10,155,60,30 80,145,200,40"],
        [true, true, TextAnchor.UpperLeft, 10f, false, "10,5,120,180 140,5,140,180"],
        [false, false, TextAnchor.MiddleCenter, 10f, false, "90,70,50,50 150,70,50,50"],
        [false, true, TextAnchor.MiddleCenter, 10f, false, "50,70,50,50 190,70,50,50"],
        [true, false, TextAnchor.UpperLeft, 150f, false, "10,5,53.33,30 213.33,5,66.67,40"], // short of room: between min and preferred
        [true, false, TextAnchor.UpperLeft, 10f, true, "220,5,60,30 10,5,200,40"],
    ];

    /// <summary>
    /// Pairs each arrangement with false and true and adds that flag as the last argument, so the
    /// row order must match the test's parameters with "vertical" at the end. Seven rows make
    /// fourteen cases.
    /// </summary>
    public static IEnumerable<object[]> BothAxes() =>
        from arrangement in Arrangements
        from vertical in new object[] { false, true }
        select arrangement.Append(vertical).ToArray();

    /// <summary>
    /// In the first row 300 - 30 padding - 10 spacing leaves 260. The children prefer 140, and the
    /// spare 120 all goes to B, the flexible one, giving 60 and 200. Forced expansion makes both
    /// flexible, so each gains 60: 120 and 140. With spacing 150 only 120 is left, between the
    /// minimum 80 and the preferred 140, so each child gets 40 / 60 of the way from its minimum: 40
    /// + 20 * 2/3 = 53.33 and 40 + 40 * 2/3 = 66.67.
    /// </summary>
    [Theory]
    [MemberData(nameof(BothAxes))]
    public void ALineGroup_SizesAndPlacesItsChildren(bool controlSize, bool forceExpand, TextAnchor alignment, float spacing, bool reverse, string boxes, bool vertical)
    {
        // When the children keep their own size, forced expansion widens their slots instead: 270
        // - 110 = 160 spare gives slots of 130, and a centred 50 sits 40 into its slot, at 10 + 40
        // = 50 and 10 + 130 + 10 + 40 = 190.
        var group = Box(Canvas.transform, "Group", vertical ? 200 : 300, vertical ? 300 : 200);
        HorizontalOrVerticalLayoutGroup layout = vertical ? group.sceneObject.AddComponent<VerticalLayoutGroup>() : group.sceneObject.AddComponent<HorizontalLayoutGroup>();
        // The arguments run left, right, top, bottom, so turning the group on its side swaps the
        // first pair with the second.
        layout.padding = vertical ? new RectOffset(5, 15, 10, 20) : new RectOffset(10, 20, 5, 15);
        layout.spacing = spacing;
        layout.childAlignment = vertical ? Transposed(alignment) : alignment;
        layout.childControlWidth = layout.childControlHeight = controlSize;
        layout.childForceExpandWidth = layout.childForceExpandHeight = forceExpand;
        layout.reverseArrangement = reverse;
        var a = Child(group, "A", along: (40, 60, -1), across: (20, 30, -1), vertical);
        var b = Child(group, "B", along: (40, 80, 1), across: (20, 40, -1), vertical);

        Step();

        // The expected boxes are turned as text, so both directions are held to the same table and
        // a change to a row applies to both.
        string expected = vertical ? string.Join(' ', boxes.Split(' ').Select(Transposed)) : boxes;
        Assert.Equal(expected, FromTopLeft([a, b]));
    }

    [Fact]
    public void InactiveChildrenAndChildrenThatIgnoreLayout_AreNeitherPlacedNorCounted()
    {
        var group = Box(Canvas.transform, "Group", 200, 300);
        var layout = group.sceneObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        // With expansion on, the rows would share the 220 units left over in the group and their
        // heights would no longer be the preferred 30 and 40.
        layout.childForceExpandHeight = false;
        var a = Tall(group, "A", 30);
        var hidden = Tall(group, "Hidden", 30);
        hidden.sceneObject.SetActive(false);
        var b = Tall(group, "B", 40);
        // Placed off the origin with a size of its own, so that any attempt by the group to
        // arrange it would show in the position or size checked below.
        var floating = Box(group.transform, "Floating", 20, 20);
        floating.anchoredPosition = new Vector2(33, 44);
        floating.sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;

        Step();

        Assert.Equal("0,0,200,30 0,40,200,40", FromTopLeft([a, b]));
        Assert.Equal(new Vector2(33, 44), floating.anchoredPosition);
        Assert.Equal(new Vector2(20, 20), floating.rect.size);
        // 30 + 10 + 40 = 80: a skipped child leaves out its spacing as well as its height. Once
        // "Hidden" is active, its 30 and another gap of 10 make it 120.
        Assert.Equal(80f, LayoutUtility.GetPreferredHeight(group));

        hidden.sceneObject.SetActive(true);
        Step();

        Assert.Equal("0,0,200,30 0,40,200,30 0,80,200,40", FromTopLeft([a, hidden, b]));
        Assert.Equal(120f, LayoutUtility.GetPreferredHeight(group));
    }

    [Fact]
    public void TheHighestPriorityOpinionWins_PerValue_AndTheLargestAmongEquals()
    {
        // No frame is run here: LayoutUtility works the answer out from the components when asked.
        // LayoutElement outranks the fake, but only for the width it sets; the other values still
        // come from the fake, and the flexible width nobody gives is 0.
        var box = Box(Canvas.transform, "Box");
        var text = box.sceneObject.AddComponent<FakeLayoutElement>();
        text.minWidth = 10;
        text.preferredWidth = 50;
        text.minHeight = 60;
        text.preferredHeight = 30;
        var settings = box.sceneObject.AddComponent<LayoutElement>();
        settings.preferredWidth = 80;

        Assert.Equal(80f, LayoutUtility.GetPreferredWidth(box));
        Assert.Equal(10f, LayoutUtility.GetMinWidth(box));
        Assert.Equal(0f, LayoutUtility.GetFlexibleWidth(box));
        Assert.Equal(60f, LayoutUtility.GetPreferredHeight(box)); // never below the minimum

        // The new fake ranks equal with the first, so the larger of 30 and 75 wins, and it also
        // clears the minimum of 60. Disabling the settings takes away their 80, and the width
        // falls back to 50.
        box.sceneObject.AddComponent<FakeLayoutElement>().preferredHeight = 75;
        settings.enabled = false;

        Assert.Equal(75f, LayoutUtility.GetPreferredHeight(box));
        Assert.Equal(50f, LayoutUtility.GetPreferredWidth(box));
    }

    // A canvas keeps the layout elements and controllers it found until its tree changes, so whatever goes live
    // after the first frame must still reach the next frame's pass.
    [Theory]
    [InlineData("group added")]
    [InlineData("group enabled")]
    [InlineData("group activated")]
    [InlineData("group moved onto the canvas")]
    [InlineData("holder without a rectangle moved onto the canvas")]
    [InlineData("text added")]
    public void WhatGoesLiveAfterTheFirstFrame_IsLaidOutTheNextFrame(string change)
    {
        // Neither of these is under the canvas. One has a rectangle and the other has only a plain
        // transform, so moving them in tests two different ways for a subtree to arrive.
        var elsewhere = new SceneObject("Elsewhere").AddComponent<RectTransform>();
        var holder = new SceneObject("Holder").transform;
        var group = Box(change == "group moved onto the canvas" ? elsewhere.transform : change.StartsWith("holder") ? holder : Canvas.transform, "Group", 200, 300);
        VerticalLayoutGroup? layout = change == "group added" ? null : AddColumn(group);
        var a = Tall(group, "A", 30);
        var b = Tall(group, "B", 40);
        RectTransform? text = change == "text added" ? null : WrappedText(group);
        // Does nothing in the "group added" case, where there is no layout yet.
        layout?.enabled = change != "group enabled";
        group.sceneObject.SetActive(change != "group activated");

        // This first frame lets the canvas gather its layout parts while one is missing or
        // inactive. Without it the second frame would be the first search, and a stale list could
        // not be noticed.
        Step();
        switch (change)
        {
            case "group added": AddColumn(group); break;
            case "group enabled": layout!.enabled = true; break;
            case "group activated": group.sceneObject.SetActive(true); break;
            case "group moved onto the canvas": group.transform.SetParent(Canvas.transform, worldPositionStays: false); break;
            case "holder without a rectangle moved onto the canvas": holder.SetParent(Canvas.transform, worldPositionStays: false); break;
            case "text added": text = WrappedText(group); break;
        }

        Step();

        // The text must come out 40 high below A and B, which needs the group's width of 200 to
        // reach it before its height is asked for.
        Assert.Equal("0,0,200,30 0,30,200,40 0,70,200,40", FromTopLeft([a, b, text!]));
    }

    /// <summary>
    /// Expansion is off so that the column stacks its children at their preferred heights; the
    /// expected boxes rely on that.
    /// </summary>
    private static VerticalLayoutGroup AddColumn(RectTransform group)
    {
        var layout = group.sceneObject.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = false;
        return layout;
    }

    // 25 characters wrap onto two lines at the group's width of 200.
    private static RectTransform WrappedText(RectTransform group)
    {
        var box = Box(group.transform, "Text");
        box.sceneObject.AddComponent<FakeWrappedText>().characters = 25;
        return box;
    }

    /// <summary>
    /// Takes the wishes as along and across the group's direction and turns them into width and
    /// height. The 50 x 50 size is what remains when the group doesn't control its children.
    /// </summary>
    private static RectTransform Child(RectTransform group, string name, (float Min, float Preferred, float Flexible) along, (float Min, float Preferred, float Flexible) across, bool vertical)
    {
        var child = Box(group.transform, name, 50, 50);
        var element = child.sceneObject.AddComponent<FakeLayoutElement>();
        var (width, height) = vertical ? (across, along) : (along, across);
        (element.minWidth, element.preferredWidth, element.flexibleWidth) = width;
        (element.minHeight, element.preferredHeight, element.flexibleHeight) = height;
        return child;
    }

    /// <summary>
    /// States only a height, so the width seen in the results comes from the group.
    /// </summary>
    private static RectTransform Tall(RectTransform group, string name, float preferredHeight)
    {
        var child = Box(group.transform, name);
        child.sceneObject.AddComponent<FakeLayoutElement>().preferredHeight = preferredHeight;
        return child;
    }

    /// <summary>
    /// Treats the anchors as numbered row by row from 0 in a 3 x 3 table and swaps row and column:
    /// 2 (upper right) becomes 2 * 3 + 0 = 6 (lower left). The three anchors used in the
    /// arrangements lie on the diagonal, so they map to themselves.
    /// </summary>
    private static TextAnchor Transposed(TextAnchor anchor) => (TextAnchor)((int)anchor % 3 * 3 + (int)anchor / 3);

    /// <summary>
    /// Swaps x with y and width with height: "10,5,60,30" becomes "5,10,30,60".
    /// </summary>
    private static string Transposed(string box)
    {
        var p = box.Split(',');
        return string.Join(',', p[1], p[0], p[3], p[2]);
    }
}
