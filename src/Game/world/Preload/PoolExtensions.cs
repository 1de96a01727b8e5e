using Engine;
using Engine.Pooling;

namespace Marvek.World;

public static class PoolExtensions
{
    /// <summary>Whether one of the pool's templates has the instance out in the scene right now.</summary>
    public static bool JudgeCanDespawn(this SpawnPool pool, Transform? transform) =>
        transform is not null && pool.prefabPools.Any(p => p.spawned.Contains(transform));
}
