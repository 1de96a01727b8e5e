using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// The holder of the students' dispatch: the enrolment-hall line-up, the ground choice and the performance
/// hook. The building manager makes it when the data model loads; the two dispatches derive from it so they
/// share its life cycle, and their own holder slots stay empty.
/// </summary>
public class BuildingBehaviour : IBuildingBehaviour
{
    public DistributionBehaviour? DistributionBehaviour { get; private set; }

    public PreformanceBehaviour? PreformanceBehaviour { get; private set; }

    public EnterHallBehaviour? EnterHallBehaviour { get; private set; }

    public virtual void Init()
    {
        EnterHallBehaviour = new EnterHallBehaviour();
        EnterHallBehaviour.Init();
        DistributionBehaviour = new DistributionBehaviour();
        DistributionBehaviour.Init();
        PreformanceBehaviour = new PreformanceBehaviour();
    }

    public virtual void OnDispose()
    {
        DistributionBehaviour?.OnDispose();
        DistributionBehaviour = null;
        PreformanceBehaviour = null;
    }
}
