using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// Student templates built in code: a small toy figure (legs, body, arms, head, hair or cap: seven
/// renderers, about 1.6 m tall) with the student's components on its root.
/// </summary>
public static class StudentLooks
{
    public const string PathPrefix = "prefabs/role/";
    public const float WalkSpeed = 2.2f;

    private static readonly Color Skin = Color.FromBytes(246, 200, 160);
    private static readonly Color Trousers = Color.FromBytes(40, 60, 110);

    /// <summary>How each student kind is dressed; other names (coaches, figures) get colours picked from their name.</summary>
    private static readonly Dictionary<string, Outfit> Outfits = new(StringComparer.Ordinal)
    {
        ["role_student_1"] = new(Color.FromBytes(29, 120, 230), Trousers, Color.FromBytes(35, 30, 30), Headwear.Hair),
        ["role_student_2"] = new(Color.FromBytes(0, 175, 170), Color.FromBytes(70, 70, 80), Color.FromBytes(110, 70, 40), Headwear.Hair),
        ["role_student_3"] = new(Color.FromBytes(200, 120, 50), Color.FromBytes(150, 130, 90), Color.FromBytes(225, 225, 225), Headwear.Cap),
        ["role_student_4"] = new(Color.FromBytes(240, 80, 170), Color.FromBytes(150, 70, 200), Color.FromBytes(255, 215, 90), Headwear.Hair),
        ["role_student_5"] = new(Color.FromBytes(255, 200, 0), Color.FromBytes(30, 90, 200), Color.FromBytes(255, 200, 0), Headwear.Cap),
        ["role_student_star"] = new(Color.FromBytes(255, 196, 20), Color.FromBytes(250, 250, 245), Color.FromBytes(230, 40, 50), Headwear.Cap),
        [RoleConfig.RoleFat] = new(Color.FromBytes(60, 180, 75), Color.FromBytes(90, 60, 40), Color.FromBytes(60, 40, 30), Headwear.Hair, Wide: true),
    };

    /// <summary>
    /// The template named <paramref name="templateName"/>, at "prefabs/role/" + name. It is registered on the
    /// first call; later calls give the same template, whatever role id they pass.
    /// </summary>
    public static Template Register(GameEngine engine, string templateName, int roleId)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        string path = PathPrefix + templateName;
        return engine.Templates.Find(path) ?? RegisterNew(engine, path, templateName, roleId);
    }

    /// <summary>The dressing of a template name: a known kind's own, else one picked from the name.</summary>
    public static Outfit OutfitFor(string templateName) =>
        Outfits.TryGetValue(templateName, out var outfit)
            ? outfit
            : new Outfit(
                LookParts.PickColor(templateName, LookParts.BrightPalette),
                LookParts.Darker(LookParts.PickColor(templateName + "/legs", LookParts.BrightPalette), 0.45f),
                LookParts.PickColor(templateName + "/hair", HairColours),
                templateName.Length % 2 == 0 ? Headwear.Hair : Headwear.Cap);

    private static IReadOnlyList<Color> HairColours { get; } =
    [
        Color.FromBytes(35, 30, 30), Color.FromBytes(110, 70, 40), Color.FromBytes(255, 215, 90), Color.FromBytes(200, 60, 30),
    ];

    // Students bind no events to their clips, so the figures of one kind share one controller and its clips
    // instead of each new student building every clip again.
    private static Template RegisterNew(GameEngine engine, string path, string templateName, int roleId)
    {
        var controller = StudentClips.CreateController();
        return engine.Templates.Register(path, root => Build(root, templateName, roleId, controller), templateName);
    }

    private static void Build(SceneObject root, string templateName, int roleId, AnimatorController controller)
    {
        // The components every frame reads are made first, so they lie beside the root's transform in memory
        // rather than after the figure's many parts.
        var agent = root.AddComponent<NavAgent>();
        agent.speed = WalkSpeed;
        agent.stoppingDistance = 0f;
        var animator = root.AddComponent<Animator>();
        // Most of a full school walks out of view; a figure is 1.6 m tall, the rest is room for the camera
        // moving on after the figures are posed.
        animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        animator.cullingRadius = 3f;
        root.AddComponent<Role>().RoleId = roleId;
        BuildFigure(root.transform, OutfitFor(templateName));

        // The controller is set once the joints exist, so the animator binds their rest pose.
        animator.runtimeAnimatorController = controller;
    }

    public static void BuildFigure(Transform root, Outfit outfit)
    {
        float w = outfit.Wide ? 1.5f : 1f;
        var figure = LookParts.Pivot(root, StudentClips.FigurePath, Vector3.Zero);
        Limb(figure, "legL", new Vector3(-0.11f * w, 0.72f, 0f), new Vector3(0.17f * w, 0.72f, 0.2f), outfit.Legs);
        Limb(figure, "legR", new Vector3(0.11f * w, 0.72f, 0f), new Vector3(0.17f * w, 0.72f, 0.2f), outfit.Legs);
        LookParts.Shape(figure, "body", PrimitiveMesh.Cube, new Vector3(0f, 1.0f, 0f), new Vector3(0.36f * w, 0.58f, 0.26f * w), outfit.Shirt);
        var sleeve = LookParts.Darker(outfit.Shirt, 0.15f);
        Limb(figure, "armL", new Vector3(-(0.18f * w + 0.05f), 1.26f, 0f), new Vector3(0.1f, 0.5f, 0.12f), sleeve);
        Limb(figure, "armR", new Vector3(0.18f * w + 0.05f, 1.26f, 0f), new Vector3(0.1f, 0.5f, 0.12f), sleeve);
        LookParts.Shape(figure, "head", PrimitiveMesh.Sphere, new Vector3(0f, 1.44f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Skin);
        if (outfit.Headwear == Headwear.Cap)
        {
            LookParts.Shape(figure, "cap", PrimitiveMesh.Cylinder, new Vector3(0f, 1.57f, 0.03f), new Vector3(0.33f, 0.07f, 0.38f), outfit.Hair);
        }
        else
        {
            LookParts.Shape(figure, "hair", PrimitiveMesh.Sphere, new Vector3(0f, 1.53f, -0.02f), new Vector3(0.33f, 0.16f, 0.33f), outfit.Hair);
        }
    }

    // A joint at the top of the limb with the limb hanging from it, so a turn swings it from the shoulder or hip.
    private static void Limb(Transform figure, string name, Vector3 joint, Vector3 size, Color color)
    {
        var pivot = LookParts.Pivot(figure, name, joint);
        LookParts.Shape(pivot, "mesh", PrimitiveMesh.Cube, new Vector3(0f, -size.Y / 2f, 0f), size, color);
    }
}

/// <summary>What a figure wears on its head.</summary>
public enum Headwear
{
    Hair,
    Cap,
}

/// <summary>A figure's colours and build.</summary>
public readonly record struct Outfit(Color Shirt, Color Legs, Color Hair, Headwear Headwear, bool Wide = false);
