using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// What the water material's level and ripple properties look like: a bright ring stands on the water at
/// the level's height while it ripples, bobbing and swelling with the ripple's strength. Only the ring moves:
/// the surface keeps still, or its own moves would set the water rippling again.
/// </summary>
public sealed class WaterLook : Behaviour
{
    public const float Bob = 0.2f;
    public const float RingGrowth = 6f;

    // Keeps the ring just above the surface it lies on.
    public const float RingLift = 0.02f;

    private MeshRenderer? surface;

    /// <summary>A disc over the surface, shown while the water ripples.</summary>
    public Transform? Ring { get; set; }

    public Vector3 RingSize { get; set; } = Vector3.One;

    public override void Start() => surface = GetComponent<MeshRenderer>();

    public override void LateUpdate()
    {
        if (Ring is null || surface?.material is not { } water || !water.HasProperty(ShaderProperty.WaterOffsetScale))
        {
            return;
        }

        float ripple = water.GetFloat(ShaderProperty.WaterOffsetScale);
        Ring.sceneObject.SetActive(ripple != 0f);
        Ring.position = Ring.position with { Y = water.GetFloat(ShaderProperty.WaterY) + RingLift + MathF.Abs(ripple) * Bob };
        float grow = 1f + MathF.Abs(ripple) * RingGrowth;
        Ring.localScale = RingSize with { X = RingSize.X * grow, Z = RingSize.Z * grow };
    }
}
