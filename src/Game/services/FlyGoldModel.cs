using System.Numerics;
using Engine;

/// <summary>
/// The payload of a single-currency reward flight. The currency bar credits <see cref="reward"/> and plays
/// the flight at its own spot for the currency; the start fields say where the reward came from.
/// </summary>
public sealed class FlyGoldModel
{
    public double reward;

    public Transform? startObj;

    public Vector3 screenPos;

    /// <summary>True when the start is <see cref="screenPos"/>, false when it is <see cref="startObj"/>'s world position.</summary>
    public bool is2D;
}
