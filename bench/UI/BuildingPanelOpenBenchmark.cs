using Engine;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Bench.Economy;
using Marvek.Model;
using Marvek.UI;
using Marvek.UI.Building;

namespace Marvek.Bench.UI;

/// <summary>
/// Opening the building panel of a ground with 20 upgrade items on the booted school, as a ground tap opens
/// it: the panel by name, the ground sent after it, then one layout pass. The panel is closed between
/// openings, so every opening fills its header, its grid and its detail afresh.
/// </summary>
internal sealed class BuildingPanelOpenBenchmark : Benchmark
{
    private const int Ground = 2;
    private const int Items = 20;

    private EconomyRun? school;
    private BuildingPanelView? view;

    public override string Name => "ui.building.open";

    public override string Operation => $"open the building panel of a ground with {Items} upgrade items and lay it out once (closed in between)";

    public override TimeSpan MedianTarget => TimeSpan.FromMilliseconds(16);

    public override int WarmupOperations => 30;

    public override int Samples => 300;

    public override void Setup()
    {
        school = EconomyRun.Start();
        var tables = DataVO.instance!.configDataManager!;
        // The ground lists 20 items: its own first, then others' in table order.
        var ids = tables.buildUpgradeItems.Select(i => i.upgradeID).OrderBy(id => id / 100 == Ground ? 0 : 1).Take(Items);
        tables.GetBaseBuildingById(Ground)!.upgrade = string.Join("|", ids);
        RunOnce();
        int shown = view!._itemList.Count(c => c.sceneObject.activeSelf);
        if (shown != Items)
        {
            throw new InvalidOperationException($"Expected the panel to show {Items} items, it shows {shown}.");
        }
    }

    public override void RunOnce()
    {
        view?.closeUI();
        UIManager.Instance!.OpenUI(new UIConfig { name = BuildingPanelView.PanelName, hideAllBefore = false }, panel => view = panel.GetComponent<BuildingPanelView>());
        App.Instance!.Trigger(GameEvent.OPEN_BUILDING_PANEL, DataVO.instance!.buildingManager!.GetBuildingById(Ground)!);
        UiSystem.For(school!.Host.Engine).RunLayout();
    }

    public override void Dispose() => school?.Dispose();
}
