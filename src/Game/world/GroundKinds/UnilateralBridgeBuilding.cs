using System.Collections;
using Marvek.World;

namespace Marvek.Battle;

/// <summary>The single-sided bridge (building 11) ground; the scene sets its id.</summary>
public sealed class UnilateralBridgeBuilding : Building
{
    protected override IEnumerator StartRoutine()
    {
        yield return base.StartRoutine();
    }
}
