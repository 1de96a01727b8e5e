using System.Globalization;
using Engine;
using Library;
using Marvek.Model;

namespace Marvek.UI.Building;

/// <summary>The offers that could bring a player short of gold what a price needs.</summary>
[Flags]
public enum GoldOffers
{
    None = 0,
    Extra = 1,
    Invest = 2,
    Both = Extra | Invest,
}

/// <summary>What a spend button does last when the gold is short and no offer it tries is ready.</summary>
public enum GoldShortFallback
{
    Nothing,

    /// <summary>The tips box with language text 153.</summary>
    TipNotEnoughGold,

    /// <summary>The tips box with "资金不足".</summary>
    TipShortOfFunds,

    /// <summary>The message box with language text 153 and the confirm label 115.</summary>
    MessageBox,
}

/// <summary>Where a tap on a spend button went.</summary>
public enum GoldShortRoad
{
    /// <summary>The balance covers the price: the caller charges it.</summary>
    Pay,
    GoldExtra,
    Invest,
    Tip,
    MessageBox,
    Nothing,
}

/// <summary>How a tap on the mask over a spend button tests the gold-extra offer.</summary>
public readonly record struct MaskTapRule(bool CheckCloseCd, bool Log);

/// <summary>
/// One spend button's rules for a short balance: whether it is covered when it cannot be paid and which ready
/// offers uncover it, which offers a tap tries in turn, what it does when none is ready, and how its mask tap
/// behaves. Each button keeps its own rules; they differ on purpose.
/// </summary>
public sealed class GoldShortSite
{
    public static readonly GoldShortSite HubUnlock = new(nameof(HubUnlock), true, GoldOffers.Both, GoldOffers.Both, GoldShortFallback.Nothing, new(true, true));
    public static readonly GoldShortSite LockPage = new(nameof(LockPage), true, GoldOffers.Both, GoldOffers.Both, GoldShortFallback.TipShortOfFunds, new(true, true));
    public static readonly GoldShortSite ItemBuy = new(nameof(ItemBuy), false, GoldOffers.None, GoldOffers.Both, GoldShortFallback.TipNotEnoughGold, null);
    public static readonly GoldShortSite LevelRow = new(nameof(LevelRow), true, GoldOffers.Both, GoldOffers.Both, GoldShortFallback.Nothing, new(true, false));
    public static readonly GoldShortSite CoachLevelUp = new(nameof(CoachLevelUp), true, GoldOffers.None, GoldOffers.None, GoldShortFallback.Nothing, null);

    /// <summary>The school car's level-up button as the management tab opens.</summary>
    public static readonly GoldShortSite Car = new(nameof(Car), true, GoldOffers.Both, GoldOffers.Both, GoldShortFallback.Nothing, null);

    /// <summary>The same button when a gold change refreshes it: only the gold-extra offer uncovers it then.</summary>
    public static readonly GoldShortSite CarOnGoldChange = new(nameof(CarOnGoldChange), true, GoldOffers.Extra, GoldOffers.Both, GoldShortFallback.Nothing, null);

    public static readonly GoldShortSite HubEntrance = new(nameof(HubEntrance), true, GoldOffers.Both, GoldOffers.Extra, GoldShortFallback.MessageBox, new(true, false));
    public static readonly GoldShortSite HubBillboard = new(nameof(HubBillboard), true, GoldOffers.Both, GoldOffers.Both, GoldShortFallback.Nothing, new(false, true));
    public static readonly GoldShortSite DoorPanel = new(nameof(DoorPanel), true, GoldOffers.None, GoldOffers.None, GoldShortFallback.Nothing, new(true, true));
    public static readonly GoldShortSite AdPanel = new(nameof(AdPanel), true, GoldOffers.Both, GoldOffers.Both, GoldShortFallback.Nothing, new(false, true));

    private GoldShortSite(string name, bool masked, GoldOffers unmaskedBy, GoldOffers tries, GoldShortFallback fallback, MaskTapRule? maskTap)
    {
        Name = name;
        Masked = masked;
        UnmaskedBy = unmaskedBy;
        Tries = tries;
        Fallback = fallback;
        MaskTap = maskTap;
    }

    public string Name { get; }

    /// <summary>Whether the button is covered (not pressable) while the player cannot pay.</summary>
    public bool Masked { get; }

    /// <summary>The ready offers that keep an unpayable button pressable.</summary>
    public GoldOffers UnmaskedBy { get; }

    /// <summary>The offers a tap with a short balance opens, the gold extra before the investment.</summary>
    public GoldOffers Tries { get; }

