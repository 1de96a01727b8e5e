/*
 * Pins down how the panel manager opens, closes, caches and animates panels by name. Each test
 * boots its own game, registers probe panels A, B and C, and closes the main screen so that the
 * open list starts empty. Tests act through the shell's Open and the manager's CloseUI, then
 * compare the open list, the stack of objects and the cache, which must stay in step. Animation
 * and tick tests advance the host by fixed times and read scales or timestamps. CloseUI takes a
 * flag for going back to the main screen, and several effects depend on it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.World.Scene;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>Opening and closing panels by name on the booted game: the open list, the cache, the main screen and the open animation.</summary>
public sealed class PanelManagerTests : IDisposable
{
    private readonly BootedShell shell = new();

    public PanelManagerTests()
    {
        foreach (string name in new[] { "A", "B", "C" })
        {
            // Registered before any Open, because a name without a template is logged as an error
            // and yields null.
            shell.Probe<ProbeView>(name);
        }

        // The boot leaves the main screen open; these cases start from an empty open list.
        shell.Panels.CloseUI(UIManager.MainPanel, false);
    }

    public void Dispose() => shell.Dispose();

    [Fact]
    public void TheUICanvasOutlivesTheStartScene_WithThePanelManagerAndTheUIPool()
    {
        Assert.Equal(SchoolScene.Name, shell.Host.Engine.Scenes.activeScene.name);
        // The container's parent is the manager's own transform, so the two survive the scene
        // change together.
        Assert.Same(shell.Panels.transform, shell.Panels.uiContainer!.parent);
        Assert.NotNull(UIPoolManager.Instance);
        Assert.NotNull(UIPoolManager.Instance.UIPool);
        Assert.Empty(shell.Errors);
    }

    /// <summary>
    /// Reopening moves a name to the end: A, B, then A again gives "B A". A close without a name
    /// takes the last one: from A B C, closing A leaves B C, and the next close removes C, leaving
    /// "B".
    /// </summary>
    [Theory]
    [InlineData("open A, open B, open A", "B A")]
    [InlineData("open A, open B, open A, close", "B")]
    [InlineData("open A, open B, open C, close B", "A C")]
    [InlineData("open A, open B, open C, close A, close", "B")]
    [InlineData("open A, close, open B, open A", "B A")]
    [InlineData("open A, close, close", "")]
    public void TheOpenListKeepsEachNameOnce_TheLastShownOnTop_AndOnlyItsPanelsShow(string script, string expectedOpen)
    {
        foreach (string step in script.Split(", "))
        {
            // One word after splitting is a close of the top panel, two words name the panel. A
            // step that matches no pattern is skipped silently, so a misspelt script line would do
            // nothing.
            string[] words = step.Split(' ');
            switch (words)
            {
                case ["open", var name]:
                    Assert.NotNull(shell.Open(name));
                    break;
                case ["close"]:
                    shell.Panels.CloseUI(false);
                    break;
                case ["close", var name]:
                    shell.Panels.CloseUI(name, false);
                    break;
            }
        }

        var panels = shell.Panels;
        string[] open = expectedOpen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // openConfig runs from the bottom panel to the top one, and openStack must hold the
        // matching objects in the same order.
        Assert.Equal(open, panels.openConfig.Select(c => c.name));
        Assert.Equal(open.Select(n => panels.cachesUI[n]), panels.openStack);
        Assert.All(panels.openConfig, c => Assert.Same(panels.cachesUI[c.name].transform, c.transform));
        // Goes over the whole cache, so a panel that was closed but kept must be inactive, not
        // merely absent from the open list.
        Assert.All(panels.cachesUI, p => Assert.Equal(open.Contains(p.Key), p.Value.activeSelf));
        // With an empty expectation there is no top panel, and both the index and Last would
        // throw.
        if (open.Length > 0)
        {
            // The top panel draws over the others: it is the last showing child of the container.
            var showing = panels.uiContainer!.Children().Where(c => c.sceneObject.activeSelf);
            Assert.Same(panels.openStack[^1].transform, showing.Last());
        }

        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void APanelNotBuiltYet_OpensAsATitledWindow_ThatItsCloseButtonHides()
    {
        var panel = shell.Open("TurnTable")!;
        var view = panel.GetComponent<PlaceholderView>()!;
        // The window starts at scale zero, so the button's rectangle is measured only after the
        // animation has had time to finish.
        shell.Host.RunFor(0.5f);
        var button = RectTransform.Of(view.closeButton!.sceneObject).WorldRect().center;

        // Converts from world y, counted upwards, to click y, counted downwards from the top.
        shell.Host.Click(new Vector2(button.X, shell.Host.Engine.Screen.height - button.Y));

        Assert.False(panel.activeSelf);
        Assert.Empty(shell.Panels.openStack);
        Assert.Equal("TurnTable", panel.GetComponentInChildren<Text>(includeInactive: true)!.text);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void ClosingByANameThatIsNotOpen_LogsTheError_AndClosingWithNothingOpenOnlyLogs()
    {
        shell.Open("A");
        shell.Panels.CloseUI("B", false);
        shell.Panels.CloseUI(false);
        shell.Panels.CloseUI(false);

        // Four calls leave one error: closing B while only A is open. The next close hides A, and
        // the last finds nothing open, which does not reach the error list.
        Assert.Equal(["界面不存在"], shell.Errors);
        Assert.Empty(shell.Panels.openStack);
    }

    [Fact]
    public void AHiddenPanelOpensAgainAsTheSameObject_WithoutASecondLoadOrMediator()
    {
        var first = shell.Open("A")!;
        var mediator = first.GetComponent<ProbeMediator>();
        shell.Panels.CloseUI(false);

        var again = shell.Open("A");

        Assert.Same(first, again);
        Assert.True(again!.activeSelf);
        // One build for two opens: the second open comes from the cache, which is why the view and
        // mediator below are the same ones as before.
        Assert.Equal(1, shell.BuildsOf("A"));
        Assert.Same(mediator, Assert.Single(again.GetComponents<ProbeMediator>()));
        Assert.Same(again.GetComponent<ProbeView>(), mediator!.view);
    }

    [Fact]
    public void AMissingTemplateIsLogged_ShowsNothing_AndLaterRequestsAreServed()
    {
        Assert.Null(shell.Open("Nowhere"));

        // The template path is made from the name: the folder in lower case, then the name with
        // "View" added.
        Assert.Contains("Can not find the object from path prefabs/ui/nowhere/NowhereView", shell.Errors);
        // The flag marks an open in progress. Had the failed load left it set, the open of A below
        // would be in doubt.
        Assert.False(shell.Panels.opening);
        Assert.Empty(shell.Panels.openStack);
        Assert.NotNull(shell.Open("A"));
        Assert.Equal(["A"], shell.Panels.openConfig.Select(c => c.name));
    }

    [Fact]
    public void ACachedPanelThatWasDestroyed_IsLoadedAnew()
    {
        var first = shell.Open("A")!;
        // Destroyed behind the manager's back, so the cache still has an entry for A when the next
        // open asks for it.
        EngineObject.DestroyImmediate(first);

        var second = shell.Open("A");

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(second, shell.Panels.cachesUI["A"]);
        Assert.Equal([second], shell.Panels.openStack);
        Assert.Equal(2, shell.BuildsOf("A"));
        // The loss counts as a warning, not an error, and the cache entry is replaced by the newly
        // built panel.
        Assert.Contains(shell.Warnings, w => w.Contains("\"A\" was destroyed"));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AThrowingOpenCallbackIsLogged_AndDoesNotBlockTheNextOpen()
    {
        // The callback runs inside OpenUI, so its exception would come out of this call if the
        // manager did not catch and log it.
        shell.Panels.OpenUI(new UIConfig { name = "A" }, _ => throw new InvalidOperationException("boom"));

        Assert.Contains(shell.Errors, e => e.Contains("boom"));
        Assert.False(shell.Panels.opening);
        Assert.NotNull(shell.Open("B"));
    }

    [Fact]
    public void MultiTouchIsOnlyOnForTheMainScreen_AndComesBackWhenClosingBackToItAlone()
    {
        shell.Open(UIManager.MainPanel);
        Assert.True(UIManager.multiTouchEnabled);

        shell.Open("A");
        Assert.False(UIManager.multiTouchEnabled);

        shell.Panels.CloseUI(false);
        // The main screen is alone again here, yet multi-touch stays off: the close was made with
        // false. Only the close with true below turns it back on.
        Assert.False(UIManager.multiTouchEnabled);

        shell.Open("A");
        shell.Panels.CloseUI(true);
        Assert.True(UIManager.multiTouchEnabled);
    }

    [Fact]
    public void TheMainScreenCountsAsShownAlone_OnlyOutsideADrivingLevel_AndWithNoOtherLoadedPanelShowing()
    {
        shell.Open(UIManager.MainPanel);
        Assert.True(shell.Panels.IsInMainview());

        GameControl.isDriving = true;
        Assert.False(shell.Panels.IsInMainview());
        // Reset at once because the flag is static: left set, it would make the checks below fail
        // for the wrong reason and reach other tests.
        GameControl.isDriving = false;

        // A panel that shows itself without the panel manager counts too: the test looks at every loaded panel.
        shell.Open("A");
        shell.Panels.CloseUI(true);
        Assert.True(shell.Panels.IsInMainview());
        // Activated directly, so A is not in the open list; only a look through the loaded panels
        // can find it.
        shell.Panels.cachesUI["A"].SetActive(true);
        Assert.False(shell.Panels.IsInMainview());
    }

    [Theory]
    [InlineData(true, -1, true, true)]
    [InlineData(true, 0, true, false)]
    [InlineData(true, 1, true, false)]
    [InlineData(false, -1, false, false)]
    public void ClosingBackToTheMainScreenAlone_FiresThePromotionGuide_AndTheIncomeToastOnlyWhenTheStartIncomeIsBelowTheTotal(
        bool isBackToMain, double startOffset, bool promotion, bool incomeToast)
    {
        var fired = new List<string>();
        App.Instance!.On(GameEvent.SHOW_PROMOTION_GUIDE, (_, _) => fired.Add(GameEvent.SHOW_PROMOTION_GUIDE));
        App.Instance.On(GameEvent.SHOW_MINTURE_MONEY_TIPS, (_, _) => fired.Add(GameEvent.SHOW_MINTURE_MONEY_TIPS));
        var data = DataVO.instance!;
        shell.Open(UIManager.MainPanel);
        shell.Open("A");
        // The offset sets the starting income against the current total: -1 puts it below, which
        // brings the toast, while 0 and 1 do not. The last case is also below the total but closes
        // with false, so neither event fires.
        data.userModelManager!.GetUserModel().startMintureMoney = data.buildingManager!.CalculatTotalMinuteMoney() + startOffset;

        shell.Panels.CloseUI(isBackToMain);

        Assert.Equal(promotion, fired.Contains(GameEvent.SHOW_PROMOTION_GUIDE));
        Assert.Equal(incomeToast, fired.Contains(GameEvent.SHOW_MINTURE_MONEY_TIPS));
        Assert.Equal(isBackToMain, data.userModelManager.GetIsMainview());
    }

    [Fact]
    public void OpeningAnyPanelMarksThePlayerOffTheMainView_EvenWhenTheRequestIsIgnored()
    {
        var users = DataVO.instance!.userModelManager!;
        // Set by hand first, otherwise a flag that was already false would let the test pass.
        // "Nowhere" has no template, so the flag is cleared although no panel appears.
        users.SetIsMainview(true);
        shell.Open("Nowhere");

        Assert.False(users.GetIsMainview());
    }

    [Fact]
    public void ShowingAPanelTellsTheListeners_AThrowingOneIsLoggedAndTheNextStillHears()
    {
        var heard = new List<string>();
        shell.Panels.onEventShowUI += _ => throw new InvalidOperationException("boom");
        // Records the state at the moment of the call. The second entry reads inactive, so a
        // listener must not count on the panel being active already.
        shell.Panels.onEventShowUI += panel => heard.Add(panel.name + (panel.activeSelf ? " active" : " inactive"));
        shell.Open("A");
        shell.Panels.CloseUI(false);

        shell.Open("A");

        Assert.Equal(["AView active", "AView inactive"], heard);
        // The throwing listener was added first and is called on both notices, and the one behind
        // it still hears both.
        Assert.Equal(2, shell.Errors.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void TheWindowOpens_From0To1Point1In0Point2Seconds_ThenSettlesAt1()
    {
        var window = shell.Open("A")!.GetComponent<ProbeView>()!.ctlNode!;
        // Read before any frame runs, so the zero scale is set by opening itself and the window
        // cannot flash at full size.
        Assert.Equal(Vector3.Zero, window.localScale);

        shell.Host.RunFor(0.1f);
        // Halfway through the first stretch the range is wide on purpose: it proves movement
        // without fixing the easing curve.
        Assert.InRange(window.localScale.X, 0.5f, 1.09f);

        shell.Host.RunFor(0.1f);
        AssertScale(1.1f, window);

        // At 0.3 seconds in total the scale is back from 1.1 to 1, so the settling takes at most a
        // tenth of a second.
        shell.Host.RunFor(0.1f);
        AssertScale(1f, window);
    }

    [Fact]
    public void HidingThePanelMidwayStopsTheWindowWhereItStands_AndShowingItAgainRestartsFromZero()
    {
        var window = shell.Open("A")!.GetComponent<ProbeView>()!.ctlNode!;
        shell.Host.RunFor(0.1f);
        shell.Panels.CloseUI(false);
        // Taken after the close, so the later comparison shows that hiding stopped the tween and
        // did not jump to an end value.
        var stopped = window.localScale;

        shell.Host.RunFor(0.5f);
        Assert.Equal(stopped, window.localScale);

        shell.Open("A");
        // The stopped scale is not carried on: showing again resets to zero, and the full 0.3
        // seconds are needed to reach 1.
        Assert.Equal(Vector3.Zero, window.localScale);
        shell.Host.RunFor(0.3f);
        AssertScale(1f, window);
    }

    [Fact]
    public void OpeningAPanelThatIsAlreadyShowing_DoesNotReplayItsWindow()
    {
        var window = shell.Open("A")!.GetComponent<ProbeView>()!.ctlNode!;
        shell.Host.RunFor(0.3f);
        shell.Open("B");

        shell.Open("A");

        // No time has passed since the second open of A, so a replay would show as scale 0 here.
        AssertScale(1f, window);
    }

    [Theory]
    [InlineData("base", true)]
    [InlineData("calls base", true)]
    [InlineData("none", false)]
    public void TheWindowAnimates_UnlessTheViewReplacesTheShowingHookWithoutTheBase(string hook, bool animates)
    {
        // Each name registers a probe under D with its own way of handling the showing hook:
        // inherited, overridden with a call to the base, or overridden without it. Only the last
        // loses the animation, which therefore lives in the base hook.
        switch (hook)
        {
            case "base":
                shell.Probe<ProbeView>("D");
                break;
            case "calls base":
                shell.Probe<CallsBaseHookView>("D");
                break;
            default:
                shell.Probe<OwnHookView>("D");
                break;
        }

        var window = shell.Open("D")!.GetComponent<PanelView>()!.ctlNode!;
        Assert.Equal(animates ? Vector3.Zero : Vector3.One, window.localScale);
        shell.Host.RunFor(0.2f);
        AssertScale(animates ? 1.1f : 1f, window);
    }

    [Fact]
    public void TheModelTicksOnceASecond()
    {
        var users = DataVO.instance!.userModelManager!;
        // A user record may have no gain yet, so one is made. With 100 seconds left it cannot run
        // out during the 3.5 seconds measured.
        var gain = users.GetUserModel().Gain ??= new GainData();
        gain.leftTime = 100;
        gain.endTime = users.getTimeNowSecond() + 100;
        var ticks = new List<double>();
        App.Instance!.On(Config.APP_EVENT_GAIN_LEFTTIME_UPDATE, (_, _) => ticks.Add(shell.Host.Engine.Time.timeAsDouble));

        shell.Host.RunFor(3.5f);

        // The count depends on where the first tick falls: at 0.2 s there are four ticks up to 3.2
        // s, at 0.8 s only three up to 2.8 s.
        Assert.InRange(ticks.Count, 3, 4);
        // Pairs each tick with the next one, so the gaps are checked whatever the first tick's
        // time was.
        Assert.All(ticks.Zip(ticks.Skip(1)), pair => Assert.Equal(1.0, pair.Second - pair.First, 0.02));
    }

    private static void AssertScale(float expected, Transform window)
    {
        // X may differ by 0.001 from the target, but Y and Z must equal X exactly, since the
        // window scales evenly.
        Assert.Equal(expected, window.localScale.X, 0.001f);
        Assert.Equal(window.localScale.X, window.localScale.Y);
        Assert.Equal(window.localScale.X, window.localScale.Z);
    }
}
