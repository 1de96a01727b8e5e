using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;

namespace Marvek.UI;

/// <summary>
/// The live countdowns of the motivation and publicity boosts (counted here, one stored second at a time),
/// the task-buff and revenue-growth countdowns (counted elsewhere, shown here), the motivation money tips,
/// and the red points and counts of the screen.
/// </summary>
public sealed partial class MainView
{
    public const int ShopFreeDiamondSeconds = 600;
    public const int MotivationChanceRow = 36;
    public const int LotteryGround = 5;
    private const float StepSeconds = 1f;
    private const float TowerCarDelay = 1.5f;
    private const float TipSeconds = 1.3f;
    private const float TipRise = 80f;
    private const float TipShrink = 0.7f;

    public SceneObject? motivationProgress { get; set; }
    public SceneObject? publicityProgress { get; set; }
    public SceneObject? buffProgress { get; set; }
    public Text? motivationTime { get; set; }
    public Text? publicityTime { get; set; }
    public Text? buffTime { get; set; }
    public int motivationDuration { get; private set; }
    public int publicityDuration { get; private set; }
    public bool isMotivation { get; private set; }
    public double rewarNum { get; private set; }
    public Template? flyItem { get; set; }
    public Transform? startContent { get; set; }
    public SceneObject? NodePromotteTime { get; set; }
    public Text? PromotteTimeText { get; set; }
    public GainData? gainData { get; private set; }
    public SceneObject? turnTableTimeObj { get; set; }
    public Text? turnTableTimeText { get; set; }
    public SceneObject? promotionRedPoint { get; set; }
    public SceneObject? taskRedPoint { get; set; }
    public SceneObject? ShopRedPoint { get; set; }
    public SceneObject? dailyRedPoint { get; set; }

    /// <summary>On the coach button while a free or video recruit can be used.</summary>
    public SceneObject? RedIcon { get; set; }

    /// <summary>Draws the chance roll of a money tip, 0 to 99; the engine's generator unless a test sets it.</summary>
    public Func<int> RollPercent { get; set; } = () => GameEngine.RequireCurrent().Random.Range(0, 100);

    /// <summary>Motivation and publicity times: "0", the minutes, then the seconds in two digits (ten minutes read "010:00").</summary>
    public static string BoostTimeText(int seconds) => "0" + MinutesAndSeconds(seconds);

    /// <summary>The task-buff time: from ten minutes on without the leading "0", below it as the boosts write it.</summary>
    public static string BuffTimeText(int seconds) => seconds >= 600 ? MinutesAndSeconds(seconds) : BoostTimeText(seconds);