    public GoldShortFallback Fallback { get; }

    /// <summary>The rule of a tap on the button's mask; null where the mask takes no taps.</summary>
    public MaskTapRule? MaskTap { get; }

    public override string ToString() => Name;
}

/// <summary>
/// Decides and carries out what a spend button does when the balance may be short. The decisions are pure
/// functions of the site, the price, the balance and the ready offers; the live overloads read them afresh.
/// </summary>
public static class GoldShort
{
    public const string InvestPanel = "Invest";
    public const string ShortOfFundsText = "资金不足";
    public const int NotEnoughGoldTextId = 153;
    public const int ConfirmTextId = 115;

    public static double Gold => DataVO.instance?.userModelManager?.GetUserModel().coin ?? 0;

    public static GoldOffers ReadyOffers() =>
        (AdConfigHelper.IsExtraGoldReady() ? GoldOffers.Extra : GoldOffers.None)
        | (AdConfigHelper.isInvestReady() ? GoldOffers.Invest : GoldOffers.None);

    /// <summary>A price that is not a number (its row is missing) can never be paid.</summary>
    public static bool CanPay(double price, double balance) => double.IsFinite(price) && price <= balance;

    /// <summary>Whether the button can be pressed; a masked site shows its mask exactly when it cannot.</summary>
    public static bool CanPress(GoldShortSite site, double price, double balance, GoldOffers ready)
    {
        if (!double.IsFinite(price))
        {
            return false;
        }

        return !site.Masked || price <= balance || (ready & site.UnmaskedBy) != GoldOffers.None;
    }

    public static bool CanPress(GoldShortSite site, double price) => CanPress(site, price, Gold, ReadyOffers());

    public static GoldShortRoad Decide(GoldShortSite site, double price, double balance, GoldOffers ready)
    {
        if (CanPay(price, balance))
        {
            return GoldShortRoad.Pay;
        }

        if (!double.IsFinite(price))
        {
            return GoldShortRoad.Nothing;
        }

        GoldOffers open = ready & site.Tries;
        if (open.HasFlag(GoldOffers.Extra))
        {
            return GoldShortRoad.GoldExtra;
        }

        if (open.HasFlag(GoldOffers.Invest))
        {
            return GoldShortRoad.Invest;
        }

        return site.Fallback switch
        {
            GoldShortFallback.TipNotEnoughGold or GoldShortFallback.TipShortOfFunds => GoldShortRoad.Tip,
            GoldShortFallback.MessageBox => GoldShortRoad.MessageBox,
            _ => GoldShortRoad.Nothing,
        };
    }

    /// <summary>
    /// A tap on the site's spend button: with the balance short it opens the offer, tip or message box the site
    /// calls for. Returns the road; on <see cref="GoldShortRoad.Pay"/> the caller charges the price itself.
    /// </summary>
    public static GoldShortRoad OnTap(GoldShortSite site, double price, double balance)
    {
        GoldShortRoad road = Decide(site, price, balance, ReadyOffers());
        switch (road)
        {
            case GoldShortRoad.GoldExtra:
                AdConfigHelper.OpenGoldExtraView();
                break;
            case GoldShortRoad.Invest:
                UIManager.Instance?.OpenUI(new UIConfig { name = InvestPanel, hideAllBefore = false });
                break;
            case GoldShortRoad.Tip:
                ListenerManager.Trigger(GEventType.ShowTips, new GEventData { stringParameter = TipText(site.Fallback) });
                break;
            case GoldShortRoad.MessageBox:
                App.Instance?.Trigger(Config.APP_EVENT_SHOW_MESSAGE, new MessageModel(Language(NotEnoughGoldTextId), Language(ConfirmTextId), null));
                break;
        }

        return road;
    }

    public static GoldShortRoad OnTap(GoldShortSite site, double price) => OnTap(site, price, Gold);

    /// <summary>A tap on the site's mask; true when it opened the gold-extra offer.</summary>
    public static bool OnMaskTap(GoldShortSite site)
    {
        if (site.MaskTap is not { } rule)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "GoldShort: the mask of {0} takes no taps; nothing opens.", site.Name));
            return false;
        }

        return AdConfigHelper.OpenGoldExtraFromMask(rule.CheckCloseCd, rule.Log);
    }

    private static string TipText(GoldShortFallback fallback) =>
        fallback == GoldShortFallback.TipShortOfFunds ? ShortOfFundsText : Language(NotEnoughGoldTextId);

    private static string Language(int id) => DataVO.instance?.configDataManager?.GetLanguageById(id) ?? string.Empty;
}
