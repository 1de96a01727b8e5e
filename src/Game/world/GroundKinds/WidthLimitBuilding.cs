using System.Collections;
using Marvek.World;

namespace Marvek.Battle;

public sealed class WidthLimitBuilding : Building
{
    protected override IEnumerator StartRoutine()
    {
        yield return base.StartRoutine();
    }
}
