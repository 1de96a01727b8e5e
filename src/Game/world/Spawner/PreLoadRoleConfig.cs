using Engine;

namespace Marvek.World;

public sealed record RoleConfigInfo : PrefabConfigInfo;

/// <summary>The student and figure templates and the student pool.</summary>
public sealed class PreLoadRoleConfig : PreLoadConfig<RoleConfigInfo>
{
    private static PreLoadRoleConfig? instance;

    public static PreLoadRoleConfig? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public RolePoolManager? rolePoolMgr { get; private set; }

    public RolePoolManager? GetRoleManager() => rolePoolMgr;

    /// <summary>The template of exactly that name.</summary>
    public Template? LoadRoleByName(string name) => FindByName(name, "Cant find prop which name is : ");

    public override void OnDestroy()
    {
        rolePoolMgr?.Dispose();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void CreatePoolManager() => rolePoolMgr = new RolePoolManager(transform);

    protected override void Publish() => instance = this;
}
