/*
 * Checks small parts of the booted game's main screen, namely lost-item buttons, offer icons and
 * their diamond tip, plus a breathing pulse and a tip switch built on bare scene objects. Each
 * test boots its own shell, raises app events or calls a click handler, and lets the host step or
 * run where deferred removals and animations need time. Results are read from the view, the scene
 * objects, the list of open panels and the user model.
 */
using System.Numerics;
using Engine;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>The main screen's small widgets on the booted game: lost-item buttons, the pulse and the tip switch.</summary>
public sealed class MainWidgetTests : IDisposable
{
    private readonly BootedShell shell = new();
    private readonly MainView view;

    public MainWidgetTests() =>
        view = shell.Panels.GetComponentInChildren<MainView>(includeInactive: true)
            ?? throw new InvalidOperationException("The boot opened no main screen.");

    public void Dispose() => shell.Dispose();

    [Fact]
    public void EachLostItemGetsItsButton_AndPickingOneUpRemovesOnlyItsButton_AtTheEndOfThatFrame()
    {
        // Plain objects will do, because a button is matched to its item by reference.
        object first = new(), second = new();
        App.Instance!.Trigger(GameEvent.CREATE_FINDBTN, first);
        App.Instance.Trigger(GameEvent.CREATE_FINDBTN, second);
        shell.Host.Step();
        var buttons = view.FindBtnPool!.GetComponentsInChildren<FindBtn>();
        Assert.Equal([first, second], buttons.Select(b => b.owner));

        App.Instance.Trigger(GameEvent.ON_LEGCRY_REMOVE, new object());
        App.Instance.Trigger(GameEvent.ON_LEGCRY_REMOVE, first);
        // Removal is deferred: the button outlives the event and is gone after the next step, so
        // it was collected in the array beforehand.
        Assert.True(EngineObject.IsAlive(buttons[0]));
        shell.Host.Step();

        Assert.False(EngineObject.IsAlive(buttons[0]));
        Assert.Same(second, view.FindBtnPool.GetComponentInChildren<FindBtn>()!.owner);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void TheLostItemButton_OpensItsPanelForItsItem_UnlessClicksAreMasked()
    {
        object item = new();
        object? asked = null;
        var heard = App.Instance!.On(GameEvent.OPEN_FINDITEM, (s, _) => asked = s);
        App.Instance.Trigger(GameEvent.CREATE_FINDBTN, item);
        var button = view.FindBtnPool!.GetComponentInChildren<FindBtn>()!;

        // While the mask is on, the click must not raise OPEN_FINDITEM; the listener's variable
        // staying null shows that.
        GameControl.instance!.GuideController!.ShouldMaskBtnClick = true;
        button.OnClick();
        Assert.Null(asked);

        GameControl.instance.GuideController.ShouldMaskBtnClick = false;
        button.OnClick();
        Assert.Same(item, asked);
        Assert.Equal("FindLegacy", shell.Panels.openConfig[^1].name);
        heard.Cancel();
    }

    [Fact]
    public void APulseShownAgain_RestartsFromItsCurrentScale_WithoutASecondSequence()
    {
        var obj = new SceneObject("Pulse");
        var pulse = obj.AddComponent<BreathingAni>();
        shell.Host.RunFor(0.25f);
        float midway = obj.transform.localScale.X;
        Assert.InRange(midway, 1.02f, 1.19f);

        obj.SetActive(false);
        Assert.False(pulse.IsBreathing);
        obj.SetActive(true);
        obj.SetActive(true);
        // The pulse grows on from its midway scale and reaches 1.2 in half a second, then is back
        // at 1 after another 0.8 s; a second sequence started by the repeated SetActive would
        // disturb these times.
        shell.Host.RunFor(0.5f);
        Assert.Equal(1.2f, obj.transform.localScale.X, 0.02f);
        shell.Host.RunFor(0.3f + 0.5f);
        Assert.Equal(1f, obj.transform.localScale.X, 0.02f);
        Assert.True(pulse.IsBreathing);

        pulse.stop();
        shell.Host.RunFor(0.3f);
        Assert.Equal(1f, obj.transform.localScale.X, 0.02f);
    }

    [Fact]
    public void TheTipSwitch_FollowsTheTutorialsFlag_OnlyWhileItShows()
    {
        var obj = new SceneObject("Tips");
        var child = new SceneObject("Child");
        child.transform.SetParent(obj.transform, false);
        obj.AddComponent<JudgeTipsShow>().child = child;

        App.Instance!.Trigger(GameEvent.SET_UNLOCK_GUIDE_TIPS_ACTIVE, (object)false);
        Assert.False(child.activeSelf);
        // activeSelf is the child's own flag, untouched by its hidden parent, so it shows that the
        // hidden switch ignored the event.
        obj.SetActive(false);
        App.Instance.Trigger(GameEvent.SET_UNLOCK_GUIDE_TIPS_ACTIVE, (object)true);
        Assert.False(child.activeSelf);
        obj.SetActive(true);
        App.Instance.Trigger(GameEvent.SET_UNLOCK_GUIDE_TIPS_ACTIVE, (object)true);
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void TheOfferIcon_ShowsTheDiamondsForTakingAnOffer_AndOpensItsPanel()
    {
        Assert.NotEmpty(view.RewardItemList);
        var offer = view.RewardItemList[0].GetComponent<RewardEventItem>()!;
        string diamonds = DataVO.instance!.configDataManager!.GetAdConigById(RedTipsShow.DiamondsRow)!.value!;
        Assert.Equal("+" + diamonds, offer.GetComponentInChildren<RedTipsShow>()!.CountText!.text);

        offer.OnClick();
        // Which offer comes first is random, so the expected panel is looked up by its id, counted
        // from 1: id 2 picks index 1, Invest.
        Assert.Equal(new[] { "Motivation", "Invest", "Publicity" }[offer.row!.id - 1], shell.Panels.openConfig[^1].name);
        Assert.Equal(offer.row.id, DataVO.instance.userModelManager!.GetRewardSelectedId());
    }
}
