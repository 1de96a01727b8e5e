using System.Globalization;
using Engine;
using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// Helpers the panels share: pictures by path, grey display, coloured text, text sizing and short numbers.
/// The grey look is the renderer's grayscale flag on an image, so there is no grey material to find.
/// </summary>
public static class UIHelper
{
    public const string Path_Icon_BuildingUpgrageItem = "textures/ui/buildingUpgradeItemIcon/";
    public const string Path_Icon_Building_New = "textures/ui/building_new/";

    /// <summary>The three star backgrounds, in this order.</summary>
    public static readonly IReadOnlyList<string> StarBgRes = ["di_lan", "di_hong", "di_zi"];

    /// <summary>Shows the picture at the path on the image, optionally at its own size, then calls <paramref name="cbFun"/>.</summary>
    public static void SetImage(Image img, string path, bool setNativeSize, Action? cbFun = null)
    {
        ArgumentNullException.ThrowIfNull(img);
        if (Sprite.Load(img.Engine, path) is null)
        {
            Log.Info("找不到图片:" + path);
            return;
        }

        img.sprite = path;
        if (setNativeSize)
        {
            img.SetNativeSize();
        }


        cbFun?.Invoke();
    }

    /// <summary>Draws the image in shades of grey, or in its own colours again.</summary>
    public static void ImageSetGray(Image img, bool isGray)
    {
        ArgumentNullException.ThrowIfNull(img);
        img.grayscale = isGray;
    }

    /// <summary>Sizes the text's rectangle to the text: its widest line, and its height at the current width.</summary>
    public static void TextPreferredSize(Text txt)
    {
        ArgumentNullException.ThrowIfNull(txt);
        float width = txt.preferredWidth;
        float height = txt.preferredHeight;
        txt.rectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        txt.rectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    /// <summary>"&lt;color=#RRGGBBAA&gt;text&lt;/color&gt;".</summary>
    public static string StringAddColor(string str, Color color) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", Hex(color), str);

    /// <summary>
    /// num / formatNum with at most one decimal, cut off, not rounded: 2500 / 1000 is "2.5", 3000 / 1000 is "3".
    /// The division is single precision, so 1300 / 1000 shows "1.2".
    /// </summary>
    public static string NumberFormat(int num, int formatNum)
    {
        if (num == 0)
        {
            return "0";
        }

        if (formatNum == 0)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"UIHelper.NumberFormat: {num} cannot be divided by 0; \"0\" is shown."));
            return "0";
        }

        float quotient = (float)num / formatNum;
        string text = ((double)quotient).ToString(CultureInfo.InvariantCulture);
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 || dot + 1 >= text.Length ? text : text[..(dot + 2)];
    }

    private static string Hex(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}{Byte(c.a):X2}");

    private static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
