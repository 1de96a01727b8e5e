using System.Runtime.InteropServices;
using Engine.Platform;
using Engine;
using Marvek.Model;
using Marvek.World;
using Marvek.World.Scene;

namespace Marvek.UI;

/// <summary>
/// The boot's wiring between the model and the folders around it: the model is below the world and above the
/// services, so neither side names the other; the boot, which sees both, links them.
/// </summary>
public static class ModelLinks
{
    private const string BuildingsProperty = "current_building";

    // The open grounds' numbers, in report order: those the prepared list was made from and those read now.
    private static readonly List<ReportedNumbers> PreparedNumbers = new();
    private static readonly List<ReportedNumbers> CurrentNumbers = new();
    private static PreparedJsonValue? preparedBuildings;

    /// <summary>Before the tables load: what the model's managers take from the school world when they are created.</summary>
    public static void LinkWorld(DataVO root)
    {
        root.CreateBuildingBehaviour = static () => new BuildingBehaviour();
        root.BuildingPoolSource = SchoolPreload.BuildingPool;
    }

    /// <summary>
    /// Once the managers exist: the gateway, the offer rules and the skeletons read the current root's record
    /// and tables, so a root created again later is the one they see.
    /// </summary>
    public static void LinkServices()
    {
        SDKManager.OnVideoShownAndClosed = CountShownVideo;
        AdConfigHelper.Clock = static () => ModelClock.Now;
        AdConfigHelper.ReadOfferRecord = ReadOfferRecord;
        AdConfigHelper.ReadAdConfigValue = static row => DataVO.instance?.configDataManager?.GetAdConigById(row)?.value;
        SpineBindEra.CurrentLanguage = static () => DataVO.LanguageType;
        ReportSnapshot.Source = ReadReportSnapshot;
        AdConfigHelper.OpenPanel = OpenPanel;
        AudioManager.FlipSetting = FlipSoundSetting;
        LegacyItem.OpenPanel = static name => OpenPanel(name, false);
        LinkPanels();
    }

    // Rewards the model grants fly to the currency bar, which credits them; its notices open by name.
    private static void LinkPanels()
    {
        if (DataVO.instance is not { } root)
        {
            return;
        }

        root.HttpPanels = new HttpPanelDispatcher();
        if (root.userModelManager is { } user)
        {
            user.CreateFlight = CreateFlight;
            user.OpenPanel = OpenPanel;
        }

        if (root.achievementModelManager is { } achievements)
        {
            achievements.CreateFlight = CreateFlight;
            achievements.OpenPanel = name => OpenPanel(name, false);
        }
    }

    // The record keeps the music setting under the effects' key and the effects' under the music key. It
    // takes the stored value first, so the flip always turns over what the audio service read; without a
    // record (the game is going down) the store alone is flipped.
    private static void FlipSoundSetting(string key)
    {
        int stored = Library.Prefs.GetInt(key);
        if (DataVO.instance?.userModelManager is not { } user)
        {
            Library.Prefs.SetInt(key, stored == 1 ? 0 : 1);
            return;
        }

        var record = user.GetUserModel();
        if (key == Config.CACHE_USER_MUSICEFFECT_STATE)
        {
            record.musicEffectState = stored;
            user.ChangeMusicEffectState();
        }
        else
        {
            record.musicState = stored;
            user.ChangeMusicState();
        }
    }

    private static object CreateFlight(double reward) => new FlyGoldModel { reward = reward };

    private static void OpenPanel(string name, bool hideAllBefore)
    {
        if (UIManager.Instance is not { } panels)
        {
            Log.Error($"There is no panel manager; the panel \"{name}\" is not opened.");
            return;
        }

        panels.OpenUI(new UIConfig { name = name, hideAllBefore = hideAllBefore });
    }

    private static void CountShownVideo()
    {
        DataVO.instance?.userModelManager?.AddAdShowCount();
        DataVO.instance?.dailyTaskManager?.AddShowVideoNum(1);
    }

    // The player's numbers from the record, the school's from the buildings and, while it runs, the world.
    private static ReportSnapshot ReadReportSnapshot()
    {
        if (DataVO.instance is not { userModelManager: { } user, buildingManager: { } buildings })
        {
            return ReportSnapshot.Empty;
        }

        var world = GameControl.instance;
        return new ReportSnapshot
        {
            LevelId = world?.imitateId ?? 0,
            LevelType = user.GetUnlockBlockId(),
            Diamond = user.GetDiamond(),
            Like = user.GetGoodPoints(),
            Money = user.GetUserModel().coin,
            Stamina = user.GetPowerCount(),
            IncomePerMinute = buildings.TotalMinuteMoney,
            CustomersPerMinute = user.GetTotalRoleCreatingSpeed(),
            Trainees = world?.roleInsideCount ?? 0,
            Buildings = ReportedBuildings(buildings),
        };
    }

    // Every payment reports every open ground, so the list goes out as JSON made once and made again only
    // when a ground's numbers or the set of open grounds change.
    private static PreparedJsonValue ReportedBuildings(BuildingManager buildings)
    {
        CurrentNumbers.Clear();
        foreach (var ground in buildings.CurBuildings)
        {
            if (ground.OPEN_STAGE == BuildingModel.Open && ground.Model is { } m)
            {
                CurrentNumbers.Add(new ReportedNumbers(m.BuildingId, m.UnLockLv, m.OpenState, m.ComsumeLv, m.MoneyLv, m.FiledLv, m.EfficiencyLv));
            }
        }

        if (preparedBuildings is null || !CollectionsMarshal.AsSpan(CurrentNumbers).SequenceEqual(CollectionsMarshal.AsSpan(PreparedNumbers)))
        {
            preparedBuildings = new PreparedJsonValue(BuildingsProperty, CurrentNumbers.ConvertAll(ReportedBuilding));
            PreparedNumbers.Clear();
            PreparedNumbers.AddRange(CurrentNumbers);
        }

        return preparedBuildings;
    }

    // The model keeps its numbers in fields, which the analytics writer does not read: send them as a map.
    private static object ReportedBuilding(ReportedNumbers n) => new Dictionary<string, object>
    {
        [nameof(BuildingModel.BuildingId)] = n.BuildingId,
        [nameof(BuildingModel.UnLockLv)] = n.UnLockLv,
        [nameof(BuildingModel.OpenState)] = n.OpenState,
        [nameof(BuildingModel.ComsumeLv)] = n.ComsumeLv,
        [nameof(BuildingModel.MoneyLv)] = n.MoneyLv,
        [nameof(BuildingModel.FiledLv)] = n.FiledLv,
        [nameof(BuildingModel.EfficiencyLv)] = n.EfficiencyLv,
    };

    private readonly record struct ReportedNumbers(int BuildingId, int UnLockLv, int OpenState, int ComsumeLv, int MoneyLv, int FiledLv, int EfficiencyLv);

    private static AdOfferRecord? ReadOfferRecord()
    {
        if (DataVO.instance?.userModelManager is not { } user)
        {
            return null;
        }

        var record = user.GetUserModel();
        return new AdOfferRecord(record.lastGoldExtraTime, record.goldExtraCount, record.lastInvestTime);
    }
}
