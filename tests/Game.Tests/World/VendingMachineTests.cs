/*
 * Drives the school's vending machine through the PlazaSchool helper and checks how much it earns,
 * when it is ready and what a tap pays. A test reads School, which boots on first use, changes the
 * design tables if its case needs that, and re-enables the machine so that it starts on those
 * values. Time passes by SkipClock, which moves the clock, or by Host.RunFor, which runs frames.
 * Results come from the machine and from the school's recorded flights, reports and errors. Tables
 * is static and boots nothing, so School is read before it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.Game.Tests.World;

/// <summary>The vending machine in the booted school: how it fills on the clock, pays through the flight and comes back after a restart.</summary>
public sealed class VendingMachineTests : IDisposable
{
    /// <summary>
    /// Level row whose typeValyue1 holds, as text, the machine's share of a minute's income in
    /// percent.
    /// </summary>
    private const int ShareRow = 1701;
    /// <summary>
    /// Level row whose typeValyue1 holds, as text, the filling interval in milliseconds.
    /// </summary>
    private const int IntervalRow = 1702;

    /// <summary>
    /// Stays null until School is first read, so a test that needs another start assigns it
    /// beforehand, and Dispose accepts a test that booted nothing.
    /// </summary>
    private PlazaSchool? school;

    private PlazaSchool School => school ??= new PlazaSchool();

    private static ConfigDataManager Tables => PlazaSchool.Data.configDataManager!;

    public void Dispose() => school?.Dispose();

    /// <summary>
    /// A full half minute pays the percentage of a whole minute's income: 10 % of 600 is 60, and
    /// 300 seconds hold ten half minutes, so 600. The shop item's 20 % makes that 720, the 29
    /// seconds past 300 add nothing, and an hour is cut to the cap of ten minutes, twenty half
    /// minutes, for 1200. A sum of 999.6 is paid as 999, while 1000.5 keeps its fraction. A
    /// negative share pays 0 and logs one error.
    /// </summary>
    [Theory]
    [InlineData(600, 10, 0, "10", 300, 600)]
    [InlineData(600, 10, 20, "10", 300, 720)]
    [InlineData(999.6, 10, 0, "10", 300, 999)]
    [InlineData(1000.5, 10, 0, "10", 300, 1000.5)]
    [InlineData(600, 10, 0, "10", 329, 600)]
    [InlineData(600, 10, 0, "10", 3600, 1200)]
    [InlineData(600, -10, 0, "10", 300, 0)]
    public void ACollection_PaysTheIncomeShareOfEachFullHalfMinute_UpToTheCap_RaisedByTheShopItem_AndNeverBelowNothing(
        double minuteMoney, int percent, int shopPercent, string capMinutes, double seconds, double paid)
    {
        var machine = School.Machine;
        Tables.GetLevelsByLvid(ShareRow)[0].typeValyue1 = percent.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Tables.GetAdConigById(VendeingMachineManager.CapRowId)!.value = capMinutes;
        if (shopPercent > 0)
        {
            Tables.GetShopById(VendeingMachineManager.ShopItemId)!.TypeValyue1 = shopPercent;
            PlazaSchool.Buy(VendeingMachineManager.ShopItemId, GameEvent.ON_SHOP_BUY_VENDER);
        }

        machine.MinuteMoney = () => minuteMoney;
        PlazaSchool.Reenable(machine);
        School.SkipClock(seconds);
        machine.CalculateVenderGold();
        School.TapMachine();
        School.Host.Step(2);

        Assert.Equal(paid, Assert.Single(School.GoldFlights).reward, 6);
        Assert.Equal(0, machine.VenderGold);
        Assert.Equal(percent < 0 ? 1 : 0, School.Errors.Count);
    }

    /// <summary>
    /// With the cap at two minutes and a reading each second, the gold is expected to change just
    /// twice: at 60 seconds, when two half minutes arrive together, and at 120, when the cap is
    /// reached.
    /// </summary>
    [Fact]
    public void TheMachine_IsReadyOnceItsIntervalHasPassed_AndRecomputesAtEachFurtherInterval_UntilTheCap()
    {
        var machine = School.Machine;
        Tables.GetAdConigById(VendeingMachineManager.CapRowId)!.value = "2";
        machine.MinuteMoney = () => 600;
        PlazaSchool.Reenable(machine);
        var changes = new List<(double Elapsed, double Gold)>();
        var readyAt = new List<double>();
        double last = machine.VenderGold;

        for (int elapsed = 1; elapsed <= 200; elapsed++)
        {
            School.SkipClock(1);
            machine.CalculateVenderGold();
            if (machine.VenderGold != last)
            {
                changes.Add((elapsed, last = machine.VenderGold));
            }

            if (machine.CanGet)
            {
                readyAt.Add(elapsed);
            }
        }

        // 5 % of 600 a minute is 30 gold for each half minute.
        Assert.Equal([(60, 60), (120, 120)], changes);
        Assert.Equal(60, readyAt[0]);
        // Ready from second 60 to second 200 without a gap: 200 - 60 + 1 = 141.
        Assert.Equal(141, readyAt.Count);
        Assert.All(machine.EffectList, e => Assert.True(e.activeSelf));
    }

    /// <summary>
    /// Milliseconds are cut down to whole seconds, not rounded: 2999 is ready after 2. The machine
    /// is checked one second early and again at the exact second; for 1500 the early check comes
    /// after 0 seconds.
    /// </summary>
    [Theory]
    [InlineData("1500", 1)]
    [InlineData("2999", 2)]
    [InlineData("60000", 60)]
    public void TheInterval_IsCountedInWholeSeconds(string milliseconds, double readySeconds)
    {
        var machine = School.Machine;
        Tables.GetLevelsByLvid(IntervalRow)[0].typeValyue1 = milliseconds;
        PlazaSchool.Reenable(machine);

        School.SkipClock(readySeconds - 1);
        machine.CalculateVenderGold();
        Assert.False(machine.CanGet);
        School.SkipClock(1);
        machine.CalculateVenderGold();
        Assert.True(machine.CanGet);
    }

    [Fact]
    public void ATap_FliesTheGoldToTheCurrencyBar_WhichCreditsIt_WhileASecondTapPaysNothing()
    {
        var machine = School.Machine;
        var label = Assert.Single(machine.MonyTexts);
        float restY = label.transform.localPosition.Y;
        School.SkipClock(300);
        School.Host.RunFor(1f);
        double amount = machine.VenderGold;
        Assert.True(machine.CanGet);
        Assert.True(amount > 0);
        Assert.All(machine.EffectList, e => Assert.True(e.activeSelf));
        double goldBefore = PlazaSchool.Users.GetUserModel().coin;
        // Practices can earn gold while the flight is under way, so the growth of this total is
        // added to the expected balance at the end.
        double practicesBefore = School.PracticeGold;

        // Two taps in a row: the single flight and single report below show that the second found
        // nothing to pay.
        School.TapMachine();
        School.TapMachine();
        Assert.False(machine.CanGet);
        Assert.All(machine.EffectList, e => Assert.False(e.activeSelf));
        Assert.True(label.sceneObject.activeSelf);
        Assert.Equal(Util.ScientificCounting(amount), label.text);
        School.Host.Step(2);
        var flight = Assert.Single(School.GoldFlights);
        Assert.Equal(amount, flight.reward);
        Assert.Same(machine.transform, flight.startObj);
        var (report, balance) = Assert.Single(School.VendingReports);
        Assert.Equal(amount, report["change_num"]);
        // Both balances are floored on their own, so with a fractional amount their difference can
        // differ from change_num by less than one.
        Assert.Equal(Math.Floor(balance - amount), report["change_before"]);
        Assert.Equal(Math.Floor(balance), report["change_after"]);

        School.Host.RunFor(2f);
        Assert.Equal(goldBefore + amount + (School.PracticeGold - practicesBefore), PlazaSchool.Users.GetUserModel().coin, 6);
        Assert.False(label.sceneObject.activeSelf);
        Assert.Equal(restY, label.transform.localPosition.Y);
        Assert.Single(School.GoldFlights);
        Assert.Empty(School.Errors);
    }

    [Fact]
    public void AClickOnTheMachineOnScreen_ReachesItThroughTheWorldTap_AndItsGoldFlies()
    {
        var machine = School.Machine;
        School.SkipClock(300);
        School.Host.RunFor(1f);
        double amount = machine.VenderGold;
        // The main screen's task strip and main bar cover the bottom of the screen: the machine is brought to the middle first.
        Marvek.World.MotionCamera.instance!.LookAtTargetWithFixedTime(machine.transform, 0.1f, null);
        // Longer than the 0.1 second camera move, so the screen point below is taken from a camera
        // at rest.
        School.Host.RunFor(0.3f);
        var centre = machine.GetComponent<Engine.Physics.Collider>()!.bounds.center;
        var screen = Engine.Rendering.Camera.main!.WorldToScreenPoint(centre);

        School.Host.Click(new System.Numerics.Vector2(screen.X, screen.Y));
        School.Host.Step(3);

        Assert.False(machine.CanGet);
        Assert.Equal(amount, Assert.Single(School.GoldFlights).reward);
        Assert.Empty(School.Errors);
    }

    /// <summary>
    /// Ninety seconds would cover the sixty-second interval, yet nothing fills during the tutorial
    /// and a tap pays nothing. The 7200 seconds skipped before its end still count afterwards, cut
    /// to the cap.
    /// </summary>
    [Fact]
    public void ANewPlayer_NeverFindsTheMachineReady_AndOnceTheTutorialEnds_TheNextStepPaysTheCappedTime()
    {
        // Assigned before School is read; otherwise the property would boot a school with its
        // default start.
        school = new PlazaSchool(skipTutorial: false);
        var machine = School.Machine;
        machine.MinuteMoney = () => 600;
        School.Host.RunFor(90f);
        School.TapMachine();
        School.Host.Step(2);

        Assert.False(machine.CanGet);
        Assert.Equal(0, machine.VenderGold);
        Assert.Empty(School.GoldFlights);

        School.SkipClock(7200);
        PlazaSchool.Data.guidingManager!.GetGuidingModel().curGuideStep = GuidingStepType.NormalGame;
        School.Host.RunFor(1f);
        Assert.True(machine.CanGet);
        // Thirty minutes at most: 60 half minutes of 30 gold each.
        Assert.Equal(1800, machine.VenderGold);
    }

    /// <summary>
    /// The hour away earns nothing: the machine needs a full sixty seconds again after the restart,
    /// while the bought item still shows in its look and its income.
    /// </summary>
    [Fact]
    public void AfterARestart_TheMachineFillsAnewFromTheStart_AndKeepsItsUpgradedLook()
    {
        var machine = School.Machine;
        Assert.All(machine.ObjList, r => Assert.True(r.enabled));
        Assert.All(machine.ShopObjList, o => Assert.False(o.activeSelf));
        PlazaSchool.Buy(VendeingMachineManager.ShopItemId, GameEvent.ON_SHOP_BUY_VENDER);
        Assert.All(machine.ObjList, r => Assert.False(r.enabled));
        Assert.All(machine.ShopObjList, o => Assert.True(o.activeSelf));
        School.SkipClock(600);
        School.Host.RunFor(1f);
        Assert.True(machine.CanGet);

        School.Restart(secondsAway: 3600);
        // Fetched again so that the checks and the MinuteMoney below go to the restarted school's
        // machine.
        machine = School.Machine;
        Assert.All(machine.ObjList, r => Assert.False(r.enabled));
        Assert.All(machine.ShopObjList, o => Assert.True(o.activeSelf));
        Assert.False(machine.CanGet);
        Assert.Equal(0, machine.VenderGold);
        machine.MinuteMoney = () => 600;
        School.Host.RunFor(59f);
        Assert.False(machine.CanGet);
        School.Host.RunFor(1f);
        Assert.True(machine.CanGet);
        // A minute's two halves of 30 gold, raised by the upgrade's half again.
        Assert.Equal(90, machine.VenderGold);
        Assert.Empty(School.Errors);
    }

    /// <summary>
    /// Covers a missing share row, an interval that is no number, a missing levels row and a cap
    /// without a value. Neither three seconds of frames nor a tap may add a second report; just the
    /// start of its message is compared.
    /// </summary>
    [Theory]
    [InlineData("share", VendeingMachineManager.LevelError)]
    [InlineData("interval", VendeingMachineManager.LevelError)]
    [InlineData("levels", VendeingMachineManager.DataError)]
    [InlineData("cap", VendeingMachineManager.DataError)]
    public void ABrokenDesignRow_IsReportedOnce_AndTheMachineNeverFills(string broken, string error)
    {
        var machine = School.Machine;
        switch (broken)
        {
            case "share":
                Tables.baseBuidsLvs.RemoveAll(l => l.lvId == ShareRow);
                break;
            case "interval":
                Tables.GetLevelsByLvid(IntervalRow)[0].typeValyue1 = "soon";
                break;
            case "levels":
                Tables.baseAdconfig.RemoveAll(a => a.id == VendeingMachineManager.LevelsRowId);
                break;
            default:
                Tables.GetAdConigById(VendeingMachineManager.CapRowId)!.value = null;
                break;
        }

        PlazaSchool.Reenable(machine);
        School.SkipClock(600);
        School.Host.RunFor(3f);
        School.TapMachine();
        School.Host.Step(2);

        Assert.StartsWith(error, Assert.Single(School.Errors), StringComparison.Ordinal);
        Assert.False(machine.CanGet);
        Assert.Empty(School.GoldFlights);
    }

    [Fact]
    public void ADisabledMachine_HearsNoTap_AndStopsFilling()
    {
        var machine = School.Machine;
        School.SkipClock(300);
        School.Host.RunFor(1f);
        double gold = machine.VenderGold;
        // Another 300 seconds would still lie under the thirty-minute cap, so an unchanged amount
        // below means that filling has stopped, not that the machine was full.
        machine.enabled = false;

        School.SkipClock(300);
        School.Host.RunFor(2f);
        School.TapMachine();
        School.Host.Step(2);

        Assert.Equal(gold, machine.VenderGold);
        Assert.Empty(School.GoldFlights);
    }

    [Fact]
    public void TheValidator_NamesAMachineWithoutItsManager_AndAFountainOffItsLayer()
    {
        // Removes the manager at once, not at the end of the frame, because the validator runs
        // without a step in between.
        EngineObject.DestroyImmediate(School.Machine);
        var root = GameControl.instance!;
        School.Fountain.sceneObject.layer = 0;

        var problems = SceneValidator.Check(Tables.GetAllBaseBuildings(), root.BuildingNode!, root, Tables);

        Assert.Equal(["the vending machine has no manager", "the fountain has no collider on layer 22"], problems);
    }

    /// <summary>
    /// Heights are in the local space of the machine or the fountain. The jet is aimed at through
    /// the fountain's transform, 2.4 above its origin, and is told apart by its collider's name and
    /// layer 0.
    /// </summary>
    [Theory]
    [InlineData("machine", 1.2f, EngineConfig.LAYER_VENDING_MACHINGE)]
    [InlineData("fountain", 0.7f, EngineConfig.LAYER_FOUNTAIN)]
    [InlineData("jet", 2.4f, 0)]
    public void ATapOnEachLook_MeetsTheColliderOfItsLayer(string target, float height, int layer)
    {
        var machine = School.Machine;
        var thing = target == "machine" ? machine.transform : School.Fountain.transform;
        var camera = Camera.main!;
        var screen = camera.WorldToScreenPoint(thing.TransformPoint(new Vector3(0, height, 0)));

        Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit));

        var collider = Assert.IsAssignableFrom<Collider>(hit.collider);
        Assert.Equal(layer, collider.sceneObject.layer);
        Assert.Equal(target == "jet" ? PlazaRewards.PenquanName : thing.name, collider.name);
    }
}
