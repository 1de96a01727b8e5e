using System.Collections;
using Marvek.World;

namespace Marvek.Battle;

/// <summary>The reverse parking (building 2) ground; the scene sets its id.</summary>
public sealed class ReverPackingBuilding : Building
{
    protected override IEnumerator StartRoutine()
    {
        yield return base.StartRoutine();
    }
}
