using Engine;
using Engine.Pooling;

namespace Marvek.Engine.Tests.Pooling;

/// <summary>A headless engine on eighth-of-a-second frames, its pool registry, a counting template, and what was logged.</summary>
public abstract class PoolTestBase : EngineTestBase
{
    public const float Frame = 0.125f;

    protected PoolTestBase()
        : base(Frame, randomSeed: 5)
    {
        Pools = PoolRegistry.For(Host.Engine);
        Car = Host.Engine.Templates.Register("prefabs/cars/car10", root => root.AddComponent<Counted>());
        Cone = Host.Engine.Templates.Register("prefabs/props/cone", root => root.AddComponent<Counted>());
    }

    protected PoolRegistry Pools { get; }

    protected Template Car { get; }

    protected Template Cone { get; }
}

/// <summary>Writes its lifecycle callbacks down, in order.</summary>
public sealed class Counted : Behaviour
{
    public List<string> Calls { get; } = [];

    public override void Awake() => Calls.Add("Awake");

    public override void OnEnable() => Calls.Add("OnEnable");

    public override void Start() => Calls.Add("Start");

    public override void OnDisable() => Calls.Add("OnDisable");

    public override void OnDestroy() => Calls.Add("OnDestroy");
}
