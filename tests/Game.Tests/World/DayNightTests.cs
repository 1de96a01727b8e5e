using Engine;
using Engine.Hosting;
using Marvek.World;

namespace Marvek.Game.Tests.World;

/// <summary>The day-night clock on the simulated clock, and the objects that follow it.</summary>
public sealed class DayNightTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly List<bool> flips = new();

    public DayNightTests()
    {
        Log.EchoLevel = null;
        DayNightChange.Reset();
        host = new HeadlessHost(new EngineOptions { RandomSeed = 11 });
        ListenerManager.Add(GEventType.DayNightChange, OnFlip);
    }

    public void Dispose()
    {
        ListenerManager.Remove(GEventType.DayNightChange, OnFlip);
        DayNightColor.isNight = false;
        host.Dispose();
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void TheStartIsDrawn_NightAboveOneHalf(int seed)
    {
        host.Engine.Random.InitState(seed);
        bool expected = new EngineRandom(seed).value > 0.5f;

        DayNightChange.Init();

        Assert.Equal(expected, DayNightColor.isNight);
        Assert.Equal([expected], flips);
    }

    [Fact]
    public void TheClock_FlipsFirstAfterFiveMinutes_ThenEveryFiveMinutes()
    {
        DayNightColor.isNight = false;
        new SceneObject("boot").AddComponent<Runner>().StartCoroutine(DayNightChange.ChangerTime());

        host.RunFor(299.9f);
        Assert.Empty(flips);
        host.RunFor(0.2f);
        Assert.Equal([true], flips);
        host.RunFor(299.8f);
        Assert.Equal([true], flips);
        host.RunFor(0.2f);
        Assert.Equal([true, false], flips);
    }

    [Fact]
    public void NightObjects_StayAsTheSceneLeftThemByDay_UntilAFlipSwitchesThem()
    {
        DayNightColor.isNight = false;
        var (lamp, bulb) = Lamp(bulbShown: true);
        host.Step();
        Assert.True(bulb.activeSelf);

        DayNightColor.SetIsNight(false);
        Assert.False(bulb.activeSelf);
        DayNightColor.SetIsNight(true);
        Assert.True(bulb.activeSelf);

        lamp.sceneObject.SetActive(false);
        DayNightColor.SetIsNight(false);
        Assert.True(bulb.activeSelf);
    }

    [Fact]
    public void NightObjects_StartedAtNight_ShowTheirLights()
    {
        DayNightColor.isNight = true;
        var (_, bulb) = Lamp(bulbShown: false);

        host.Step();

        Assert.True(bulb.activeSelf);
    }

    private static (DayNightObject Lamp, SceneObject Bulb) Lamp(bool bulbShown)
    {
        var lamp = new SceneObject("lamp").AddComponent<DayNightObject>();
        var bulb = new SceneObject("bulb");
        bulb.SetActive(bulbShown);
        lamp.nightShowObjectList.Add(bulb);
        lamp.nightShowObjectList.Add(null);
        return (lamp, bulb);
    }

    private void OnFlip(GEventData? data) => flips.Add(DayNightColor.isNight);

    private sealed class Runner : Behaviour
    {
    }
}
