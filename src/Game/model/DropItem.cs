namespace Marvek.Model;

/// <summary>What a drop item grants.</summary>
public enum DropTypeEnum
{
    currency = 1,
    role = 2,
    minuteProfit = 3,
}

/// <summary>The currency of a <see cref="DropTypeEnum.currency"/> item.</summary>
public enum DropCurrencyEnum
{
    gold = 1,
    diamond = 2,
    goodPoints = 3,
}
