using Engine;
using Marvek.UI.Building;
using Marvek.UI.Hub;

namespace Marvek.UI;

/// <summary>
/// The template of every panel opened by name, registered under its path. A panel whose screen is not
/// built yet gets a placeholder: a titled, empty window with a close button, so that opening any name works.
/// </summary>
public static class PanelTemplates
{
    /// <summary>The panels opened by name; <c>Build</c> is null where the placeholder stands in.</summary>
    public static IReadOnlyList<PanelEntry> Panels { get; } =
    [
        new("Achieve", null, OpenAnimation: false),
        new("Ad", AdPanel.Build, OpenAnimation: true),
        new("BlockChoose", null, OpenAnimation: false),
        new("Building", BuildingPanel.Build, OpenAnimation: false),
        new("CarRepair", null, OpenAnimation: false),
        new("CurveDirve", null, OpenAnimation: true),
        new("CurveExam", null, OpenAnimation: true),
        new("DailyTask", null, OpenAnimation: true),
        new("Detail", null, OpenAnimation: true),
        new("DeviceID", DebugPanels.BuildDeviceId, OpenAnimation: true),
        new("Diamond", null, OpenAnimation: true),
        new("Door", DoorPanel.Build, OpenAnimation: true),
        new("DrivePower", null, OpenAnimation: true),
        new("DriveWritten", null, OpenAnimation: false),
        new("DrivingSimulation", null, OpenAnimation: true),
        new("EventFail", null, OpenAnimation: true),
        new("EventFinishMessage", null, OpenAnimation: true),
        new("EventStart", null, OpenAnimation: true),
        new("Expert", ExpertPicker.Build, OpenAnimation: true),
        new("ExpertInfo", ExpertInfo.Build, OpenAnimation: false),
        new("ExpertPanel", ExpertPanel.Build, OpenAnimation: false),
        new("ExpertRecruitEvent", ExpertRecruitEventPanel.Build, OpenAnimation: true),
        new("FindLegacy", null, OpenAnimation: true),
        new("GameFail", null, OpenAnimation: true),
        new("GameSuccess", null, OpenAnimation: true),
        new("GearShift", null, OpenAnimation: true),
        new("GlobalPanel", GlobalPanel.Build, OpenAnimation: true),
        new("GoldExtra", null, OpenAnimation: true),
        new("GoodPoints", null, OpenAnimation: true),
        new("Guide", null, OpenAnimation: false),
        new("Invest", null, OpenAnimation: true),
        new("LegacyReward", null, OpenAnimation: true),
        new("Main", MainPanel.Build, OpenAnimation: false),
        new("Motivation", null, OpenAnimation: true),
        new("Option", OptionPanel.Build, OpenAnimation: true),
        new("Publicity", null, OpenAnimation: true),
        new("RevenueGrowth", null, OpenAnimation: true),
        new("Shop", null, OpenAnimation: false),
        new("Sign", null, OpenAnimation: true),
        new("TurnTable", null, OpenAnimation: true),
    ];

    /// <summary>True when panel <paramref name="name"/> has its own screen rather than the placeholder.</summary>
    public static bool IsBuilt(string name) => Panels.Any(p => p.Name == name && p.Build is not null);

    /// <summary>Registers each panel's builder, or its placeholder, under the panel's path.</summary>
    public static void Register(Templates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var panel in Panels)
        {
            var build = panel.Build ?? (root => PlaceholderPanel.Build(root, panel.Name, panel.OpenAnimation));
            templates.Register(UIManager.PanelPath(panel.Name), build);
        }

        BuildingPanel.Register(templates);
        CreditTemplates.Register(templates);
        HubCells.Register(templates);
        ExpertPanel.RegisterCells(templates);
        MainTemplates.Register(templates);
    }
}

/// <summary>
/// One panel opened by name: its builder, and whether its placeholder plays the window-open animation
/// (as the finished panel will, unless its view replaces the showing hook).
/// </summary>
public sealed record PanelEntry(string Name, Action<SceneObject>? Build, bool OpenAnimation);
