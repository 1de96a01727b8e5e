using Engine;

namespace Marvek.Engine.Tests.Core.Support;

/// <summary>The test base with a fresh journal for the probes to write their callbacks to.</summary>
public abstract class EngineTest : EngineTestBase
{
    protected EngineTest() => Journal.Clear();

    protected static T Spawn<T>(string name)
        where T : Behaviour, new() => new SceneObject(name).AddComponent<T>();

    protected static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        return child;
    }
}
