/*
 * Gives this ground its own type while keeping Building's start routine unchanged.
 */
using System.Collections;
using Marvek.World;

namespace Marvek.Battle;

public sealed class EnterHallBuilding : Building
{
    protected override IEnumerator StartRoutine()
    {
        yield return base.StartRoutine();
    }
}
