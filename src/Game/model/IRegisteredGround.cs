using Engine;
using Engine.Animation;

namespace Marvek.Model;

/// <summary>
/// What the building manager needs of a live ground of the school scene. The ground registers itself with
/// <see cref="BuildingManager.AddCurBuilding"/> when it has started.
/// </summary>
public interface IRegisteredGround
{
    /// <summary>The ground's design-table id.</summary>
    int BuildingId { get; }

    /// <summary>
    /// The ground's scene object. Its first child is the model node (also named "BuildingModelNode"), under
    /// which the lock, base and stage models are placed.
    /// </summary>
    Transform transform { get; }

    /// <summary>Set while the ground plays its opening, so its base model is placed in place of a lock model.</summary>
    bool IsOpening { get; }

    /// <summary>Played when the ground reaches a new stage model; none when the ground has no such particles.</summary>
    ParticleSystem? UpgradeFX { get; }

    /// <summary>Played while the publicity boost runs and the ground is open.</summary>
    ParticleSystem? SpeedFX { get; }

    /// <summary>The ground's own model copy, the one callers change and save.</summary>
    BuildingModel? Model { get; }

    /// <summary>The open stage the ground shows: 0 locked, 1 openable, 2 open.</summary>
    int OPEN_STAGE { get; set; }

    /// <summary>Whether the ground is open for students.</summary>
    bool OPENED { get; set; }

    /// <summary>The ground's practice fields, in order; none or empty for a ground without fields.</summary>
    IReadOnlyList<IGroundField>? FiledAttributes { get; }

    /// <summary>One practice car per field, at index field number - 1; none when the ground has no cars.</summary>
    IReadOnlyList<SceneObject?>? FiledTarCars { get; }

    /// <summary>The gold the ground earns per minute at its current levels.</summary>
    double CalculatMinuteMoney();

    /// <summary>The same within a sum over the grounds, which shares the player's terms of the income among them.</summary>
    double CalculatMinuteMoney(ref SchoolIncomeTerms? school) => CalculatMinuteMoney();

    /// <summary>Recomputes all the ground's numbers from its current model.</summary>
    void CalcAllAttribute();

    /// <summary>Takes a fresh model copy from the manager and recomputes the ground's numbers.</summary>
    void UpdateModelAndAttribute();

    /// <summary>Starts the ground's opening (its animation and, later, its first stage model).</summary>
    void OpenBuilding();
}
