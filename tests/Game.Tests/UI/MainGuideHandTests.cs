/*
 * Exercises the guide hands of the main screen and the controller of the side guides on a booted
 * game. Tests raise game events through Fire, whose sender argument carries the payload (a flag, a
 * ground, an id or a guide type), and then read the view's objects. Guides meant for the building
 * panel are caught in panelGuides by a listener that the constructor attaches.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>The tutorial's hands on the booted main screen, and the side guides' start and end.</summary>
public sealed class MainGuideHandTests : IDisposable
{
    private readonly BootedShell shell = new();
    private readonly MainView view;
    private readonly List<object?> panelGuides = new();

    public MainGuideHandTests()
    {
        view = shell.Panels.GetComponentInChildren<MainView>(includeInactive: true)
            ?? throw new InvalidOperationException("The boot opened no main screen.");
        // The main screen gets time to settle before the listener is attached, so guides sent
        // earlier in the boot are not recorded.
        shell.Host.RunFor(1.5f);
        App.Instance!.On(GameEvent.BUILDINGPANEL_SETGUIDE, (sender, _) => panelGuides.Add(sender));
    }

    private static GuidingController Guide => GameControl.instance!.GuideController!;

    private SceneObject Hand => view.OtherEventGuideHand!;

    public void Dispose() => shell.Dispose();

    [Fact]
    public void TheStepHand_ShowsAndHidesOnTheEvent_AndStaysWhereItWasAtAStepWithNoPlace()
    {
        // An arbitrary place: finding it unchanged later shows that the events toggled the hand
        // without moving it.
        var placed = new Vector3(123f, 45f, 0f);
        Hand.transform.position = placed;

        Fire(GameEvent.GUIDE_HAND_EVENT, true);
        Assert.True(Hand.activeSelf);
        Assert.Equal(placed, Hand.transform.position);

        Fire(GameEvent.GUIDE_HAND_EVENT, false);
        Assert.False(Hand.activeSelf);

        // The hand can be shown by one event and hidden by a different one, so all of these events
        // must act on the same object.
        Fire(GameEvent.OTHERS_GUIDE_HAND_EVENT, true);
        Assert.True(Hand.activeSelf);
        Assert.Equal(placed, Hand.transform.position);
        Fire(GameEvent.OTHER_GUIDE_STEP, false);
        Assert.False(Hand.activeSelf);
    }

    [Fact]
    public void TheTaskNodeStep_ShowsTheNode_WithTheHandBesideIt()
    {
        Fire(GameEvent.GUIDE_STEP_SHOW_TASK, true);

        Assert.True(view.TaskNode!.activeSelf);
        Assert.True(Hand.activeSelf);
        // The hand sits 140 to the right of the node and 10 above it, wherever the layout puts the
        // node.
        Assert.Equal(view.TaskNode.transform.position + new Vector3(140f, 10f, 0f), Hand.transform.position);

        Fire(GameEvent.GUIDE_STEP_SHOW_TASK, false);
        Assert.False(view.TaskNode.activeSelf);
    }

    [Fact]
    public void TheTaskGuideHand_FollowsItsGround_UntilThePlayerTapsAnother()
    {
        var ground = (Marvek.World.Building)DataVO.instance!.buildingManager!.GetBuildingById(3)!;
        Fire(GameEvent.ON_SHOW_TASK_GUIDE_HAND, ground);
        // One frame, in which the hand is moved to the ground's place on the screen.
        shell.Host.RunFor(1f / 60f);

        var hand = view.TaskGuideHand!;
        Assert.True(hand.activeSelf);
        var screen = Camera.main!.WorldToScreenPoint(ground.transform.position);
        Assert.Equal(screen.X, hand.transform.position.X, 2);

        // Type 2 would hand the panel a guide if ground 3 were tapped. The tap is on 99, so the
        // hand goes and the guided id falls back to -1, but no guide may be sent.
        Fire(GameEvent.ON_SET_GUIDE_TYPE, 2);
        Fire(GameEvent.ON_HIDE_TASK_GUIDE_HAND, 99);
        shell.Host.RunFor(1f / 60f);

        Assert.False(hand.activeSelf);
        Assert.Equal(-1, view.guidebuildingId);
        Assert.True(view.btnTask!.enabled);
        Assert.Empty(panelGuides);
    }

    /// <summary>
    /// Types 2 to 4 keep their number, 1 becomes 0 and 22 becomes 1. Since 0 is a real guide, null
    /// stands for none, as for type 5, where nothing may be sent.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(22, 1)]
    [InlineData(5, null)]
    public void TappingTheGuidedGround_HandsTheBuildingPanelTheGuideOfItsType(int type, int? panelGuide)
    {
        var ground = (Marvek.World.Building)DataVO.instance!.buildingManager!.GetBuildingById(3)!;
        Fire(GameEvent.ON_SHOW_TASK_GUIDE_HAND, ground);
        Fire(GameEvent.ON_SET_GUIDE_TYPE, type);

        // The id equals the guided ground's, which is what separates this from a tap elsewhere.
        // The guide is cleared afterwards whether or not the type had one to send.
        Fire(GameEvent.ON_HIDE_TASK_GUIDE_HAND, 3);

        Assert.Equal(panelGuide is { } id ? [id] : [], panelGuides);
        Assert.Equal(-1, view.guidebuildingId);
    }

    [Fact]
    public void ThePromotionGuide_WaitsForTheBareMainScreen_AndARestingTaskCue()
    {
        // All conditions are met first. Each is then broken and restored in turn, so every refusal
        // has a single cause: an open panel, an active task cue or a hidden promotion object.
        view.promotionObj!.SetActive(true);
        view.taskCue!.sceneObject.SetActive(false);
        Assert.True(view.PromotionGuideReady());

        shell.Open("Option");
        Assert.False(view.PromotionGuideReady());
        shell.Panels.CloseUI("Option", isBackToMain: true);
        Assert.True(view.PromotionGuideReady());

        view.taskCue.sceneObject.SetActive(true);
        Assert.False(view.PromotionGuideReady());
        view.taskCue.sceneObject.SetActive(false);

        view.promotionObj.SetActive(false);
        Assert.False(view.PromotionGuideReady());
    }

    [Fact]
    public void ASideGuide_DoesNotStartWhileItsDialogIsAStandIn_AndFinishingOneStoresItAndLiftsTheMask()
    {
        // Asking for this guide must neither mark a side guide as running nor raise the click
        // mask, which would leave the player with blocked buttons.
        Guide.DoOtherGuiding(OtherTipType.Promition);
        Assert.False(Guide.IsOtherGuide);
        Assert.False(Guide.ShouldMaskBtnClick);

        // The mask is raised by hand to show what lifts it. A finish event without a sender names
        // no guide and must change nothing; the boxed 2 names CarUpgrade, which is then stored as
        // finished.
        Guide.ShouldMaskBtnClick = true;
        Guide.FinishOtherGuide(null, EventArgs.Empty);
        Assert.True(Guide.ShouldMaskBtnClick);

        Guide.FinishOtherGuide(2, EventArgs.Empty);
        Assert.False(Guide.ShouldMaskBtnClick);
        Assert.Equal(OtherTipType.Finish, Guide.CurOtherGuideStep);
        Assert.True(DataVO.instance!.guidingManager!.JudgeFinishedOtherGuiding(OtherTipType.CarUpgrade));
        Assert.Empty(shell.Errors);
    }

    private static void Fire(string name, object? sender) => App.Instance!.Trigger(name, sender, EventArgs.Empty);
}
