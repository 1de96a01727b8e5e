using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Mvc;
using Engine.Text;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.UI.Building;

public sealed class ExpertPanelRoot : PanelRoot
{
    public override void Awake() => _ = new ExpertPanelContext(this);
}

public sealed class ExpertPanelContext : PanelContext
{
    public ExpertPanelContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<ExpertPanelView>().To<ExpertPanelMediator>();
}

/// <summary>The events of the recruit panel: across contexts to open it, and from its view to its mediator.</summary>
public static class ExpertPanelEvent
{
    public const string OPEN_EXPET_PANEL = "OpenExpertPanel";
    public const string OPEN_EXPET_PANEL_WITH_GUIDE = "OpenExpertPanelWithGuide";
    public const string LOWER_RECRUIT = "LowerRecruit";
    public const string MIDDLE_RECRUIT = "MiddleRecruit";
    public const string HIGH_RECRUIT = "Highecruit";
    public const string SAVE_RESULT = "SaveResult";
}

/// <summary>The look of the normal-recruit button for a free count and a cool-down state.</summary>
public readonly record struct LowRecruitLook(Color Background, bool Enabled, bool FreeFace, int TipTextId);

/// <summary>
/// The recruit panel: the coach sets as rows of cards, the normal recruit (free twice a day with a cool-down
/// after the first, then for a video, ten a day) and the headhunter recruit for diamonds (half price once 23
/// hours have passed since the last half-price one), and the reveal of what was drawn.
/// </summary>
public sealed class ExpertPanelView : VerticalGridViewControl<ExpertPanelCellModel>
{
    public const int DailyRecruits = 10;

    /// <summary>The free count above which the recruit is free rather than for a video.</summary>
    public const int FreeAbove = 8;

    public const int FullPrice = 1000;
    public const int DiscountPrice = 500;
    public static readonly TimeSpan DiscountAfter = TimeSpan.FromHours(23);

    public const int NoneLeftTextId = 90;
    public const int CountDownTextId = 91;
    public const int TomorrowTextId = 92;

    public const string VideoReason = "普通招聘";
    public const string HeadhunterReason = "猎头招聘";

    private const float ConfirmDelay = 1f;
    private const float GuideDelay = 0.25f;

    public static readonly Color GreenBg = Theme.Confirm;
    public static readonly Color GreyBg = Theme.Disabled;
    public static readonly Color YellowBg = Theme.Gold;
    private static readonly Color DiscountInk = Color.FromBytes(0x9a, 0x9a, 0x9a);

    public SceneObject? lowRecruitBtnFree { get; set; }

    public SceneObject? lowRecruitBtnAd { get; set; }

    public Button? lowRecruitBtn { get; set; }

    public Image? lowRecruitBtnBg { get; set; }

    public Button? heightRecruitBtn { get; set; }

    public Text? freeText { get; set; }

    public Text? countDownTip { get; set; }

    public SceneObject? disCount { get; set; }

    public Text? heighCountTxt { get; set; }

    public SceneObject? rewardPanel { get; set; }

    public SkeletonGraphic? cardSpine1 { get; set; }

    public SkeletonGraphic? cardSpine2 { get; set; }

    public SkeletonGraphic? cardSpine3 { get; set; }

    public RewardCard? card1 { get; set; }

    public RewardCard? card2 { get; set; }

    public RewardCard? card3 { get; set; }

    /// <summary>Closes the reveal.</summary>
    public SceneObject? btn1 { get; set; }

    public SceneObject? lowRedIcon { get; set; }

    /// <summary>The guide hands on the normal and the headhunter button.</summary>
    public SceneObject? handLow { get; set; }

    public SceneObject? handHeight { get; set; }

    /// <summary>The coach side guide's hand on the normal recruit, and the cover over the rest of the panel.</summary>
    public SceneObject? OtherGuideHand { get; set; }

    public SceneObject? OtherGuideMask { get; set; }

    public AudioClip? BtnAdio { get; set; }

    public AudioClip? OpenAdio { get; set; }

    public AudioClip? CloseAdio { get; set; }

    public List<ExpertPanelCell> cells { get; } = new();

