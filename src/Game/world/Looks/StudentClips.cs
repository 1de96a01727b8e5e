/*
 * Turns a table of key poses into the animation clips of the figures. Each entry of Shapes passes
 * through Loop or Once into a ClipShape, which splits its poses into one curve per animated joint
 * property. CreateController then makes fresh clips from those stored curves, so the curves are
 * worked out once however many figures are made. The paths tie the curves to the figure's joints.
 */
using System.Numerics;
using Engine.Animation;

namespace Marvek.World;

/// <summary>
/// The clips of every student figure, built in code from key poses. Loops close on their first pose so they
/// repeat without a jump; every clip drives every joint, so a new clip never inherits a limb left mid-swing.
/// No clip carries events: the students' code times its steps itself, and figures that want a clip's end bind it.
/// </summary>
public static class StudentClips
{
    /// <summary>
    /// These paths must match the names of the joints below the animator's object. The limbs are
    /// children of the figure, so its lift and squash carry them along.
    /// </summary>
    public const string FigurePath = "figure";
    public const string LegLPath = "figure/legL";
    public const string LegRPath = "figure/legR";
    public const string ArmLPath = "figure/armL";
    public const string ArmRPath = "figure/armR";

    /// <summary>
    /// Static fields are set in the order they are written, so the poses must stay above Shapes.
    /// Below it, they would still be default values there, with a squash of zero that shrinks the
    /// figure to nothing. This step turns the left leg to -25 and the right to 25, with the arms at
    /// 20 and -20.
    /// </summary>
    private static readonly FigurePose WalkStep = FigurePose.Step(25f, 20f, 0f);
    /// <summary>
    /// The moment between two steps: legs together and the body at its highest, which gives the
    /// walk its rise and fall.
    /// </summary>
    private static readonly FigurePose WalkPass = FigurePose.Stand with { Lift = 0.04f };
    private static readonly FigurePose RunStep = FigurePose.Step(40f, 35f, 0.02f);
    private static readonly FigurePose RunPass = FigurePose.Stand with { Lift = 0.1f, ArmL = FigurePose.Swing(-20f), ArmR = FigurePose.Swing(-20f) };
    private static readonly FigurePose ArmsUp = FigurePose.Stand with { ArmL = new Vector3(-170f, 0f, 0f), ArmR = new Vector3(-170f, 0f, 0f) };
    private static readonly FigurePose WaveUp = FigurePose.Stand with { ArmR = new Vector3(-160f, 0f, 0f) };
    /// <summary>
    /// Alternating with WaveUp, this tips the raised arm 25 degrees sideways and back, which makes
    /// the wave.
    /// </summary>
    private static readonly FigurePose WaveSide = FigurePose.Stand with { ArmR = new Vector3(-150f, 0f, 25f) };
    /// <summary>
    /// Seated with both arms reaching forward. The clips based on it push one arm further at a
    /// time, so the hands seem to work in turn.
    /// </summary>
    private static readonly FigurePose SitUp = FigurePose.Sit with { ArmL = FigurePose.Swing(-60f), ArmR = FigurePose.Swing(-60f) };

