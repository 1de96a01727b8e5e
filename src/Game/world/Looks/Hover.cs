using Engine;

namespace Marvek.World;

/// <summary>Turns an icon about its upright axis and bobs it gently, so a "ready" marker catches the eye.</summary>
public sealed class Hover : Behaviour
{
    private float restY;
    private float phase;

    /// <summary>Degrees a second.</summary>
    public float TurnSpeed { get; set; } = 90f;

    /// <summary>How far the icon bobs above and below its resting height.</summary>
    public float Bob { get; set; } = 0.15f;

    public override void Awake() => restY = transform.localPosition.Y;

    public override void Update()
    {
        float dt = Engine.Time.deltaTime;
        phase += dt * 2.5f;
        transform.localPosition = transform.localPosition with { Y = restY + MathF.Sin(phase) * Bob };
        var euler = transform.localEulerAngles;
        transform.localEulerAngles = euler with { Y = (euler.Y + TurnSpeed * dt) % 360f };
    }
}
