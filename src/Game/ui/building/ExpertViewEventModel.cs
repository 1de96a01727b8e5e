namespace Marvek.UI.Building;

/// <summary>The request that opens the coach picker for a ground: the ground, and what to run once a coach is confirmed.</summary>
public sealed class ExpertViewEventModel
{
    /// <summary>Run after a confirmed pick; may be empty.</summary>
    public Action? callback { get; set; }

    public int ownerBuildingId { get; set; }
}
