using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Library;
using Library.API.Event;
using lo;
using Marvek.Model;
using Marvek.Progression;
using Marvek.World;

namespace Marvek.UI.Building;

/// <summary>
/// The building panel of one ground. A closed ground shows the lock page with its price; an open one the
/// open page, which slides up from below: the header with the ground's numbers, the item and coach tabs, the
/// task strip and the switch buttons. The parts of the open page live in the other files of this class.
/// </summary>
public sealed partial class BuildingPanelView : PanelView
{
    public const string PanelName = "Building";
    public const string OpenEvent = "On_Building_View_Open";
    public const string CloseEvent = "On_Building_View_Close";
    public const string ClosedEvent = "CloseBuildingPanel";
    public const string ClosePanelEvent = "ClosePanel";
    public const string TaskProgressEvent = "task_progress_refresh";
    public const string BuildingIconFolder = "textures/ui/buildingIcon/";
    public const string TabOnPicture = "banpintop";
    public const string TabOffPicture = "banpintopan";
    public const int BillboardGround = 15;
    public const int MinuteMoneyTextId = 47;
    public const int LevelTextId = 48;
    public const float SlideDepth = -900f;
    public const float SlideInSeconds = 0.5f;
    public const float SlideOutSeconds = 0.3f;

    private SceneObject? gameObjSelf;

    // Pages and tabs.
    public SceneObject? panel1 { get; set; }

    public SceneObject? panel2 { get; set; }

    public SceneObject GameObjSelf => gameObjSelf ??= sceneObject;

    public SceneObject? BuildingNode { get; set; }

    public SceneObject? ExpertNode { get; set; }

    public Image? BuildingBtnBg { get; set; }

    public Image? ExpertBtnBg { get; set; }

    public Text? BuildingBtnText { get; set; }

    public Text? ExpertBtnText { get; set; }

    public SceneObject? BuildingBtnObj { get; set; }

    public SceneObject? ExpertBtnObj { get; set; }

    public Color _btnUnSelColot { get; set; } = new(1f, 1f, 1f, 0.5f);

    public BuildingPanelState _state { get; private set; }

    // Header.
    public Text? title1 { get; set; }

    public Text? title2 { get; set; }

    public Text? tipsTxt { get; set; }

    public Text? moneyMinumTxt { get; set; }

    public Image? buildingImg { get; set; }

    public Text? filedTxt { get; set; }

    public Text? peopleTxt { get; set; }

    public Slider? buildingLevel { get; set; }

    public Text? levelTxt1 { get; set; }

    public Text? levelTxt2 { get; set; }

    public Text? rewardTxt { get; set; }

    public Button? btn_L_b { get; set; }

    public Button? btn_R_b { get; set; }

    /// <summary>The stage picture on show; empty once the panel has closed.</summary>
    public string currBuildingImgName { get; set; } = string.Empty;

    // Lock page.
    public Text? title3 { get; set; }

    public Text? tips2 { get; set; }

    public Image? icon2 { get; set; }

    public Text? btnTxt2 { get; set; }

    public Button? btn2 { get; set; }

    public SceneObject? btn2Mask { get; set; }

    public SceneObject? createHandObj { get; set; }

    /// <summary>Pays for and opens the ground of the lock page; set by the mediator.</summary>
    public Action<BuildingPanelModel, double>? CreatePanelCallBacck { get; set; }

    /// <summary>The lock page's price; NaN until a gold price was shown, and then the unlock is refused.</summary>
    public double createBuildingDeductionMoney { get; private set; } = double.NaN;

    // Shared with the coach tab, the task strip and the level rows.
    public SceneObject? ExportNullObj { get; set; }

    public SceneObject? ExportNormalObj { get; set; }

    public SceneObject? ExpertHand { get; set; }

    public SceneObject? b_taskProgressObj { get; set; }

    public SceneObject? NewBuildingTips { get; set; }

    public RectTransform? listNode { get; set; }

    public List<BuildingLevelCell> Cells { get; } = new();

    public ScrollRect? scrollContent { get; set; }

    public AudioClip? BtnAdio { get; set; }

    public AudioClip? OpenAdio { get; set; }

    public AudioClip? CloseAdio { get; set; }

    public BuildingPanelModel? model { get; private set; }

    public bool isClosed { get; private set; }

    public bool _isOpen { get; private set; }

    public Sequence? _openAniSequence { get; private set; }

    public Sequence? _closeAniSequence { get; private set; }

    public IEventHandler? TaskRefreshHandler { get; private set; }

    public IEventHandler? closePanelHandler { get; private set; }

    private static GuidingController? Guide => GameControl.instance?.GuideController;

