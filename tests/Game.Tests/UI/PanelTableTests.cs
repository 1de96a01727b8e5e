/*
 * Compares a hand-written table of panels with what the booted game really opens. Each row is
 * opened by name, and its object name, view type, mediator and opening tween are checked before it
 * is closed again. One booted shell serves the whole class, so a row must leave no panel open and
 * may judge only the errors it added itself. A separate test guards the object names, because the
 * main-screen check searches them for text.
 */
using Engine;
using Engine.Tweening;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>
/// Every panel of the game, as the panel table lists it: the name it is opened by (a dash for a panel that is
/// part of another template), its class prefix and how its view treats the showing hook.
/// </summary>
public sealed class PanelTableTests(BootedShell shell) : IClassFixture<BootedShell>
{
    /// <summary>
    /// Columns are the name to open, the prefix of the view class, and the hook. The first two can
    /// differ: "Achieve" gives an object called AchieveView whose view class is
    /// AchievementPanelView. In the last column "base" and "calls base" both allow the animation
    /// and "none" rules it out.
    /// </summary>
    public static TheoryData<string, string, string> Panels { get; } = new()
    {
        { "Achieve", "AchievementPanel", "none" },
        { "Ad", "Ad", "calls base" },
        { "BlockChoose", "BlockChoose", "none" },
        { "Building", "BuildingPanel", "none" },
        { "CarRepair", "CarRepair", "none" },
        { "CurveDirve", "CurveDirve", "base" },
        { "CurveExam", "CurveExam", "base" },
        { "DailyTask", "DailyTask", "calls base" },
        { "Detail", "Detail", "base" },
        { "DeviceID", "DeviceID", "base" },
        { "Diamond", "Diamond", "base" },
        { "Door", "Door", "calls base" },
        { "DrivePower", "DrivePower", "calls base" },
        { "DriveWritten", "DriveWritten", "none" },
        { "DrivingSimulation", "DrivingSimulation", "calls base" },
        { "EventFail", "EventFail", "base" },
        { "EventFinishMessage", "EventFinishMessage", "calls base" },
        { "EventStart", "EventStart", "base" },
        { "Expert", "Expert", "base" },
        { "ExpertInfo", "ExpertInfo", "none" },
        { "ExpertPanel", "ExpertPanel", "none" },
        { "ExpertRecruitEvent", "ExpertRecruitEvent", "calls base" },
        { "FindLegacy", "FindLegacy", "calls base" },
        { "GameFail", "GameFail", "calls base" },
        { "GameSuccess", "GameSuccess", "calls base" },
        { "GearShift", "GearShift", "base" },
        { "GlobalPanel", "GlobalPanel", "calls base" },
        { "GoldExtra", "GoldExtra", "calls base" },
        { "GoodPoints", "GoodPoints", "calls base" },
        { "Guide", "Guide", "none" },
        { "Invest", "Invest", "calls base" },
        { "LegacyReward", "LegacyReward", "calls base" },
        { "Main", "Main", "none" },
        { "Motivation", "Motivation", "calls base" },
        { "Option", "Option", "calls base" },
        { "Publicity", "Publicity", "calls base" },
        { "RevenueGrowth", "RevenueGrowth", "calls base" },
        { "Shop", "Shop", "none" },
        { "Sign", "Sign", "calls base" },
        { "TurnTable", "TurnTable", "calls base" },
        { "-", "Loading", "none" },
        { "-", "Message", "base" },
        { "-", "PopupWindow", "base" },
        { "-", "DebugPanel", "none" },
        { "-", "UserInfo", "none" },
        { "-", "OffLineMoney", "calls base" },
        { "-", "Start", "none" },
        { "-", "TotalBuilding", "base" },
        { "-", "TotalDetails", "base" },
        { "-", "TotalManage", "none" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void EveryPanelOpensByItsName_WithItsViewAndMediator_AndAnimatesOnlyWhereItsHookAllows(string name, string prefix, string hook)
    {
        var templates = shell.Host.Engine.Templates;
        // For a dash the prefix is tried as a panel name, and the template registry must not know
        // its path. Nothing is opened, so the row leaves the shared shell untouched.
        if (name == "-")
        {
            // Part of another template: nothing may be opened under the prefix's name.
            Assert.False(templates.IsRegistered(UIManager.PanelPath(prefix)));
            return;
        }

        // Earlier rows ran on the same shell and may have left errors, so the count is compared
        // with this start value and not with zero.
        int errorsBefore = shell.Errors.Count;
        var panel = shell.Open(name);

        Assert.NotNull(panel);
        Assert.Equal(name + "View", panel.name);
        Assert.Same(panel, shell.Panels.openStack[^1]);
        // Single also fails when two views sit on one panel, not just when there is none.
        var view = Assert.Single(panel.GetComponents<PanelView>());
        // A placeholder passes under any prefix, so a row can stand in the table before its own
        // view class exists.
        Assert.True(view is PlaceholderView || view.GetType().Name == prefix + "View", $"{name} shows a {view.GetType().Name}");
        Assert.NotNull(panel.GetComponent<PanelMediator>());
        // The hook alone is not enough: the view must also have openAni set and a window node to
        // scale.
        bool animates = hook != "none" && view.openAni && view.ctlNode is not null;
        // Asked right after opening, before a frame runs, while a tween that was started must
        // still be active. A view without a node counts as not animating.
        Assert.Equal(animates, view.ctlNode is { } node && TweenManager.For(shell.Host.Engine).IsTweening(node));
        Assert.Equal(errorsBefore, shell.Errors.Count);

        // Keeps the shared open list short for the next row, and shows that closing by the same
        // name hides the panel.
        shell.Panels.CloseUI(name, false);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void OnlyTheMainScreensObjectNameContainsMain()
    {
        // The main-screen test matches loaded panels by object name.
        var names = PanelTemplates.Panels.Select(p => p.Name + "View");
        // The search minds case and matches any part of a name, so a new panel called "MainTask"
        // would be taken for the main screen and fail here.
        Assert.Equal(["MainView"], names.Where(n => n.Contains(UIManager.MainPanel, StringComparison.Ordinal)));
    }
}
