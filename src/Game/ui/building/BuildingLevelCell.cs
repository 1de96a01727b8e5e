using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Library;
using Library.API.Event;
using lo;
using Marvek.Battle;
using Marvek.Model;
using Ground = Marvek.World.Building;

namespace Marvek.UI.Building;

/// <summary>
/// A level row of the building panel: a level button that raises its level by a tap, or repeatedly while it is
/// held, for the price of the row's next level. The panel passes the rows no model, price or action, so they
/// keep what the layout gives them; the tutorial moves them about.
/// </summary>
public sealed partial class BuildingLevelCell
{
    public const float HoldDelay = 0.6f;
    public const float RepeatInterval = 0.1f;
    private const int ClickEffectEvery = 5;
    private const int HallBuffId = 2;

    private IEventHandler? closePanelHandler;

    public Button? btn { get; set; }

    public Text? btnTxt { get; set; }

    public Image? fullImg { get; set; }

    public SceneObject? Btnmask { get; set; }

    public SceneObject? longPressTips { get; set; }

    public float longPressTipsShowTime { get; set; } = 2f;

    /// <summary>Taps after which the hold tip shows; 0 never.</summary>
    public int longPressTipsShowCount { get; set; }

    public AudioClip? BtnAdio { get; set; }

    public BuildingLevelCellModel? model { get; set; }

    /// <summary>The button is held and repeats.</summary>
    public bool isdoubleTouch { get; private set; }

    public int _clickCount { get; private set; }

    public float secondCount { get; private set; }

    public float interval { get; set; } = RepeatInterval;

    /// <summary>Repeat steps since the last click effect.</summary>
    public int count { get; private set; }

    public Sequence? _sequence { get; private set; }

    /// <summary>The price row of the next level.</summary>
    public Consume? consume { get; set; }

    /// <summary>The price factor.</summary>
    public int persent { get; set; } = 1;

    /// <summary>The price of the next step; 0 while unset.</summary>
    public double deductionMoney { get; private set; }

    public Action<BuildingLevelCellModel?, double, Ground?>? OnBtnGoAction { get; set; }

    // The panel's closing stops a held button for the row's whole life.
    public override void Awake() =>
        closePanelHandler = App.Instance?.On(GameEvent.CLOSE_BUILDING_PANEL, (_, _) => isdoubleTouch = false);

    public override void OnDestroy()
    {
        closePanelHandler?.Cancel();
        closePanelHandler = null;
    }

    public override void OnDisable()
    {
        _sequence?.Kill();
        _sequence = null;
    }

    public override void Update()
    {
        if (!isdoubleTouch)
        {
            return;
        }

        secondCount += Time.deltaTime;
        if (secondCount >= interval)
        {
            secondCount = 0f;
            OnClock();
        }
    }

    /// <summary>Pressing the button: holding it starts the repeat after a moment.</summary>
    public void OnClickDown(SceneObject? target) => Invoke(nameof(OndoubleTouch), HoldDelay);

    /// <summary>Releasing the button stops the repeat.</summary>
    public void OnClickUp(SceneObject? target)
    {
        isdoubleTouch = false;
        CancelInvoke(nameof(OndoubleTouch));
        secondCount = 0f;
    }

    public void OndoubleTouch()
    {
        count = ClickEffectEvery;
        isdoubleTouch = true;
    }

    public void ResetClickCount() => _clickCount = 0;

    /// <summary>One action step: a tap, or one repeat of a held button.</summary>
    public void OnClock()
    {
        CountTapForTip();
        if (GoldShort.OnTap(GoldShortSite.LevelRow, deductionMoney) != GoldShortRoad.Pay)
        {
            isdoubleTouch = false;
            return;
        }

        if (OnBtnGoAction is not { } action || model is null)
        {
            return;
        }

        action(model, deductionMoney, null);
        CountForDailyTasks(model.showType);
        if (!isdoubleTouch)
        {
            ClickSpine();
            PlayClick();
            return;
        }

        if (btn?.interactable == true)
        {
            PlayClick();
            if (count > ClickEffectEvery - 1)
            {
                ClickSpine();
                count = 0;
            }

            count++;
        }
    }

    /// <summary>Shows the level's price on the button, or the full mark once the level reaches its maximum.</summary>
    public void SetBtnEnable(int maxValue, int currentValue)
    {
        if (currentValue >= maxValue)
        {
            isdoubleTouch = false;
            SetPriceText(string.Empty);
            btn?.sceneObject.SetActive(false);
            fullImg?.sceneObject.SetActive(true);
            return;
        }

        double price = Price();
        if (model?.showType == BuildingLevelCellModel.CellType.Money)
        {
            price = ReducedPrice(price, MoneyReduction(model.building));
        }

        deductionMoney = price;
        SetPriceText(double.IsFinite(price) ? Util.ScientificCounting(price) : "--");
        bool canPress = GoldShort.CanPress(GoldShortSite.LevelRow, price);
        if (btn is not null)
        {
            btn.sceneObject.SetActive(true);
            btn.interactable = canPress;
        }

        Btnmask?.SetActive(!canPress);
        fullImg?.sceneObject.SetActive(false);
    }

