using Library;
using Marvek.Model;

namespace Marvek.UI.Hub;

/// <summary>The analytics record of gold the player spent, with the balance before and after, both floored.</summary>
public static class GoldSpendReport
{
    public const string EventName = "resource_change";

    /// <summary>Reports a spend that has just been taken from the balance.</summary>
    public static void Track(UserModelManager users, double price, string reason)
    {
        double after = Math.Floor(users.GetUserModel().coin);
        double before = Math.Floor(users.GetUserModel().coin + price);
        ShuShuReportManager.Instance.TrackByShuShu(EventName, new Dictionary<string, object>
        {
            ["resource_id"] = 1,
            ["resource_name"] = "金币",
            ["change_type"] = "消耗",
            ["change_num"] = price,
            ["change_before"] = before,
            ["change_after"] = after,
            ["money_notation"] = Util.ScientificCounting(price),
            ["money_notation_b"] = Util.ScientificCounting(before),
            ["money_notation_f"] = Util.ScientificCounting(after),
            ["change_reason"] = reason,
        });
    }
}
