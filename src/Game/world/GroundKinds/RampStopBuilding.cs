using System.Collections;
using Marvek.World;

namespace Marvek.Battle;

/// <summary>The ramp stop and start (building 7) ground; the scene sets its id.</summary>
public sealed class RampStopBuilding : Building
{
    protected override IEnumerator StartRoutine()
    {
        yield return base.StartRoutine();
    }
}
