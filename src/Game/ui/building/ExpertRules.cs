using System.Globalization;
using System.Text.Json;
using Engine;
using Library;
using lo;
using Marvek.Model;

namespace Marvek.UI.Building;

/// <summary>The design tables' rules of one coach: the level cap of each star and the numbers of the price rows.</summary>
public static class ExpertRules
{
    /// <summary>The price row's currency that means gold; any other means diamonds.</summary>
    public const string GoldCurrency = "1";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    /// <summary>The level cap of the star: entry star - 1 of the "|" list; 0, logged, when the list has none.</summary>
    public static int LevelCap(BaseRole role, int star)
    {
        string[] caps = (role.maxLevel ?? string.Empty).Split('|');
        int at = star - 1;
        if (at >= 0 && at < caps.Length && int.TryParse(caps[at], NumberStyles.Integer, Inv, out int cap))
        {
            return cap;
        }

        Log.Error(string.Format(Inv, "BaseRole {0}: maxLevel \"{1}\" has no level cap for star {2}; the coach cannot level up.", role.id, role.maxLevel, star));
        return 0;
    }

    /// <summary>A decimal number of a price row; not a number when the text is none.</summary>
    public static double Number(string? text) =>
        double.TryParse(text, NumberStyles.Float, Inv, out double value) && double.IsFinite(value) ? value : double.NaN;

    /// <summary>Reports a diamond spend that has just been taken from the balance.</summary>
    public static void TrackDiamondSpend(UserModelManager users, int price, string reason)
    {
        int after = users.GetDiamond();
        var properties = new Dictionary<string, object?>
        {
            ["resource_id"] = 2,
            ["resource_name"] = "钻石",
            ["change_type"] = "消耗",
            ["change_num"] = price,
            ["change_before"] = after + price,
            ["change_after"] = after,
            ["money_notation"] = null,
            ["money_notation_b"] = null,
            ["money_notation_f"] = null,
            ["change_reason"] = reason,
        };
        ShuShuReportManager.Instance.TrackByShuShu("resource_change", properties!);
    }

    /// <summary>Tells the publisher's channel that the player opened the panel of the scene id.</summary>
    public static void ReportSceneVisit(int sceneId) =>
        SDKManager.Instance.ReportMontitor(QuilloEventType.quillo_game_scenemap, JsonSerializer.Serialize(new GameSceneMapParams { sceneid = sceneId, sceneresult = "0" }, Fields));

    /// <summary>A whole number of a price row (fragments); 0 when the text is none.</summary>
    public static int Whole(string? text) => int.TryParse(text, NumberStyles.Integer, Inv, out int value) ? value : 0;
}
