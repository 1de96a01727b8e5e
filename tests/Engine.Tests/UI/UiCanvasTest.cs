using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

/// <summary>A 720 x 1280 screen canvas at scale 1, so canvas units are screen pixels, and boxes to put on it.</summary>
public abstract class UiCanvasTest : EngineTestBase
{
    protected UiCanvasTest()
    {
        Engine.SetScreenSize(720, 1280);
        var obj = new SceneObject("Canvas");
        Canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>();
    }

    protected Canvas Canvas { get; }

    protected static RectTransform Box(Transform parent, string name, float width = 100f, float height = 100f)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.transform.SetParent(parent, worldPositionStays: false);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>The box as "x,y,w,h" from its parent's top left corner, y down, to two decimals.</summary>
    protected static string FromTopLeft(RectTransform child)
    {
        var parent = child.parentRect!.rect;
        var local = child.transform.localPosition;
        var r = child.rect;
        return string.Join(',', Round(local.X + r.xMin - parent.xMin), Round(parent.yMax - local.Y - r.yMax), Round(r.width), Round(r.height));
    }

    protected static string FromTopLeft(IEnumerable<RectTransform> children) => string.Join(' ', children.Select(FromTopLeft));

    private static string Round(float v) => Math.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>A layout element with sizes set by the test; negative means no opinion.</summary>
internal sealed class FakeLayoutElement : Behaviour, ILayoutElement
{
    public float minWidth { get; set; } = -1f;

    public float preferredWidth { get; set; } = -1f;

    public float flexibleWidth { get; set; } = -1f;

    public float minHeight { get; set; } = -1f;

    public float preferredHeight { get; set; } = -1f;

    public float flexibleHeight { get; set; } = -1f;

    public int layoutPriority { get; set; }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}

/// <summary>Stands in for a wrapped text: characters 10 wide on lines 20 high, wrapped at the width it was given.</summary>
internal sealed class FakeWrappedText : Behaviour, ILayoutElement
{
    public const float CharWidth = 10f;
    public const float LineHeight = 20f;

    public int characters { get; set; }

    public float minWidth => -1f;

    public float preferredWidth => characters * CharWidth;

    public float flexibleWidth => -1f;

    public float minHeight => -1f;

    public float preferredHeight { get; private set; }

    public float flexibleHeight => -1f;

    public int layoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
        int perLine = Math.Max(1, (int)(RectTransform.Of(sceneObject).rect.width / CharWidth));
        preferredHeight = (characters + perLine - 1) / perLine * LineHeight;
    }
}
