using System.Collections;
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Library;
using Library.API.Event;
using lo;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// The school's vending machine. From the moment it is enabled, or last collected, it fills with gold: every
/// 30 s is worth a share of the school's income per minute, up to a cap. Once its interval has passed it shows
/// its "ready" effects, and a tap pays the gold through the currency bar's flight and starts over. Nothing
/// fills while the tutorial runs. The shop's upgrade switches it to its upgraded look and raises its share.
/// </summary>
public sealed class VendeingMachineManager : Behaviour
{
    public const int ShopItemId = 9;
    public const int CapRowId = 33;
    public const int LevelsRowId = 37;
    public const double StepSeconds = 30;
    public const string DataError = "自动售卖机数据错误，请检查错误";
    public const string LevelError = "自动售卖机等级数据错误，请检查错误";
    public const string ReportReason = "自动售货机领取";
    private const string ResourceChange = "resource_change";

    public bool CanGet { get; private set; }

    public DataVO? dataVo { get; private set; }

    /// <summary>The "ready" effects, shown exactly while the machine may be collected.</summary>
    public SceneObject[] EffectList { get; set; } = [];

    /// <summary>The plain look's parts, switched off once the upgrade is bought.</summary>
    public MeshRenderer[] ObjList { get; set; } = [];

    /// <summary>The upgraded look, one part for each part of the plain look.</summary>
    public SceneObject[] ShopObjList { get; set; } = [];

    /// <summary>The gold a collection pays now.</summary>
    public double VenderGold { get; private set; }

    /// <summary>The labels that show the amount collected and rise.</summary>
    public Text[] MonyTexts { get; set; } = [];

    /// <summary>Calculation steps since the amount was last recomputed.</summary>
    public int TimeCount { get; private set; }

    /// <summary>The elapsed seconds at which the amount is recomputed next.</summary>
    public double TimeIntevl { get; private set; }

    /// <summary>The interval in whole seconds: the recomputation step and the wait before the machine is ready.</summary>
    public double addTimeIntevl { get; private set; }

    public IEventHandler? EventOnGetVenderHandler { get; private set; }

    public IEventHandler? ShopBuyVenderHandler { get; private set; }

    /// <summary>The school's income per minute, freshly summed.</summary>
    public Func<double> MinuteMoney { get; set; } = SchoolMinuteMoney;

    private double capSeconds;
    private int percent;

    private UserModelManager? Users => dataVo?.userModelManager;

    private bool TutorialFinished => dataVo?.guidingManager?.JudgeFinishedGuiding() == true;

    public override void OnEnable()
    {
        SetEffects(false);
        dataVo = DataVO.instance;
        if (Users is not { } users)
        {
            Log.Error("VendeingMachineManager: there is no player record; the vending machine stays empty.");
            return;
        }

        users.SetVenderGoldTime(CollectClock.Now);
        TimeCount = 0;
        EventOnGetVenderHandler = App.Instance?.On(GameEvent.ON_GET_VENDER_GOLD, GetVenderGold);
        ShopBuyVenderHandler = App.Instance?.On(GameEvent.ON_SHOP_BUY_VENDER, OnShopBuyVender);
        // The rows are read once here, so a broken one is reported once rather than every second.
        if (LevelValue(second: true) is not { } intervalMs || LevelValue(second: false) is not { } share || CapSeconds() is not { } cap)
        {
            return;
        }

        percent = share;
        capSeconds = cap;
        TimeIntevl = addTimeIntevl = intervalMs / 1000;
        CalculateVenderGold();
        InvokeRepeating(nameof(CalculateVenderGold), 1f, 1f);
        if (users.GetShopLvById(ShopItemId) > 0)
        {
            ChangeVenderTexture();
        }
    }

    public override void OnDisable()
    {
        CancelInvoke(nameof(CalculateVenderGold));
        EventOnGetVenderHandler?.Cancel();
        ShopBuyVenderHandler?.Cancel();
        EventOnGetVenderHandler = null;
        ShopBuyVenderHandler = null;
    }

    /// <summary>The once-a-second step: readiness, and the amount whenever the elapsed time passes the next interval.</summary>
    public void CalculateVenderGold()
    {
        double elapsed = GetReduceTime();
        SetCangetEffectActive();
        if (!TutorialFinished)
        {
            return;
        }

        double b = elapsed;
        if (elapsed > capSeconds)
        {
            b = capSeconds;
        }
        else
        {
            TimeCount++;
        }

        if (b == 0 || b < TimeIntevl)
        {
            return;
        }

        double m = MinuteMoney();
        TimeCount = 0;
        TimeIntevl += addTimeIntevl;
        double gold = Math.Floor(b / StepSeconds) * (m * percent / 100);
        gold = gold * (ShopPercent() + 100) / 100;
        // Only broken rows could make it so; a collection must never take gold away.
        if (!(gold >= 0) || double.IsInfinity(gold))
        {
            Log.Error($"VendeingMachineManager: the machine would hold {gold.ToString(CultureInfo.InvariantCulture)} gold; it holds 0.");
            gold = 0;
        }

        VenderGold = gold < 1000 ? Math.Floor(gold) : gold;
    }

