using lo;
using Marvek.Progression;

namespace Marvek.UI.Building;

/// <summary>The building panel's main-task strip without its widgets: the order of the tasks and the item focus.</summary>
public static class MainTaskStrip
{
    /// <summary>Items per row of the upgrade grid.</summary>
    public const int GridColumns = 5;

    /// <summary>
    /// The tasks as the strip lists them: the complete ones, then the others, each by id, then the claimed
    /// ones from the latest back, shown complete and marked full. A claimed id without a row is left out.
    /// </summary>
    public static List<AchievementPanelModel> Order(IReadOnlyList<BaseAchievement> visible, IReadOnlyList<double> numbers,
        IReadOnlyList<float> bars, IReadOnlyList<int> claimedIds, Func<int, BaseAchievement?> rowOf)
    {
        var rows = visible.Select((row, i) => new AchievementPanelModel(row, numbers.ElementAtOrDefault(i), bars.ElementAtOrDefault(i))).ToList();
        var list = rows.Where(r => r.isComplete).OrderBy(r => r.baseModel.primaryKeyId)
            .Concat(rows.Where(r => !r.isComplete).OrderBy(r => r.baseModel.primaryKeyId))
            .ToList();
        for (int i = claimedIds.Count - 1; i >= 0; i--)
        {
            if (rowOf(claimedIds[i]) is { } row)
            {
                list.Add(new AchievementPanelModel(row, row.number, 1f) { isFull = true });
            }
        }

        return list;
    }

    /// <summary>
    /// The grid's vertical scroll position (1 at the top) that shows the item at <paramref name="index"/> of
    /// <paramref name="count"/>: the first row keeps the top, a later one scrolls down by its row.
    /// </summary>
    public static float FocusScrollY(int index, int count)
    {
        int rows = (count + GridColumns - 1) / GridColumns;
        int row = (index + GridColumns) / GridColumns;
        return rows == 0 || index < GridColumns ? 1f : 1f - (float)row / rows;
    }
}

/// <summary>
/// The item focus a task asked for: the item and how many more are missing. Each step of the task's progress
/// moves the focus to the next item until none is missing.
/// </summary>
public sealed class TaskFocus
{
    public int targetNum { get; private set; }

    public int currentId { get; private set; }

    public double lastShowNum { get; private set; }

    public void Focus(int id, int count)
    {
        currentId = id;
        targetNum = count;
    }

    /// <summary>Follows the shown task's count; gives the item to select next when the count moved and items are still missing.</summary>
    public int? Follow(double currentNum, bool isFromView)
    {
        if (isFromView || currentNum == lastShowNum)
        {
            lastShowNum = currentNum;
            return null;
        }

        lastShowNum = currentNum;
        if (targetNum <= 1)
        {
            return null;
        }

        targetNum--;
        currentId++;
        return currentId;
    }
}
