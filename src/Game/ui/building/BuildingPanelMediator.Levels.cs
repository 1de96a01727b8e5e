using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.World;
using Ground = Marvek.World.Building;

namespace Marvek.UI.Building;

/// <summary>
/// The level rows' operations: one more money or efficiency level for a ground, and the coach row's refresh.
/// The rows are passed no model, so no tap in the game reaches them.
/// </summary>
public sealed partial class BuildingPanelMediator
{
    public const string SceneMapResult = "3";
    private const int TutorialMoneyGround = 2;

    partial void SetLevelCallbacks(BuildingPanelModel model)
    {
        model.AddMoneyLv = AddMoneyLv;
        model.AddEfficiencyLv = AddEfficiencyLv;
        model.onUpdateView = OnUpdateView;
    }

    /// <summary>One more money level for the row's ground, for the price; refused at the ground's top level.</summary>
    public void AddMoneyLv(BuildingLevelCellModel? row, double price, Ground? ground)
    {
        ground = row?.building ?? ground;
        if (ground?.Attribute is not { } attribute || dataVo is not { userModelManager: { } users, buildingManager: { } buildings }
            || StoredModel(buildings, ground) is not { } stored)
        {
            return;
        }

        bool tutorial = ground.BuildingId == TutorialMoneyGround && dataVo.guidingManager?.GetGuidingModel().curGuideStep == GuidingStepType.ReverseStorage;
        if (stored.MoneyLv >= attribute[BuildingAttributeType.MAX_LEVEL] || (tutorial && stored.MoneyLv > 1) || !users.DeductionGold(price))
        {
            return;
        }

        view?.createHandObj?.SetActive(false);
        stored.MoneyLv += 1;
        stored.OpenState = BuildingModel.Open;
        buildings.SetCacheBuildingInfo(stored);
        ground.UpdateModelAndAttribute();
        view?.checkAndShowNewTips(ground);
        buildings.UpgradeBuilding(ground);
        buildings.UpdateBuildingsOpenState();
        ReportBandStart(ground, stored.MoneyLv);
        view?.CheckStageAnimation(ground);
        Refresh();
        App.Instance?.Trigger(GameEvent.ON_BUILDING_MONEYLEVELUP);
        if (tutorial && view is not null)
        {
            view.GuideHandMask?.SetActive(true);
            view.GuideMask1?.SetActive(false);
            view.GuideMask2?.SetActive(true);
            view.ResetMoneyAndFieldBtn(1);
            view.ResetMoneyAndFieldBtnParent(0);
        }
    }

    /// <summary>One more efficiency level for the row's ground, for the price.</summary>
    public void AddEfficiencyLv(BuildingLevelCellModel? row, double price, Ground? ground)
    {
        ground = row?.building ?? ground;
        if (ground is null || dataVo is not { userModelManager: { } users, buildingManager: { } buildings }
            || StoredModel(buildings, ground) is not { } stored || !users.DeductionGold(price))
        {
            return;
        }

        view?.createHandObj?.SetActive(false);
        stored.EfficiencyLv += 1;
        buildings.SetCacheBuildingInfo(stored);
        ground.UpdateModelAndAttribute();
        App.Instance?.Trigger(GameEvent.ON_BUILDING_EFFICIENCYLEVELUP, ground.BuildingId);
        Refresh();
    }

    /// <summary>The coach row's callback once a coach was picked: the panel shows the row's ground again.</summary>
    public void OnUpdateView(BuildingLevelCellModel? row, double price, Ground? ground)
    {
        view?.createHandObj?.SetActive(false);
        if (row?.building is { } shown)
        {
            currentBaseBuilding = shown;
        }

        Refresh();
    }

    private static BuildingModel? StoredModel(BuildingManager buildings, Ground ground)
    {
        var stored = buildings.GetBuildingModelById(ground.BuildingId);
        if (stored is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "BuildingPanelMediator: ground {0} has no stored record; its level stays.", ground.BuildingId));
        }

        return stored;
    }

    // The first level of a money band is a new place on the publisher's map.
    private void ReportBandStart(Ground ground, int moneyLv)
    {
        if (dataVo?.configDataManager?.GetBaseBuildingById(ground.BuildingId) is not { } row
            || dataVo.configDataManager.GetBaseBuildingLvByCondition(row.moneyLvId, moneyLv) is not { } band
            || BuildingLevels.Numbers(band.lv) is not { Count: > 0 } levels || levels[0] != moneyLv)
        {
            return;
        }

        int seconds = (int)Math.Floor(dataVo.userModelManager?.GetUserModel().CumulativeOnlineTime.TotalSeconds ?? 0d);
        SDKManager.Instance.ReportMontitor(QuilloEventType.quillo_game_scenemap, App.Json.Encode(new GameSceneMapParams
        {
            sceneid = ground.BuildingId,
            sceneresult = SceneMapResult,
            scenepoint = moneyLv,
            costtime = seconds,
        }));
    }
}