    /// <summary>The coach row: with no coach owned the recruiting panel opens, else the coach picker for the row's ground.</summary>
    public void ChangeExpert()
    {
        AudioManager.Instance?.PlayPreloadAudio(SoundType.Click1);
        var data = DataVO.instance;
        if (data?.expertModelManager?.CurrtExpertModel is not { Count: > 0 })
        {
            if (data?.guidingManager?.JudgeFinishedOtherGuiding(OtherTipType.ExpertGuide) == false && GameControl.instance?.GuideController?.IsOtherGuide != true)
            {
                UIManager.Instance?.CloseUI(true);
            }

            Open("ExpertPanel");
            App.Instance?.Trigger(GameEvent.OPEN_EXPERTPANEL);
            return;
        }

        if (model?.building is not { } ground)
        {
            Log.Error("BuildingLevelCell.ChangeExpert: the coach row has no ground; the coach picker does not open.");
            return;
        }

        var row = model;
        Open("Expert");
        App.Instance?.Trigger(GameEvent.OPEN_EXPERTVIEW, new ExpertViewEventModel
        {
            ownerBuildingId = ground.BuildingId,
            callback = () => OnBtnGoAction?.Invoke(row, 0, null),
        });
    }

    /// <summary>The mask over a button the player cannot pay.</summary>
    public void OnMaskClik() => GoldShort.OnMaskTap(GoldShortSite.LevelRow);

    /// <summary>
    /// The share of a money level's price that is waived: the ground's coach's reduction at his level, the
    /// coaches' set bonus and, while the hall task buff runs, that buff. The price never drops below 0.
    /// </summary>
    public static double ReducedPrice(double price, double reduction) => Math.Max(0d, price - price * reduction);

    /// <summary>The reduction from its parts: a coach's values and level (level 0: no coach), the set bonus, the buff in percent (null: not running).</summary>
    public static double MoneyReduction(int coachValue1, int coachValue2, int coachLevel, int setValue1, int? hallBuffPercent)
    {
        double r = 0d;
        if (coachLevel > 0)
        {
            r += (coachValue1 + coachValue2 * (coachLevel - 1d)) / 10000d;
        }

        r += setValue1 / 10000d;
        if (hallBuffPercent is { } buff)
        {
            r += buff / 100d;
        }

        return r;
    }

    private static double MoneyReduction(Ground? ground)
    {
        var data = DataVO.instance;
        int coachLevel = 0, a = 0, b = 0;
        if (ground is not null && data?.expertModelManager?.QueryExpertOnBuilding(ground.BuildingId) is { } coach)
        {
            coachLevel = coach.level;
            ground.Attribute?.GetExpertLocalAttributeByType(EcpertLocalAttributeType.ReduceBuildingLevelUpNeedMoney, out a, out b);
        }

        int set = 0;
        data?.expertModelManager?.GetEcpertGlobalAttribute(EcpertGlobalAttributeType.ReduceBuildingLevelUpNeedMoney, out set, out _);
        int? buff = GameControl.instance?.BuffMgr?.isHall == true ? data?.configDataManager?.GetBuffById(HallBuffId)?.buffEffect : null;
        return MoneyReduction(a, b, coachLevel, set, buff);
    }

    // A missing or unreadable price row can never be paid.
    private double Price() =>
        double.TryParse(consume?.currencyNumber, NumberStyles.Float, CultureInfo.InvariantCulture, out double number)
            ? number * persent
            : double.NaN;

    private void CountTapForTip()
    {
        if (longPressTipsShowCount <= 0 || isdoubleTouch || _clickCount >= longPressTipsShowCount)
        {
            return;
        }

        _clickCount++;
        if (_clickCount == longPressTipsShowCount)
        {
            ShowLongPressTip();
        }
    }

    private void ShowLongPressTip()
    {
        if (longPressTips is null)
        {
            return;
        }

        _sequence?.Kill();
        _sequence = TipPop.Play(Engine, longPressTips, longPressTipsShowTime);
    }

    private static void CountForDailyTasks(BuildingLevelCellModel.CellType type)
    {
        var daily = DataVO.instance?.dailyTaskManager;
        switch (type)
        {
            case BuildingLevelCellModel.CellType.Money:
                daily?.AddBuildingBenNum(1);
                break;
            case BuildingLevelCellModel.CellType.Filed:
                daily?.AddBuildingFieldNum(1);
                break;
            case BuildingLevelCellModel.CellType.Efficiency:
                daily?.AddBuildingEffNum(1);
                break;
        }
    }

    private void ClickSpine()
    {
        var pointer = Engine.Input.mousePosition;
        App.Instance?.Trigger(GameEvent.EVENT_BTN_CLICK_SPINE, new Vector3(pointer, 0f));
    }

    private void PlayClick() => AudioManager.Instance?.PlayAudio(BtnAdio, true, 1f);

    private void SetPriceText(string text)
    {
        if (btnTxt is not null)
        {
            btnTxt.text = text;
        }
    }

    private static void Open(string panel) => UIManager.Instance?.OpenUI(new UIConfig { name = panel, hideAllBefore = false });
}
