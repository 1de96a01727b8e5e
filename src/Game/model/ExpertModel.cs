namespace Marvek.Model;

/// <summary>One coach the player owns.</summary>
public sealed class ExpertModel
{
    /// <summary>The building id of a coach that is not settled anywhere.</summary>
    public const int NotSettled = -1;

    public ExpertModel(int expertId) => this.expertId = expertId;

    /// <summary>The coach's role id.</summary>
    public int expertId;

    public int level = 1;

    public int fragmentNum;

    /// <summary>Star level, from 1.</summary>
    public int startlevel = 1;

    public int buildingId = NotSettled;
}
