using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Pooling;
using Engine.Rendering;
using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// The pool "UI" templates of the currency bar: the three credit animations, the car-tower amount tip and
/// the three burst coins. Each is registered by path with the other templates and given a pool when the UI
/// canvas is built.
/// </summary>
public static class CreditTemplates
{
    public const string Folder = "prefabs/ui/pool/";

    /// <summary>Above the canvas, so credits and the click effect show over every panel.</summary>
    public const int DrawOrder = 100;

    private const float IconSize = 64f;
    private const float CreditSeconds = OnceSpineCtrl.FinishDelay;

    private static readonly (string Name, string Icon, string Animation, Color Glow)[] Credits =
    [
        (CurrencyFlight.Gold.Template, "textures/ui/common/icon_qian", CurrencyFlight.Gold.Animation, Theme.Gold),
        (CurrencyFlight.Diamond.Template, "textures/ui/common/iconb_zuanshi", CurrencyFlight.Diamond.Animation, Theme.Diamond),
        (CurrencyFlight.GoodPoints.Template, "textures/ui/common/old/icon_zan", CurrencyFlight.GoodPoints.Animation, Theme.Praise),
    ];

    private static readonly (string Name, string Icon)[] Coins =
    [
        (CurrencyFlight.GoldCoin, "textures/ui/common/icon_qian"),
        (CurrencyFlight.DiamondCoin, "textures/ui/common/iconb_zuanshi"),
        (CurrencyFlight.GoodPointsCoin, "textures/ui/common/old/icon_zan"),
    ];

    public static IEnumerable<string> Names =>
        Credits.Select(c => c.Name).Concat(Coins.Select(c => c.Name)).Append(CurrencyFlight.TipTemplate);

    public static void Register(Templates templates)
    {
        foreach (var (name, icon, animation, glow) in Credits)
        {
            templates.Register(Folder + name, root => BuildCredit(root, icon, animation, glow));
        }

        foreach (var (name, icon) in Coins)
        {
            templates.Register(Folder + name, root => BuildCoin(root, icon));
        }

        templates.Register(Folder + CurrencyFlight.TipTemplate, BuildTip);
    }

    /// <summary>Gives each registered template a pool in the pool "UI"; a template not registered is logged and skipped.</summary>
    public static void FillPool(SpawnPool pool, Templates templates)
    {
        foreach (var name in Names)
        {
            if (templates.Find(Folder + name) is { } template)
            {
                pool.CreatePrefabPool(template, new PrefabPoolSettings { PreloadAmount = 0 });
            }
            else
            {
                Log.Error($"The pool \"{pool.name}\" gets no template \"{name}\": it was not registered under \"{Folder}\".");
            }
        }
    }

    // The glow takes its currency's colour, so a credit reads as gold, diamonds or praise landing.
    private static void BuildCredit(SceneObject root, string icon, string animation, Color glow)
    {
        RectTransform.Of(root).sizeDelta = new Vector2(IconSize, IconSize);
        var spine = root.AddComponent<SkeletonGraphic>();
        spine.color = glow;
        spine.tintsByAnimation = false;
        spine.skeletonDataAsset = new SkeletonData(animation).Add(animation, CreditSeconds);
        spine.order = DrawOrder;
        var coin = PanelBuilder.Place(PanelBuilder.Node(root.transform, "Coin"), new Vector2(0.5f, 0.5f), new Vector2(IconSize, IconSize));
        PanelBuilder.Icon(coin, icon);
        var flight = root.AddComponent<CreditFlight>();
        flight.spine = spine;
        flight.coin = coin;
        root.AddComponent<OnceSpineCtrl>().spine = spine;
    }

    private static void BuildCoin(SceneObject root, string icon)
    {
        PanelBuilder.Icon(PanelBuilder.Place(RectTransform.Of(root), new Vector2(0.5f, 0.5f), new Vector2(40f, 40f)), icon);
        root.AddComponent<FlyGoldObj>();
    }

    private static void BuildTip(SceneObject root)
    {
        var rect = PanelBuilder.Place(RectTransform.Of(root), new Vector2(0.5f, 0.5f), new Vector2(200f, 44f));
        var item = root.AddComponent<FlyGoldItem>();
        item.CountText = PanelBuilder.Label(rect, Theme.CaptionSize, Theme.Gold);
        item.CountText.sceneObject.AddComponent<Shadow>();
    }
}

/// <summary>
/// Draws a credit animation: the coin flies along a curve from the middle of the screen into its currency's
/// spot, where the skeleton's glow plays until the credit lands. Both follow the skeleton's clock, so a
/// paused or reused object stays in step with its credit.
/// </summary>
public sealed class CreditFlight : Behaviour
{
    private const float FlightSeconds = 0.8f;

    public SkeletonGraphic? spine { get; set; }

    public RectTransform? coin { get; set; }

    public override void LateUpdate()
    {
        if (spine is null || coin is null)
        {
            return;
        }

        var entry = spine.AnimationState?.GetCurrent(0);
        float t = entry is null || entry.IsEmptyAnimation ? 1f : entry.TrackTime / FlightSeconds;
        bool flying = t < 1f;
        coin.sceneObject.SetActive(flying);
        if (flying)
        {
            coin.transform.position = Along(Math.Max(0f, t));
            float scale = 1.4f - 0.4f * t;
            coin.transform.localScale = new Vector3(scale, scale, 1f);
        }

        spine.rect = ScreenRectOf(RectTransform.Of(sceneObject));
    }

    // A quadratic curve that leaves upwards and bends into the spot from below.
    private Vector3 Along(float t)
    {
        var screen = Engine.Screen;
        var end = transform.position;
        var start = new Vector3(screen.width / 2f, screen.height * 0.45f, end.Z);
        var bend = new Vector3(end.X + (start.X - end.X) * 0.2f, start.Y + (end.Y - start.Y) * 0.2f, end.Z);
        float u = 1f - t;
        return u * u * start + 2f * u * t * bend + t * t * end;
    }

    // UI world space is screen pixels with y up; skeletons draw in screen pixels with y down.
    private ScreenRect ScreenRectOf(RectTransform rect)
    {
        var world = rect.WorldRect();
        return new ScreenRect(world.x, Engine.Screen.height - world.yMax, world.width, world.height);
    }
}
