using System.Numerics;
using Engine;

namespace Marvek.World;

/// <summary>The student's move order as a practice car reads it.</summary>
public interface ICarMoveModel
{
    /// <summary>The property of the ground the student practises at.</summary>
    BuildingProperty? tarProperty { get; }

    /// <summary>The field, from 1.</summary>
    int filedIndex { get; }
}

/// <summary>Spawns and takes back car models by template name; a missing template gives none.</summary>
public interface ICarModelPool
{
    Transform? CreateCar(string prefabName, Vector3 position, Quaternion rotation);

    void DespawmCar(Transform? trans);
}

/// <summary>What a practice car needs of the world root.</summary>
public interface ICarPracticeHost
{
    /// <summary>The chance a practice drive succeeds.</summary>
    float animatonSucRate { get; }

    /// <summary>True while the tutorial is at its reverse-parking step.</summary>
    bool IsReverseStorageStep { get; }

    /// <summary>Where a progress bar waits while its car swaps models; none keeps it at the scene root.</summary>
    Transform? BuildingNode { get; }

    void OpenGuideDialog(int step, bool flag);
}