    /// <summary>Seconds since the reference time; also decides whether the machine is ready.</summary>
    public double GetReduceTime()
    {
        double elapsed = CollectClock.Now - (Users?.GetVenderGoldTime() ?? CollectClock.Now);
        CanGet = TutorialFinished && elapsed >= addTimeIntevl;
        return elapsed;
    }

    public void SetCangetEffectActive() => SetEffects(CanGet);

    /// <summary>The tap: pays what has filled up and starts a new accumulation; nothing while not ready.</summary>
    public void GetVenderGold(object? sender, EventArgs args)
    {
        if (!CanGet)
        {
            return;
        }

        AudioManager.Instance?.PlayPreloadAudio(SoundType.Money);
        TimeCount = 0;
        CanGet = false;
        SetEffects(false);
        double amount = VenderGold;
        foreach (var label in MonyTexts)
        {
            RisingLabel.Play(label, Util.ScientificCounting(amount));
        }

        StartCoroutine(ShowMoneyFXCoroutine((sender as SceneObject)?.transform ?? transform, amount));
        TimeIntevl = 0;
        VenderGold = 0;
        Users?.SetVenderGoldTime(CollectClock.Now);
    }

    /// <summary>A frame later, flies the gold from the tapped object to the currency bar, which credits it.</summary>
    public IEnumerator ShowMoneyFXCoroutine(Transform startObj, double MoneyCount)
    {
        yield return null;
        App.Instance?.Trigger(GameEvent.ON_FLY_VENDER_GOLD, new FlyGoldModel { reward = MoneyCount, startObj = startObj });
        Report(MoneyCount);
    }

    /// <summary>Swaps every part of the plain look for its upgraded one.</summary>
    public void ChangeVenderTexture()
    {
        for (int i = 0; i < ObjList.Length; i++)
        {
            if (EngineObject.IsAlive(ObjList[i]))
            {
                ObjList[i].enabled = false;
            }

            if (i < ShopObjList.Length && EngineObject.IsAlive(ShopObjList[i]))
            {
                ShopObjList[i].SetActive(true);
            }
        }
    }

    public void OnShopBuyVender(object? sender, EventArgs args) => ChangeVenderTexture();

    private static double SchoolMinuteMoney()
    {
        var buildings = DataVO.instance?.buildingManager;
        buildings?.ReCalculatTotalMinuteMoney();
        return buildings?.TotalMinuteMoney ?? 0;
    }

    private void SetEffects(bool shown)
    {
        foreach (var effect in EffectList)
        {
            if (EngineObject.IsAlive(effect))
            {
                effect.SetActive(shown);
            }
        }
    }

    private int ShopPercent() => Users?.GetShopBuffById(ShopItemId) ?? 0;

    // The cap of the accumulated time, in seconds; none (logged) when the row cannot be read.
    private double? CapSeconds()
    {
        string? text = dataVo?.configDataManager?.GetAdConigById(CapRowId)?.value;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int minutes))
        {
            return minutes * 60;
        }

        Log.Error($"{DataError} (Adconfig {CapRowId} should hold the most minutes the machine fills for, but holds \"{text}\")");
        return null;
    }

    // The first value of one of the two level rows named by Adconfig 37: the share of the income, or the interval in ms.
    private int? LevelValue(bool second)
    {
        var tables = dataVo?.configDataManager;
        string[] ids = (tables?.GetAdConigById(LevelsRowId)?.value ?? string.Empty).Split('|');
        if (ids.Length < 2 || !int.TryParse(ids[second ? 1 : 0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int lvId))
        {
            Log.Error($"{DataError} (Adconfig {LevelsRowId} should name two level rows joined by \"|\")");
            return null;
        }

        ArchitectureLevel? row = tables!.GetLevelsByLvid(lvId).FirstOrDefault();
        if (row is not null && int.TryParse(row.typeValyue1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }

        Log.Error($"{LevelError} (level row {lvId} is missing or its typeValyue1 is no whole number)");
        return null;
    }

    // The balances are read before the currency bar credits the flight, as every flight's report does.
    private void Report(double amount)
    {
        if (Users is not { } users)
        {
            return;
        }

        double balance = users.GetUserModel().coin;
        double before = Math.Floor(balance - amount);
        double after = Math.Floor(balance);
        users.TrackEvent?.Invoke(ResourceChange, new Dictionary<string, object?>
        {
            ["resource_id"] = 1,
            ["resource_name"] = "金币",
            ["change_type"] = "获取",
            ["change_num"] = amount,
            ["change_before"] = before,
            ["change_after"] = after,
            ["money_notation"] = Util.ScientificCounting(amount),
            ["money_notation_b"] = Util.ScientificCounting(before),
            ["money_notation_f"] = Util.ScientificCounting(after),
            ["change_reason"] = ReportReason,
        });
    }
}