    private static DataVO? Data => DataVO.instance;

    private Marvek.World.Building? Ground => model?.building;

    public override void Awake()
    {
        base.Awake();
        MakeCells();
        OnTabsAwake();
    }

    // Replaces the base hook: this panel slides instead of playing the window-open animation.
    public override void OnEnable()
    {
        TaskRefreshHandler?.Cancel();
        closePanelHandler?.Cancel();
        TaskRefreshHandler = App.Instance?.On(TaskProgressEvent, OnTaskProgressRefresh);
        closePanelHandler = App.Instance?.On(ClosePanelEvent, OnClosePanelEvent);
        PlaySound(OpenAdio);
        ListenerManager.Add(GEventType.ExtraGoldViewClose, OnExtraGoldViewClose);
        isClosed = false;
        OnTabsEnable();
        RefreshTaskInBuilding(true);
        ExpertHand?.SetActive(false);
    }

    public override void OnDisable()
    {
        ListenerManager.Remove(GEventType.ExtraGoldViewClose, OnExtraGoldViewClose);
        UIPoolManager.Instance?.Despawn(transform);
        App.Instance?.Trigger(ClosedEvent);
        GuideImg?.SetActive(false);
        GuideImgMask?.SetActive(false);
        OnTabsDisable();
        _selItemID = 0;
        _state = BuildingPanelState.None;
        ListenerManager.Trigger(GEventType.BuildingUpgradeViewClose);
    }

    /// <summary>Shows the open page of the model's ground and slides it in.</summary>
    public void OpenPanel(BuildingPanelModel model, bool isFirst)
    {
        ArgumentNullException.ThrowIfNull(model);
        // Another ground sent while the panel is up starts at its own first item.
        if (model.building != Ground)
        {
            _selItemID = 0;
        }

        this.model = model;
        model.building?.CalcAllAttribute();
        SetUI(model);
        SetCells();
        panel1?.SetActive(true);
        setState(BuildingPanelState.Building, false);
        panel2?.SetActive(false);
        GameObjSelf.SetActive(true);
        playOpenAni();
        if (Data?.guidingManager?.GetGuidingModel().curGuideStep == GuidingStepType.ReverseStorage)
        {
            ShowReverseStorageGuide();
        }
    }

    /// <summary>Shows the lock page of the model's ground; it does not slide.</summary>
    public void OpenPanelOnLock(BuildingPanelModel model)
    {
        SetUIOnLock(model);
        createHandObj?.SetActive(false);
        panel1?.SetActive(false);
        panel2?.SetActive(true);
        GameObjSelf.SetActive(true);
    }

