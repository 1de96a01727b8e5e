namespace Marvek.Model;

/// <summary>What one student still has to practise and where it has practised; kept in memory only.</summary>
public sealed class RoleModel
{
    /// <summary>The practices the student still has.</summary>
    public int CurTrainTime { get; set; }

    /// <summary>The ids of the grounds the student has practised at.</summary>
    public List<int> TrainedBuildIds { get; set; } = new();
}
