using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using Library;
using lo;
using Marvek.Model;
using Marvek.Progression;

namespace Marvek.UI;

/// <summary>
/// The currency bar: gold, diamonds, praise with its bonus and progress, income per minute and customers.
/// Rewards are credited here: a flight plays its credit animation at the currency's spot and credits the
/// amount when the animation ends; each credit then counts the figure up. It replaces the panel base's
/// enable and disable hooks, so it never plays the window-open animation.
/// </summary>
public sealed class UserInfoView : PanelView
{
    private const float CountStep = 0.1f;
    private const float ProgressWidth = 106f;
    private const float ProgressHeight = 6f;
    private const int TipSeconds = 4;
    private const float PulseScale = 1.12f;
    private const float PulseSeconds = 0.12f;

    // Every payment counts the gold up, and a step's wait never changes: the steps share one.
    private static readonly WaitForSeconds CountStepWait = new(CountStep);

    private Routine? goldCountUp;
    private Routine? diamondCountUp;
    // The customers text last built and what it was built from.
    private string? customerText;
    private int customerFigure;
    private string? customerSuffix;

    public SceneObject? node { get; set; }
    public Text? txtCoin { get; set; }
    public Text? txtDiamonds { get; set; }
    public Text? txtGoodNum { get; set; }
    public Text? txtGoodAdd { get; set; }
    public RectTransform? GoodPointsImgProgress { get; set; }
    public Text? txtMinuteMoneyNum { get; set; }
    public Text? txtCustomer { get; set; }
    public SceneObject? NodeGoodPoint { get; set; }
    public Text? CurrPraiseLevel { get; set; }
    public Text? NextPraiseLevel { get; set; }
    public SceneObject? GoldTips { get; set; }
    public Text? txtGoldTips { get; set; }
    public Transform? moneySpineParent { get; set; }
    public Transform? diamondSpineParent { get; set; }
    public Transform? praiseSpineParent { get; set; }
    public Transform? flyGoldTipsParent { get; set; }
    public SkeletonGraphic? ClickSpine { get; set; }
    public AudioClip? BtnAdio { get; set; }
    public AudioClip? MoneyAudio { get; set; }
    public AudioClip? DiamondAudio { get; set; }

    public float tweenTime { get; set; } = 0.5f;
    public double startGoldCount { get; private set; }
    public double targetGoldCount { get; private set; }
    public double lastResult { get; private set; }
    public double startDiamondCount { get; private set; }
    public double targeDiamondCount { get; private set; }

    /// <summary>The gold figure the car-tower tips add to (display only).</summary>
    public double txtCoinNum { get; set; }

    public Vector3 defaultPos { get; private set; }
    public bool isStartCount { get; private set; }
    public int startTime { get; private set; }
    public bool isStartGoldCount { get; private set; }
    public int startGoldTime { get; private set; }

    private static UserModelManager? Users => DataVO.instance?.userModelManager;

    private static GuidingController? Guide => GameControl.instance?.GetComponent<GuidingController>();

    public override void OnEnable()
    {
        // Released when the bar is deactivated, so a bar built again is the only one that redraws.
        ListenerManager.Add(GEventType.ChangeEraScene, _ => RefreshLanguage(), this);
        NodeGoodPoint?.SetActive(false);
        ShowGoldTip();
        node?.SetActive(false);
        if (node is not null)
        {
            defaultPos = node.transform.localPosition;
        }

        Place();
    }

    public override void OnDisable()
    {
        UIPoolManager.Instance?.Despawn(transform);
    }

    public override void Update()
    {
        int second = ClockSecond();
        if (isStartCount && Elapsed(startTime, second) > TipSeconds)
        {
            NodeGoodPoint?.SetActive(false);
            isStartCount = false;
        }

        if (isStartGoldCount && Elapsed(startGoldTime, second) > TipSeconds)
        {
            GoldTips?.SetActive(false);
            isStartGoldCount = false;
        }
    }

    // Figures

