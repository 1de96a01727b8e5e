/// <summary>The player record's part that decides when the gold-extra offer and the investment come back.</summary>
/// <param name="LastGoldExtraTime">Local time of the last gold-extra claim ("Gold_Extra_Count_Time").</param>
/// <param name="GoldExtraCount">Gold-extra offers left today ("Gold_Extra_Count").</param>
/// <param name="LastInvestTime">Local time of the last investment ("Invest_Time").</param>
public readonly record struct AdOfferRecord(DateTime LastGoldExtraTime, int GoldExtraCount, DateTime LastInvestTime);
