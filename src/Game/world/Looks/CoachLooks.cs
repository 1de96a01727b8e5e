using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// Coach templates built in code: the student figure a size larger, in a tracksuit of the coach's own colour
/// with white stripes, a red cap and a gold whistle on a white cord, carrying <see cref="SpecialRole"/>.
/// </summary>
public static class CoachLooks
{
    public const float Scale = 1.3f;

    private static readonly Color Cap = Color.FromBytes(215, 40, 45);
    private static readonly Color Whistle = Color.FromBytes(255, 200, 30);

    private static IReadOnlyList<Color> Tracksuits { get; } =
    [
        Color.FromBytes(30, 140, 80), Color.FromBytes(30, 80, 170), Color.FromBytes(120, 60, 170),
        Color.FromBytes(20, 130, 150), Color.FromBytes(200, 90, 30), Color.FromBytes(45, 50, 65),
    ];

    /// <summary>The template named <paramref name="templateName"/> at "prefabs/role/" + name, registered on the first call.</summary>
    public static Template Register(GameEngine engine, string templateName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        string path = StudentLooks.PathPrefix + templateName;
        return engine.Templates.Find(path) ?? engine.Templates.Register(path, root => Build(root, templateName), templateName);
    }

    private static void Build(SceneObject root, string templateName)
    {
        var suit = LookParts.PickColor(templateName, Tracksuits);
        StudentLooks.BuildFigure(root.transform, new Outfit(suit, LookParts.Darker(suit, 0.35f), Cap, Headwear.Cap));
        var figure = root.transform.Find(StudentClips.FigurePath)!;
        Dress(figure);
        root.transform.localScale = new Vector3(Scale, Scale, Scale);
        var agent = root.AddComponent<NavAgent>();
        agent.stoppingDistance = 0f;
        root.AddComponent<Animator>().runtimeAnimatorController = StudentClips.CreateController();
        root.AddComponent<SpecialRole>().CurType = SpecialType.Normal;
    }

    // Stripes down the jacket, a cord round the neck and the whistle at the chest, on the figure's front (+z).
    private static void Dress(Transform figure)
    {
        LookParts.Shape(figure, "stripeL", PrimitiveMesh.Cube, new Vector3(-0.1f, 1.0f, 0.131f), new Vector3(0.05f, 0.56f, 0.01f), Color.white);
        LookParts.Shape(figure, "stripeR", PrimitiveMesh.Cube, new Vector3(0.1f, 1.0f, 0.131f), new Vector3(0.05f, 0.56f, 0.01f), Color.white);
        LookParts.Shape(figure, "cord", PrimitiveMesh.Cube, new Vector3(0f, 1.22f, 0.135f), new Vector3(0.16f, 0.03f, 0.01f), Color.white);
        LookParts.Shape(figure, "whistle", PrimitiveMesh.Sphere, new Vector3(0f, 1.12f, 0.16f), new Vector3(0.09f, 0.09f, 0.09f), Whistle);
    }
}