/// <summary>The view's side of the level rows: their models, the stage tip and the stage-change animation.</summary>
public sealed partial class BuildingPanelView
{
    public const int NewStageTextId = 46;
    public const string StageClip = "small";
    public const float StageTipHoldSeconds = 2f;

    /// <summary>The rows' models, made on every opening and passed to no row.</summary>
    public List<BuildingLevelCellModel> dataList { get; } = new();

    public Text? NewBuildingText { get; set; }

    /// <summary>The stage-change animation over the header's picture.</summary>
    public SkeletonGraphic? BuildingStageSpine { get; set; }

    public Sequence? _newTipsSequence { get; private set; }

    partial void SetCells()
    {
        dataList.Clear();
        if (model is null)
        {
            return;
        }

        dataList.Add(Row(BuildingLevelCellModel.CellType.Expert, model.onUpdateView));
        dataList.Add(Row(BuildingLevelCellModel.CellType.Money, model.AddMoneyLv));
        dataList.Add(Row(BuildingLevelCellModel.CellType.Filed, model.AddFiledLv));
        dataList.Add(Row(BuildingLevelCellModel.CellType.Efficiency, model.AddEfficiencyLv));
    }

    /// <summary>After a money level: when the level is one of the ground's tip levels, says how many levels remain to its next stage.</summary>
    public void checkAndShowNewTips(Ground ground)
    {
        ArgumentNullException.ThrowIfNull(ground);
        if (Data?.configDataManager?.GetBaseBuildingById(ground.BuildingId) is not { } row || ground.Model is not { } stored)
        {
            return;
        }

        int moneyLv = stored.MoneyLv;
        foreach (int tip in BuildingLevels.Numbers(row.newTips))
        {
            if (tip > moneyLv)
            {
                return;
            }

            if (tip == moneyLv)
            {
                var nextStage = BuildingLevels.Numbers(row.fieldLv).Where(level => level > moneyLv).Take(1).ToList();
                if (nextStage.Count > 0)
                {
                    showNewBuildingTips(nextStage[0] - moneyLv);
                }

                return;
            }
        }
    }

    /// <summary>Pops the stage tip up with the levels to the next stage, holds it and hides it again.</summary>
    public void showNewBuildingTips(int levels)
    {
        if (NewBuildingTips is null)
        {
            return;
        }

        SetText(NewBuildingText, Format(Language(NewStageTextId), levels));
        StopStageTip();
        _newTipsSequence = TipPop.Play(Engine, NewBuildingTips, StageTipHoldSeconds);
    }

    /// <summary>Plays the stage-change animation when the ground's money level has brought a new stage picture.</summary>
    public void CheckStageAnimation(Ground ground)
    {
        ArgumentNullException.ThrowIfNull(ground);
        if (Data?.configDataManager is not { } tables || tables.GetBaseBuildingById(ground.BuildingId) is not { } row)
        {
            return;
        }

        int stage = BuildingLevels.Stage(row.fieldLv, ground.Model?.MoneyLv ?? 1);
        if (tables.buildInfoList.Find(b => b.BuildId == ground.BuildingId && b.lv == stage + 1) is not { } info)
        {
            return;
        }

        string patch = info.patch ?? string.Empty;
        if (currBuildingImgName.Length > 0 && currBuildingImgName != patch && BuildingStageSpine is not null)
        {
            BuildingStageSpine.sceneObject.SetActive(true);
            BuildingStageSpine.AnimationState?.ClearTrack(0);
            BuildingStageSpine.AnimationState?.SetAnimation(0, StageClip, false);
        }

        currBuildingImgName = patch;
    }

    private BuildingLevelCellModel Row(BuildingLevelCellModel.CellType type, Action<BuildingLevelCellModel?, double, Ground?>? cb) =>
        new() { showType = type, building = Ground, cb = cb };

    // The widgets of the stage come up hidden, the tip at scale 0.
    private void ResetStageWidgets()
    {
        BuildingStageSpine?.sceneObject.SetActive(false);

        if (NewBuildingTips is not null)
        {
            NewBuildingTips.transform.localScale = Vector3.Zero;
            NewBuildingTips.SetActive(false);
        }
    }

    private void StopStageTip()
    {
        _newTipsSequence?.Kill();
        _newTipsSequence = null;
        NewBuildingTips?.SetActive(false);
    }
}
