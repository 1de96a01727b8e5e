/*
 * Publishes the scene's student pools through one static reference. The CreatePoolManager override
 * builds the three pools on this object's transform, and Publish sets the reference. OnDestroy
 * disposes the pools and withdraws the reference.
 */
using Engine;

namespace Marvek.World;

public sealed record RoleConfigInfo : PrefabConfigInfo;

/// <summary>The student and figure templates, and the pools of the students, their canvases and their effects.</summary>
public sealed class PreLoadRoleConfig : PreLoadConfig<RoleConfigInfo>
{
    private static PreLoadRoleConfig? instance;

    /// <summary>
    /// Reads as null once the engine has destroyed the object, even if the field still points at
    /// it.
    /// </summary>
    public static PreLoadRoleConfig? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public RolePoolManager? rolePoolMgr { get; private set; }

    public RoleCanvasPoolMgr? roleCanvasPoolMgr { get; private set; }

    public RoleParticlePoolMgr? roleParticlePoolMgr { get; private set; }

    public RolePoolManager? GetRoleManager() => rolePoolMgr;

    public RoleCanvasPoolMgr? GetRoleCanvasPoolMgr() => roleCanvasPoolMgr;

    public RoleParticlePoolMgr? GetRoleParticlePoolMgr() => roleParticlePoolMgr;

    /// <summary>The template of exactly that name.</summary>
    public Template? LoadRoleByName(string name) => FindByName(name, "Cant find prop which name is : ");

    public override void OnDestroy()
    {
        // The pools stay null until CreatePoolManager has run, hence the null checks.
        rolePoolMgr?.Dispose();
        roleCanvasPoolMgr?.Dispose();
        roleParticlePoolMgr?.Dispose();
        // If a newer config has already published itself, destroying this older one must not clear
        // the newer reference.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void CreatePoolManager()
    {
        rolePoolMgr = new RolePoolManager(transform);
        roleCanvasPoolMgr = new RoleCanvasPoolMgr(transform);
        roleParticlePoolMgr = new RoleParticlePoolMgr(transform);
    }

    protected override void Publish() => instance = this;
}
