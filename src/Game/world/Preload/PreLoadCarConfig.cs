/*
 * Keeps the car templates and their pool manager reachable through one static reference, which the
 * base's wake-up sets last, once the manager and the template list are ready.
 */
using Engine;

namespace Marvek.World;

/// <summary>The car templates and the car pool.</summary>
public sealed class PreLoadCarConfig : PreLoadConfig<CarConfig>
{
    private static PreLoadCarConfig? instance;

    public static PreLoadCarConfig? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public CarPoolMnager? carPoolMgr { get; private set; }

    public CarPoolMnager? GetCarManager() => carPoolMgr;

    /// <summary>The car template of that name.</summary>
    public Template? LoadRoleByName(string name) => FindByName(name, "Cant find prop which name is : ");

    public override void OnDestroy()
    {
        carPoolMgr?.Dispose();
        // If another component has published itself since, the reference is no longer this one's
        // to clear.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void CreatePoolManager() => carPoolMgr = new CarPoolMnager(transform);

    protected override void Publish() => instance = this;
}
