using System.Numerics;
using Engine;
using Engine.UI;
using Library;
using Library.API.Event;
using lo;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// The school's fountain. Once the player has bought it in the shop, the plain fountain gives way to the bought
/// one, which offers a few diamonds, and again each time its interval has passed since the last collection.
/// The time it may be collected next is stored, so the interval runs on while the game is closed.
/// </summary>
public sealed class Fountain : Behaviour
{
    public const int ShopItemId = 8;

    /// <summary>The plain fountain, shown while the shop item is not bought.</summary>
    public SceneObject? fountain { get; set; }

    /// <summary>The bought fountain.</summary>
    public SceneObject? shopFountain { get; set; }

    /// <summary>The "ready" effect, shown exactly while diamonds are offered.</summary>
    public SceneObject? effectDiamond { get; set; }

    /// <summary>The label that rises on a collection.</summary>
    public Text? roleMoneyText { get; set; }

    public IEventHandler? EventShopBuyFountainHandler { get; private set; }

    public IEventHandler? EventGetDiamondHandler { get; private set; }

    /// <summary>The interval in seconds.</summary>
    public double fountainTime { get; private set; }

    public bool canGet { get; private set; }

    public int minDiamondCount { get; private set; }

    /// <summary>A collection pays less than this.</summary>
    public int maxDiamondCount { get; private set; }

    /// <summary>The bought level of the shop item.</summary>
    public int lv { get; private set; }

    /// <summary>An integer from the first argument up to, not including, the second (the first when they meet).</summary>
    public Func<int, int, int> RandomRange { get; set; } = (min, max) => GameEngine.RequireCurrent().Random.Range(min, max);

    private static UserModelManager? Users => DataVO.instance?.userModelManager;

    public override void OnEnable()
    {
        ShowDiamondGet(false);
        EventShopBuyFountainHandler = App.Instance?.On(GameEvent.ON_SHOP_BUY_FOUNTAIN, OnBuyFountain);
        EventGetDiamondHandler = App.Instance?.On(GameEvent.ON_GET_FOUNTAIN_DIAMOND, OnGetClick);
        if (Users is not { } users)
        {
            Log.Error("Fountain: there is no player record; the fountain offers nothing.");
            return;
        }

        lv = users.GetShopLvById(ShopItemId);
        SetShopFountainActive(lv > 0);
        var row = ShopRow();
        if (lv > 0)
        {
            TakeCounts(row);
        }

        fountainTime = (row?.TypeValyue3 ?? 0) * 60;
        effectDiamond?.SetActive(false);
        double wait = users.GetFountainTime() - CollectClock.Now;
        if (wait < 0)
        {
            ShowDiamondGet(true);
        }
        else
        {
            Invoke(nameof(CountDownShowDaimondGet), (float)wait);
        }
    }

    // Enabling again takes fresh subscriptions and derives the countdown from the stored time anew, so the old
    // ones end here: a handler never runs twice, nor after the fountain is gone.
    public override void OnDisable()
    {
        CancelInvoke(nameof(CountDownShowDaimondGet));
        EventShopBuyFountainHandler?.Cancel();
        EventGetDiamondHandler?.Cancel();
        EventShopBuyFountainHandler = null;
        EventGetDiamondHandler = null;
    }

    /// <summary>Offers diamonds or stops offering them; an unbought fountain never offers any.</summary>
    public void ShowDiamondGet(bool isTrue)
    {
        lv = Users?.GetShopLvById(ShopItemId) ?? 0;
        if (lv <= 0 && isTrue)
        {
            return;
        }

        canGet = isTrue;
        effectDiamond?.SetActive(isTrue);
    }

    public void SetShopFountainActive(bool isTrue)
    {
        shopFountain?.SetActive(isTrue);
        fountain?.SetActive(!isTrue);
    }

    public void CountDownShowDaimondGet() => ShowDiamondGet(true);

    /// <summary>The purchase: the bought fountain stands at once and offers its first diamonds straight away.</summary>
    public void OnBuyFountain(object? sender, EventArgs args)
    {
        TakeCounts(ShopRow());
        SetShopFountainActive(true);
        Users?.SetFountainTime(CollectClock.Now + fountainTime);
        ShowDiamondGet(true);
    }

    /// <summary>The tap: flies the diamonds to the currency bar and waits one interval; nothing while not ready.</summary>
    public void OnGetClick(object? sender, EventArgs args)
    {
        if (!canGet)
        {
            return;
        }

        int n = RandomRange(minDiamondCount, maxDiamondCount);
        Users?.SetFountainTime(CollectClock.Now + fountainTime);
        var pointer = Engine.Input.mousePosition;
        App.Instance?.Trigger(GameEvent.ON_FLY_VENDER_DIAMOND, new FlyGoldModel { reward = n, is2D = true, screenPos = new Vector3(pointer, 0) });
        ShowDiamondGet(false);
        Invoke(nameof(CountDownShowDaimondGet), (float)fountainTime);
        RisingLabel.Play(roleMoneyText, "+" + Util.ScientificCounting(n));
    }

    private static Shop? ShopRow()
    {
        var row = DataVO.instance?.configDataManager?.GetShopById(ShopItemId);
        if (row is null)
        {
            Log.Error($"Fountain: there is no shop item {ShopItemId}; the fountain offers no diamonds.");
        }

        return row;
    }

    private void TakeCounts(Shop? row)
    {
        minDiamondCount = row?.TypeValyue1 ?? 0;
        maxDiamondCount = row?.TypeValyue2 ?? 0;
    }
}
