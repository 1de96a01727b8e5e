using System.Globalization;
using Engine;
using Engine.UI;
using Library;
using lo;
using Marvek.Battle;
using Marvek.Model;
using Marvek.World;

namespace Marvek.UI.Building;

/// <summary>
/// The coach tab: the coach settled on the ground with his portrait, level, stars and bonuses here, a button to
/// assign or change the coach, and one to raise his level or, at the cap of his star, his star.
/// </summary>
public sealed partial class BuildingPanelView
{
    public const string RoleIconFolder = "textures/ui/roleIcon/";
    public const string StarBgFolder = "textures/ui/building/";
    public const string StarFolder = "textures/ui/expertPanel/";
    public const string StarOn = "star";
    public const string StarOff = "star_n_1";
    public const string GoldCurrency = "1";
    public const int DiamondsShortTextId = 33021;
    public const int FragmentsShortTextId = 33022;
    public const string CoachEntrance = "建筑界面";

    private static readonly Color FragmentsShort = new(0.9f, 0.16f, 0.16f);

    public Text? ExportNameText { get; set; }

    public Text? ExportLvText { get; set; }

    public Text? ExportBuffText { get; set; }

    public Image? ExportIcon { get; set; }

    public Image? ExportStarBg { get; set; }

    public List<Image> ExportStartList { get; } = new();

    /// <summary>The fragment counter beside the star-up button.</summary>
    public SceneObject? ExportFNumObj { get; set; }

    public Text? ExprotFCurNumText { get; set; }

    public Text? ExprotFNeedNumText { get; set; }

    public SceneObject? ExpertUpLvBtnObj { get; set; }

    public SceneObject? ExpertAddStarBtnObj { get; set; }

    public Text? ExpertUpLvCostText { get; set; }

    /// <summary>The currency of the level price, gold or diamonds as its row says.</summary>
    public Image? ExpertUpLvCostIcon { get; set; }

    /// <summary>The mark of a coach at his last cap.</summary>
    public SceneObject? ExpertGouObj { get; set; }

    /// <summary>The caption of the coach button with no coach settled ("assign") and with one ("change").</summary>
    public SceneObject? ExpertAssignText { get; set; }

    public SceneObject? ExpertChangeText { get; set; }

    /// <summary>The coach on show, or none.</summary>
    public ExpertModel? _expertM { get; private set; }

    /// <summary>The price of the next level, or the fragments of the next star, whichever button shows; NaN when its row is missing.</summary>
    public double _expertUpLvCost { get; private set; } = double.NaN;

    /// <summary>Whether the level price is in gold (else diamonds).</summary>
    public bool _expertUpLvInGold { get; private set; }

    /// <summary>Which action the tab offers for the coach on show.</summary>
    public CoachTabFace _expertFace { get; private set; }

