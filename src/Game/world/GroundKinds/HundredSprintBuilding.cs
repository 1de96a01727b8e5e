using System.Collections;
using Marvek.World;

namespace Marvek.Battle;

/// <summary>The gear change sprint (building 12) ground; the scene sets its id.</summary>
public sealed class HundredSprintBuilding : Building
{
    protected override IEnumerator StartRoutine()
    {
        yield return base.StartRoutine();
    }
}
