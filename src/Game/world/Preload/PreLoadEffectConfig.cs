/*
 * Finds effect templates by name and owns the effect manager, which is built on this object's
 * transform at wake-up and disposed with the component.
 */
using Engine;

namespace Marvek.World;

/// <summary>The effect templates and the effect pool.</summary>
public sealed class PreLoadEffectConfig : PreLoadConfig<EffectConfigInfo>
{
    private static PreLoadEffectConfig? instance;

    /// <summary>
    /// Reads as null before wake-up and once the component is destroyed, so callers must check it.
    /// </summary>
    public static PreLoadEffectConfig? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public EffectManager? effectMgr { get; private set; }

    public EffectManager? GetEffectManager() => effectMgr;

    public Template? LoadEffectByName(string name) => FindByName(name, "Cant find prop which name is : ");

    public override void OnDestroy()
    {
        effectMgr?.Dispose();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void CreatePoolManager() => effectMgr = new EffectManager(transform);

    protected override void Publish() => instance = this;
}
