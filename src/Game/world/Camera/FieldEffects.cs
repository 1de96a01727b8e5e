using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// The creation effects of upgrade items: which template a marker plays, and the templates themselves,
/// short particle bursts that destroy themselves once their particles are gone, so buying never piles up
/// objects. A ground's "built" effect stands at the ground itself.
/// </summary>
public static class FieldEffects
{
    public const string ColumnFolder = "prefabs/effect_prefabs/column/";
    public const string BuiltFolder = "prefabs/effect_prefabs/";
    public const string Small = ColumnFolder + "s_p";
    public const string Mid = ColumnFolder + "m_p";
    public const string Big = ColumnFolder + "l_p";

    private static readonly Dictionary<int, string> FieldNames = new()
    {
        [2] = "ReverPackingBuilding_p",
        [3] = "EnterHall_p",
        [5] = "SideParkingBuilding_p",
        [7] = "RampStopBuilding_p",
        [8] = "CurveDrivingBuilding_p",
        [9] = "DiningHallBuilding_p",
        [10] = "DiningHallBuilding_p",
        [11] = "UnilateralBridgeBuilding_p",
        [12] = "HundredSprintBuilding_p",
        [13] = "ContinuousObstaclesBuilding_p",
        [14] = "WidthLimitBuilding_p",
    };

    private static readonly Dictionary<RightAngleTurnEffectType, string> TurnNames = new()
    {
        [RightAngleTurnEffectType.P1] = "RightAngleTurnBuilding_p",
        [RightAngleTurnEffectType.P2] = "RightAngleTurnBuilding_p2",
        [RightAngleTurnEffectType.P3] = "RightAngleTurnBuilding_p3",
    };

    private static readonly Dictionary<int, string> BuiltNames = new()
    {
        [2] = "ReverPackingBuilding_builttx",
        [3] = "EnterHall_builttx",
        [5] = "SideParkingBuilding_builttx",
        [6] = "RightAngleTurnBuilding_builttx",
        [7] = "RampStopBuilding_builttx",
        [8] = "CurveDrivingBuilding_builttx",
        [9] = "DiningHallBuilding_builttx",
        [10] = "GamingBuilding_builttx",
        [11] = "UnilateralBridgeBuilding_builttx",
        [12] = "HundredSprintBuilding_builttx",
        [13] = "ContinuousObstaclesBuilding_builttx",
        [14] = "WidthLimitBuilding_builttx",
    };

    /// <summary>The generic effect of each size; the practice cars play the same three.</summary>
    public static string SizePath(UpgreadeEffectSize size) => size switch
    {
        UpgreadeEffectSize.Mid => Mid,
        UpgreadeEffectSize.Big => Big,
        _ => Small,
    };

    /// <summary>The template a marker plays for a ground; null where the ground has no effect of that kind.</summary>
    public static string? PathFor(BuildingFiledLookAtPoint point, int buildingID)
    {
        if (point.isField)
        {
            string? name = buildingID == 6 ? TurnNames.GetValueOrDefault(point.rightAngleTurnEffectType) : FieldNames.GetValueOrDefault(buildingID);
            return name is null ? null : ColumnFolder + name;
        }

        if (point.isBuilttx)
        {
            return BuiltNames.TryGetValue(buildingID, out var built) ? BuiltFolder + built : null;
        }

        return SizePath(point.effectSize);
    }

    /// <summary>Registers every template not yet registered; <paramref name="groundPlace"/> gives where each ground's "built" effect stands.</summary>
    public static void Register(GameEngine engine, Func<int, Vector3?> groundPlace)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Add(engine, Small, fx => Burst(fx, 0.6f, 14, new Color(1f, 0.9f, 0.35f)));
        Add(engine, Mid, fx => Burst(fx, 1f, 22, new Color(1f, 0.85f, 0.3f)));
        Add(engine, Big, fx => Burst(fx, 1.5f, 34, new Color(1f, 0.8f, 0.25f)));
        foreach (var (id, name) in FieldNames.Concat(TurnNames.Select(t => KeyValuePair.Create(6, t.Value))))
        {
            Add(engine, ColumnFolder + name, fx => Column(fx, Scene.Props.GroundColor(id)));
        }

        foreach (var (id, name) in BuiltNames)
        {
            var place = groundPlace(id);
            Add(engine, BuiltFolder + name, fx =>
            {
                fx.transform.position = place ?? Vector3.Zero;
                Built(fx, Scene.Props.GroundColor(id));
            });
        }
    }

    private static void Add(GameEngine engine, string path, Action<ParticleSystem> recipe)
    {
        if (!engine.Templates.IsRegistered(path))
        {
            engine.Templates.Register(path, root => recipe(root.AddComponent<ParticleSystem>()), path[(path.LastIndexOf('/') + 1)..]);
        }
    }

    // A puff of sparks round the item.
    private static void Burst(ParticleSystem fx, float radius, int count, Color color)
    {
        Once(fx, 0.5f);
        fx.AddBurst(0f, count);
        fx.shape = ParticleShape.Sphere;
        fx.shapeRadius = radius;
        fx.startSpeed = new FloatRange(1.5f, 3f);
        fx.startLifetime = new FloatRange(0.5f, 0.8f);
        fx.startSize = new FloatRange(0.12f, 0.25f);
        fx.gravityModifier = 0.2f;
        Look(fx, color, PrimitiveMesh.Cube);
    }

    // A column of light rising over a new field.
    private static void Column(ParticleSystem fx, Color color)
    {
        Once(fx, 0.8f);
        fx.emissionRate = 30f;
        fx.AddBurst(0f, 10);
        fx.shape = ParticleShape.Box;
        fx.shapeBoxSize = new Vector3(2f, 0.1f, 3.4f);
        fx.startSpeed = new FloatRange(0f, 0.3f);
        fx.startLifetime = new FloatRange(0.8f, 1.2f);
        fx.startSize = new FloatRange(0.2f, 0.35f);
        fx.gravityModifier = -0.6f;
        Look(fx, color, PrimitiveMesh.Cube);
    }

    // Confetti over the whole ground.
    private static void Built(ParticleSystem fx, Color color)
    {
        Once(fx, 0.6f);
        fx.AddBurst(0f, 30);
        fx.AddBurst(0.3f, 10);
        fx.shape = ParticleShape.Box;
        fx.shapeBoxSize = new Vector3(12f, 0.5f, 12f);
        fx.startSpeed = new FloatRange(2f, 4f);
        fx.startLifetime = new FloatRange(0.8f, 1.3f);
        fx.startSize = new FloatRange(0.2f, 0.4f);
        fx.gravityModifier = 0.5f;
        Look(fx, color, PrimitiveMesh.Cube);
    }

    // One pass, then the effect removes itself.
    private static void Once(ParticleSystem fx, float duration)
    {
        EffectLooks.Once(fx, duration, playOnAwake: false);
        fx.stopAction = ParticleStopAction.Destroy;
    }

    private static void Look(ParticleSystem fx, Color color, PrimitiveMesh mesh) => EffectLooks.Look(fx, color, mesh, lighten: 0.5f);
}