    /// <summary>
    /// Key times rise from 0. A Loop entry needs at least one pose and leaves out the key at its
    /// full length, because Loop adds it; a Once entry must give its own last key. The walk lists
    /// keys at 0, 0.2, 0.4 and 0.6 and gets a fifth at 0.8. A loop with a single pose, such as
    /// idle, ends up with two equal keys and holds still.
    /// </summary>
    private static readonly IReadOnlyList<ClipShape> Shapes =
    [
        Loop(RoleConfig.IdleAnima, 2f, (0f, FigurePose.Stand)),
        Loop(RoleConfig.WalkAnima, 0.8f, (0f, WalkPass), (0.2f, WalkStep), (0.4f, WalkPass), (0.6f, Mirror(WalkStep))),
        Loop(RoleConfig.RunAnima, 0.5f, (0f, RunPass), (0.125f, RunStep), (0.25f, RunPass), (0.375f, Mirror(RunStep))),
        Loop(RoleConfig.CheerAnima, 0.6f, (0f, ArmsUp), (0.3f, ArmsUp with { Lift = 0.3f, Squash = new Vector3(0.95f, 1.08f, 0.95f) })),
        Once(RoleConfig.SqueezeAnima, 1f,
            (0f, FigurePose.Stand),
            (0.3f, FigurePose.Stand with { Squash = new Vector3(1.25f, 0.75f, 1.25f) }),
            (0.6f, FigurePose.Stand with { Squash = new Vector3(0.85f, 1.15f, 0.85f) }),
            (1f, FigurePose.Stand)),
        Loop(RoleConfig.WriteAnima, 1f, (0f, Hand(-60f, 0f)), (0.5f, Hand(-65f, 12f))),
        Loop(RoleConfig.WashAnima, 1f, (0f, FigurePose.Stand with { ArmR = new Vector3(-80f, -30f, 0f) }), (0.5f, FigurePose.Stand with { ArmR = new Vector3(-80f, 30f, 0f) })),
        Once(RoleConfig.ComeAnima, 1.5f, (0f, FigurePose.Stand), (0.3f, WaveUp), (0.6f, WaveSide), (0.9f, WaveUp), (1.2f, WaveSide), (1.5f, FigurePose.Stand)),
        Once(RoleConfig.RandomEventExpert, 1.2f, (0f, FigurePose.Stand), (0.3f, WaveUp), (0.55f, WaveSide), (0.8f, WaveUp), (1.2f, FigurePose.Stand)),
        Once(RoleConfig.StandToSitAnima, 0.5f, (0f, FigurePose.Stand), (0.5f, FigurePose.Sit)),
        Loop(RoleConfig.SitAnima, 2f, (0f, FigurePose.Sit)),
        Loop(RoleConfig.SitEatAnima, 1.2f, (0f, FigurePose.Sit), (0.6f, FigurePose.Sit with { ArmR = FigurePose.Swing(-140f) })),
        Loop(RoleConfig.PlauAnima, 0.6f, (0f, SitUp with { ArmL = FigurePose.Swing(-70f) }), (0.3f, SitUp with { ArmR = FigurePose.Swing(-70f) })),
        Loop(RoleConfig.SitCheerAnima, 0.8f, (0f, FigurePose.Sit with { ArmL = FigurePose.Swing(-170f), ArmR = FigurePose.Swing(-170f) }), (0.4f, FigurePose.Sit with { Lift = FigurePose.SeatDrop + 0.08f, ArmL = FigurePose.Swing(-150f), ArmR = FigurePose.Swing(-150f) })),
        Loop(RoleConfig.RepairAnima, 0.8f, (0f, FigurePose.Sit with { ArmR = FigurePose.Swing(-110f) }), (0.4f, FigurePose.Sit with { ArmR = FigurePose.Swing(-50f) })),
        Loop(RoleConfig.BossState1, 2f, (0f, FigurePose.Sit with { LegR = new Vector3(-80f, -25f, 0f) })),
        Loop(RoleConfig.BossState2, 0.5f, (0f, SitUp with { ArmL = FigurePose.Swing(-68f) }), (0.25f, SitUp with { ArmR = FigurePose.Swing(-68f) })),
        Loop(RoleConfig.BossState3, 2f, (0f, FigurePose.Sit with { ArmR = new Vector3(-150f, 0f, -20f) })),
        Loop(RoleConfig.SpecialNormalIdle1, 2f, (0f, FigurePose.Stand), (1f, ArmsUp with { Squash = new Vector3(1f, 1.04f, 1f) })),
        Loop(RoleConfig.SpecialNormalIdle2, 1.2f, (0f, FigurePose.Stand with { ArmR = FigurePose.Swing(-90f) }), (0.6f, FigurePose.Stand with { Lift = 0.05f, ArmR = FigurePose.Swing(-100f) })),
        Loop(RoleConfig.SpecialRobotIdle1, 1.6f, (0f, FigurePose.Stand with { ArmL = FigurePose.Swing(-90f), ArmR = FigurePose.Swing(-90f) }), (0.8f, FigurePose.Stand with { Lift = 0.04f, ArmL = FigurePose.Swing(-80f), ArmR = FigurePose.Swing(-80f) })),
        Loop(RoleConfig.SpecialRobotIdle2, 1.6f, (0f, FigurePose.Stand with { ArmL = FigurePose.Swing(15f), ArmR = FigurePose.Swing(-15f) }), (0.8f, FigurePose.Stand with { ArmL = FigurePose.Swing(-15f), ArmR = FigurePose.Swing(15f) })),
        Loop(RoleConfig.SpecialVarloIdle1, 2f, (0f, FigurePose.Stand with { ArmL = new Vector3(0f, 0f, -20f), ArmR = new Vector3(0f, 0f, 20f) }), (1f, FigurePose.Stand with { ArmL = new Vector3(-10f, 0f, -25f), ArmR = new Vector3(-10f, 0f, 25f) })),
        Loop(RoleConfig.SpecialVarloIdle2, 2f, (0f, FigurePose.Stand), (1f, FigurePose.Stand with { Squash = new Vector3(1.02f, 1.03f, 1.02f) })),
    ];

