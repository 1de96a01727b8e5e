namespace Marvek.UI;

/// <summary>The three currencies the bar credits.</summary>
public enum Currency
{
    Gold,
    Diamond,
    GoodPoints,
}

/// <summary>What a currency's credit plays: its template in the pool "UI" and the animation of that template.</summary>
public sealed record CurrencyFlight(string Template, string Animation)
{
    public const string TipTemplate = Config.FLY_GOLD_TIPS_ITEM;
    public const string GoldCoin = "FlyGoldCoin";
    public const string DiamondCoin = "FlyDiamondCoin";
    public const string GoodPointsCoin = "FlyGoodPointsCoin";
    public const string ClickAnimation = "animation2";

    public static readonly CurrencyFlight Gold = new(Config.MONEY_SPINE, "money");
    public static readonly CurrencyFlight Diamond = new(Config.DIAMOND_SPINE, "diamond");
    public static readonly CurrencyFlight GoodPoints = new(Config.GOODPOINTS_SPINE, "praisetx");

    public static CurrencyFlight Of(Currency currency) => currency switch
    {
        Currency.Gold => Gold,
        Currency.Diamond => Diamond,
        _ => GoodPoints,
    };
}

/// <summary>The language-table rows the bar shows.</summary>
public static class UserInfoTexts
{
    public const int CustomerSuffix = 114;
    public const int IncomeFormat = 159;
    public const int CurrentTier = 160;
    public const int NextTier = 161;
    public const int TopTier = 162;
    public const int NoBonus = 33020;
}