    /// <summary>The normal recruit can be used now.</summary>
    public bool lowRecruitFree { get; private set; }

    /// <summary>The headhunter's half price applies.</summary>
    public bool heightRecruitFree { get; private set; }

    /// <summary>The reveal shows a headhunter draw.</summary>
    public bool isHeight { get; private set; }

    private static DataVO? Data => DataVO.instance;

    private static ExpertRecruitController? Recruiting => GameControl.instance?.ExpertRecruitCtr;

    private static bool IsMasked => GameControl.instance?.GuideController?.ShouldMaskBtnClick == true;

    private int FreeCount => Data?.userModelManager?.GetUserModel().epxetLowRecruitFreeCount ?? 0;

    /// <summary>The normal button's look: green while a free recruit is ready, grey while cooling or used up, yellow for a video.</summary>
    public static LowRecruitLook LowButtonLook(int freeCount, ExpertRecruitState state)
    {
        bool ready = state == ExpertRecruitState.Ready;
        var background = freeCount > FreeAbove ? (ready ? GreenBg : GreyBg) : YellowBg;
        if (freeCount <= 0)
        {
            background = GreyBg;
        }

        int tip = freeCount <= 0 ? NoneLeftTextId : (!ready ? CountDownTextId : 0);
        return new LowRecruitLook(background, ready && freeCount > 0, freeCount > FreeAbove, tip);
    }

    /// <summary>The headhunter's half price applies from 23 hours after the last half-price recruit on.</summary>
    public static bool IsDiscounted(DateTime now, DateTime lastFreeTime) => now - lastFreeTime >= DiscountAfter;

