using Engine;

namespace Library;

/// <summary>The component through which the engine drives a <see cref="Driver"/>; its object survives scene loads.</summary>
public sealed class DriverBehaviour : Behaviour
{
    private Driver? driver;

    public override void Awake() => DontDestroyOnLoad(sceneObject);

    public override void Update() => driver?.Update();

    public override void LateUpdate() => driver?.LateUpdate();

    public override void OnDestroy() => driver?.OnDestroy();

    public void SetDriver(Driver value) => driver = value;
}
