using System.Numerics;
using Engine;
using Engine.Animation;

namespace Marvek.World;

/// <summary>The repair shop's mechanic: a figure in blue overalls and a red cap, with the student clips and one for the tool bench.</summary>
public static class MechanicLooks
{
    public const string ToolClip = "role_npc_tool";
    public const float ToolLength = 0.6f;

    private static readonly Outfit Overalls = new(Color.FromBytes(45, 95, 175), Color.FromBytes(35, 75, 145), Color.FromBytes(220, 50, 45), Headwear.Cap);

    /// <summary>A mechanic standing at <paramref name="local"/> under <paramref name="parent"/>, and its animator.</summary>
    public static (Transform Figure, Animator Animator) Build(Transform parent, Vector3 local)
    {
        var root = LookParts.Pivot(parent, "Mechanic", local);
        StudentLooks.BuildFigure(root, Overalls);
        var controller = StudentClips.CreateController();
        controller.Add(Tool());
        var animator = root.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (root, animator);
    }

    // Hammering at the bench: the left hand holds the work, the right swings down on it.
    private static AnimationClip Tool()
    {
        var up = FigurePose.Stand with { ArmL = FigurePose.Swing(-55f), ArmR = FigurePose.Swing(-120f) };
        var down = up with { ArmR = FigurePose.Swing(-60f), Lift = -0.02f };
        var clip = new AnimationClip(ToolClip, ToolLength, loop: true);
        Curve(clip, StudentClips.FigurePath, TransformProperty.Position, up, down, p => new Vector3(0f, p.Lift, 0f));
        Curve(clip, StudentClips.FigurePath, TransformProperty.Scale, up, down, p => p.Squash);
        Curve(clip, StudentClips.LegLPath, TransformProperty.Rotation, up, down, p => p.LegL);
        Curve(clip, StudentClips.LegRPath, TransformProperty.Rotation, up, down, p => p.LegR);
        Curve(clip, StudentClips.ArmLPath, TransformProperty.Rotation, up, down, p => p.ArmL);
        Curve(clip, StudentClips.ArmRPath, TransformProperty.Rotation, up, down, p => p.ArmR);
        return clip;
    }

    // Up at the start and end of the loop, down in its middle.
    private static void Curve(AnimationClip clip, string path, TransformProperty property, FigurePose up, FigurePose down, Func<FigurePose, Vector3> part) =>
        clip.SetCurve(path, property, Vector3Curve.Smooth(
            new Vector3Key(0f, part(up)),
            new Vector3Key(ToolLength / 2f, part(down)),
            new Vector3Key(ToolLength, part(up))));
}