    partial void refreshExpert()
    {
        _selItemID = 0;
        SetActive(TotalCountText_Add?.sceneObject, false);
        SetActive(TotalMoneyText_Add?.sceneObject, false);
        SetActive(TotalTimeText_Add?.sceneObject, false);
        if (Ground is not { } ground || Data is not { expertModelManager: { } experts, configDataManager: { } tables })
        {
            return;
        }

        _expertM = experts.QueryExpertOnBuilding(ground.BuildingId);
        SetActive(ExportNullObj, _expertM is null);
        SetActive(ExportNormalObj, _expertM is not null);
        SetActive(ExpertAssignText, _expertM is null);
        SetActive(ExpertChangeText, _expertM is not null);
        if (_expertM is not { } coach)
        {
            return;
        }

        if (tables.GetRoleById(coach.expertId) is not { } role)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "BuildingPanelView: coach {0} has no role row; the coach tab shows no coach.", coach.expertId));
            SetActive(ExportNormalObj, false);
            return;
        }

        ShowCoachCard(coach, role);
        SetText(ExportBuffText, BonusText(tables, role, coach.level));
        ShowCoachAction(tables, coach, role);
    }

    /// <summary>The coach button: the recruiting panel while the player owns no coach, else the coach picker for this ground.</summary>
    public void OnChangeExpertBtnClick()
    {
        AudioManager.Instance?.PlayPreloadAudio(SoundType.Click1);
        SetActive(ExpertHand, false);
        if (Data?.expertModelManager?.CurrtExpertModel is not { Count: > 0 })
        {
            if (Data?.guidingManager?.JudgeFinishedOtherGuiding(OtherTipType.ExpertGuide) == false && Guide?.IsOtherGuide != true)
            {
                App.Instance?.Trigger(OpenEvent);
                UIManager.Instance?.CloseUI(false);
                if (MotionCamera.instance is { } camera)
                {
                    camera.SetCameraZoom(camera.defaultZoom, true);
                }
            }

            OpenByName("ExpertPanel");
            App.Instance?.Trigger(GameEvent.OPEN_EXPERTPANEL);
            return;
        }

        if (Ground is not { } ground)
        {
            return;
        }

        OpenByName("Expert");
        App.Instance?.Trigger(GameEvent.OPEN_EXPERTVIEW, new ExpertViewEventModel { ownerBuildingId = ground.BuildingId });
    }

    /// <summary>
    /// The level-up button: pays the level price in the currency its row names and raises the coach one level.
    /// A short balance says so and changes nothing; gold offers are not opened here.
    /// </summary>
    public void OnExpertUpLvBtnClick()
    {
        AudioManager.Instance?.PlayPreloadAudio(SoundType.Click3);
        if (_expertM is not { } coach || _expertFace != CoachTabFace.LevelUp || Data is not { userModelManager: { } users, expertModelManager: { } experts })
        {
            return;
        }

        if (!double.IsFinite(_expertUpLvCost) || !PayCoachLevel(users))
        {
            return;
        }

        experts.AddLevel(coach.expertId);
        ShuShuReportManager.Instance.TrackByShuShu("coach_levelup", new Dictionary<string, object>
        {
            ["coach_id"] = coach.expertId,
            ["current_level"] = coach.level - 1,
            ["coach_level"] = coach.level,
            ["entrance_level"] = CoachEntrance,
        });
    }

    /// <summary>The star-up button: takes the star's fragments from the coach and gives him one more star.</summary>
    public void OnExpertAddStarBtnClick()
    {
        AudioManager.Instance?.PlayPreloadAudio(SoundType.Click3);
        if (_expertM is not { } coach || _expertFace != CoachTabFace.StarUp || Data?.expertModelManager is not { } experts)
        {
            return;
        }

        if (!double.IsFinite(_expertUpLvCost))
        {
            return;
        }

        if (!experts.ReduceFragmentNum(coach.expertId, (int)_expertUpLvCost))
        {
            ShowTip(Language(FragmentsShortTextId));
            return;
        }

        experts.AddStar(coach.expertId);
        ShuShuReportManager.Instance.TrackByShuShu("coach_starup", new Dictionary<string, object>
        {
            ["coach_id"] = coach.expertId,
            ["current_star"] = coach.startlevel - 1,
            ["coah_star"] = coach.startlevel,
            ["entrance_start"] = CoachEntrance,
        });
    }

    partial void BindExpert()
    {
        OnExpertBtnClick();
        SetActive(ExpertHand, true);
    }

    private void ShowCoachCard(ExpertModel coach, BaseRole role)
    {
        SetText(ExportNameText, Language(role.nameId));
        SetText(ExportLvText, "Lv." + coach.level.ToString(CultureInfo.InvariantCulture));
        if (ExportIcon is not null)
        {
            UIHelper.SetImage(ExportIcon, RoleIconFolder + role.coachPic, true);
        }

        if (ExportStarBg is not null)
        {
            UIHelper.SetImage(ExportStarBg, StarBgFolder + UIHelper.StarBgRes[Math.Clamp(role.rank, 1, UIHelper.StarBgRes.Count) - 1], true);
        }

        for (int k = 0; k < ExportStartList.Count; k++)
        {
            var star = ExportStartList[k];
            star.sceneObject.SetActive(k < role.roleStar);
            if (k < role.roleStar)
            {
                UIHelper.SetImage(star, StarFolder + (k < coach.startlevel ? StarOn : StarOff), false);
            }
        }
    }

    // The coach's bonuses on this ground, one line per level table of his row.
    private static string BonusText(ConfigDataManager tables, BaseRole role, int level)
    {
        var lines = new List<string>();
        foreach (int id in BuildingLevels.Numbers(role.attId))
        {
            if (tables.GetBaseBuildingLvByCondition(id, level) is { } row)
            {
                lines.Add(ExpertModelManager.GetLocalAttributeDescript(row.type, row.typeValyue1, row.typeValyue2, level, true, true));
            }
        }

        return string.Join("\r\n", lines);
    }

    private void ShowCoachAction(ConfigDataManager tables, ExpertModel coach, BaseRole role)
    {
        _expertFace = CoachTabRules.Face(coach.level, coach.startlevel, role.maxLevel, "coach " + role.id.ToString(CultureInfo.InvariantCulture));
        bool starUp = _expertFace == CoachTabFace.StarUp;
        SetActive(ExpertAddStarBtnObj, starUp);
        SetActive(ExportFNumObj, starUp);
        SetActive(ExpertUpLvBtnObj, _expertFace == CoachTabFace.LevelUp);
        SetActive(ExpertGouObj, _expertFace == CoachTabFace.Max);
        // A missing price row leaves nothing to pay: its button shows no price and cannot be pressed.
        _expertUpLvCost = double.NaN;
        if (starUp)
        {
            ShowStarPrice(tables.GetConsume(role.consumeId, Math.Max(coach.startlevel, 1)), coach.fragmentNum);
        }
        else if (_expertFace == CoachTabFace.LevelUp)
        {
            ShowLevelPrice(tables.GetConsume(role.levelConsumeId, coach.level));
        }

        SetPressable(starUp ? ExpertAddStarBtnObj : ExpertUpLvBtnObj, double.IsFinite(_expertUpLvCost));
    }

    private static void SetPressable(SceneObject? buttonObject, bool pressable)
    {
        if (buttonObject?.GetComponent<Button>() is { } button)
        {
            button.interactable = pressable;
        }
    }

    private void ShowStarPrice(Consume? row, int fragments)
    {
        if (!double.TryParse(row?.debris, NumberStyles.Float, CultureInfo.InvariantCulture, out double need))
        {
            SetText(ExprotFNeedNumText, "/--");
            return;
        }

        _expertUpLvCost = need;
        SetText(ExprotFNeedNumText, "/" + row!.debris);
        SetText(ExprotFCurNumText, fragments.ToString(CultureInfo.InvariantCulture));
        if (ExprotFCurNumText is not null)
        {
            ExprotFCurNumText.color = fragments < need ? FragmentsShort : Color.black;
        }
    }

    private void ShowLevelPrice(Consume? row)
    {
        double price = BuildingLevels.Price(row);
        _expertUpLvInGold = row?.currencyType == GoldCurrency;
        SetText(ExpertUpLvCostText, double.IsFinite(price) ? Util.ScientificCounting(price) : "--");
        if (ExpertUpLvCostIcon is not null)
        {
            UIHelper.SetImage(ExpertUpLvCostIcon, _expertUpLvInGold ? BuildingPanel.GoldIcon : BuildingPanel.DiamondIcon, false);
        }

        _expertUpLvCost = price;
    }

    // Gold as any gold price is taken; diamonds in whole numbers. A short balance shows its tip.
    private bool PayCoachLevel(UserModelManager users)
    {
        if (_expertUpLvInGold)
        {
            if (GoldShort.OnTap(GoldShortSite.CoachLevelUp, _expertUpLvCost) == GoldShortRoad.Pay && users.DeductionGold(_expertUpLvCost))
            {
                return true;
            }

            ShowTip(Language(GoldShort.NotEnoughGoldTextId));
            return false;
        }

        if (users.DeductionDiamon((int)_expertUpLvCost))
        {
            return true;
        }

        ShowTip(Language(DiamondsShortTextId));
        return false;
    }

    private static void ShowTip(string text) => ListenerManager.Trigger(GEventType.ShowTips, new GEventData { stringParameter = text });

    private static void OpenByName(string panel) => UIManager.Instance?.OpenUI(new UIConfig { name = panel, hideAllBefore = false });

    // Only the coach tab on show follows the coaches; filling it while the item tab shows would clear the item's detail.
    private void OnBuildingExpertChange(GEventData? data)
    {
        if (data is not null && _state == BuildingPanelState.Expert && Ground?.BuildingId == data.intParameter)
        {
            refreshExpert();
        }
    }

    private void OnExpertLvOrStarChange(GEventData? data)
    {
        if (data is not null && _state == BuildingPanelState.Expert && _expertM?.expertId == data.intParameter)
        {
            refreshExpert();
        }
    }
}
