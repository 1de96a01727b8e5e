/*
 * Builds one template per lost-item model. Register looks the path up, picks a recipe by model
 * name and registers a Build that runs it. Build sets up what all items share: a fixed tap sphere
 * and shadow on the root, and a floating pivot with the badge and a scaled model pivot, which the
 * recipe fills through Part. LegacyFloat then moves the floating pivot each frame and gives it the
 * camera's rotation, so in the recipes negative z is the side towards the viewer.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// The lost-item templates, "prefabs/xyx/" + the item's model name: a small bright object on a round gold
/// badge, floating over its spot and turned to the camera, so it catches the eye among the students. It
/// floats above the height of the grounds' tap boxes, so a tap on it reaches the item and not the ground.
/// </summary>
public static class LegacyLooks
{
    public const string FloatName = "Float";
    public const float FloatHeight = 2.5f;
    public const float TapRadius = 1f;
    public const float ModelScale = 1.35f;

    private static readonly Color Gold = Color.FromBytes(255, 200, 40);
    private static readonly Color Silver = Color.FromBytes(215, 220, 230);
    private static readonly Color Leather = Color.FromBytes(150, 85, 40);
    private static readonly Color Dark = Color.FromBytes(35, 35, 45);

    /// <summary>
    /// Names match by exact case. A new item needs an entry here and a method that adds its parts
    /// to the pivot it is given, centred on the origin.
    /// </summary>
    private static readonly Dictionary<string, Action<Transform>> Recipes = new(StringComparer.Ordinal)
    {
        ["legacy_keys"] = Keys,
        ["legacy_sunglasses"] = Sunglasses,
        ["legacy_wallet"] = Wallet,
        ["legacy_handbook"] = Handbook,
        ["legacy_watch"] = Watch,
        ["legacy_ring"] = Ring,
    };

    /// <summary>
    /// Gift is not listed, since it is the fallback and has no name of its own.
    /// </summary>
    public static IEnumerable<string> KnownModels => Recipes.Keys;

    /// <summary>
    /// The template of the model name, registered on the first call. A name without a look of its own is
    /// logged and drawn as a wrapped gift, so the item can still be found and picked up.
    /// </summary>
    public static Template Register(GameEngine engine, string model)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrEmpty(model);
        string path = LostLegacyBehaviour.TemplatePrefix + model;
        // Checked before the recipe lookup, so an unknown model logs its error only when its
        // template is first registered.
        if (engine.Templates.Find(path) is { } registered)
        {
            return registered;
        }

        if (!Recipes.TryGetValue(model, out var recipe))
        {
            Log.Error($"Lost item \"{model}\" has no look of its own; it is drawn as a gift box.");
            recipe = Gift;
        }

        return engine.Templates.Register(path, root => Build(root, recipe), model);
    }

    private static void Build(SceneObject root, Action<Transform> recipe)
    {
        root.layer = EngineConfig.LAYER_LEGACY;
        root.AddComponent<LegacyItem>();
        var tap = root.AddComponent<SphereCollider>();
        // The sphere sits on the root, so it stays still while the picture bobs. Centred at 2.5
        // with radius 1, it spans heights 1.5 to 3.5.
        tap.center = new Vector3(0f, FloatHeight, 0f);
        tap.radius = TapRadius;
        // The shadow is a child of the root and not of the floating pivot, so it stays flat near
        // the ground while the item bobs and turns.
        LookParts.Shape(root.transform, "Shadow", PrimitiveMesh.Cylinder, new Vector3(0f, 0.07f, 0f), new Vector3(1f, 0.02f, 1f), Color.FromBytes(60, 70, 60));
        var body = LookParts.Pivot(root.transform, FloatName, new Vector3(0f, FloatHeight, 0f));
        // The pivot already stands at FloatHeight here, which matters because LegacyFloat takes
        // its resting place from the position it finds in Awake.
        body.sceneObject.AddComponent<LegacyFloat>();
        // The quarter turn about x makes the disc face the viewer. The rim is 2 wide and lies
        // behind the 1.8 wide badge, so it shows as a white ring 0.1 broad.
        Part(body, "Rim", PrimitiveMesh.Cylinder, new Vector3(0f, 0f, 0.22f), new Vector3(TapRadius * 2f, 0.04f, TapRadius * 2f), Color.white, new Vector3(90f, 0f, 0f));
        Part(body, "Badge", PrimitiveMesh.Cylinder, new Vector3(0f, 0f, 0.18f), new Vector3(TapRadius * 1.8f, 0.04f, TapRadius * 1.8f), Gold, new Vector3(90f, 0f, 0f))
            .material.SetFloat(ShaderProperty.Glow, 0.3f);
        // A pivot of its own lets ModelScale enlarge the item without the badge. The sunglasses'
        // frame, 1.25 wide, becomes about 1.69 and still fits the 1.8 badge.
        var model = LookParts.Pivot(body, "Model", Vector3.Zero);
        model.localScale = new Vector3(ModelScale, ModelScale, ModelScale);
        recipe(model);
    }

    /// <summary>
    /// Adds a turn to LookParts.Shape. The size counts along the part's own axes before the turn: a
    /// cylinder sized (0.55, 0.05, 0.45) and turned 90 degrees about x is 0.55 wide, 0.45 tall and
    /// 0.05 deep. The renderer is returned so a caller can set its glow.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, PrimitiveMesh mesh, Vector3 local, Vector3 size, Color color, Vector3 euler = default)
    {
        var part = LookParts.Shape(parent, name, mesh, local, size, color);
        part.transform.localEulerAngles = euler;
        return part;
    }

    private static void Keys(Transform t)
    {
        Part(t, "Ring", PrimitiveMesh.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(0.55f, 0.06f, 0.55f), Silver, new Vector3(90f, 0f, 0f));
        Part(t, "Key 1", PrimitiveMesh.Cube, new Vector3(-0.2f, -0.15f, 0f), new Vector3(0.16f, 0.8f, 0.06f), Gold, new Vector3(0f, 0f, 15f));
        Part(t, "Key 2", PrimitiveMesh.Cube, new Vector3(0.2f, -0.15f, 0f), new Vector3(0.16f, 0.8f, 0.06f), Silver, new Vector3(0f, 0f, -15f));
        // Thicker than the keys, so its front at z -0.05 covers theirs at -0.03 where they
        // overlap.
        Part(t, "Fob", PrimitiveMesh.Cube, new Vector3(0f, -0.1f, 0.02f), new Vector3(0.4f, 0.55f, 0.14f), Color.FromBytes(230, 57, 70));
    }

    private static void Sunglasses(Transform t)
    {
        var lens = Color.FromBytes(40, 60, 110);
        Part(t, "Lens L", PrimitiveMesh.Cylinder, new Vector3(-0.33f, 0f, 0f), new Vector3(0.55f, 0.05f, 0.45f), lens, new Vector3(90f, 0f, 0f));
        Part(t, "Lens R", PrimitiveMesh.Cylinder, new Vector3(0.33f, 0f, 0f), new Vector3(0.55f, 0.05f, 0.45f), lens, new Vector3(90f, 0f, 0f));
        Part(t, "Bridge", PrimitiveMesh.Cube, new Vector3(0f, 0.1f, 0f), new Vector3(0.2f, 0.06f, 0.06f), Gold);
        Part(t, "Frame", PrimitiveMesh.Cube, new Vector3(0f, 0.22f, 0f), new Vector3(1.25f, 0.08f, 0.08f), Gold);
        Part(t, "Arm L", PrimitiveMesh.Cube, new Vector3(-0.6f, 0.18f, 0.3f), new Vector3(0.05f, 0.06f, 0.6f), Gold);
        Part(t, "Arm R", PrimitiveMesh.Cube, new Vector3(0.6f, 0.18f, 0.3f), new Vector3(0.05f, 0.06f, 0.6f), Gold);
    }

    private static void Wallet(Transform t)
    {
        Part(t, "Body", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(1f, 0.7f, 0.18f), Leather);
        Part(t, "Flap", PrimitiveMesh.Cube, new Vector3(0f, 0.12f, -0.1f), new Vector3(1f, 0.3f, 0.04f), LookParts.Lighter(Leather, 0.25f));
        Part(t, "Clasp", PrimitiveMesh.Sphere, new Vector3(0f, 0.02f, -0.13f), new Vector3(0.14f, 0.14f, 0.08f), Gold);
        // Spans heights 0.3 to 0.5 while the body ends at 0.35, so the note peeks out of the top.
        Part(t, "Note", PrimitiveMesh.Cube, new Vector3(0.15f, 0.4f, 0f), new Vector3(0.6f, 0.2f, 0.05f), Color.FromBytes(140, 200, 40));
    }

    private static void Handbook(Transform t)
    {
        Part(t, "Cover", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.8f, 1f, 0.22f), Color.FromBytes(29, 120, 230));
        // Deeper than the cover (0.24 against 0.22) but smaller in height and width, so the pages
        // show in front with the cover as a border around them.
        Part(t, "Pages", PrimitiveMesh.Cube, new Vector3(0.03f, 0f, 0f), new Vector3(0.76f, 0.94f, 0.24f), Color.FromBytes(250, 250, 245));
        Part(t, "Band", PrimitiveMesh.Cube, new Vector3(0f, 0.2f, -0.12f), new Vector3(0.8f, 0.16f, 0.02f), Color.FromBytes(255, 190, 11));
        Part(t, "Wheel", PrimitiveMesh.Cylinder, new Vector3(0f, -0.15f, -0.12f), new Vector3(0.3f, 0.02f, 0.3f), Color.white, new Vector3(90f, 0f, 0f));
    }

    private static void Watch(Transform t)
    {
        Part(t, "Strap", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.28f, 1.2f, 0.06f), Dark);
        Part(t, "Case", PrimitiveMesh.Cylinder, new Vector3(0f, 0f, -0.04f), new Vector3(0.6f, 0.08f, 0.6f), Silver, new Vector3(90f, 0f, 0f));
        Part(t, "Face", PrimitiveMesh.Cylinder, new Vector3(0f, 0f, -0.09f), new Vector3(0.48f, 0.02f, 0.48f), Color.white, new Vector3(90f, 0f, 0f));
        // The centre lies about 0.085 from the middle of the face and half the hand is 0.09 long,
        // so after the 45 degree turn its inner end meets the middle.
        Part(t, "Hand", PrimitiveMesh.Cube, new Vector3(0.06f, 0.06f, -0.11f), new Vector3(0.04f, 0.18f, 0.01f), Dark, new Vector3(0f, 0f, -45f));
    }

    private static void Ring(Transform t)
    {
        const int Beads = 10;
        for (int i = 0; i < Beads; i++)
        {
            // Ten beads stand 36 degrees apart: bead 0 at the right, bead 5 at the left. None is
            // at the very top, where the gem covers the gap between beads 2 and 3.
            float a = i * MathF.Tau / Beads;
            Part(t, "Band " + i, PrimitiveMesh.Sphere, new Vector3(MathF.Cos(a) * 0.32f, MathF.Sin(a) * 0.32f - 0.1f, 0f), new Vector3(0.16f, 0.16f, 0.16f), Gold);
        }

        Part(t, "Gem", PrimitiveMesh.Sphere, new Vector3(0f, 0.32f, 0f), new Vector3(0.32f, 0.32f, 0.32f), Color.FromBytes(0, 220, 235)).material.SetFloat(ShaderProperty.Glow, 0.5f);
    }

    private static void Gift(Transform t)
    {
        Part(t, "Box", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f), Color.FromBytes(240, 80, 170));
        // Each ribbon is thin along one axis and 0.04 larger than the box along the others, so it
        // stands 0.02 proud of the faces instead of sharing their plane.
        Part(t, "Ribbon 1", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.74f, 0.74f, 0.14f), Gold);
        Part(t, "Ribbon 2", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.14f, 0.74f, 0.74f), Gold);
    }
}

/// <summary>Keeps a lost item turned to the camera, swaying a little and bobbing, the way a collectible invites a tap.</summary>
public sealed class LegacyFloat : Behaviour
{
    public const float SwayDegrees = 18f;
    public const float BobHeight = 0.15f;
    public const float Period = 1.6f;

    private Vector3 rest;
    private float phase;

    /// <summary>
    /// The resting place is local, so the root can be moved freely, but a later change to this
    /// pivot's own position is overwritten.
    /// </summary>
    public override void Awake() => rest = transform.localPosition;

    public override void LateUpdate()
    {
        // Phase is the share of a cycle done, kept below 1. Dropping whole cycles leaves the waves
        // unbroken, as sine and cosine repeat there. At 0.25 the wave is 1 and the item is 0.15
        // above rest.
        phase = (phase + Engine.Time.deltaTime / Period) % 1f;
        float wave = MathF.Sin(phase * MathF.Tau);
        transform.localPosition = rest + new Vector3(0f, wave * BobHeight, 0f);
        // Without a main camera the item still bobs but keeps its last rotation.
        if (Camera.main is { } cam)
        {
            // Starting again from the camera's rotation keeps the sway from adding up over the
            // frames. The cosine runs a quarter cycle ahead of the bob, so the sway is widest at
            // resting height and zero at the top and bottom.
            transform.rotation = cam.transform.rotation;
            transform.Rotate(new Vector3(0f, MathF.Cos(phase * MathF.Tau) * SwayDegrees, 0f));
        }
    }
}
