using Engine;

namespace Marvek.UI.Building;

/// <summary>The coach recruiting's scene state: the coach-offer event on show.</summary>
public sealed class ExpertRecruitController : Behaviour
{
    /// <summary>The id of the coach-offer random event now shown.</summary>
    public int CurExpertRandomEventID { get; set; }
}
