using lo;

namespace Marvek.Progression;

/// <summary>A task as a list shows it: its row, its count so far and its progress, 1 or more when complete.</summary>
public sealed class AchievementPanelModel
{
    public AchievementPanelModel(BaseAchievement baseModel, double currentNum, float barValue)
    {
        this.baseModel = baseModel ?? throw new ArgumentNullException(nameof(baseModel));
        this.currentNum = currentNum;
        this.barValue = barValue;
    }

    public BaseAchievement baseModel { get; }

    public double currentNum { get; }

    public float barValue { get; }

    public bool isComplete => barValue >= 1f;

    public bool isFull { get; set; }
}
