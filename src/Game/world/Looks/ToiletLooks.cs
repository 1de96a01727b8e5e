using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// The restroom's looks built in code: its visitors (the student figure in everyday clothes, women with a
/// bun, each with a splash of water for washing) and the stall doors with their shut and open clips.
/// </summary>
public static class ToiletLooks
{
    public const float DoorSeconds = 0.4f;

    private static readonly Color Water = Color.FromBytes(120, 200, 250);

    private static IReadOnlyList<Color> Clothes { get; } =
    [
        Color.FromBytes(90, 110, 130), Color.FromBytes(170, 60, 60), Color.FromBytes(70, 130, 90), Color.FromBytes(200, 170, 90),
        Color.FromBytes(120, 90, 160), Color.FromBytes(220, 130, 160), Color.FromBytes(60, 150, 190), Color.FromBytes(230, 230, 225),
    ];

    private static IReadOnlyList<Color> HairColours { get; } =
    [
        Color.FromBytes(35, 30, 30), Color.FromBytes(110, 70, 40), Color.FromBytes(230, 200, 120), Color.FromBytes(150, 60, 30),
    ];

    /// <summary>Every visitor template, men first, at "prefabs/role/" + name, registered on the first call.</summary>
    public static IEnumerable<Template> RegisterVisitors(GameEngine engine) =>
        ToiletManager.menNameList.Select(n => Register(engine, n, ToiletManager.Man))
            .Concat(ToiletManager.womenNameList.Select(n => Register(engine, n, ToiletManager.Woman)))
            .ToList();

    /// <summary>
    /// A stall door hinged at its object, shut along the hinge's z and open turned by <paramref name="openYaw"/>,
    /// with the clips the restroom plays on it; it starts open.
    /// </summary>
    public static Animator Door(Transform hinge, float width, float height, Color color, float openYaw)
    {
        LookParts.Shape(hinge, "panel", PrimitiveMesh.Cube, new Vector3(0f, height / 2f + 0.1f, width / 2f), new Vector3(0.05f, height, width - 0.04f), color);
        // Open before the animator binds, so its rest pose is the open door.
        hinge.localEulerAngles = new Vector3(0f, openYaw, 0f);
        var animator = hinge.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("wc_door", Swing(ToiletManager.DoorShut, openYaw, 0f), Swing(ToiletManager.DoorOpen, 0f, openYaw));
        return animator;
    }

    private static Template Register(GameEngine engine, string templateName, int roleType)
    {
        string path = StudentLooks.PathPrefix + templateName;
        return engine.Templates.Find(path) ?? engine.Templates.Register(path, root => Build(root, templateName, roleType), templateName);
    }

    private static void Build(SceneObject root, string templateName, int roleType)
    {
        var shirt = LookParts.PickColor(templateName, Clothes);
        var legs = LookParts.Darker(LookParts.PickColor(templateName + "/legs", Clothes), 0.4f);
        var hair = LookParts.PickColor(templateName + "/hair", HairColours);
        StudentLooks.BuildFigure(root.transform, new Outfit(shirt, legs, hair, Headwear.Hair));
        if (roleType == ToiletManager.Woman)
        {
            var figure = root.transform.Find(StudentClips.FigurePath)!;
            LookParts.Shape(figure, "bun", PrimitiveMesh.Sphere, new Vector3(0f, 1.5f, -0.17f), new Vector3(0.16f, 0.16f, 0.16f), hair);
        }

        var agent = root.AddComponent<NavAgent>();
        agent.stoppingDistance = 0f;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = StudentClips.CreateController();
        var visitor = root.AddComponent<ToiletRole>();
        visitor.animator = animator;
        visitor.navAgent = agent;
        visitor.washEffect = Splash(root.transform);
    }

    // Drops falling from the hands into the basin in front.
    private static ParticleSystem Splash(Transform root)
    {
        var fx = LookParts.Pivot(root, "WashFX", new Vector3(0f, 1.0f, 0.35f)).sceneObject.AddComponent<ParticleSystem>();
        EffectLooks.Once(fx, 4f, playOnAwake: false);
        fx.emissionRate = 10f;
        fx.shape = ParticleShape.Sphere;
        fx.shapeRadius = 0.08f;
        fx.startSpeed = new FloatRange(0.2f, 0.6f);
        fx.startLifetime = new FloatRange(0.3f, 0.5f);
        fx.startSize = new FloatRange(0.04f, 0.07f);
        fx.gravityModifier = 0.6f;
        EffectLooks.Look(fx, Water, PrimitiveMesh.Sphere, 0.2f);
        return fx;
    }

    private static AnimationClip Swing(string name, float fromYaw, float toYaw)
    {
        var clip = new AnimationClip(name, DoorSeconds);
        clip.SetCurve(string.Empty, TransformProperty.Rotation, Vector3Curve.Smooth(
            new Vector3Key(0f, new Vector3(0f, fromYaw, 0f)),
            new Vector3Key(DoorSeconds, new Vector3(0f, toYaw, 0f))));
        return clip;
    }
}
