using System.Numerics;
using Engine;
using lo;

namespace Marvek.World;

/// <summary>The scene points of a ground: its waiting-line anchors, idle points, entrances, exits and field points.</summary>
public sealed class BuildingQueueModel : Behaviour
{
    /// <summary>One anchor per waiting line, in line order; an anchor's children are its slots, front first.</summary>
    public Transform?[] QuequeList { get; set; } = [];

    public Vector3[][] LineUpList { get; set; } = [];

    public List<Transform> FreePoint { get; set; } = new();

    public List<Transform> EnterPoint { get; set; } = new();

    public List<Transform> ExitPoint { get; set; } = new();

    /// <summary>The car or seat point of each field, field 1 first.</summary>
    public Transform?[] FiledTarCars { get; set; } = [];

    /// <summary>The coach figure's patrol.</summary>
    public WayPoint[] SpecialRoleWayPoints { get; set; } = [];

    public List<Transform> LegacyPoints { get; set; } = new();

    public Architecture? BaseBuilding { get; private set; }

    public void SetBaseBuilding(Architecture row) => BaseBuilding = row;

    /// <summary>Hides every line anchor.</summary>
    public void UnActiveQuequeList()
    {
        foreach (var anchor in QuequeList)
        {
            if (EngineObject.IsAlive(anchor))
            {
                anchor!.sceneObject.SetActive(false);
            }
        }
    }
}
