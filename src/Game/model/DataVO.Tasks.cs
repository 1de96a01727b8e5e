/*
 * Holds the achievement and daily-task managers; InitModelManager sets TrackEvent on both before
 * their Init.
 */
namespace Marvek.Model;

public sealed partial class DataVO
{
    public AchievementModelManager? achievementModelManager { get; internal set; }

    public DailyTaskModelManager? dailyTaskManager { get; internal set; }
}
