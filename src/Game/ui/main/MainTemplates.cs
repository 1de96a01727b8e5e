/*
 * Builds the scene objects behind four templates in code. Register ties each builder to a path,
 * and it has to run before FillPool, which looks the two icon templates up under those same paths
 * and hands them to a pool. The find button and the money tip are not pooled; they are reached
 * through the two lookup properties. The three icon builders start from RoundIcon and then add
 * their own component, wiring its fields to the parts just built.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Pooling;
using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// The main screen's small templates: the event and offer icons (given a pool in the pool "UI"), the
/// lost-item button and the motivation money tip (instantiated by the view).
/// </summary>
public static class MainTemplates
{
    public const string FindButtonPath = "prefabs/ui/main/FindBtn";
    public const string MoneyTipPath = "prefabs/ui/main/MoneyTip";

    private const float IconSize = 88f;
    private const float BadgeHeight = 28f;

    /// <summary>
    /// Used bare here; Register and FillPool both put CreditTemplates.Folder in front, so the two
    /// must keep building the same key.
    /// </summary>
    public static IEnumerable<string> PoolNames => [Config.EVENT_ITEM, Config.REWARD_EVENT_ITEM];

    public static void Register(Templates templates)
    {
        templates.Register(CreditTemplates.Folder + Config.EVENT_ITEM, BuildEventItem);
        templates.Register(CreditTemplates.Folder + Config.REWARD_EVENT_ITEM, BuildRewardEventItem);
        templates.Register(FindButtonPath, BuildFindButton);
        templates.Register(MoneyTipPath, BuildMoneyTip);
    }

    /// <summary>Gives the two icon templates a pool in the pool "UI"; one not registered is logged and skipped.</summary>
    public static void FillPool(SpawnPool pool, Templates templates)
    {
        foreach (var name in PoolNames)
        {
            if (templates.Find(CreditTemplates.Folder + name) is { } template)
            {
                // With a preload of 0, filling the pool creates no icons up front.
                pool.CreatePrefabPool(template, new PrefabPoolSettings { PreloadAmount = 0 });
            }
            else
            {
                Log.Error($"The pool \"{pool.name}\" gets no template \"{name}\": it was not registered under \"{CreditTemplates.Folder}\".");
            }
        }
    }

    /// <summary>
    /// Looked up again on each read, so it is null while no engine is current.
    /// </summary>
    public static Template? FindButton => GameEngine.Current?.Templates.Find(FindButtonPath);

    public static Template? MoneyTip => GameEngine.Current?.Templates.Find(MoneyTipPath);

    private static void BuildEventItem(SceneObject root)
    {
        var (rect, button, spine) = RoundIcon(root, Theme.Warning, MainPictures.Event);
        var item = root.AddComponent<EventItem>();
        item.button = button;
        item.spine = spine;
        // The centre sits at 44 + 14 = 58, so the badge's lower edge just meets the icon's top
        // edge at 44.
        item.title = Badge(rect, "Title", IconSize / 2f + BadgeHeight / 2f, Theme.Ink);
        // At -44 - 14 + 6 = -52 the badge spans -66 to -38, overlapping the icon's lower edge by
        // 6.
        item.countdown = Badge(rect, "Countdown", -IconSize / 2f - BadgeHeight / 2f + 6f, Theme.Warning);
    }

    private static void BuildRewardEventItem(SceneObject root)
    {
        var (rect, button, spine) = RoundIcon(root, Theme.VideoOffer, MainPictures.OfferMotivation);
        var item = root.AddComponent<RewardEventItem>();
        item.button = button;
        item.spine = spine;
        // Relies on RoundIcon naming its pictogram node "Glyph"; renaming it there makes this line
        // throw.
        item.icon = rect.transform.Find("Glyph")!.GetComponent<Image>();
        // Centred at -38, this badge lies further over the icon than the event item's countdown at
        // -52.
        var tip = Badge(rect, "Diamonds", -IconSize / 2f + 6f, Theme.Diamond);
        tip.sceneObject.AddComponent<RedTipsShow>().CountText = tip;
        root.AddComponent<ShowBtnHelper>().reasonText = "boost_offer";
    }

    private static void BuildFindButton(SceneObject root)
    {
        var (_, button, spine) = RoundIcon(root, Theme.Gold, MainPictures.Find);
        var find = root.AddComponent<FindBtn>();
        find.IconSpine = spine;
        // The click is wired here, whereas the event and offer icons receive the button in a field
        // of their component.
        button.onClick.AddListener(find.OnClick);
        root.AddComponent<BreathingAni>();
    }

    private static void BuildMoneyTip(SceneObject root)
    {
        var rect = RectTransform.Of(root);
        rect.sizeDelta = new Vector2(240f, 56f);
        var coin = PanelBuilder.Place(PanelBuilder.Node(root.transform, "Coin"), new Vector2(0f, 0.5f), new Vector2(48f, 48f));
        PanelBuilder.Icon(coin, MainPictures.Gold);
        // The text starts at 56, leaving 8 after the 48-wide coin, and its 184 fills the root's
        // width: 56 + 184 = 240.
        var value = PanelBuilder.Place(PanelBuilder.Node(root.transform, "Value"), new Vector2(0f, 0.5f), new Vector2(184f, 56f), new Vector2(56f, 0f));
        var text = PanelBuilder.Label(value, Theme.BodySize, Theme.Gold, Engine.Text.TextAnchor.MiddleLeft);
        text.sceneObject.AddComponent<Outline>();
        // ShowFlyMoneyTips finds this component on the new tip to set its amount; without it the
        // tip would rise with no amount set.
        root.AddComponent<RewardFlyItem>().textMoney = text;
    }

    // A round icon that is its own button, with a skeleton animation drawn behind its pictogram.
    private static (RectTransform Rect, Button Button, SkeletonGraphic Spine) RoundIcon(SceneObject root, Color color, string glyph)
    {
        var rect = RectTransform.Of(root);
        rect.sizeDelta = new Vector2(IconSize, IconSize);
        // Sibling order is drawing order: the animation comes first, then the face, then the
        // pictogram on top. The negative inset lets the animation reach 8 beyond the face on each
        // side.
        var halo = PanelBuilder.Stretch(PanelBuilder.Node(root.transform, "Spine"), -8f);
        var spine = halo.sceneObject.AddComponent<SkeletonGraphic>();
        spine.skeletonDataAsset = new SkeletonData(root.name).Add("start", 0.6f).Add("loop", 1.6f);
        spine.color = new Color(color.r, color.g, color.b, 0.45f);
        // A corner radius of half the size, 44, turns the square into a circle.
        var fill = PanelBuilder.Fill(PanelBuilder.Stretch(PanelBuilder.Node(root.transform, "Face")), color, IconSize / 2f);
        fill.sceneObject.AddComponent<Shadow>();
        var button = root.AddComponent<Button>();
        button.targetGraphic = fill;
        PanelBuilder.Icon(PanelBuilder.Stretch(PanelBuilder.Node(root.transform, "Glyph"), 18f), glyph);
        return (rect, button, spine);
    }

    private static Engine.UI.Text Badge(RectTransform icon, string name, float y, Color color)
    {
        var badge = PanelBuilder.Place(PanelBuilder.Node(icon.transform, name), new Vector2(0.5f, 0.5f), new Vector2(IconSize + 24f, BadgeHeight), new Vector2(0f, y));
        // The plate ignores pointer hits, so it does not take clicks meant for the icon beneath
        // it.
        PanelBuilder.Fill(badge, Color.white, BadgeHeight / 2f).raycastTarget = false;
        return PanelBuilder.Label(badge, Theme.SmallSize, color);
    }
}