    /// <summary>The open page's header: names, income, fields, waiting students, stage picture, level band.</summary>
    public void SetUI(BuildingPanelModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (model.building is not { } ground || Data?.configDataManager is not { } tables || tables.GetBaseBuildingById(ground.BuildingId) is not { } row)
        {
            return;
        }

        SetText(title1, Language(row.nameId));
        SetText(title2, Language(row.nameId));
        SetText(tipsTxt, Language(row.tipsId));
        SetText(moneyMinumTxt, Format(Language(MinuteMoneyTextId), Util.ScientificCounting(ground.CalculatMinuteMoney())));
        if (ground.Attribute is { } attribute)
        {
            SetText(filedTxt, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", attribute[BuildingAttributeType.FILED], attribute[BuildingAttributeType.MAX_Filed]));
            SetText(peopleTxt, attribute.GetCurLineupRoleNum().ToString(CultureInfo.InvariantCulture));
        }

        int moneyLv = ground.Model?.MoneyLv ?? 1;
        ShowStagePicture(tables, ground.BuildingId, BuildingLevels.Stage(row.fieldLv, moneyLv) + 1, buildingImg, true);
        SetBand(model, row, moneyLv);
        if (btn_L_b is not null)
        {
            btn_L_b.interactable = model.leftActive;
        }

        if (btn_R_b is not null)
        {
            btn_R_b.interactable = model.rightActive;
        }
    }

    /// <summary>The lock page: the ground's name, description, closed picture and the unlock price in gold.</summary>
    public void SetUIOnLock(BuildingPanelModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        this.model = model;
        // The price is that of the ground shown now; a row that is not in gold leaves nothing to pay with.
        createBuildingDeductionMoney = double.NaN;
        if (model.building is not { } ground || Data?.configDataManager is not { } tables || tables.GetBaseBuildingById(ground.BuildingId) is not { } row)
        {
            return;
        }

        SetText(title3, Language(row.nameId));
        SetText(tips2, Language(row.tipsId));
        double price = BuildingLevels.Price(model.limitConsume);
        bool gold = model.limitConsume?.currencyType == "1" && !double.IsNaN(price);
        if (gold)
        {
            createBuildingDeductionMoney = price;
            SetText(btnTxt2, Util.ScientificCounting(price));
        }
        else
        {
            SetText(btnTxt2, string.Empty);
            Log.Error(string.Format(CultureInfo.InvariantCulture, "BuildingPanelView: ground {0} has no opening price in gold (cost row {1}); its unlock button stays off.", row.Id, row.limitConsume));
        }

        bool canPay = gold && GoldShort.CanPress(GoldShortSite.LockPage, price);
        if (btn2 is not null)
        {
            btn2.interactable = canPay;
        }

        // The mask stands in for a short balance; a ground without a gold price has nothing to offer against.
        btn2Mask?.SetActive(gold && !canPay);
        ShowStagePicture(tables, ground.BuildingId, 0, icon2, false);
    }

    /// <summary>Shows one tab of the open page; with <paramref name="isCheck"/> the tab on show is left alone.</summary>
    public void setState(BuildingPanelState state, bool isCheck)
    {
        if (isCheck && state == _state)
        {
            return;
        }

        bool building = state == BuildingPanelState.Building;
        ShowTab(BuildingNode, BuildingBtnBg, BuildingBtnText, building);
        ShowTab(ExpertNode, ExpertBtnBg, ExpertBtnText, state == BuildingPanelState.Expert);
        if (building)
        {
            refreshBuilding();
            bool tabs = Ground?.BuildingId != BillboardGround;
            BuildingBtnObj?.SetActive(tabs);
            ExpertBtnObj?.SetActive(tabs);
        }
        else if (state == BuildingPanelState.Expert)
        {
            refreshExpert();
        }

        _state = state;
        if (!building)
        {
            ListenerManager.Trigger(GEventType.BuildingUpgradeViewClose);
        }
    }

    public void OnBuildingBtnClick()
    {
        PlaySound(BtnAdio);
        setState(BuildingPanelState.Building, true);
    }

    public void OnExpertBtnClick()
    {
        PlaySound(BtnAdio);
        setState(BuildingPanelState.Expert, true);
    }

    public void OnSwitchLeft() => Switch(true);

    public void OnSwitchRight() => Switch(false);

    /// <summary>The lock page's unlock button.</summary>
    public void CreateBuilding()
    {
        PlaySound(BtnAdio);
        if (model is null)
        {
            return;
        }

        if (double.IsNaN(createBuildingDeductionMoney))
        {
            Log.Error("BuildingPanelView: the ground on the lock page has no gold price; it is not opened.");
            return;
        }

        CreatePanelCallBacck?.Invoke(model, createBuildingDeductionMoney);
    }

    /// <summary>The mask over the unlock button while the gold is short and no offer is ready.</summary>
    public void OnMaskClik() => GoldShort.OnMaskTap(GoldShortSite.LockPage);

    /// <summary>The close button: the lock page closes at once, the open page slides out once it is in.</summary>
    public void ClosePanel()
    {
        if (Guide?.ShouldMaskBtnClick == true)
        {
            return;
        }

        PlaySound(BtnAdio);
        if (panel1?.activeSelf != true)
        {
            closeUI();
        }
        else if (_isOpen)
        {
            playCloseAni();
            if (MotionCamera.instance is { } camera)
            {
                camera.SetCameraZoom(camera.defaultZoom, true);
            }
        }
    }

    /// <summary>Hides the panel without sliding; a second call does nothing.</summary>
    public void closeUI()
    {
        if (isClosed)
        {
            return;
        }

        _isOpen = false;
        isClosed = true;
        currBuildingImgName = string.Empty;
        UIManager.Instance?.CloseUI(PanelName, true);
        PlaySound(CloseAdio);
        KillSlides();
        TaskRefreshHandler?.Cancel();
        TaskRefreshHandler = null;
        closePanelHandler?.Cancel();
        closePanelHandler = null;
    }

    /// <summary>Slides the open page up from below; refused while it runs or once the page is in.</summary>
    public void playOpenAni()
    {
        if (_openAniSequence is not null || _isOpen || panel1 is null)
        {
            return;
        }

        App.Instance?.Trigger(OpenEvent);
        var page = panel1.transform;
        var at = page.localPosition;
        page.localPosition = new Vector3(at.X, SlideDepth, at.Z);
        _openAniSequence = TweenManager.For(Engine).Sequence()
            .Append(page.TweenLocalMove(new Vector3(at.X, 0f, at.Z), SlideInSeconds))
            .AppendCallback(() =>
            {
                _openAniSequence?.Kill();
                _openAniSequence = null;
                _isOpen = true;
            })
            .SetTarget(page);
    }

    /// <summary>Slides the open page down, then closes the panel; refused while a slide-out runs.</summary>
    public void playCloseAni()
    {
        if (_closeAniSequence is not null || panel1 is null)
        {
            return;
        }

        var page = panel1.transform;
        var at = page.localPosition;
        _closeAniSequence = TweenManager.For(Engine).Sequence()
            .Append(page.TweenLocalMove(new Vector3(at.X, SlideDepth, at.Z), SlideOutSeconds))
            .AppendCallback(() =>
            {
                App.Instance?.Trigger(CloseEvent);
                _closeAniSequence?.Kill();
                _closeAniSequence = null;
                _isOpen = false;
                closeUI();
            })
            .SetTarget(page);
    }

    /// <summary>The coach tab and the level rows reach the buy button's sound and the panel's other sounds here.</summary>
    public static void PlaySound(AudioClip? clip)
    {
        if (clip is not null)
        {
            AudioManager.Instance?.PlayAudio(clip, true, 1f);
        }
    }

    /// <summary>Selects and follows an item the main screen's task strip asks for.</summary>
    public void FocusItem(int id, int count) => SetGuide(id, count);

    /// <summary>Switches to the coach tab for the main screen's task strip.</summary>
    public void FocusExpert() => BindExpert();

    internal static string Language(int id) => Data?.configDataManager?.GetLanguageById(id) ?? string.Empty;

    internal static string Format(string format, object value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            Log.Error("BuildingPanelView: the text \"" + format + "\" is not a valid format; it is shown as it stands.");
            return format;
        }
    }

