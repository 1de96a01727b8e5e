using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using static Engine.UI.UiBuild;

namespace Marvek.World;

/// <summary>
/// The student canvas template "prefabs/ui/Other/RoleCanvas": a world card standing at the student's feet,
/// 0.015 world units to a canvas unit, with every part above the head: the practice, squeeze and car-fire
/// bars, the gold, praise and diamond counters that rise from there, and the talk bubble. All parts start
/// hidden. Texts over the world are outlined in dark ink so they read on any ground.
/// </summary>
public static class RoleCanvasLooks
{
    public const string Path = RoleCanvasPoolMgr.Folder + RoleCanvasPoolMgr.TemplateName;
    public const float Scale = 0.015f;

    /// <summary>Where the parts start, in canvas units above the student's feet: just over the head.</summary>
    public const float OverHead = 95f;

    /// <summary>How far right of the student the talk bubble's left edge stands.</summary>
    public const float BubbleShift = 24f;

    public const int CounterFontSize = 60;
    public const int BubbleFontSize = 40;

    public static readonly Color Ink = Color.FromBytes(0x2B, 0x2F, 0x3A);
    public static readonly Color Cream = Color.FromBytes(0xFF, 0xF8, 0xEC);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC9, 0x3C);
    public static readonly Color Diamond = Color.FromBytes(0x5A, 0xC8, 0xFA);
    public static readonly Color Praise = Color.FromBytes(0xFF, 0x6F, 0xAE);
    public static readonly Color Practice = Color.FromBytes(0x3D, 0xBE, 0x6E);
    public static readonly Color Squeeze = Color.FromBytes(0xFF, 0x9F, 0x1C);
    public static readonly Color Fire = Color.FromBytes(0xFF, 0x5A, 0x5F);

    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>The template, registered on the first call; later calls give the same one.</summary>
    public static Template Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Templates.Find(Path) ?? engine.Templates.Register(Path, Build, RoleCanvasPoolMgr.TemplateName);
    }

    private static void Build(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        root.transform.localScale = new Vector3(Scale, Scale, Scale);
        var rect = canvas.rectTransform;
        rect.pivot = BottomCentre;
        rect.sizeDelta = new Vector2(840f, 300f);
        var ctl = root.AddComponent<RoleCanvasCtl>();
        ctl.roleProgressBar = Bar(rect, "RoleProgressBar", Practice);
        ctl.squeezeImgBG = Bar(rect, "SqueezeImgBG", Squeeze);
        ctl.carFireProgress = Bar(rect, "CarFireProgress", Fire);
        ctl.moneyCount = Counter(rect, "MoneyCount", "textures/ui/common/icon_qian", Gold);
        ctl.goodPointsCount = Counter(rect, "GoodPointsCount", "textures/ui/common/old/icon_zan", Praise);
        ctl.diamondsCount = Counter(rect, "DiamondsCount", "textures/ui/common/iconb_zuanshi", Diamond);
        ctl.talk = Bubble(rect);
        ctl.RememberHomes();
    }

    // A rounded dark track with the fill as its first child.
    private static Transform Bar(RectTransform parent, string name, Color fillColor)
    {
        var bar = Place(Node(parent, name), BottomCentre, new Vector2(150f, 30f), new Vector2(0f, OverHead));
        Fill(bar, Ink.WithAlpha(0.7f), 15f).raycastTarget = false;
        var fill = Fill(Stretch(Node(bar, "Fill"), 4f), fillColor, 11f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        return Hidden(bar);
    }

    // The amount centred over the head with its currency's picture just left of it.
    private static Transform Counter(RectTransform parent, string name, string icon, Color color)
    {
        var counter = Place(Node(parent, name), BottomCentre, new Vector2(360f, 72f), new Vector2(0f, OverHead));
        var box = Stretch(Node(counter, "Text"));
        box.anchoredPosition = new Vector2(RoleCanvasCtl.CounterTextShift, 0f);
        var label = box.sceneObject.AddComponent<Text>();
        label.fontSize = CounterFontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.color = color;
        label.raycastTarget = false;
        label.sceneObject.AddComponent<Outline>().width = 3f;
        Icon(Place(Node(counter, RoleCanvasCtl.CounterIconName), Centre, new Vector2(RoleCanvasCtl.CounterIconSize, RoleCanvasCtl.CounterIconSize)), icon);
        return Hidden(counter);
    }

    // A cream card with a dark rim, up and to the right of the head so the bars and the rising counters
    // above the head stay clear of it: the emoji on the left, the line beside it.
    private static TalkCtl Bubble(RectTransform parent)
    {
        var bubble = Place(Node(parent, "Talk"), BottomCentre, new Vector2(380f, 150f), new Vector2(BubbleShift, OverHead - 20f));
        bubble.pivot = Vector2.Zero;
        Fill(bubble, Ink.WithAlpha(0.55f), 24f).raycastTarget = false;
        Fill(Stretch(Node(bubble, "Body"), 3f), Cream, 21f).raycastTarget = false;
        var talk = bubble.sceneObject.AddComponent<TalkCtl>();
        talk.emojiImg = Icon(Place(Node(bubble, "Emoji"), new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(12f, 0f)), TalkCtl.EmojiPath + "1");
        var text = Node(bubble, "Text");
        text.anchorMin = Vector2.Zero;
        text.anchorMax = Vector2.One;
        text.offsetMin = new Vector2(98f, 8f);
        text.offsetMax = new Vector2(-12f, -8f);
        var label = text.sceneObject.AddComponent<Text>();
        label.fontSize = BubbleFontSize;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 34;
        label.resizeTextMaxSize = BubbleFontSize;
        label.alignment = TextAnchor.MiddleLeft;
        label.color = Ink;
        label.raycastTarget = false;
        talk.strText = label;
        Hidden(bubble);
        return talk;
    }

    private static Transform Hidden(RectTransform part)
    {
        part.sceneObject.SetActive(false);
        return part.transform;
    }
}
