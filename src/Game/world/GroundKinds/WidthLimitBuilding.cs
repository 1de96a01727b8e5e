using System.Collections;
using Marvek.World;

namespace Marvek.Battle;

/// <summary>The width-limit gate (building 14) ground; the scene sets its id.</summary>
public sealed class WidthLimitBuilding : Building
{
    protected override IEnumerator StartRoutine()
    {
        yield return base.StartRoutine();
    }
}
