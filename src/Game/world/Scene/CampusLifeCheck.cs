/*
 * Walks the ambience tree for ToiletManager and BossRole components and appends a sentence to the
 * caller's problem list for what it finds wrong, instead of throwing or repairing. Check drives
 * the run: it sends restrooms to CheckRestroom, which hands their arrays to Slots and Doors, while
 * bosses go straight to Plays, the test that the doors use too. Nothing is kept between calls, and
 * a list left untouched means the checks passed.
 */
using Engine;
using Engine.Animation;

namespace Marvek.World.Scene;

/// <summary>
/// Checks the restroom and the boss: every point of the restroom in place, enough tables and stalls for its
/// first twelve visitors, a door for each stall with both clips, a basin for each kind, and a boss with his
/// three poses. A missing point would leave a visitor walking nowhere.
/// </summary>
public static class CampusLifeCheck
{
    /// <summary>
    /// Men and women share the tables, so the least number is the first fill of both kinds
    /// together.
    /// </summary>
    public const int MinTables = 2 * ToiletManager.FirstFillPerKind;

    public static void Check(Transform ambience, List<string> problems)
    {
        var restrooms = ambience.GetComponentsInChildren<ToiletManager>();
        if (restrooms.Length == 0)
        {
            problems.Add("the school has no restroom");
        }

        foreach (var restroom in restrooms)
        {
            CheckRestroom(restroom, problems);
        }

        var bosses = ambience.GetComponentsInChildren<BossRole>();
        if (bosses.Length != 1)
        {
            problems.Add($"the school has {bosses.Length} bosses (expected one)");
        }

        foreach (var boss in bosses.Where(b => !Plays(b.SelfAnimator, RoleConfig.BossState1, RoleConfig.BossState2, RoleConfig.BossState3)))
        {
            problems.Add($"boss \"{boss.name}\" lacks his animator or one of his three poses");
        }
    }

    private static void CheckRestroom(ToiletManager restroom, List<string> problems)
    {
        string at = $"restroom \"{restroom.name}\"";
        foreach (var (point, label) in new[] { (restroom.createPos, "create"), (restroom.pcPos, "pc"), (restroom.toiletPos, "toilet") })
        {
            if (!EngineObject.IsAlive(point))
            {
                problems.Add($"{at} has no {label} point");
            }
        }

        Slots(at, "tables", restroom.tableList, MinTables, problems);
        Slots(at, "men's stalls", restroom.wcManPosList, ToiletManager.FirstFillPerKind, problems);
        Slots(at, "women's stalls", restroom.wcWomanPosList, ToiletManager.FirstFillPerKind, problems);
        Slots(at, "men's wash places", restroom.washManPosList, 1, problems);
        Slots(at, "women's wash places", restroom.washWoManPosList, 1, problems);
        Doors(at, "men's", restroom.wcManPosList.Length, restroom.wcManAniList, problems);
        Doors(at, "women's", restroom.wcWomanPosList.Length, restroom.wcWoManAniList, problems);
    }

    private static void Slots(string at, string label, Transform?[] points, int least, List<string> problems)
    {
        if (points.Length < least)
        {
            problems.Add($"{at} has {points.Length} {label} (at least {least} needed)");
        }

        // The length test above counts dead entries too, so an array can be long enough and still
        // be reported here; a short array with a hole gives two messages.
        int missing = points.Count(p => !EngineObject.IsAlive(p));
        if (missing > 0)
        {
            problems.Add($"{at} has {missing} of its {label} without a point");
        }
    }

    private static void Doors(string at, string kind, int stalls, Animator?[] doors, List<string> problems)
    {
        // All is true for an empty array, so no stalls with no doors passes here; a shortage of
        // stalls is left to Slots.
        if (doors.Length != stalls || !doors.All(d => Plays(d, ToiletManager.DoorShut, ToiletManager.DoorOpen)))
        {
            problems.Add($"{at} needs a door with its shut and open clips for each of its {stalls} {kind} stalls");
        }
    }

    /// <summary>
    /// A null animator or one without a controller makes the pattern fail, so the answer is false
    /// rather than an exception.
    /// </summary>
    private static bool Plays(Animator? animator, params string[] clips) =>
        animator?.runtimeAnimatorController is { } controller && clips.All(c => controller.Find(c) is not null);
}
