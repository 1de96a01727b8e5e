using System.Collections;
using Marvek.World;

namespace Marvek.Battle;

/// <summary>The game room (building 10) ground; the scene sets its id.</summary>
public sealed class GamingBuilding : Building
{
    protected override IEnumerator StartRoutine()
    {
        yield return base.StartRoutine();
    }
}
