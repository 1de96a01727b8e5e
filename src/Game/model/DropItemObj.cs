namespace Marvek.Model;

/// <summary>One item of a rolled drop: what it is (<see cref="dropType"/>, <see cref="itemId"/>) and how much.</summary>
public sealed class DropItemObj
{
    /// <summary>A <see cref="DropCurrencyEnum"/> value for a currency, the coach's role id for a role, 1 (gold) for a minute profit.</summary>
    public int itemId;

    /// <summary>Currency units; for a role the fragments in tens; for a minute profit the percent of one minute's income.</summary>
    public double value;

    /// <summary>A <see cref="DropTypeEnum"/> value.</summary>
    public int dropType;
}
