/*
 * Checks the figures, cars and effects that are built in code: their parts, clips, colours and
 * timing. Tests register a template, instantiate it, or take a car from the pool, play a clip or
 * effect, run the headless host for a set time and then measure transforms, particles or drawn
 * meshes. The table fixture supplies the booted engine and collects the errors that several tests
 * require to be empty. Poses are compared with tolerances, since they are sampled at frame times.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Rendering;
using Marvek.Game.Tests.Model;
using Marvek.World;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.World;

public sealed class LooksTests : IDisposable
{
    private const int StudentId = 101;

    /// <summary>
    /// One student row is enough for the role to find its data. Its last column, trainTime, is the
    /// 3 that the spawned role must report as its current training time.
    /// </summary>
    private static readonly string Tables = FileText(
        Table("BaseRole", ["id", "name", "nameId", "type", "rank", "prefabName", "coachPic", "attId", "roleStar", "maxLevel", "consumeId", "levelConsumeId", "repeatDebris", "trainTime"],
            [StudentId, "s1", 0, 1, 0, "role_student_1", "", "", 0, "", 0, 0, 0, 3]));

    private readonly TableFixture fx = new TableFixture(Tables).Boot();

    // The tables hold only the students' rows, so the boot's complaints about the others are not ours.
    public LooksTests()
    {
        fx.Errors.Clear();
        // Clip speed follows the shared walking speed, which a school scene may have changed.
        RoleConfig.playerMoveSpeed = 1f;
    }

    private GameEngine Engine => fx.Host.Engine;

    public void Dispose() => fx.Dispose();

    // Every clip name the students' code can ask for, read from the shared constants so a new one cannot be missed.
    // Several constants name the same clip; each clip is one case, as cases with equal data would not run.
    public static TheoryData<string> StudentClipNames()
    {
        // IsLiteral keeps the const fields, and OfType drops the constants that are not strings.
        // The two line-up clips are declared in another class, so they are appended by hand, and
        // Distinct merges constants that share a value.
        var names = typeof(RoleConfig).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(static f => f.IsLiteral)
            .Select(static f => f.GetRawConstantValue())
            .OfType<string>()
            .Where(static v => v.StartsWith("role_npc_", StringComparison.Ordinal))
            .Append(LineUp.WalkAnima)
            .Append(LineUp.IdleAnima);
        return new TheoryData<string>(names.Distinct(StringComparer.Ordinal));
    }

    [Fact]
    public void AStudentSpawnedFromThePool_CarriesItsParts_AndStartsItsLifeWithoutErrors()
    {
        var template = StudentLooks.Register(Engine, "role_student_1", StudentId);
        var pool = new RolePoolManager(new SceneObject("pools").transform);

        // Goes through the pool, then resets the role before playing a clip; the ten frames that
        // follow let start-up and update code run, so that an error there would be logged.
        var spawned = pool.CreateRole(template, new Vector3(2, 0, 3), Quaternion.Identity)!;
        var role = spawned.GetComponent<Role>()!;
        role.ResetRole();
        role.PlayAnimation(RoleConfig.WalkAnima);
        fx.Host.Step(10);

        Assert.Empty(fx.Errors);
        Assert.Equal("role_student_1", spawned.name);
        Assert.Equal(StudentId, role.RoleId);
        Assert.Equal(3, role.roleModel.CurTrainTime);
        Assert.Same(spawned.GetComponent<NavAgent>(), role.moveingBehaviour!.navAgent);
        Assert.Same(spawned.GetComponent<Animator>(), role.animator);
        Assert.Equal(0f, role.moveingBehaviour.navAgent!.stoppingDistance);
        // Ranges leave room for small changes to the figure while still catching a missing part or
        // a wrong scale.
        Assert.InRange(spawned.GetComponentsInChildren<MeshRenderer>().Length, 5, 7);
        Assert.InRange(Top(spawned), 1.5f, 1.7f);
        // Registering a known name returns the existing template, even though another role id is
        // passed; the first registration decides.
        Assert.Same(template, StudentLooks.Register(Engine, "role_student_1", 999));
    }

    [Theory]
    [MemberData(nameof(StudentClipNames))]
    public void EveryClipTheStudentsPlay_IsOnTheFigure(string clip)
    {
        var figure = Engine.Templates.Instantiate(StudentLooks.Register(Engine, "role_student_2", StudentId));

        // Find is asked on an instance's own controller, so this also covers the animator
        // surviving instantiation.
        Assert.NotNull(figure.GetComponent<Animator>()!.runtimeAnimatorController!.Find(clip));
    }

    [Fact]
    public void WalkingSwingsTheLimbs_SittingLowersTheFigure_AndIdleStandsItBackStill()
    {
        var figure = Engine.Templates.Instantiate(StudentLooks.Register(Engine, "role_student_3", StudentId));
        // A student figure is posed only where a camera may see it.
        new SceneObject("camera").AddComponent<Camera>().transform.position = new Vector3(0f, 1f, -5f);
        var animator = figure.GetComponent<Animator>()!;
        var leg = figure.transform.Find(StudentClips.LegLPath)!;
        var body = figure.transform.Find(StudentClips.FigurePath)!;

        animator.Play(RoleConfig.WalkAnima);
        fx.Host.RunFor(0.2f);
        // For unit rotations the dot product is the cosine of half the angle between them. A value
        // below 0.99 means the leg is turned by more than about 16 degrees (acos 0.99 is 8.1,
        // doubled).
        Assert.True(Quaternion.Dot(leg.localRotation, Quaternion.Identity) < 0.99f, "the leg should swing while walking");

        animator.Play(RoleConfig.SitAnima);
        fx.Host.Step(2);
        // Sitting shows as a drop of the figure node by 0.2 to 0.4, while the root object stays
        // where it is.
        Assert.InRange(body.localPosition.Y, -0.4f, -0.2f);

        animator.Play(RoleConfig.IdleAnima);
        // Idle comes straight after sitting, with the limbs posed by earlier clips, so this proves
        // that idle resets everything and does not just leave the last pose.
        fx.Host.RunFor(0.5f);
        Assert.Equal(Vector3.Zero, body.localPosition);
        // 0.9999 allows a turn of about 1.6 degrees, so a joint may sway slightly but not keep a
        // walking or sitting pose.
        Assert.All(figure.GetComponentsInChildren<Transform>().Where(t => t.name is "legL" or "legR" or "armL" or "armR"),
            joint => Assert.True(Quaternion.Dot(joint.localRotation, Quaternion.Identity) > 0.9999f, joint.name));
    }

    [Fact]
    public void StudentsOfOneKind_ShareTheirClips_ButEachPlaysAndPosesOnItsOwn()
    {
        var template = StudentLooks.Register(Engine, "role_student_4", StudentId);
        var walker = Engine.Templates.Instantiate(template);
        var sitter = Engine.Templates.Instantiate(template);
        // Without a camera the two figures would not be posed, and the transform checks below
        // would measure the rest pose.
        new SceneObject("camera").AddComponent<Camera>().transform.position = new Vector3(0f, 1f, -5f);
        var (walking, sitting) = (walker.GetComponent<Animator>()!, sitter.GetComponent<Animator>()!);

        walking.Play(RoleConfig.WalkAnima);
        sitting.Play(RoleConfig.SitAnima);
        fx.Host.RunFor(0.2f);

        // The controller is one shared object, so the clip being played must be kept per animator;
        // the next lines would fail if one Play call reached both figures.
        Assert.Same(walking.runtimeAnimatorController, sitting.runtimeAnimatorController);
        Assert.Equal((RoleConfig.WalkAnima, RoleConfig.SitAnima), (walking.GetCurrentClip()!.name, sitting.GetCurrentClip()!.name));
        Assert.True(walker.transform.Find(StudentClips.FigurePath)!.localPosition.Y >= 0f, "the walker should stay on its feet");
        Assert.InRange(sitter.transform.Find(StudentClips.FigurePath)!.localPosition.Y, -0.4f, -0.2f);
        Assert.True(Quaternion.Dot(walker.transform.Find(StudentClips.LegLPath)!.localRotation, Quaternion.Identity) < 0.99f, "the walker's leg should swing");
    }

    [Fact]
    public void StudentKindsAreDressedApart_AndTheFatStudentIsWider()
    {
        string[] kinds = ["role_student_1", "role_student_2", "role_student_3", "role_student_4", "role_student_5", "role_student_star", RoleConfig.RoleFat];

        // Every kind must have its own shirt: seven kinds have to leave seven distinct values.
        Assert.Equal(kinds.Length, kinds.Select(k => StudentLooks.OutfitFor(k).Shirt).Distinct().Count());
        Assert.True(Width(RoleConfig.RoleFat) > Width("role_student_1") * 1.3f);
        Assert.NotEqual(StudentLooks.OutfitFor("role_coach_301"), StudentLooks.OutfitFor("role_coach_302"));
    }

    /// <summary>
    /// A drive's success and failure clips lead into the same follow-up, so each practice kind
    /// gives two cases with a common second clip.
    /// </summary>
    public static TheoryData<string, string> DrivesAndFollowUps()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in CarPracticeKind.All)
        {
            data.Add(kind.Success, kind.FollowUp);
            data.Add(kind.Failure, kind.FollowUp);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DrivesAndFollowUps))]
    public void ADriveTakesTheCarOut_AndItsFollowUpBringsItBackWithoutAJump(string drive, string followUp)
    {
        // The clips move the body child while the car's root stays in its spot, so the body's
        // local position is its distance from that spot.
        var body = new CodeCarPool().CreateCar("car11", new Vector3(5, 0, 5), Quaternion.Identity)!.Find(CodeCarPool.BodyName)!;
        var animator = body.GetComponent<Animator>()!;

        animator.Play(drive);
        float farthest = 0f;
        // The condition doubles as a sampler, recording the farthest point before it reports
        // whether the clip has ended. The half second of slack turns a clip that never stops into
        // a failed assertion.
        Assert.True(fx.Host.RunUntil(() =>
        {
            farthest = Math.Max(farthest, body.localPosition.Length());
            return !animator.isPlaying;
        }, CarClips.DriveLength + 0.5f));
        var handOver = body.localPosition;
        animator.Play(followUp);
        fx.Host.Step();
        // Measured after the follow-up's first frame, so it holds that frame's own travel too; the
        // 0.1 limit has to leave room for it.
        float jump = Vector3.Distance(handOver, body.localPosition);
        Assert.True(fx.Host.RunUntil(() => !animator.isPlaying, CarClips.DriveLength + 0.5f));

        Assert.True(farthest > 2.5f, $"{drive} only moved {farthest} m");
        Assert.True(jump < 0.1f, $"{followUp} starts {jump} m away from where {drive} ended");
        Assert.True(body.localPosition.Length() < 1e-4f, $"{followUp} ends at {body.localPosition}");
        // 0.99999 allows about half a degree, so the car must end facing as it started as well as
        // standing where it started.
        Assert.True(Quaternion.Dot(body.localRotation, Quaternion.Identity) > 0.99999f);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void ACarCutShortByIdle_IsBackInItsSpot_AndCarLevelsArePaintedApart()
    {
        var model = new CodeCarPool().CreateCar("car12", Vector3.Zero, Quaternion.Identity)!;
        var body = model.Find(CodeCarPool.BodyName)!;
        var animator = body.GetComponent<Animator>()!;
        animator.Play(Car.OBSTACLE_F);
        fx.Host.RunFor(1f);
        // Confirms the car has really left its spot; without this the return to zero below would
        // prove nothing.
        Assert.True(body.localPosition.Length() > 0.5f);

        animator.Play(Car.IDLE);
        fx.Host.Step();

        // Exact equality after a single frame: idle puts the body back at once, without easing it
        // there.
        Assert.Equal(Vector3.Zero, body.localPosition);
        Assert.True(body.GetComponentsInChildren<MeshRenderer>().Length >= 7, "chassis, cabin and four wheels at least");
        // The root draws nothing itself, so no part of the car stays behind when the body drives
        // off.
        Assert.Empty(model.sceneObject.GetComponents<MeshRenderer>());
        string[] levels = ["car11", "car12", "car13", "car14", "car15", "car16"];
        Assert.Equal(levels.Length, levels.Select(CarLooks.PaintFor).Distinct().Count());
    }

    /// <summary>
    /// Only the speed effect loops. The last row is an unknown name, which must still give a
    /// working, finite effect.
    /// </summary>
    [Theory]
    [InlineData(EffectLooks.UpgradeFX, false)]
    [InlineData(EffectLooks.SpeedFX, true)]
    [InlineData(EffectLooks.SheDeng, false)]
    [InlineData(EffectLooks.MoneyTx, false)]
    [InlineData(EffectLooks.EmojiHappy1, false)]
    [InlineData(EffectLooks.EmojiHappy2, false)]
    [InlineData(EffectLooks.DiamondTx, false)]
    [InlineData(EffectLooks.PraiseTx, false)]
    [InlineData("no_such_fx", false)]
    public void AnEffectShowsAFewParticles_AndAFiniteOneIsGoneWithinItsLongestTime(string name, bool loops)
    {
        var template = EffectLooks.Register(Engine, name, new Color(1f, 0.8f, 0.1f));
        var effect = Engine.Templates.Instantiate(template);
        var system = effect.GetComponent<ParticleSystem>()!;
        system.Play();
        float longest = EffectManager.GetMaxDuration(effect.transform);
        int most = 0;

        // The condition never becomes true, so the run lasts the full time and serves to record
        // the highest particle count; its result is ignored on purpose.
        fx.Host.RunUntil(() =>
        {
            most = Math.Max(most, system.particleCount);
            return false;
        }, longest + 0.1f);

        Assert.InRange(most, 1, EffectLooks.MaxAlive);
        // By now the longest duration has passed, so a finite effect must be dead and a looping
        // one still alive.
        Assert.Equal(loops, system.IsAlive());
        Assert.Same(template, EffectLooks.Register(Engine, name, Color.red));
        // The unknown name has been registered twice by this point, yet may be reported once only.
        Assert.Equal(name == "no_such_fx" ? 1 : 0, fx.Errors.Count(e => e.Contains(name, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(EffectLooks.SpeedFX)]
    [InlineData(EffectLooks.SheDeng)]
    [InlineData(EffectLooks.MoneyTx)]
    public void RisingEffectsGoUp_EvenWhenTurned(string name)
    {
        // Half a turn about Z points the effect's local up at the ground. Particles that rose in
        // local space would sink here and pull the average height below zero.
        var upsideDown = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var effect = Engine.Templates.Instantiate(EffectLooks.Register(Engine, name, Color.white), Vector3.Zero, upsideDown);
        effect.GetComponent<ParticleSystem>()!.Play();
        fx.Host.RunFor(0.7f);

        var drawn = Engine.DrawList.Meshes;
        Assert.NotEmpty(drawn);
        Assert.True(drawn.Average(m => m.World.Translation.Y) > 0.1f);
    }

    /// <summary>
    /// Reads the body's width scale from a fresh instance, so the comparison covers the built
    /// figure and not only its outfit data.
    /// </summary>
    private float Width(string kind) =>
        Engine.Templates.Instantiate(StudentLooks.Register(Engine, kind, StudentId)).transform.Find("figure/body")!.localScale.X;

    /// <summary>
    /// Takes each part's centre plus half its height and keeps the highest. A part centred at 1.5
    /// and 0.2 tall reaches 1.6. This assumes upright parts with meshes one unit high.
    /// </summary>
    private static float Top(Transform root) =>
        root.GetComponentsInChildren<MeshRenderer>().Max(r => r.transform.position.Y + r.transform.lossyScale.Y / 2f);
}
