/*
 * Fills the debug panel's input fields, calls its button handlers and checks the coaches, diamonds
 * and log text that result. The debug level is static and has to be set before the game boots, so
 * the constructor sets it first and Dispose puts Auto back for later tests. Most tests call the
 * handlers directly; the debug button is also reached by a real click. The device-id panel is
 * opened by name in the same kind of run.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Library;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>The testers' debug panel of a run at the development debug level, and the device-id panel.</summary>
public sealed class DebugPanelTests : IDisposable
{
    /// <summary>
    /// Must match the 301 that the tests type into the id field.
    /// </summary>
    private const int Coach = 301;

    private readonly BootedShell shell;

    public DebugPanelTests()
    {
        FirstCanvas.LevelAtBoot = DebugLevels.Dev;
        // Created here and not in a field initializer, which would run before the level is set.
        shell = new BootedShell();
    }

    public void Dispose()
    {
        FirstCanvas.LevelAtBoot = DebugLevels.Auto;
        shell.Dispose();
    }

    private static DebugPanelView Panel => DebugPanelView.instance ?? throw new InvalidOperationException("the run has no debug panel");

    private static ExpertModelManager Experts => DataVO.instance!.expertModelManager!;

    /// <summary>
    /// The level is capped at the last number in maxLevel, so 900 becomes 700. Stars are the full
    /// hundreds plus one, at most five: level 50 gives 1, 250 gives 3, and 650 would give 7 but
    /// stops at 5.
    /// </summary>
    [Theory]
    [InlineData("10|20|30|40|50", 99, 50, 1)]
    [InlineData("100|700", 250, 250, 3)]
    [InlineData("100|700", 650, 650, 5)]
    [InlineData("100|700", 900, 700, 5)]
    public void TheCoachLevelStopsAtTheHighest_AndTheStarsFollowTheHundreds(string maxLevel, int asked, int level, int stars)
    {
        DataVO.instance!.configDataManager!.GetRoleById(Coach)!.maxLevel = maxLevel;
        Experts.AddExpert(Coach);

        Type(Panel.inputExpertId!, "301");
        Type(Panel.inputExpertLv!, asked.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Panel.AddExpertLv();

        var coach = Experts.GetModelById(Coach)!;
        Assert.Equal((level, stars), (coach.level, coach.startlevel));
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void AddingAnOwnedCoach_GivesItsFragments_NotASecondCoach_AndABadIdOnlyLogs()
    {
        Type(Panel.inputExpertId!, "301");
        Panel.AddExpert();
        // Read between the two calls: the first adds the coach, the second finds it owned and adds
        // ten fragments instead.
        int fragments = Experts.GetModelById(Coach)!.fragmentNum;
        Panel.AddExpert();

        Assert.Single(Experts.CurrtExpertModel, m => m.expertId == Coach);
        Assert.Equal(fragments + 10, Experts.GetModelById(Coach)!.fragmentNum);
        Assert.Contains("专家碎片\"10\"个", DebugController.debugText);

        Type(Panel.inputExpertId!, "9999");
        Panel.AddExpert();
        Assert.Contains("专家id\"9999\"错误", DebugController.debugText);

        Type(Panel.inputExpertId!, "three");
        Panel.AddExpert();
        // Text that is no number ends as one logged error; the handler does not throw.
        Assert.Single(shell.Errors, e => e.Contains("\"three\" is not a whole number", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDebugButtonShowsTheLog_AndClearingEmptiesItForLaterViewsToo()
    {
        Log.Error("a line for the testers");

        // Once the loading screen is down, the button can be reached.
        shell.Host.RunFor(1f);
        var button = RectTransform.Of(Panel.sceneObject.transform.Find("DebugButton")!.sceneObject).WorldRect().center;
        // The centre is in world units with y up, while a click takes y from the top of the
        // screen.
        shell.Host.Click(new Vector2(button.X, shell.Host.Engine.Screen.height - button.Y));

        Assert.True(Panel.view!.activeSelf);
        Assert.Contains("a line for the testers", Panel.LogText!.text);
        shell.Errors.Clear();

        Panel.OnClickShowLog();
        Panel.OnClickCloseBtn();
        // The panel is closed and opened again to show that the stored log was emptied, not just
        // the visible text; the block counter is back at 1.
        Panel.OnClickDebugBtn();
        Assert.DoesNotContain("a line for the testers", Panel.LogText.text);
        Assert.Equal("1", Panel.BlockText!.text);
    }

    [Fact]
    public void TheDiamondGrantAddsTenThousand()
    {
        var users = DataVO.instance!.userModelManager!;
        int before = users.GetDiamond();
        Panel.AddDiamonds();
        Assert.Equal(before + DebugPanelView.DiamondGrant, users.GetDiamond());
    }

    [Fact]
    public void TheDeviceIdPanel_ShowsTheDevicesId_AndItsButtonClosesIt()
    {
        var panel = shell.Open("DeviceID")!;
        var manager = panel.GetComponent<DeviceIDMgr>()!;
        Assert.False(string.IsNullOrEmpty(manager.text!.text));

        manager.OnClickBtnClick();
        Assert.False(panel.activeSelf);
        // Closing the panel also has to leave the model reporting the main view.
        Assert.True(DataVO.instance!.userModelManager!.GetIsMainview());
    }

    private static void Type(InputField field, string text) => field.text = text;
}