    /// <summary>Every clip name a figure can play.</summary>
    public static IEnumerable<string> Names => Shapes.Select(s => s.Name);

    /// <summary>
    /// A new controller with clips of its own, starting idle. A figure that binds events needs one to itself, since
    /// events bound to a clip are shared by every animator of its controller.
    /// </summary>
    public static AnimatorController CreateController()
    {
        // The default clip goes by name, so the idle entry must stay in Shapes.
        var controller = new AnimatorController("student") { defaultClip = RoleConfig.IdleAnima };
        foreach (var shape in Shapes)
        {
            // Each controller gets new clip objects, which keeps events bound through one
            // controller off the clips of another.
            controller.Add(shape.CreateClip());
        }

        return controller;
    }

    /// <summary>
    /// Swaps left and right but leaves the angles, lift and squash as they are. That makes a true
    /// mirror image only for limbs that swing about x alone, as in both step poses: legs at -25 and
    /// 25 become 25 and -25. A sideways turn would also need its sign changed.
    /// </summary>
    private static FigurePose Mirror(FigurePose pose) => pose with { LegL = pose.LegR, LegR = pose.LegL, ArmL = pose.ArmR, ArmR = pose.ArmL };

    /// <summary>
    /// Moves the right arm only; the writing loop swings it between (-60, 0) and (-65, 12).
    /// </summary>
    private static FigurePose Hand(float forward, float sideways) => FigurePose.Stand with { ArmR = new Vector3(forward, 0f, sideways) };

    // A loop closes on its first pose at its length.
    private static ClipShape Loop(string name, float length, params (float Time, FigurePose Pose)[] keys) =>
        new(name, length, true, [.. keys, (length, keys[0].Pose)]);

    /// <summary>
    /// Adds no closing key, so the clip ends on the last pose given: standing up to sitting down
    /// ends seated, ready for the sitting loop.
    /// </summary>
    private static ClipShape Once(string name, float length, params (float Time, FigurePose Pose)[] keys) => new(name, length, false, keys);

    /// <summary>A clip's name, length and curves; the curves are shared, the clips built from them are not.</summary>
    private sealed class ClipShape
    {
        /// <summary>
        /// Filled once in the constructor and then handed to every clip made from this shape, so a
        /// change to one of these curves could reach all those clips.
        /// </summary>
        private readonly (string Path, TransformProperty Property, Vector3Curve Curve)[] curves;

        public ClipShape(string name, float length, bool loop, (float Time, FigurePose Pose)[] keys)
        {
            Name = name;
            Length = length;
            Loop = loop;
            // Each pose puts a key on all six curves, even for a limb that does not move, which
            // holds that limb at its rest angle. Lift becomes the figure's local height with x and
            // z written as 0, so the figure must rest at the origin of its parent; a seated pose
            // gives (0, -0.3, 0).
            curves =
            [
                (FigurePath, TransformProperty.Position, Curve(keys, p => new Vector3(0f, p.Lift, 0f))),
                (FigurePath, TransformProperty.Scale, Curve(keys, p => p.Squash)),
                (LegLPath, TransformProperty.Rotation, Curve(keys, p => p.LegL)),
                (LegRPath, TransformProperty.Rotation, Curve(keys, p => p.LegR)),
                (ArmLPath, TransformProperty.Rotation, Curve(keys, p => p.ArmL)),
                (ArmRPath, TransformProperty.Rotation, Curve(keys, p => p.ArmR)),
            ];
        }

        public string Name { get; }

        public float Length { get; }

        public bool Loop { get; }

        /// <summary>
        /// Call it once for each controller; the result is a separate clip, and only the curves in
        /// it are shared.
        /// </summary>
        public AnimationClip CreateClip()
        {
            var clip = new AnimationClip(Name, Length, Loop);
            foreach (var (path, property, curve) in curves)
            {
                clip.SetCurve(path, property, curve);
            }

            return clip;
        }

        /// <summary>
        /// Takes one vector out of each pose and pairs it with that pose's time, so a curve has as
        /// many keys as the clip has poses. For the walk's left leg the x values are 0, -25, 0, 25
        /// and 0.
        /// </summary>
        private static Vector3Curve Curve((float Time, FigurePose Pose)[] keys, Func<FigurePose, Vector3> part) =>
            Vector3Curve.Smooth(keys.Select(k => new Vector3Key(k.Time, part(k.Pose))).ToArray());
    }
}
