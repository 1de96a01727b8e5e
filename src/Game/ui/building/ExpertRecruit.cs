using System.Globalization;
using Engine;
using Library;
using lo;
using Marvek.Model;

namespace Marvek.UI.Building;

/// <summary>
/// The draws and the saving of drawn coaches, shared by the recruit panel and the coach offer of a random
/// event: a coach already owned turns into its fragments, any other joins the player at level 1 and star 1.
/// </summary>
public static class ExpertRecruit
{
    public const int NormalList = 1990001;
    public const int MiddleList = 1990002;
    public const int HeadhunterList = 1990003;
    public const int HeadhunterLastList = 1990004;

    public const string NormalType = "普通招聘";
    public const string HeadhunterType = "高端猎头招聘";
    public const string EventType = "教练招聘随机事件";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The engine's integer range, from the first argument up to, not including, the second; tests replace it.</summary>
    public static Func<int, int, int> RandomRange { get; set; } = (min, max) => GameEngine.RequireCurrent().Random.Range(min, max);

    /// <summary>
    /// One row by weight: r from 0 up to the weight total (excluded), the first row whose range holds r. None,
    /// with an error, for a list without a drawable row.
    /// </summary>
    public static Drop? RandomRecruit(IReadOnlyList<Drop> rows)
    {
        long total = rows.Sum(row => (long)Math.Max(0, row.weight));
        int r = total > 0 ? RandomRange(0, (int)Math.Min(total, int.MaxValue)) : 0;
        long running = 0;
        foreach (var row in rows)
        {
            int weight = Math.Max(0, row.weight);
            if (running <= r && r < running + weight)
            {
                return row;
            }

            running += weight;
        }

        Log.Error(string.Format(Inv, "未招聘到专家,随机数为{0}", r));
        return null;
    }

    /// <summary>Draws one row from each list in order; none at all when any list gives nothing.</summary>
    public static List<Drop>? DrawAll(ConfigDataManager tables, params int[] lists)
    {
        var results = new List<Drop>(lists.Length);
        foreach (int list in lists)
        {
            if (RandomRecruit(tables.GetListBaseDropByDropId(list)) is not { } row)
            {
                return null;
            }

            results.Add(row);
        }

        return results;
    }

    /// <summary>The role id a drop row names; 0, logged, when it names none.</summary>
    public static int CoachId(Drop row)
    {
        if (int.TryParse(row.value1, NumberStyles.Integer, Inv, out int id))
        {
            return id;
        }

        Log.Error(string.Format(Inv, "Drop row {0} names no coach (\"{1}\").", row.id, row.value1));
        return 0;
    }

    /// <summary>Saves one drawn coach; true when it was new to the player.</summary>
    public static bool SaveEvpert(Drop result, string type, bool isFree) => SaveExpert(CoachId(result), type, isFree);

    /// <summary>Saves a coach by its role id and reports the recruit; true when it was new to the player.</summary>
    public static bool SaveExpert(int id, string type, bool isFree)
    {
        if (DataVO.instance is not { expertModelManager: { } experts, configDataManager: { } tables })
        {
            Log.Error(string.Format(Inv, "ExpertRecruit: the model root is not loaded; coach {0} was not saved.", id));
            return false;
        }

        if (tables.GetRoleById(id) is not { } role)
        {
            Log.Error(string.Format(Inv, "ExpertRecruit: coach {0} has no BaseRole row; nothing was saved.", id));
            return false;
        }

        bool isNew = !experts.HasExpert(id);
        if (isNew)
        {
            experts.AddExpert(id);
            DebugController.DebugLog(string.Format(Inv, "获得专家{0}", role.name));
        }
        else
        {
            experts.AddFragmentNum(id, role.repeatDebris);
            DebugController.DebugLog(string.Format(Inv, "获得{0}专家碎片{1}个", role.name, role.repeatDebris));
        }

        ShuShuReportManager.Instance.TrackByShuShu("coach_recruit", new Dictionary<string, object>
        {
            ["recruit_type"] = type,
            ["coach_id"] = id,
            ["is_first_get"] = isNew,
            ["is_view_ad"] = isFree,
        });
        return isNew;
    }

    /// <summary>The display record of a drawn or offered coach: level 1, star 1, its rank, stars, name and picture.</summary>
    public static ExpertPanelCardModel RevealCard(int id, bool showPiecesTip)
    {
        var tables = DataVO.instance?.configDataManager;
        var role = tables?.GetRoleById(id);
        return new ExpertPanelCardModel
        {
            expertId = id,
            quality = role?.rank ?? 1,
            level = 1,
            starlevel = 1,
            expertName = role is null ? string.Empty : tables!.GetLanguageById(role.nameId) ?? role.name ?? string.Empty,
            iconName = role?.coachPic ?? string.Empty,
            showPiecesTip = showPiecesTip,
            maxStarlevel = role?.roleStar ?? 0,
        };
    }
}
