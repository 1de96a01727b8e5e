using Engine;

namespace Marvek.World;

/// <summary>A spot where a lost item can lie: the scene point, the ground it belongs to, and whether an item lies there.</summary>
public sealed class LegacyPointModel
{
    public LegacyPointModel(Transform transform, int buildingId)
    {
        this.transform = transform;
        this.buildingId = buildingId;
    }

    public Transform transform { get; }

    public int buildingId { get; }

    public bool isBusy { get; set; }
}
