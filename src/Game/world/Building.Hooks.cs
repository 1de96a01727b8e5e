using System.Numerics;
using Engine;

namespace Marvek.World;

/// <summary>A coach figure spawned for a ground.</summary>
public interface ISpecialRole
{
    int Id { get; }

    /// <summary>Walks in, for a coach just assigned.</summary>
    void StartCome();

    /// <summary>Patrols the ground's way points.</summary>
    void StartPatrol();
}

/// <summary>The fill effect of a ground being opened.</summary>
public interface IOpeningFill
{
    void StartFx();
}

/// <summary>What a ground needs of the world root: the student registry and the tutorial dialog.</summary>
public interface IBuildingHost
{
    /// <summary>Spawns the coach figure; none when it could not be spawned.</summary>
    ISpecialRole? CreateSpecialRole(int id, Vector3 position, string tempName, WayPoint[] wayPoints, Transform parent);

    void DespawmSpecialRole(ISpecialRole role);

    void OpenGuideDialog(int step, bool flag);
}
