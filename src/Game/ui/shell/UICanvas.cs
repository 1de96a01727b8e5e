using Engine;

namespace Marvek.UI;

/// <summary>The root of the persistent UI canvas: one per run, kept across scene loads.</summary>
public sealed class UICanvas : BaseISingleton<UICanvas>
{
    public override void Init() => EngineObject.DontDestroyOnLoad(sceneObject);
}