    public void ShowGold(double value)
    {
        SetText(txtCoin, Util.ScientificCounting(value));
        if (txtGoldTips is not null)
        {
            txtGoldTips.text = Math.Floor(value).ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    public void ShowDiamonds(double value) => SetText(txtDiamonds, Util.ScientificCounting(value));

    public void ShowGoldBalance() => ShowGold(Users?.GetUserModel().coin ?? 0);

    public void ShowDiamondBalance() => ShowDiamonds(Users?.GetDiamond() ?? 0);

    /// <summary>The praise level and bonus of the tier, and the progress bar for the good points.</summary>
    public void ShowPraise(Praise tier)
    {
        SetText(txtGoodNum, "Lv" + tier.id.ToString(CultureInfo.InvariantCulture));
        ShowPraiseBonus(tier);
        ShowProgress(Users?.GetGoodPoints() ?? 0, ProgressDivisor(tier));
    }

    public void ShowPraiseBonus(Praise tier)
    {
        int bonus = BonusPercent(tier.value);
        SetText(txtGoodAdd, bonus == 0 && tier.value is not null
            ? Language(UserInfoTexts.NoBonus)
            : "+" + bonus.ToString(CultureInfo.InvariantCulture) + "%");
    }

    public void ShowProgress(int goodPoints, int divisor)
    {
        if (GoodPointsImgProgress is not null)
        {
            GoodPointsImgProgress.sizeDelta = new Vector2((float)goodPoints / divisor * ProgressWidth, ProgressHeight);
        }
    }

    public void ShowIncome(double perMinute) =>
        SetText(txtMinuteMoneyNum, string.Format(CultureInfo.InvariantCulture, Language(UserInfoTexts.IncomeFormat), Util.ScientificCounting(perMinute)));

    public void ShowCustomers()
    {
        int perMinute = Users?.GetTotalRoleCreatingSpeed() ?? 0;
        string suffix = Language(UserInfoTexts.CustomerSuffix);
        // Every arrival and departure asks, and the figure seldom moves: the text is built again only when it or the language changed.
        if (customerText is null || perMinute != customerFigure || suffix != customerSuffix)
        {
            customerText = perMinute.ToString(CultureInfo.InvariantCulture) + suffix;
            customerFigure = perMinute;
            customerSuffix = suffix;
        }

        SetText(txtCustomer, customerText);
    }

    /// <summary>The figures that depend on the language: the praise bonus, the customers and the income.</summary>
    public void RefreshLanguage()
    {
        if (Users is not { } users)
        {
            return;
        }

        ShowPraiseBonus(CurrentTier(users));
        ShowCustomers();
        ShowIncome(DataVO.instance?.buildingManager?.TotalMinuteMoney ?? 0);
    }

    /// <summary>Shows the bar 0.2 s from now, unless a driving level is running then.</summary>
    public void ShowNodeSoon()
    {
        CancelInvoke(nameof(NodeSetTrue));
        Invoke(nameof(NodeSetTrue), 0.2f);
    }

    public void HideNode() => node?.SetActive(false);

    /// <summary>Shows the bar again when the player is back from a driving level.</summary>
    public void ShowAgain()
    {
        if (GameControl.instance is { isDrivingGaming: true })
        {
            return;
        }

        node?.SetActive(true);
        if (GameControl.instance is { } world)
        {
            world.imitateId = 0;
        }

        ShuShuReportManager.Instance.UserSetByShuShu(new Dictionary<string, object> { ["current_level_id"] = 0 });
        Place();
    }

    // Count-ups

    /// <summary>Counts the gold figure up from <paramref name="before"/> to the balance in <see cref="tweenTime"/>; a debit or no change does nothing.</summary>
    public void TweenGold(double before, double after)
    {
        startGoldCount = before;
        targetGoldCount = after;
        if (!(after > before))
        {
            return;
        }

        // A hidden bar has nothing to animate: it shows the balance when it comes back.
        if (!sceneObject.activeInHierarchy)
        {
            ShowGoldBalance();
            return;
        }

        StopCoroutine(goldCountUp);
        lastResult = before;
        goldCountUp = StartCoroutine(GoldCountUp(before, after));
    }

    /// <summary>
    /// Counts the diamond figure up; each step is the difference times the frame time over
    /// <see cref="tweenTime"/>, so the steps cover only part of the way before the balance shows.
    /// </summary>
    public void TweenDiamond(double before, double after)
    {
        startDiamondCount = before;
        targeDiamondCount = after;
        if (!(after > before))
        {
            return;
        }

        if (!sceneObject.activeInHierarchy)
        {
            ShowDiamondBalance();
            return;
        }

        StopCoroutine(diamondCountUp);
        diamondCountUp = StartCoroutine(DiamondCountUp(before, after));
    }

    private IEnumerator GoldCountUp(double before, double after)
    {
        int steps = CountSteps();
        double step = Math.Floor((after - before) / steps);
        double value = before;
        for (int i = 0; i < steps; i++)
        {
            value += step;
            if (value > lastResult)
            {
                ShowGold(value);
            }

            lastResult = value;
            yield return CountStepWait;
        }

        ShowGoldBalance();
        goldCountUp = null;
    }

    private IEnumerator DiamondCountUp(double before, double after)
    {
        double step = Math.Floor((after - before) * Time.deltaTime / tweenTime);
        int steps = CountSteps();
        double value = before;
        for (int i = 0; i < steps; i++)
        {
            value += step;
            ShowDiamonds(value);
            yield return CountStepWait;
        }

        ShowDiamondBalance();
        diamondCountUp = null;
    }

    private int CountSteps() => Math.Max(1, (int)(tweenTime / CountStep));

    // Flights

    /// <summary>
    /// Plays the currency's credit animation at its spot and credits the amount when it ends (1.5 s). Without
    /// its template the amount is credited at once, so no reward is lost.
    /// </summary>
    public void FlyReward(Currency currency, double amount)
    {
        var info = CurrencyFlight.Of(currency);
        var pool = UIPoolManager.Instance;
        var spawned = pool?.Spawn(transform, info.Template);
        if (spawned?.GetComponent<OnceSpineCtrl>() is not { } credit)
        {
            Log.Error($"The currency bar cannot play the {info.Template} flight; {amount.ToString(CultureInfo.InvariantCulture)} is credited at once.");
            if (spawned is not null)
            {
                pool!.DespawnSimple(spawned, transform);
            }

            Credit(currency, amount);
            return;
        }

        PlaySound(Clip(currency));
        var poolParent = spawned.parent;
        spawned.SetParent(SpineParent(currency), worldPositionStays: false);
        spawned.localPosition = Vector3.Zero;
        spawned.localScale = Vector3.One;
        credit.Init(amount, info.Animation, (count, obj) =>
        {
            Credit(currency, count);
            obj.SetParent(poolParent, worldPositionStays: false);
            ReturnToPool(obj);
        });
    }

    private void Credit(Currency currency, double amount)
    {
        if (Users is not { } users)
        {
            Log.Error($"There is no player record; the {currency} reward of {amount.ToString(CultureInfo.InvariantCulture)} is lost.");
            return;
        }

        switch (currency)
        {
            case Currency.Gold:
                users.AddGold(amount);
                break;
            case Currency.Diamond:
                users.AddDiamond(WholeAmount(amount));
                break;
            case Currency.GoodPoints:
                users.AddGoodPoints(WholeAmount(amount));
                var tier = users.GetPraiseInfoByGoodPooints();
                ShowProgress(users.GetGoodPoints(), tier.id == 0 ? NoTierDivisor : ProgressDivisor(tier));
                break;
        }

        Pulse(SpineParent(currency)?.parent);
    }

    // A credit landing after the bar gave its objects back (it was disabled) has nothing left to return.
    private void ReturnToPool(Transform obj)
    {
        if (UIPoolManager.Instance is { } pool && pool.SpawnedFor(transform).Contains(obj))
        {
            pool.DespawnSimple(obj, transform);
        }
    }

    private Transform? SpineParent(Currency currency) => currency switch
    {
        Currency.Gold => moneySpineParent,
        Currency.Diamond => diamondSpineParent,
        _ => praiseSpineParent,
    };

    private AudioClip? Clip(Currency currency) => currency switch
    {
        Currency.Gold => MoneyAudio,
        Currency.Diamond => DiamondAudio,
        _ => null,
    };

    // The chip swells once as its number starts to count.
    private static void Pulse(Transform? chip)
    {
        if (chip is null)
        {
            return;
        }

        chip.KillTweens();
        chip.localScale = Vector3.One;
        TweenManager.For(chip.Engine).Sequence()
            .Append(chip.TweenScale(PulseScale, PulseSeconds))
            .Append(chip.TweenScale(1f, PulseSeconds))
            .SetTarget(chip);
    }

    // Car-tower tips

    public void CreateCarTowerTip(double amount)
    {
        if (flyGoldTipsParent is null || UIPoolManager.Instance?.Spawn<FlyGoldItem>(flyGoldTipsParent, CurrencyFlight.TipTemplate) is not { } tip)
        {
            return;
        }

        var poolParent = tip.transform.parent;
        tip.transform.SetParent(flyGoldTipsParent, worldPositionStays: false);
        tip.transform.localPosition = Vector3.Zero;
        tip.Init(amount, poolParent);
    }

    public void CarTowerTipFinished(double amount)
    {
        txtCoinNum += amount;
        ShowGold(txtCoinNum);
    }

    public void ReturnCarTowerTips()
    {
        if (flyGoldTipsParent is not null)
        {
            UIPoolManager.Instance?.Despawn(flyGoldTipsParent);
        }
    }

    // Coin bursts

    public void CreateFlyGold(Vector2 startPos, int Count, Action? cb) => Burst(CurrencyFlight.GoldCoin, startPos, Count, cb);

    public void CreateDiamondFly(Vector2 startPos, int Count, Action? cb) => Burst(CurrencyFlight.DiamondCoin, startPos, Count, cb);

    public void CreateFlyGoodPoints(Vector2 startPos, int Count, Action? cb) => Burst(CurrencyFlight.GoodPointsCoin, startPos, Count, cb);

    // Every coin homes in on the gold figure, whatever its currency.
    private void Burst(string template, Vector2 startPos, int count, Action? cb)
    {
        if (txtCoin is null || UIPoolManager.Instance is not { } pool)
        {
            return;
        }

        var target = txtCoin.transform.position;
        for (int i = 0; i < count; i++)
        {
            if (pool.Spawn<FlyGoldObj>(transform, template) is not { } coin)
            {
                return;
            }

            int a = Engine.Random.Range(0, 90);
            float angle = (i % 2 == 1 ? a : -a) * MathF.PI / 180f;
            var startDir = Vector2.UnitY * MathF.Cos(angle) - Vector2.UnitX * MathF.Sin(angle);
            float startMul = Engine.Random.Range(1.6f, 2.0f);
            coin.Play(startPos.X, startPos.Y, startDir, startMul, target, 0f, true, 0, cb, coin.transform.parent, false, 0f);
        }
    }

    // Buttons

    public void MoneyAdd()
    {
        if (Guide is { ShouldMaskBtnClick: true })
        {
            return;
        }

        PlaySound(BtnAdio);
        if (AdConfigHelper.IsExtraGoldReady())
        {
            AdConfigHelper.OpenGoldExtraView();
        }
        else if (AdConfigHelper.isInvestReady())
        {
            UIManager.Instance?.OpenUI(new UIConfig { name = "Invest", hideAllBefore = false });
        }
    }

    public void DiamondAdd()
    {
        if (Guide is { ShouldMaskBtnClick: true })
        {
            return;
        }

        PlaySound(BtnAdio);
        UIManager.Instance?.OpenUI(new UIConfig { name = "Shop", hideAllBefore = true });
    }

    public void OnBtnGoldClick()
    {
        PlaySound(BtnAdio);
        if (GoldTips is { activeSelf: true })
        {
            GoldTips.SetActive(false);
            isStartGoldCount = false;
        }
        else
        {
            ShowGoldTip();
        }
    }

    public void OnBtnGoodPointsClick()
    {
        PlaySound(BtnAdio);
        if (NodeGoodPoint is { activeSelf: true })
        {
            NodeGoodPoint.SetActive(false);
            isStartCount = false;
            return;
        }

        isStartCount = true;
        startTime = ClockSecond();
        NodeGoodPoint?.SetActive(true);
        var tier = Users is { } users ? CurrentTier(users) : NoTier();
        SetText(CurrPraiseLevel, string.Format(CultureInfo.InvariantCulture, Language(UserInfoTexts.CurrentTier), tier.value));
        var next = Users?.GetPraiseInfoById(tier.id + 1);
        SetText(NextPraiseLevel, next is null
            ? Language(UserInfoTexts.TopTier)
            : string.Format(CultureInfo.InvariantCulture, Language(UserInfoTexts.NextTier), next.value));
    }

    /// <summary>Plays the click effect at the screen point (y down, as the pointer reports it).</summary>
    public void PlayClickSpine(Vector3 screenPos)
    {
        if (ClickSpine is null)
        {
            return;
        }

        var rect = ClickSpine.rect;
        ClickSpine.rect = rect with { X = screenPos.X - rect.Width / 2f, Y = screenPos.Y - rect.Height / 2f };
        ClickSpine.AnimationState?.ClearTrack(0);
        ClickSpine.AnimationState?.SetAnimation(0, CurrencyFlight.ClickAnimation, false);
    }

    /// <summary>The player's tier, or an empty first tier when the table has none for the points.</summary>
    public static Praise CurrentTier(UserModelManager users)
    {
        var tier = users.GetPraiseInfoByGoodPooints();
        return tier.id == 0 ? NoTier() : tier;
    }

    /// <summary>The good points the full progress bar stands for: the tier's maximum plus one.</summary>
    public static int ProgressDivisor(Praise tier)
    {
        if (tier.id == 0)
        {
            return NoTierDivisor;
        }

        int bar = tier.name?.IndexOf('|', StringComparison.Ordinal) ?? -1;
        if (bar < 0)
        {
            return 1000;
        }

        string max = tier.name![(bar + 1)..].Split('|')[0];
        if (int.TryParse(max, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= 0 && value < int.MaxValue)
        {
            return value + 1;
        }

        Log.Error($"Praise row {tier.id.ToString(CultureInfo.InvariantCulture)} has the range \"{tier.name}\"; the progress bar counts up to 1000.");
        return 1000;
    }

    private const int NoTierDivisor = 100;

    private static Praise NoTier() => new() { id = 0, value = "0" };

    private static int BonusPercent(string? value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static int WholeAmount(double amount) => (int)Math.Clamp(Math.Truncate(amount), int.MinValue, int.MaxValue);

    private void ShowGoldTip()
    {
        GoldTips?.SetActive(true);
        isStartGoldCount = true;
        startGoldTime = ClockSecond();
    }

    private void NodeSetTrue()
    {
        if (GameControl.instance is not { isDrivingGaming: true })
        {
            node?.SetActive(true);
        }
    }

    // Notch screens exist only on phones; the desktop leaves the bar where its template put it.
    private void Place()
    {
        if (node is null || Engine.Application.platform != RuntimePlatform.IPhonePlayer)
        {
            return;
        }

        node.transform.localPosition = PlatformManager.IsLiuHai() ? defaultPos - new Vector3(0f, 40f, 0f) : defaultPos;
    }

    private static void PlaySound(AudioClip? clip)
    {
        if (clip is not null)
        {
            AudioManager.Instance?.PlayAudio(clip, true, 1f);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private static string Language(int id) => DataVO.instance?.configDataManager?.GetLanguageById(id) ?? string.Empty;

    // Whole seconds of the local clock; the tips close once more than four have passed, across a minute too.
    private static int ClockSecond() => (int)(ModelClock.Now.Ticks / TimeSpan.TicksPerSecond % 86400);

    private static int Elapsed(int since, int now) => (now - since + 86400) % 86400;
}
