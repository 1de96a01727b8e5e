using System.Numerics;
using Engine.Animation;

namespace Marvek.World;

/// <summary>
/// The gas-station clip of every car model: the car rolls in from the road behind it, dips its nose as it
/// stops at the pump and stands there; it ends in the rest pose, so the reset that follows shows no jump.
/// </summary>
public static class FuelClip
{
    public const string Name = "car_gas";
    public const float Length = 4f;

    // How far behind its spot the car starts.
    public const float RunIn = 8f;

    public static AnimationClip Create()
    {
        var clip = new AnimationClip(Name, Length);
        clip.SetCurve(string.Empty, TransformProperty.Position, Vector3Curve.Smooth(
            new Vector3Key(0f, new Vector3(0f, 0f, -RunIn)),
            new Vector3Key(2.8f, Vector3.Zero)));
        clip.SetCurve(string.Empty, TransformProperty.Rotation, Vector3Curve.Smooth(
            new Vector3Key(2.6f, Vector3.Zero),
            new Vector3Key(2.9f, new Vector3(3f, 0f, 0f)),
            new Vector3Key(3.3f, Vector3.Zero)));
        return clip;
    }
}
