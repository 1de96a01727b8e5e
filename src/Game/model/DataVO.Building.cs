/*
 * Holds the building manager, null until InitModelManager creates it after the player record's
 * Init.
 */
namespace Marvek.Model;

public sealed partial class DataVO
{
    public BuildingManager? buildingManager { get; internal set; }
}
