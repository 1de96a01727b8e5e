using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Marvek.World;

/// <summary>
/// Particle effect templates for the world's effect names, each a single small system on the template's root
/// (at most 40 particles alive). Effects their owners play and stop themselves (the ground upgrade sparkle, the
/// speed-up sparks, the spotlight) wait for a Play; the pooled pop-ups play as soon as they are spawned.
/// Rising effects float on negative gravity, so they go up however the effect is turned; particles live in the
/// effect's own space, so a pop-up parented to a walking student goes along with it.
/// </summary>
public static class EffectLooks
{
    public const string PathPrefix = "prefabs/effect_prefabs/";
    public const string UpgradeFX = "UpgradeFX";
    public const string SpeedFX = "SpeedFX";
    public const string SheDeng = "SheDeng";
    public const string MoneyTx = "money_tx";
    public const string EmojiHappy1 = "emoji_happy1";
    public const string EmojiHappy2 = "emoji_happy2";
    public const string PraiseTx = "praise_tx";
    public const string DiamondTx = "diamond_tx";
    public const string CarSmoke = "car_smoke";
    public const string Water = "waterlizi";
    public const int MaxAlive = 40;

    private static readonly Dictionary<string, Action<ParticleSystem, Color>> Recipes = new(StringComparer.Ordinal)
    {
        [UpgradeFX] = SparkleBurst,
        [SpeedFX] = RisingSparks,
        [SheDeng] = Spotlight,
        [MoneyTx] = Coins,
        [DiamondTx] = Coins,
        [EmojiHappy1] = HappyFace,
        [EmojiHappy2] = HappyFace,
        [PraiseTx] = SparkleBurst,
        [CarSmoke] = Smoke,
        [Water] = WaterJet,
    };

    public static IEnumerable<string> KnownNames => Recipes.Keys;

    /// <summary>
    /// The effect template named <paramref name="name"/>, at "prefabs/effect_prefabs/" + name, tinted with
    /// <paramref name="color"/>. Registered on the first call; later calls give the same template. A name
    /// without a look of its own is logged and gets the upgrade sparkle, so the world still shows something.
    /// </summary>
    public static Template Register(GameEngine engine, string name, Color color)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrEmpty(name);
        string path = PathPrefix + name;
        if (engine.Templates.Find(path) is { } registered)
        {
            return registered;
        }

        if (!Recipes.TryGetValue(name, out var recipe))
        {
            Log.Error($"Effect \"{name}\" has no look of its own; it is drawn as a sparkle burst.");
            recipe = SparkleBurst;
        }

