/*
 * Builds small canvas trees and checks what a CanvasGroup does to the objects under it: fading,
 * hit shielding and locking interaction. Fading and shielding are read from the canvas elements
 * and the draw list, so that test must step a frame first. Interaction is asked directly through
 * CanvasGroup.AllowsInteraction, which walks up from an object and answers without a frame.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

public sealed class CanvasGroupTests : UiCanvasTest
{
    // An outer group at half alpha that lets hits through holds an inner group at half alpha.
    [Theory]
    [InlineData(false, 0.25f, false)]
    [InlineData(true, 0.5f, true)]
    public void GroupsFadeAndShieldTheirSubtree_UnlessAGroupIgnoresItsParents(bool ignoreParentGroups, float innerAlpha, bool innerHittable)
    {
        var outer = Box(Canvas.transform, "Outer");
        var outerGroup = outer.sceneObject.AddComponent<CanvasGroup>();
        outerGroup.alpha = 0.5f;
        outerGroup.blocksRaycasts = false;
        // Sits on the same object as the group, which shows that a group covers its own graphic as
        // well as its children.
        var outerImage = outer.sceneObject.AddComponent<Image>();
        var inner = Box(outer.transform, "Inner");
        var innerGroup = inner.sceneObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        innerGroup.ignoreParentGroups = ignoreParentGroups;
        var innerImage = Box(inner.transform, "Icon").sceneObject.AddComponent<Image>();
        // An alpha of its own keeps the two figures apart: the element reports the groups' alpha,
        // while the drawn colour multiplies both, 0.8 * 0.25 = 0.2.
        innerImage.color = new Color(1f, 0f, 0f, 0.8f);
        // Outside both groups, so it must stay at full alpha and take hits.
        var sibling = Box(Canvas.transform, "Sibling").sceneObject.AddComponent<Image>();

        Step();

        var elements = Canvas.Elements.ToDictionary(e => e.Graphic);
        Assert.Equal((0.5f, false), (elements[outerImage].Alpha, elements[outerImage].Raycastable));
        // Nested alphas multiply, 0.5 * 0.5 = 0.25, and the outer group's refusal of hits carries
        // down. Ignoring the parents leaves the inner group's own 0.5 and lets hits land.
        Assert.Equal((innerAlpha, innerHittable), (elements[innerImage].Alpha, elements[innerImage].Raycastable));
        Assert.Equal((1f, true), (elements[sibling].Alpha, elements[sibling].Raycastable));
        Assert.Equal([0.5f, 0.8f * innerAlpha, 1f], Engine.DrawList.Ui.Select(d => d.Color.a));
    }

    /// <summary>
    /// In order: nothing locks; the outer group locks; the inner group locks; the inner group cuts
    /// off the locked outer one.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true, true)]
    [InlineData(false, false, true, true, false)]
    [InlineData(true, false, false, true, false)]
    [InlineData(false, true, true, true, true)]
    [InlineData(false, true, true, false, false)] // a disabled group neither locks nor shields from its parents
    public void InteractionIsAllowedOnlyWhenNoGroupAboveLocksIt(bool outerInteractable, bool innerIgnoresParents, bool innerInteractable, bool innerEnabled, bool allowed)
    {
        var outer = Box(Canvas.transform, "Outer");
        outer.sceneObject.AddComponent<CanvasGroup>().interactable = outerInteractable;
        var inner = Box(outer.transform, "Inner");
        var innerGroup = inner.sceneObject.AddComponent<CanvasGroup>();
        innerGroup.ignoreParentGroups = innerIgnoresParents;
        innerGroup.interactable = innerInteractable;
        innerGroup.enabled = innerEnabled;
        var button = Box(inner.transform, "Button");

        Assert.Equal(allowed, CanvasGroup.AllowsInteraction(button.sceneObject));
    }

    // The walk up passes over objects without groups, so it must see groups come and go after earlier asks.
    [Fact]
    public void InteractionFollowsGroupsAddedAndDestroyedAfterItWasAsked()
    {
        var panel = Box(Canvas.transform, "Panel");
        var button = Box(panel.transform, "Button");
        Assert.True(CanvasGroup.AllowsInteraction(button.sceneObject));

        // Added after a positive answer, and the next ask comes without a frame, so a remembered
        // "no group here" would be wrong.
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        var image = panel.sceneObject.AddComponent<Image>();
        Assert.False(CanvasGroup.AllowsInteraction(button.sceneObject));

        // Removing another component from the same object must not make the walk forget the group
        // that is still there.
        EngineObject.Destroy(image);
        Step();
        Assert.False(CanvasGroup.AllowsInteraction(button.sceneObject));

        EngineObject.Destroy(group);
        Step();
        Assert.True(CanvasGroup.AllowsInteraction(button.sceneObject));
    }
}
