using Engine;

namespace Marvek.Engine.Tests.Core.Support;

/// <summary>Writes every lifecycle callback to the journal as "objectName.Callback".</summary>
public class Probe : Behaviour
{
    public override void Awake() => Note("Awake");

    public override void OnEnable() => Note("OnEnable");

    public override void Start() => Note("Start");

    public override void FixedUpdate() => Note("FixedUpdate");

    public override void Update() => Note("Update");

    public override void LateUpdate() => Note("LateUpdate");

    public override void OnDisable() => Note("OnDisable");

    public override void OnDestroy() => Note("OnDestroy");

    public override void OnApplicationPause(bool paused) => Note($"OnApplicationPause({paused})");

    public override void OnApplicationQuit() => Note("OnApplicationQuit");

    protected void Note(string what) => Journal.Add($"{name}.{what}");
}

/// <summary>A probe whose per-frame callbacks run whatever the test hands it after adding it.</summary>
public sealed class Scripted : Probe
{
    public Action? OnStart { get; set; }

    public Action? OnUpdate { get; set; }

    public Action? OnLateUpdate { get; set; }

    public override void Start()
    {
        base.Start();
        OnStart?.Invoke();
    }

    public override void Update()
    {
        base.Update();
        OnUpdate?.Invoke();
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        OnLateUpdate?.Invoke();
    }
}

/// <summary>Overrides only the waking callbacks, so it must stay out of the per-frame passes.</summary>
public sealed class Passive : Behaviour
{
    public override void Awake() => Journal.Add($"{name}.Awake");

    public override void Start() => Journal.Add($"{name}.Start");
}
