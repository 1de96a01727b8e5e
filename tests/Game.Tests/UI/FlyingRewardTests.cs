/*
 * Checks the short-lived reward displays on the booted game's canvas: the tips box, the flying
 * coins and the income label. Tips are sent through the listener manager to the box found at the
 * start. Coins come from the UI pool, either as a burst made by the currency bar or singly through
 * Coin and Play, and tests follow their state frame by frame. Simulated time moves when a test
 * runs the host, which makes the durations repeatable.
 */
using System.Numerics;
using Engine;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>The tips box and the burst coins, on the booted game's UI canvas.</summary>
public sealed class FlyingRewardTests : IDisposable
{
    private readonly BootedShell shell = new();
    private readonly TipsBoxCtl box;
    private readonly UserInfoView bar;

    public FlyingRewardTests()
    {
        box = shell.Panels.GetComponentInChildren<TipsBoxCtl>(includeInactive: true)!;
        bar = shell.Panels.GetComponentInChildren<UserInfoView>(includeInactive: true)!;
    }

    public void Dispose() => shell.Dispose();

    [Fact]
    public void ASecondTip_ReplacesTheFirst_AndShowsForTheFullTwoAndAHalfSeconds()
    {
        Assert.False(box.sceneObject.activeSelf);
        Tip("first");
        shell.Host.RunFor(1f);
        Assert.True(box.sceneObject.activeSelf);

        Tip("second");
        // The first tip would have ended 1.5 seconds after the second began. That the box is still
        // open at 2.4 shows that its timer was replaced; at 2.55 it has closed.
        shell.Host.RunFor(2.4f);
        Assert.True(box.sceneObject.activeSelf);
        Assert.Equal("second", box.TipsText!.text);
        Assert.Equal(1f, box.transform.localScale.X, 3);
        shell.Host.RunFor(0.15f);
        Assert.False(box.sceneObject.activeSelf);
    }

    [Fact]
    public void AnEmptyTip_ShowsNothing()
    {
        Tip(string.Empty);
        // An event without any data must be ignored just like an empty text.
        ListenerManager.Trigger(GEventType.ShowTips, null);
        shell.Host.Step();

        Assert.False(box.sceneObject.activeSelf);
    }

    [Fact]
    public void ABurstOfCoins_HomesInOnTheGoldFigure_EachCallingBackOnce()
    {
        int arrived = 0;
        bar.CreateFlyGold(new Vector2(360f, 300f), 3, () => arrived++);
        // Copied into a list now, so that the same three coins can still be checked after they
        // have arrived.
        var coins = UIPoolManager.Instance!.SpawnedFor(bar.transform).Select(t => t.GetComponent<FlyGoldObj>()!).ToList();
        Assert.Equal(3, coins.Count);

        Assert.True(shell.Host.RunUntil(() => coins.All(c => c.isEnd()), timeoutSeconds: 10f));
        Assert.Equal(3, arrived);
        Assert.All(coins, c => Assert.False(c.sceneObject.activeSelf));
    }

    [Fact]
    public void ACoinAlreadyFastAtTheStart_LeavesTheBurstInItsFirstFrame_WithoutMoving()
    {
        var coin = Coin();
        coin.Play(100f, 100f, new Vector2(0f, 30f), 1f, new Vector3(500f, 900f, 0f), 0f, true, 0, null, null, false, 0f);
        var start = coin.transform.position;
        shell.Host.Step();

        // The frame that changes the state does no movement, so the position must be exactly the
        // starting one.
        Assert.Equal(MpSoulState.GoTarget, coin.CurState);
        Assert.Equal(start, coin.transform.position);
    }

    [Fact]
    public void ACoinThatOnlyBursts_FallsMirroredUntilItsSpeedDroppedByDisY_AndNeverHomes()
    {
        var coin = Coin();
        int ended = 0;
        var states = new HashSet<MpSoulState>();
        // With true as the last argument but one, the coin ends after falling; the other tests
        // pass false there.
        coin.Play(300f, 300f, new Vector2(0.5f, 1f), 1f, new Vector3(300f, 1200f, 0f), 0f, true, 0, () => ended++, null, true, 0.5f);
        // The limit of 600 frames keeps a coin that never ends from hanging the test; the check
        // after the loop then fails instead.
        for (int i = 0; i < 600 && !coin.isEnd(); i++)
        {
            // Read before the step, so that the comparison covers just this frame's movement. The
            // burst went towards positive X, so a falling coin may not gain X.
            float x = coin.transform.position.X;
            shell.Host.Step();
            states.Add(coin.CurState);
            if (coin.CurState == MpSoulState.Down)
            {
                Assert.True(coin.transform.position.X <= x, "a falling coin moves against its burst's sideways direction");
            }
        }

        Assert.True(coin.isEnd());
        Assert.Contains(MpSoulState.Down, states);
        Assert.DoesNotContain(MpSoulState.GoTarget, states);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void APausedCoin_NeitherMovesNorCountsItsWait()
    {
        var coin = Coin();
        coin.Play(200f, 200f, new Vector2(1f, 1f), 2f, new Vector3(0f, 0f, 0f), 0.5f, true, 0, null, null, false, 0f);
        coin.Pause();
        // Twice the coin's wait of 0.5 seconds passes while it is paused, and the full wait must
        // still be left. After resuming, 0.6 seconds are enough to use it up.
        shell.Host.RunFor(1f);
        Assert.Equal(MpSoulState.Wait, coin.CurState);
        Assert.Equal(0.5f, coin.WaitTime);

        coin.Resume();
        shell.Host.RunFor(0.6f);
        Assert.NotEqual(MpSoulState.Wait, coin.CurState);
    }

    /// <summary>
    /// An ordinary tip keeps scale 1 throughout. A fivefold one is near 2.5 after 0.3 seconds and
    /// rests at 0.8 by 1.35.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 2.5f, 0.8f)]
    public void AnIncomeTip_ShowsTheShortAmount_AndOnlyAFivefoldOnePops(bool isFive, float afterPop, float afterSettle)
    {
        var item = PanelBuilder.Node(shell.Panels.transform, "IncomeTip").sceneObject.AddComponent<RewardFlyItem>();
        // The label is assigned before SetUi, which writes the amount into it.
        item.textMoney = PanelBuilder.Label(PanelBuilder.Node(item.transform, "Money"), Theme.BodySize, Theme.Ink);

        item.SetUi(1500, isFive);
        Assert.Equal(Library.Util.ScientificCounting(1500), item.textMoney.text);
        shell.Host.RunFor(0.3f);
        // The pop is caught in the middle of an animation, so a small range is allowed; the
        // settled scale is compared to three places.
        Assert.InRange(item.textMoney.transform.localScale.X, afterPop - 0.05f, afterPop + 0.05f);
        shell.Host.RunFor(1.05f);
        Assert.Equal(afterSettle, item.textMoney.transform.localScale.X, 3);
    }

    private FlyGoldObj Coin() => UIPoolManager.Instance!.Spawn<FlyGoldObj>(bar.transform, CurrencyFlight.GoldCoin)!;

    private static void Tip(string text) => ListenerManager.Trigger(GEventType.ShowTips, new GEventData { stringParameter = text });
}
