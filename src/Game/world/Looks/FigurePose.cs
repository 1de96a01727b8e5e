using System.Numerics;

namespace Marvek.World;

/// <summary>
/// One pose of a student figure: how far the whole figure is lifted (below 0 sits it down), its squash,
/// and the turn of each limb in degrees (x below 0 swings a limb forward).
/// </summary>
public readonly record struct FigurePose(float Lift, Vector3 Squash, Vector3 LegL, Vector3 LegR, Vector3 ArmL, Vector3 ArmR)
{
    /// <summary>Hip height drop that puts a standing figure onto a seat.</summary>
    public const float SeatDrop = -0.3f;

    public static FigurePose Stand { get; } = new(0f, Vector3.One, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);

    /// <summary>Seated: lowered, thighs forward, hands on the lap.</summary>
    public static FigurePose Sit { get; } = Stand with
    {
        Lift = SeatDrop,
        LegL = new Vector3(-90f, 0f, 0f),
        LegR = new Vector3(-90f, 0f, 0f),
        ArmL = new Vector3(-35f, 0f, 0f),
        ArmR = new Vector3(-35f, 0f, 0f),
    };

    public static Vector3 Swing(float degrees) => new(degrees, 0f, 0f);

    /// <summary>A walking step: one leg forward, the other back, arms the opposite way.</summary>
    public static FigurePose Step(float legDegrees, float armDegrees, float lift) => Stand with
    {
        Lift = lift,
        LegL = Swing(-legDegrees),
        LegR = Swing(legDegrees),
        ArmL = Swing(armDegrees),
        ArmR = Swing(-armDegrees),
    };
}
