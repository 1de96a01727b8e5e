using System.Numerics;
using Engine;

namespace Marvek.World;

/// <summary>The practice cars' side of the scene's car template list: templates found by name, models spawned from the car pool.</summary>
public sealed class SharedCarPool : ICarModelPool
{
    private readonly PreLoadCarConfig config;

    public SharedCarPool(PreLoadCarConfig config) => this.config = config;

    /// <summary>The scene's car list when there is one, else a pool of the car's own.</summary>
    public static ICarModelPool ForScene() => PreLoadCarConfig.Instance is { } config ? new SharedCarPool(config) : new CodeCarPool();

    public Transform? CreateCar(string prefabName, Vector3 position, Quaternion rotation) =>
        config.LoadRoleByName(prefabName) is { } template ? config.GetCarManager()?.CreateCar(template, position, rotation) : null;

    public void DespawmCar(Transform? trans) => config.GetCarManager()?.DespawmCar(trans);
}