        return engine.Templates.Register(path, root => recipe(root.AddComponent<ParticleSystem>(), color), name);
    }

    private static void SparkleBurst(ParticleSystem fx, Color color)
    {
        Once(fx, 0.8f, playOnAwake: false);
        fx.AddBurst(0f, 24);
        fx.AddBurst(0.25f, 12);
        fx.shape = ParticleShape.Sphere;
        fx.shapeRadius = 0.8f;
        fx.startSpeed = new FloatRange(1.5f, 3.5f);
        fx.startLifetime = new FloatRange(0.5f, 0.9f);
        fx.startSize = new FloatRange(0.12f, 0.25f);
        fx.gravityModifier = 0.3f;
        Look(fx, color, PrimitiveMesh.Cube);
    }

    private static void RisingSparks(ParticleSystem fx, Color color)
    {
        fx.playOnAwake = false;
        fx.loop = true;
        fx.duration = 1f;
        fx.emissionRate = 16f;
        fx.shape = ParticleShape.Box;
        fx.shapeBoxSize = new Vector3(3f, 0.2f, 3f);
        fx.startSpeed = new FloatRange(0f, 0.3f);
        fx.startLifetime = new FloatRange(1f, 1.6f);
        fx.startSize = new FloatRange(0.1f, 0.2f);
        fx.gravityModifier = -0.25f;
        Look(fx, color, PrimitiveMesh.Cube);
    }

    /// <summary>A column of light that fills up and fades; its duration is how long the world shows it.</summary>
    private static void Spotlight(ParticleSystem fx, Color color)
    {
        Once(fx, 2.5f, playOnAwake: false);
        fx.emissionRate = 14f;
        fx.AddBurst(0f, 6);
        fx.shape = ParticleShape.Box;
        fx.shapeBoxSize = new Vector3(1.2f, 0.1f, 1.2f);
        fx.startSpeed = 0f;
        fx.startLifetime = new FloatRange(1.2f, 1.8f);
        fx.startSize = new FloatRange(0.35f, 0.5f);
        fx.gravityModifier = -0.2f;
        Look(fx, color.WithAlpha(Math.Min(color.a, 0.7f)), PrimitiveMesh.Sphere);
    }

    private static void Coins(ParticleSystem fx, Color color)
    {
        Once(fx, 0.6f, playOnAwake: true);
        fx.AddBurst(0f, 6);
        fx.AddBurst(0.2f, 4);
        fx.shape = ParticleShape.Box;
        fx.shapeBoxSize = new Vector3(0.6f, 0.2f, 0.6f);
        fx.startSpeed = new FloatRange(0f, 0.4f);
        fx.startLifetime = new FloatRange(0.8f, 1.1f);
        fx.startSize = new FloatRange(0.22f, 0.3f);
        fx.gravityModifier = -0.3f;
        Look(fx, color, PrimitiveMesh.Cylinder);
    }

    private static void HappyFace(ParticleSystem fx, Color color)
    {
        Once(fx, 0.5f, playOnAwake: true);
        fx.AddBurst(0f, 1);
        fx.AddBurst(0.05f, 6);
        fx.shape = ParticleShape.Sphere;
        fx.shapeRadius = 0.15f;
        fx.startSpeed = new FloatRange(0.2f, 0.6f);
        fx.startLifetime = new FloatRange(0.9f, 1.2f);
        fx.startSize = new FloatRange(0.12f, 0.45f);
        fx.gravityModifier = -0.1f;
        Look(fx, color, PrimitiveMesh.Sphere);
    }

    // Dark puffs rising off a burning car for as long as the fire lasts.
    private static void Smoke(ParticleSystem fx, Color color)
    {
        fx.playOnAwake = true;
        fx.loop = true;
        fx.duration = 1f;
        fx.emissionRate = 10f;
        fx.shape = ParticleShape.Sphere;
        fx.shapeRadius = 0.5f;
        fx.startSpeed = new FloatRange(0.2f, 0.5f);
        fx.startLifetime = new FloatRange(1.5f, 2.5f);
        fx.startSize = new FloatRange(0.5f, 0.9f);
        fx.gravityModifier = -0.35f;
        Look(fx, color, PrimitiveMesh.Sphere);
    }

    // The fire fighter's hose: a narrow forward spray that falls as it goes.
    private static void WaterJet(ParticleSystem fx, Color color)
    {
        fx.playOnAwake = false;
        fx.loop = true;
        fx.duration = 1f;
        fx.emissionRate = 30f;
        fx.shape = ParticleShape.Cone;
        fx.shapeAngle = 8f;
        fx.shapeRadius = 0.05f;
        fx.startSpeed = new FloatRange(4f, 5f);
        fx.startLifetime = new FloatRange(0.5f, 0.7f);
        fx.startSize = new FloatRange(0.08f, 0.14f);
        fx.gravityModifier = 0.6f;
        Look(fx, color, PrimitiveMesh.Sphere);
    }

    /// <summary>A single pass of the given length that emits only its bursts.</summary>
    internal static void Once(ParticleSystem fx, float duration, bool playOnAwake)
    {
        fx.loop = false;
        fx.duration = duration;
        fx.emissionRate = 0f;
        fx.playOnAwake = playOnAwake;
    }

    /// <summary>Shared by every recipe: a tint range up to a lighter shade, a fade to nothing and the alive cap.</summary>
    internal static void Look(ParticleSystem fx, Color color, PrimitiveMesh mesh, float lighten = 0.45f)
    {
        fx.mesh = mesh;
        fx.startColor = new ColorRange(color, LookParts.Lighter(color, lighten));
        fx.colorOverLifetime = new Color(1f, 1f, 1f, 0f);
        fx.maxParticles = MaxAlive;
    }
}
