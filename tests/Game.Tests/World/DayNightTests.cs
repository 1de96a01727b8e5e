/*
 * Runs the static day-night state on a headless host whose simulated time moves only when a test
 * steps it or runs it for a span. The constructor resets the clock and subscribes to the flip
 * notice, so the flips list holds what isNight read at each one. Tests then drive the clock
 * itself, or call SetIsNight directly and look at the lamps and tinted parts built by the helpers
 * at the end. Because isNight is static and outlives a test, Dispose unsubscribes and puts it back
 * to day.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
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
        // A second generator with the same seed predicts the draw, so this holds only while Init
        // takes the first value after InitState.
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

        // The steps straddle each flip: 299.9 s is just short and 300.1 s just past the first;
        // 599.9 s and 600.1 s do the same for the second.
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

        // The flag is already false here, yet the call must still switch the bulb off: it applies
        // the state even when nothing changes.
        DayNightColor.SetIsNight(false);
        Assert.False(bulb.activeSelf);
        DayNightColor.SetIsNight(true);
        Assert.True(bulb.activeSelf);

        // A lamp that is inactive stops following, so the bulb stays lit although the flag goes to
        // day.
        lamp.sceneObject.SetActive(false);
        DayNightColor.SetIsNight(false);
        Assert.True(bulb.activeSelf);
    }

    [Fact]
    public void NightObjects_StartedAtNight_ShowTheirLights()
    {
        // Set before the lamp exists, because the lamp reads the flag when it starts, during the
        // first step.
        DayNightColor.isNight = true;
        var (_, bulb) = Lamp(bulbShown: false);

        host.Step();

        Assert.True(bulb.activeSelf);
    }

    [Fact]
    public void ATintedPart_TweensToTheNightColourOverTwoSeconds_AndAStudentsPartKeepsTheDayColour()
    {
        DayNightColor.isNight = false;
        var wall = Tinted(new SceneObject("wall").transform);
        var student = new SceneObject("student").AddComponent<Role>();
        var coat = Tinted(student.transform);
        Assert.Same(student, coat.role);

        DayNightColor.SetIsNight(true);
        host.RunFor(1f);
        // Halfway through, green must have left white (1) without reaching night (0.6); the range
        // 0.65 to 0.95 rules out both ends.
        Assert.InRange(Tint(wall).g, Night.g + 0.05f, 0.95f);
        host.RunFor(1.1f);
        Assert.Equal(Night, Tint(wall));
        Assert.Equal(Color.white, Tint(coat));

        // The coat never left white, so it is painted by hand; ending white then proves that a
        // flip to day writes to a student's part too.
        coat.SetColor(Night);
        DayNightColor.SetIsNight(false);
        host.RunFor(2.1f);
        Assert.Equal(Color.white, Tint(wall));
        Assert.Equal(Color.white, Tint(coat));
    }

    [Fact]
    public void TwoFlipsWithinTheTween_TheLaterOneWins_FromItsOwnStartColour()
    {
        DayNightColor.isNight = false;
        var wall = Tinted(new SceneObject("wall").transform);

        DayNightColor.SetIsNight(true);
        host.RunFor(1f);
        DayNightColor.SetIsNight(false);
        host.Step();
        // The first tween was halfway, yet one step later green is within 0.59 to 0.65: the second
        // tween starts from the night colour, not from the colour on screen.
        Assert.InRange(Tint(wall).g, Night.g - 0.01f, Night.g + 0.05f);
        host.RunFor(2.1f);
        Assert.Equal(Color.white, Tint(wall));
    }

    [Fact]
    public void TheFlash_ShowsTheDayColourAtNight_UntilItStops_AndTheGlowSwitchesTheMaterial()
    {
        DayNightColor.isNight = true;
        var part = Tinted(new SceneObject("bench").transform);
        var material = part.materials[0];
        Assert.Equal(Night, Tint(part));

        part.SetXShan(true);
        part.SetXShanKaiguan(true);
        part.SetAddkaiguan(true);
        Assert.Equal(Color.white, Tint(part));
        Assert.Equal((1f, 1f, 1f), (material.GetFloat(ShaderProperty.Flash), material.GetFloat(ShaderProperty.FlashSwitch), material.GetFloat(ShaderProperty.Glow)));

        part.SetXShan(false);
        part.SetAddkaiguan(false);
        // Stopping the flash tweens back to the night colour, so the check waits just past two
        // seconds.
        host.RunFor(2.1f);
        Assert.Equal(Night, Tint(part));
        Assert.Equal((0f, 0f), (material.GetFloat(ShaderProperty.Flash), material.GetFloat(ShaderProperty.Glow)));
    }

    private static readonly Color Night = new(0.5f, 0.6f, 0.8f);

    private static DayNightColor Tinted(Transform parent)
    {
        // The part is inactive while it is put together, so the component wakes with its renderer
        // and night colour already in place.
        var part = new SceneObject("part");
        part.transform.SetParent(parent, worldPositionStays: false);
        part.SetActive(false);
        part.AddComponent<MeshRenderer>();
        part.AddComponent<DayNightColor>().nightColor = Night;
        part.SetActive(true);
        return part.GetComponent<DayNightColor>()!;
    }

    private static Color Tint(DayNightColor part) => part.materials[0].GetColor(ShaderProperty.Color);

    private static (DayNightObject Lamp, SceneObject Bulb) Lamp(bool bulbShown)
    {
        var lamp = new SceneObject("lamp").AddComponent<DayNightObject>();
        var bulb = new SceneObject("bulb");
        bulb.SetActive(bulbShown);
        lamp.nightShowObjectList.Add(bulb);
        // A null entry in the list must not stop the others from being switched.
        lamp.nightShowObjectList.Add(null);
        return (lamp, bulb);
    }

    /// <summary>
    /// Reads the flag instead of the notice's data, so isNight has to be set before the notice goes
    /// out.
    /// </summary>
    private void OnFlip(GEventData? data) => flips.Add(DayNightColor.isNight);

    private sealed class Runner : Behaviour
    {
    }
}