    /// <summary>"mm:ss"-style countdown text of the cool-down.</summary>
    public static string CountDownText(int seconds)
    {
        string format = Data?.configDataManager?.GetLanguageById(CountDownTextId) ?? "{0}:{1}";
        return string.Format(CultureInfo.InvariantCulture, format, (seconds / 60).ToString("00", CultureInfo.InvariantCulture), (seconds % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    public override void OnEnable()
    {
        Play(OpenAdio);
        App.Instance?.Trigger(GameEvent.ON_BUILDING_VIEW_CLOSE);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        CancelInvoke(nameof(SetBtnActive));
        CancelInvoke(nameof(JudgeExpertGuide));
        UIPoolManager.Instance?.Despawn(transform);
        cells.Clear();
        ClearCells();
        Play(CloseAdio);
    }

    /// <summary>Shows the model: the counter, both buttons, the countdown and the list, refreshed in place.</summary>
    public void OpenPanel(ExpertPanelModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        CloseGuide();
        int n = model.freeRecruitCount;
        var state = Recruiting?.CurLowRecruitState ?? ExpertRecruitState.Ready;
        SetText(freeText, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", n, DailyRecruits));
        var look = LowButtonLook(n, state);
        lowRecruitFree = look.Enabled;
        if (lowRecruitBtnBg is not null)
        {
            lowRecruitBtnBg.color = look.Background;
        }

        if (lowRecruitBtn is not null)
        {
            lowRecruitBtn.interactable = lowRecruitFree;
        }

        if (lowRecruitFree)
        {
            ReportShown(VideoReason);
        }

        lowRedIcon?.SetActive(lowRecruitFree);
        lowRecruitBtnFree?.SetActive(look.FreeFace);
        lowRecruitBtnAd?.SetActive(!look.FreeFace);
        SetText(countDownTip, n <= 0 ? Language(NoneLeftTextId) : string.Empty);
        if (state == ExpertRecruitState.Colding)
        {
            UpdateCountDownTip();
        }

        ShowHeadhunterPrice(model.lastFreeTime);
        dataList = model.cellModels;
        Reload(-2);
        if (sceneObject.activeInHierarchy)
        {
            CancelInvoke(nameof(JudgeExpertGuide));
            Invoke(nameof(JudgeExpertGuide), GuideDelay);
        }
    }

    /// <summary>Starts the coach side guide once, while no other runs and a free recruit is left.</summary>
    public void JudgeExpertGuide()
    {
        if (GameControl.instance?.GuideController is { IsOtherGuide: false } guide
            && Data?.guidingManager?.JudgeFinishedOtherGuiding(OtherTipType.ExpertGuide) == false && FreeCount > 0)
        {
            guide.DoOtherGuiding(OtherTipType.ExpertGuide);
        }
    }

    /// <summary>Shows or hides the side guide's hand and cover, while the panel is up.</summary>
    public void OtherGuideEvent(bool show)
    {
        if (!sceneObject.activeInHierarchy)
        {
            return;
        }

        OtherGuideHand?.SetActive(show);
        OtherGuideMask?.SetActive(show);
    }

    /// <summary>The normal button and its countdown, each second of a cool-down and once it ends.</summary>
    public void UpdateCountDownTip()
    {
        int d = Recruiting?.CurColdingDuration ?? 0;
        int n = FreeCount;
        if (d <= 0)
        {
            lowRecruitFree = n > 0;
            if (lowRecruitBtnBg is not null)
            {
                lowRecruitBtnBg.color = lowRecruitFree ? (n > FreeAbove ? GreenBg : YellowBg) : GreyBg;
            }

            if (lowRecruitBtn is not null)
            {
                lowRecruitBtn.interactable = lowRecruitFree;
            }

            if (lowRecruitFree)
            {
                ReportShown(VideoReason);
            }

            lowRedIcon?.SetActive(lowRecruitFree);
            SetText(countDownTip, lowRecruitFree ? string.Empty : Language(TomorrowTextId));
            return;
        }

        SetText(countDownTip, n > 0 ? CountDownText(d) : Language(TomorrowTextId));
    }

    /// <summary>The normal recruit: free while the free face shows, else after a watched video.</summary>
    public void OnLowClick()
    {
        CloseGuide();
        Play(BtnAdio);
        if (lowRecruitBtnFree?.activeSelf == true)
        {
            LowerRecruit(false);
            return;
        }

        SDKManager.Instance.ShowRewardAd(shown =>
        {
            if (shown)
            {
                LowerRecruit(true);
            }
        }, VideoReason);
    }

    public void OnHeightClick()
    {
        if (IsMasked)
        {
            return;
        }

        CloseGuide();
        Play(BtnAdio);
        ReportShown(HeadhunterReason);
        dispatcher.Dispatch(ExpertPanelEvent.HIGH_RECRUIT, new List<bool> { heightRecruitFree, false });
    }

    /// <summary>Points the guide hand at the headhunter button (true) or the normal one.</summary>
    public void ShowGuide(bool headhunter)
    {
        handHeight?.SetActive(headhunter);
        handLow?.SetActive(!headhunter);
    }

    public void CloseGuide()
    {
        handLow?.SetActive(false);
        handHeight?.SetActive(false);
    }

    /// <summary>Two free coaches of the middle list; no control of the panel offers it.</summary>
    public void MiddleRecruit() => dispatcher.Dispatch(ExpertPanelEvent.MIDDLE_RECRUIT);

    /// <summary>The reveal of a normal recruit: its one card in the middle place.</summary>
    public void OnOpenRewardViewLow(int id, bool showPiecesTip)
    {
        OpenReveal(isHeadhunter: false);
        ShowCard(card2, cardSpine2, ExpertRecruit.RevealCard(id, showPiecesTip));
    }

    /// <summary>The reveal of a headhunter recruit: three cards, each noting whether it came as fragments.</summary>
    public void OnOpenRewardViewHeight(IReadOnlyList<int> ids, IReadOnlyList<bool> asFragments)
    {
        OpenReveal(isHeadhunter: true);
        var places = new[] { (card1, cardSpine1), (card2, cardSpine2), (card3, cardSpine3) };
        for (int i = 0; i < places.Length && i < ids.Count; i++)
        {
            ShowCard(places[i].Item1, places[i].Item2, ExpertRecruit.RevealCard(ids[i], asFragments.ElementAtOrDefault(i)));
        }
    }

    /// <summary>Shows the reveal's confirm button.</summary>
    public void SetBtnActive() => btn1?.SetActive(true);

    public void OnCloseRewardView()
    {
        if (GameControl.instance?.GuideController is { CurOtherGuideStep: OtherTipType.ExpertGuide } guide)
        {
            guide.OpenGuideDialog((int)OtherTipType.ExpertGuide, false);
        }

        rewardPanel?.SetActive(false);
        dispatcher.Dispatch(ExpertPanelEvent.SAVE_RESULT, isHeight);
    }

    public void OnClosePanel()
    {
        if (IsMasked)
        {
            return;
        }

        UIManager.Instance?.CloseUI(true);
    }

    public override RectTransform? OnNewCell(int i)
    {
        if (UIPoolManager.Instance?.Spawn<ExpertPanelCell>(transform, Config.EXPERTPANEL_CELL) is not { } cell)
        {
            return null;
        }

        cells.Add(cell);
        return RectTransform.Of(cell.sceneObject);
    }

    public override void OnUpdateCell(RectTransform cell, int i)
    {
        if (cell.GetComponent<ExpertPanelCell>() is not { } row)
        {
            return;
        }

        row.SetUI(dataList[i]);
        if (i == dataList.Count - 1)
        {
            row.OnLastItem();
        }
    }

    private static void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            AudioManager.Instance?.PlayAudio(clip, true, 1f);
        }
    }

    private static void ReportShown(string reason) =>
        ShuShuReportManager.Instance.TrackByShuShu("show_button", new Dictionary<string, object>
        {
            ["ad_id"] = SDKManager.Instance.GetRewardVideoId(),
            ["ad_time"] = 0,
            ["view_reason"] = reason,
        });

    private static string Language(int id) => Data?.configDataManager?.GetLanguageById(id) ?? string.Empty;

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private void LowerRecruit(bool paidByVideo) => dispatcher.Dispatch(ExpertPanelEvent.LOWER_RECRUIT, paidByVideo);

    private void ShowHeadhunterPrice(DateTime lastFreeTime)
    {
        heightRecruitFree = IsDiscounted(ModelClock.Now, lastFreeTime);
        int price = heightRecruitFree ? DiscountPrice : FullPrice;
        if (heightRecruitBtn is not null)
        {
            heightRecruitBtn.interactable = (Data?.userModelManager?.GetDiamond() ?? 0) >= price;
        }

        disCount?.SetActive(heightRecruitFree);
        SetText(heighCountTxt, price.ToString(CultureInfo.InvariantCulture));
    }

    private void OpenReveal(bool isHeadhunter)
    {
        isHeight = isHeadhunter;
        btn1?.SetActive(false);
        rewardPanel?.SetActive(true);
        foreach (var card in new[] { card1, card2, card3 })
        {
            card?.sceneObject.SetActive(isHeadhunter || card == card2);
        }

        foreach (var spine in new[] { cardSpine1, cardSpine2, cardSpine3 })
        {
            spine?.sceneObject.SetActive(isHeadhunter || spine == cardSpine2);
        }

        CancelInvoke(nameof(SetBtnActive));
        Invoke(nameof(SetBtnActive), ConfirmDelay);
    }

    private static void ShowCard(RewardCard? card, SkeletonGraphic? spine, ExpertPanelCardModel model)
    {
        card?.SetCard(model);
        if (spine is not null)
        {
            PlayCardAnimation(spine, null);
        }
    }

    /// <summary>The card's animation: "idle" once, "kaipai" once, then "endloop" looping; the callback runs as the loop starts.</summary>
    public static void PlayCardAnimation(SkeletonGraphic spine, Action? onLoop)
    {
        spine.Reinitialise();
        var idle = spine.AnimationState?.SetAnimation(0, "idle", false);
        if (idle is null)
        {
            onLoop?.Invoke();
            return;
        }

        idle.Complete += _ =>
        {
            spine.Reinitialise();
            var open = spine.AnimationState?.SetAnimation(0, "kaipai", false);
            if (open is null)
            {
                onLoop?.Invoke();
                return;
            }

            open.Complete += _ =>
            {
                spine.Reinitialise();
                if (spine.AnimationState?.SetAnimation(0, "endloop", true) is { } loop)
                {
                    loop.Start += _ => onLoop?.Invoke();
                }
                else
                {
                    onLoop?.Invoke();
                }
            };
        };
    }
}