    private static string MinutesAndSeconds(int t)
    {
        int s = t % 60;
        return (t / 60).ToString(CultureInfo.InvariantCulture) + (s < 10 ? ":0" : ":") + s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the motivation time left; at 0 the boost and its camera effect end.</summary>
    public void RefreshMotivationTime(int time)
    {
        if (time == 0)
        {
            isMotivation = false;
            motivationProgress?.SetActive(false);
            Fire(GameEvent.EVENT_CAR_TOWER_STOP_EFFCT);
            return;
        }

        SetText(motivationTime, BoostTimeText(time));
        Invoke(nameof(RefreshMotTime), StepSeconds);
    }

    /// <summary>Shows the publicity time left; at 0 its strip hides.</summary>
    public void RefreshPublicityTime(int time)
    {
        if (time == 0)
        {
            publicityProgress?.SetActive(false);
            return;
        }

        SetText(publicityTime, BoostTimeText(time));
        Invoke(nameof(RefreshPubTime), StepSeconds);
    }

    /// <summary>The coach button's red point: a recruit is ready and some are left today.</summary>
    public void RefreshRecruitRedIcon()
    {
        bool ready = GameControl.instance?.ExpertRecruitCtr?.CurLowRecruitState == Marvek.UI.Building.ExpertRecruitState.Ready;
        RedIcon?.SetActive(ready && Users?.GetUserModel().epxetLowRecruitFreeCount > 0);
    }

    /// <summary>One second of the motivation boost, stored as it passes.</summary>
    public void RefreshMotTime()
    {
        int d = motivationDuration;
        if (d <= 1)
        {
            if (GameControl.instance?.MotivationMgr is { } manager)
            {
                manager.curState = MotivationState.Ready;
            }

            Users?.SetMotivationState((int)MotivationState.Ready);
        }

        if (d <= 0)
        {
            return;
        }

        motivationDuration = d - 1;
        Users?.SetMotivationDuration(d - 1);
        RefreshMotivationTime(d - 1);
    }

    /// <summary>One second of the publicity boost, stored as it passes.</summary>
    public void RefreshPubTime()
    {
        int d = publicityDuration;
        if (d <= 1)
        {
            Users?.SetPublicityState((int)PublicityState.Ready);
            DataVO.instance?.buildingManager?.ReSetAllBuildingsSpeedupFX();
        }

        if (d <= 0)
        {
            return;
        }

        publicityDuration = d - 1;
        Users?.SetPublicityDuration(d - 1);
        RefreshPublicityTime(d - 1);
    }

    /// <summary>
    /// Resumes the boosts that were running at the last pause or quit, less the time since; one that ran out
    /// meanwhile ends a second from now. Money tips wait until an offer is taken again.
    /// </summary>
    public void JudgeProgressState()
    {
        if (Users is not { } users)
        {
            return;
        }

        double away = Math.Floor((ModelClock.Now - users.GetUserModel().lastOfflineTime).TotalSeconds);
        if (users.GetMotivationState() == (int)MotivationState.Using)
        {
            int stored = users.GetMotivationDuration();
            bool running = away < stored;
            motivationProgress?.SetActive(running);
            motivationDuration = running ? stored - (int)away : 1;
            CancelInvoke(nameof(RefreshMotTime));
            RefreshMotivationTime(motivationDuration);
            if (running)
            {
                Invoke(nameof(OnTowerCarBtnClick), TowerCarDelay);
            }
        }

        Log.Info("pubstate-----------" + users.GetPublicityState().ToString(CultureInfo.InvariantCulture));
        if (users.GetPublicityState() == (int)PublicityState.Using)
        {
            int stored = users.GetPublicityDuration();
            bool running = away < stored;
            publicityProgress?.SetActive(running);
            publicityDuration = running ? stored - (int)away : 1;
            CancelInvoke(nameof(RefreshPubTime));
            RefreshPublicityTime(publicityDuration);
        }
    }

    private void OnTowerCarBtnClick() => Fire(GameEvent.EVENT_CAR_TOWER);

    private void StartPublicity()
    {
        if (Users is not { } users)
        {
            return;
        }

        users.SetPublicityState((int)PublicityState.Using);
        publicityProgress?.SetActive(true);
        DataVO.instance?.buildingManager?.ReSetAllBuildingsSpeedupFX();
        publicityDuration = users.GetPublicityDuration();
        CancelInvoke(nameof(RefreshPubTime));
        RefreshPublicityTime(publicityDuration);
    }

    private void StartMotivation()
    {
        if (Users is not { } users)
        {
            return;
        }

        if (GameControl.instance?.MotivationMgr is { } manager)
        {
            manager.curState = MotivationState.Using;
        }

        users.SetMotivationState((int)MotivationState.Using);
        motivationProgress?.SetActive(true);
        isMotivation = true;
        motivationDuration = users.GetMotivationDuration();
        CancelInvoke(nameof(RefreshMotTime));
        RefreshMotivationTime(motivationDuration);
        Fire(GameEvent.EVENT_CAR_TOWER);
    }

    /// <summary>Shows the task-buff strip; it counts while shown.</summary>
    public void ShowBuffProgress() => buffProgress?.SetActive(true);

    /// <summary>The task-buff countdown, each frame while its strip shows; it hides once the buffs run out.</summary>
    public void RefreshBuffTime()
    {
        if (buffProgress?.activeSelf != true || GameControl.instance?.BuffMgr is not { } buffs)
        {
            return;
        }

        int t = buffs.benTime + buffs.benTime2;
        if (t is >= -59 and <= 1)
        {
            buffProgress.SetActive(false);
            return;
        }

        SetText(buffTime, BuffTimeText(t));
    }

    /// <summary>The revenue-growth countdown, shown while its bonus lasts.</summary>
    public void PromotteTimeCountDown()
    {
        int left = gainData?.leftTime ?? 0;
        NodePromotteTime?.SetActive(left > 0);
        if (left > 0)
        {
            SetText(PromotteTimeText, Util.SecondFormat(left));
        }
    }

    /// <summary>The shop's red point: its free diamonds can be claimed again ten minutes after the last claim.</summary>
    public void JudgeShopRedPonitActive()
    {
        if (Users is { } users)
        {
            ShopRedPoint?.SetActive(Math.Floor((ModelClock.Now - users.GetShopDiamond1Time()).TotalSeconds) >= ShopFreeDiamondSeconds);
        }
    }

    public void refreshPromotionRedPoint() => promotionRedPoint?.SetActive(Users?.GetUserModel().Gain?.freeCount > 0);

    public void refreshTaskRedPoint() => taskRedPoint?.SetActive(DataVO.instance?.achievementModelManager?.HasFinishTask() == true);

    /// <summary>The wheel's slots left today; the count shows while any are left.</summary>
    public void RefreshTurnTableTime()
    {
        int left = Users?.GetTurnTableList().Count ?? 0;
        SetText(turnTableTimeText, left.ToString(CultureInfo.InvariantCulture));
        turnTableTimeText?.transform.parent?.sceneObject.SetActive(left > 0);
    }

    /// <summary>The wheel shows once ground 5 is open.</summary>
    public void RefreshTurnTableTimeObjActive()
    {
        bool open = DataVO.instance?.buildingManager?.BuildingIsOpen(LotteryGround) == true;
        turnTableTimeObj?.SetActive(open);
        Users?.SetTurntableState(open);
    }

    /// <summary>
    /// While a motivation boost runs, each practice's income pops up as a tip worth two or, at the row-36
    /// chance, four times the income; the tip credits its own amount when it has risen.
    /// </summary>
    public void ShowFlyMoneyTips(double moneyNum)
    {
        if (!isMotivation || flyItem is null || startContent is null)
        {
            return;
        }

        int chance = FourfoldChance();
        bool fourfold = RollPercent() <= chance;
        double amount = (fourfold ? 4 : 2) * moneyNum;
        rewarNum = amount;
        var tip = Instantiate(flyItem, startContent).transform;
        tip.localPosition = System.Numerics.Vector3.Zero;
        tip.localScale = System.Numerics.Vector3.One;
        tip.GetComponent<RewardFlyItem>()?.SetUi(amount, fourfold);
        if (TweenController.instance is not { } tweens)
        {
            Destroy(tip.sceneObject);
            Users?.AddGold(amount);
            return;
        }

        if (!fourfold)
        {
            tweens.DoScale(tip, TipShrink, TipShrink, TipShrink, TipSeconds, null, Ease.OutSine);
        }

        tweens.DoLocalMove(tip, 0f, TipRise, 0f, TipSeconds, () =>
        {
            Destroy(tip.sceneObject);
            Users?.AddGold(amount);
        }, Ease.OutSine);
    }

    private static int FourfoldChance()
    {
        string? value = DataVO.instance?.configDataManager?.GetAdConigById(MotivationChanceRow)?.value;
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int chance))
        {
            return chance;
        }

        Log.Error($"The design table's ad-config row {MotivationChanceRow} has no whole-number chance (\"{value}\"); money tips pay twice the income.");
        return -1;
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
