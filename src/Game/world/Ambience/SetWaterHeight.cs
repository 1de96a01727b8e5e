using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// A water surface: its material follows a target's position, and the water ripples after the surface has
/// moved and stopped, or whenever the player presses anywhere, the ripple dying away frame by frame.
/// </summary>
public sealed class SetWaterHeight : Behaviour
{
    public const float PressRipple = 0.3f;
    public const float Decay = 0.95f;
    public const float StillBelow = 0.005f;
    public const float ForceStep = 0.5f;

    // How strongly the mean distance of the last moves sets the ripple off once the surface stops.
    public const float MoveRipple = 15f;

    /// <summary>The transform the water's level follows.</summary>
    public Transform? Target { get; set; }

    public MeshRenderer? m { get; private set; }

    /// <summary>The surface's own material instance; none without a renderer.</summary>
    public Material? material { get; private set; }

    public Vector3 LastPos { get; private set; }

    /// <summary>The distances moved in the frames since the surface last stood still.</summary>
    public List<float> ArrLastPos { get; private set; } = new();

    public float force { get; private set; }

    /// <summary>The ripple's amplitude.</summary>
    public float damp { get; private set; }

    public float JitterScale { get; private set; }

    // The level last written; the material keeps it, so an unmoved target writes nothing.
    private Vector3? followed;

    public override void Start()
    {
        m = GetComponent<MeshRenderer>();
        if (m is not null)
        {
            material = m.material;
        }

        LastPos = transform.position;
        ArrLastPos = new List<float>();
    }

    public override void Update()
    {
        if (material is not null && Target is not null)
        {
            FollowTarget(material, Target.position);
            TrackMoves();
            Ripple(material);
        }

        if (Engine.Input.GetMouseButtonDown(0))
        {
            damp = PressRipple;
        }
    }

    private void FollowTarget(Material water, Vector3 target)
    {
        if (followed == target)
        {
            return;
        }

        followed = target;
        water.SetFloat(ShaderProperty.WaterX, target.X);
        water.SetFloat(ShaderProperty.WaterY, target.Y);
        water.SetFloat(ShaderProperty.WaterZ, target.Z);
    }

    private void TrackMoves()
    {
        var position = transform.position;
        if (position == LastPos)
        {
            if (ArrLastPos.Count > 0)
            {
                damp = ArrLastPos.Average() * MoveRipple;
                ArrLastPos.Clear();
            }

            return;
        }

        ArrLastPos.Add(Vector3.Distance(position, LastPos));
        LastPos = position;
    }

    private void Ripple(Material water)
    {
        if (damp == 0f)
        {
            return;
        }

        force += ForceStep;
        if (damp < StillBelow)
        {
            damp = 0f;
        }

        JitterScale = MathF.Sin(force) * damp;
        water.SetFloat(ShaderProperty.WaterOffsetScale, JitterScale);
        damp *= Decay;
    }
}
