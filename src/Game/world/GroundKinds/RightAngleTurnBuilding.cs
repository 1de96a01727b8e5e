using System.Collections;
using Marvek.World;

namespace Marvek.Battle;

/// <summary>The right-angle turn (building 6) ground; the scene sets its id.</summary>
public sealed class RightAngleTurnBuilding : Building
{
    protected override IEnumerator StartRoutine()
    {
        yield return base.StartRoutine();
    }
}
