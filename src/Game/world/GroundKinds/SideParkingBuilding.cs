using System.Collections;
using Marvek.World;

namespace Marvek.Battle;

/// <summary>The side parking (building 5) ground; the scene sets its id.</summary>
public sealed class SideParkingBuilding : Building
{
    protected override IEnumerator StartRoutine()
    {
        yield return base.StartRoutine();
    }
}
