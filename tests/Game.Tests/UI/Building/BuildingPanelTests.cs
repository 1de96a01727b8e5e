using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Game.Tests.Services;
using Marvek.Model;
using Marvek.UI;
using Marvek.UI.Building;
using Marvek.World;

namespace Marvek.Game.Tests.UI.Building;

/// <summary>
/// The building panel on the booted school with the tutorial skipped: the hall and ground 2 open, ground 5
/// openable. Buttons are pressed through the event system, as a player presses them.
/// </summary>
public sealed class BuildingPanelTests : IDisposable
{
    private readonly BootedShell shell = new();

    public BuildingPanelTests()
    {
        shell.Host.RunFor(1f);
        Users.GetUserModel().goldExtraCount = 0;
        AdConfigHelper.SetEventIdList([]);
    }

    private static DataVO Data => DataVO.instance!;

    private static UserModelManager Users => Data.userModelManager!;

    private static BuildingManager Buildings => Data.buildingManager!;

    private static ConfigDataManager Tables => Data.configDataManager!;

    public void Dispose()
    {
        AdConfigHelper.isCloseExtraGoldView = false;
        shell.Dispose();
    }

    [Fact]
    public void Smoke()
    {
        var view = Open(2);
        Assert.True(view.panel1!.activeSelf);
        Assert.False(view.panel2!.activeSelf);
        Assert.NotEqual(0, view._selItemID);
        Assert.Empty(shell.Errors);
    }

    private Marvek.World.Building Ground(int id) => (Marvek.World.Building)Buildings.GetBuildingById(id)!;

    private BuildingPanelView Open(int id)
    {
        var panel = shell.Open("Building")!;
        App.Instance!.Trigger(GameEvent.OPEN_BUILDING_PANEL, Ground(id));
        shell.Host.RunFor(0.6f);
        return panel.GetComponent<BuildingPanelView>()!;
    }

    private void Press(SceneObject target)
    {
        var centre = RectTransform.Of(target).WorldRect().center;
        shell.Host.Click(new Vector2(centre.X, shell.Host.Engine.Screen.height - centre.Y));
        shell.Host.Step();
    }
}
