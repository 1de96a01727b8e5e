/*
 * Checks the hooks through which the model reaches the screens, each test on a freshly booted game
 * held by the shell. A test calls a model method or delegate and then looks at what the UI shows:
 * the gold bar's text, the top of the panel stack, or the events heard by another context. Gold is
 * credited after a delay, so that test must run the host on before reading the balance.
 */
using Engine;
using Engine.Mvc;
using Library;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>The hooks the model leaves for the screens, each reaching its real target on the booted game.</summary>
public sealed class ModelHookTests : IDisposable
{
    private readonly BootedShell shell = new();

    public ModelHookTests()
    {
        // The half second lets the boot go on before GameControl is switched off; the ?. skips
        // that step when no instance exists.
        shell.Host.RunFor(0.5f);
        // No practice income while the test watches the balance.
        GameControl.instance?.sceneObject.SetActive(false);
    }

    private static DataVO Root => DataVO.instance!;

    public void Dispose() => shell.Dispose();

    [Fact]
    public void TheBootedSchool_ShowsTheBar_WithTheStoredGold_AndNoError()
    {
        var bar = shell.Panels.GetComponentInChildren<UserInfoView>(includeInactive: true)!;
        // RunUntil returns false if the bar's node is still hidden after 5 seconds, so a slow boot
        // fails here and not at the text comparison.
        Assert.True(shell.Host.RunUntil(() => bar.node!.activeSelf, timeoutSeconds: 5f));

        Assert.Equal(Util.ScientificCounting(Root.userModelManager!.GetUserModel().coin), bar.txtCoin!.text);
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AGoldGrantOfTheModel_FliesToTheBar_AndIsCreditedThere()
    {
        var users = Root.userModelManager!;
        double before = users.GetUserModel().coin;
        // Asked before the grant and with the same factor of 100, so the expected sum follows the
        // game's own income formula. The check above zero matters: with an amount of 0 the test
        // would pass without any credit.
        double amount = users.GetGoldByMinueteProfitMultiply(100);
        Assert.True(amount > 0);

        users.AddGoldByMinueteProfitMultiply(100, 0);
        // Still the old balance straight after the call: the model only starts the flight, and the
        // bar credits the gold during the 1.6 seconds that follow.
        Assert.Equal(before, users.GetUserModel().coin);
        shell.Host.RunFor(1.6f);

        Assert.Equal(before + amount, users.GetUserModel().coin, 6);
        Assert.DoesNotContain(shell.Errors, e => e.Contains("not wired", StringComparison.Ordinal) || e.Contains("No reward flight", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("praise notice", "GoodPoints")]
    [InlineData("gold extra", "GoldExtra")]
    [InlineData("achievement reward", "Diamond")]
    public void APanelHookOfTheModel_OpensThePanelByName(string hook, string panel)
    {
        Action open = hook switch
        {
            "praise notice" => () => Root.userModelManager!.JudgeGoodPointsIsNeedOpenView(false),
            "gold extra" => AdConfigHelper.OpenGoldExtraView,
            _ => () => Root.achievementModelManager!.OpenPanel!(panel),
        };

        // The hooks open their panel within the call, since the stack is read with no frame run in
        // between.
        open();

        Assert.Equal(panel + "View", shell.Panels.openStack[^1].name);
    }

    [Fact]
    public void TheRequestService_ShowsItsActivityIndicatorThroughTheCrossContextDispatcher()
    {
        // The loading panel hears it in its own context, as any live context hears a bridged key.
        var cross = new SceneObject("Listener").AddComponent<ProbeRoot>().context!.dispatcher;
        var heard = new List<object>();
        cross.AddListener(LoadEvent.SHOW_ACTIVITY_INDICATOR, () => heard.Add(LoadEvent.SHOW_ACTIVITY_INDICATOR));
        cross.AddListener(LoadEvent.HIDE_ACTIVITY_INDICATOR, () => heard.Add(LoadEvent.HIDE_ACTIVITY_INDICATOR));

        Root.SetHttpService("http://127.0.0.1:9/");
        // The dispatcher exists once SetHttpService has run, so the order of these two lines
        // matters.
        var panels = Assert.IsType<HttpPanelDispatcher>(Root.httpService!.dispatcher);
        panels.ShowActivityIndicator();
        panels.HideActivityIndicator();

        Assert.Equal([LoadEvent.SHOW_ACTIVITY_INDICATOR, LoadEvent.HIDE_ACTIVITY_INDICATOR], heard);
        Root.httpService.Dispose();
    }
}
