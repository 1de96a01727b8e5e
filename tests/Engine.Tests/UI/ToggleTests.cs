/*
 * Drives toggles with simulated clicks and direct assignments, then checks their state and the
 * change messages they sent. The constructor puts three tabs in one group with the first on, and
 * Tab wires each toggle to write "name on" or "name off" into Heard, so the tests can compare both
 * outcome and order.
 */
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

public sealed class ToggleTests : UiFixture
{
    private readonly ToggleGroup group;
    private readonly Toggle[] tabs;

    public ToggleTests()
    {
        group = Canvas.sceneObject.AddComponent<ToggleGroup>();
        tabs = Enumerable.Range(0, 3).Select(Tab).ToArray();
        // Turning the first tab on is itself heard, so the list is cleared below and the tests
        // start from an empty one.
        tabs[0].isOn = true;
        Step();
        Heard.Clear();
    }

    [Fact]
    public void ClickingAnotherTabTurnsTheOldOneOffFirst_ThenTheNewOneOn()
    {
        Host.Click(CentreOf(tabs[2]));

        Assert.Equal(["Tab0 off", "Tab2 on"], Heard);
        Assert.Equal([false, false, true], tabs.Select(t => t.isOn));
        Assert.Equal([false, false, true], tabs.Select(t => t.graphic!.enabled));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheTabThatIsOnTurnsOffOnlyWhenTheGroupAllowsIt(bool allowSwitchOff, bool stillOn)
    {
        group.allowSwitchOff = allowSwitchOff;

        Host.Click(CentreOf(tabs[0]));
        tabs[0].isOn = false; // by code too

        Assert.Equal(stillOn, tabs[0].isOn);
        // The click already turned the tab off when that is allowed, so the assignment changes
        // nothing and "Tab0 off" is heard once.
        Assert.Equal(stillOn ? [] : ["Tab0 off"], Heard);
    }

    [Fact]
    public void SettingWithoutNotifySwitchesTheGroupQuietly()
    {
        tabs[1].SetIsOnWithoutNotify(true);

        Assert.Empty(Heard);
        Assert.Equal([false, true, false], tabs.Select(t => t.isOn));
    }

    [Fact]
    public void ToggleOutsideAnyGroupFlipsAndALockedOneDoesNot()
    {
        var lone = Tab(3);
        // Tab always joins the group, so the toggle has to leave it before it can flip freely.
        lone.group = null;
        Step();

        Host.Click(CentreOf(lone));
        Host.Click(CentreOf(lone));
        lone.interactable = false;
        Host.Click(CentreOf(lone));

        Assert.Equal(["Tab3 on", "Tab3 off"], Heard);
    }

    private Toggle Tab(int i)
    {
        var background = Panel(Canvas.transform, $"Tab{i}", 100 * i, 100, 100, 100);
        var toggle = background.sceneObject.AddComponent<Toggle>();
        toggle.graphic = Panel(background.transform, "Check", 25, 25, 50, 50);
        toggle.group = group;
        toggle.onValueChanged.AddListener(on => Heard.Add($"{toggle.name} {(on ? "on" : "off")}"));
        return toggle;
    }
}