    internal static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private static void SetActive(SceneObject? obj, bool active) => obj?.SetActive(active);

    private void ShowTab(SceneObject? node, Image? background, Text? caption, bool shown)
    {
        node?.SetActive(shown);
        if (background is not null)
        {
            UIHelper.SetImage(background, UIHelper.Path_Icon_Building_New + (shown ? TabOnPicture : TabOffPicture), false);
        }

        if (caption is not null)
        {
            caption.color = shown ? Color.white : _btnUnSelColot;
        }
    }

    // The stage picture of the header (stage 1 and up) or the lock page (0), loaded only when it changes.
    private void ShowStagePicture(ConfigDataManager tables, int groundId, int lv, Image? image, bool header)
    {
        if (tables.buildInfoList.Find(b => b.BuildId == groundId && b.lv == lv) is not { } info)
        {
            return;
        }

        if (header)
        {
            currBuildingImgName = info.patch ?? string.Empty;
        }

        string path = BuildingIconFolder + info.patch;
        if (image is not null && image.sprite != path)
        {
            UIHelper.SetImage(image, path, false);
        }
    }

    private void SetBand(BuildingPanelModel model, Architecture row, int moneyLv)
    {
        if (model.architectureLevel is not { } band)
        {
            return;
        }

        SetText(levelTxt1, Format(Language(LevelTextId), moneyLv));
        SetText(levelTxt2, Format(Language(LevelTextId), model.maxLv));
        if (buildingLevel is not null)
        {
            buildingLevel.value = BuildingLevels.BandFill(band.lv, moneyLv, model.maxLv);
        }

        SetText(rewardTxt, BuildingLevels.NextReward(model.nextA, row.Id));
    }

    private void Switch(bool left)
    {
        PlaySound(BtnAdio);
        _selItemID = 0;
        dispatcher.Dispatch(BuildingPanelEvent.SWITCH_DATA, new[] { left, true });
    }

    private void KillSlides()
    {
        _openAniSequence?.Kill();
        _openAniSequence = null;
        _closeAniSequence?.Kill();
        _closeAniSequence = null;
    }

    private void OnClosePanelEvent(object? sender, EventArgs e)
    {
        if (sender is true)
        {
            closeUI();
        }
    }

    private void OnTaskProgressRefresh(object? sender, EventArgs e) => RefreshTaskInBuilding(false);

    private void OnExtraGoldViewClose(GEventData? data)
    {
        if (model is not null && panel2?.activeSelf == true)
        {
            SetUIOnLock(model);
        }
    }

    // The coach tab, the task strip and the level rows fill these in.
    partial void OnTabsAwake();

    partial void OnTabsEnable();

    partial void OnTabsDisable();

    partial void refreshExpert();

    partial void RefreshTaskInBuilding(bool isFromView);

    partial void SetCells();

    partial void SetGuide(int id, int count);

    partial void BindExpert();
}
