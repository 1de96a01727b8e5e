/*
 * Pins the event names in GameEvent, odd spellings included, because handlers are matched to
 * events by exact text. The tables are read and compared with the helpers of ConfigTests. Each
 * test gets a BootedApp, whose application the last test uses to register and raise events for
 * real.
 */
using Marvek.Battle;
using Marvek.Game.Tests.Framework;

namespace Marvek.Game.Tests.Services;

public sealed class GameEventTests : IDisposable
{
    private readonly BootedApp app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Identifier and text may be spelled differently: ON_REFRESH_ORDER holds "on_refresh_oder".
    /// Code that types the text by hand has to copy the value, not the identifier.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameEvent.EVENT_SUCCESSS), "EventSuccesss")]
    [InlineData(nameof(GameEvent.OPEN_EXPERT_RECRUIT_EVENT_PALNEL), "OPEN_EXPERT_RECRUIT_EVENT_PALNEL")]
    [InlineData(nameof(GameEvent.ON_SET_GUIDE_TYPE), "On_Set_Guid_Type")]
    [InlineData(nameof(GameEvent.ON_DRIVING_SIMULATION_START), "On_Drving_Simulation_Start")]
    [InlineData(nameof(GameEvent.EVENT_RANDOM_EVENT_FINISH_VIEW_INIT), "RandomEventFinshViewInit")]
    [InlineData(nameof(GameEvent.ON_REFRESH_ORDER), "on_refresh_oder")]
    [InlineData(nameof(GameEvent.GUIDE_HAND_EVENT), "GUIDE_HANDLE_EVENT")]
    [InlineData(nameof(GameEvent.OTHER_GUIDE_HAND_EVENT), "OTHER_GUIDE_HAND_EVENT")]
    [InlineData(nameof(GameEvent.ON_ADD_DIMOND), "OnAddDiamond")]
    [InlineData(nameof(GameEvent.ON_CONS_DIMOND), "OnConsuDiamond")]
    [InlineData(nameof(GameEvent.ON_CREATED_BUILDING), "OnCreateBuilding")]
    [InlineData(nameof(GameEvent.EVENT_CAR_TOWER_STOP_EFFCT), "EventCarTowerStopEffect")]
    [InlineData(nameof(GameEvent.ON_SHOW_LOTTERYVIEW), "Show_Lotter_view")]
    [InlineData(nameof(GameEvent.ON_GET_VENDER_GOLD), "on_get_vender_Gold")]
    [InlineData(nameof(GameEvent.SHOW_MINTURE_MONEY_TIPS), "SHOW_Minture_Money_Tips")]
    [InlineData(nameof(GameEvent.ON_DECORATION_UP), "on_decoration_upgrade")]
    public void Names_AreWrittenLetterForLetter(string identifier, string expected) =>
        Assert.Equal(expected, ConfigTests.Constants(typeof(GameEvent))[identifier]);

    /// <summary>
    /// The whole table is checked without a filter, so a new constant is covered as soon as it is
    /// declared.
    /// </summary>
    [Fact]
    public void EveryName_IsATextOfItsOwn() =>
        ConfigTests.AssertDistinct(ConfigTests.Constants(typeof(GameEvent)));

    [Fact]
    public void AHandlerOfTheCorrectedSpelling_NeverHearsTheSuccessEvent()
    {
        int corrected = 0;
        int exact = 0;
        app.Application.On("EventSuccess", (_, _) => corrected++);
        app.Application.On(GameEvent.EVENT_SUCCESSS, (_, _) => exact++);

        app.Application.Trigger(GameEvent.EVENT_SUCCESSS, 3);
        // Raising an unrelated event as well shows that it reaches neither handler: exact stays at
        // 1.
        app.Application.Trigger(GameEvent.BUILDINGPANEL_SETGUIDE);

        Assert.Equal(0, corrected);
        Assert.Equal(1, exact);
    }
}
