using System.Globalization;
using Engine;

/// <summary>The screen's shape for layouts, and the user id of the first real login.</summary>
public static class PlatformManager
{
    private const int ShortIdLength = 2;

    /// <summary>"0" until a login hands over an id; once a longer id is stored it stays.</summary>
    public static string uId { get; private set; } = "0";

    /// <summary>True for screens at least twice as tall as wide (the ratio in whole numbers is above 1).</summary>
    public static bool IsLiuHai() => WholeRatio() > 1;

    public static bool IsLongScreen() => IsLiuHai();

    /// <summary>True for the full-screen phones between 16:9 and 2:1.</summary>
    public static bool IsQuanMian()
    {
        var screen = GameEngine.RequireCurrent().Screen;
        if (!HasSize(screen))
        {
            return false;
        }

        double ratio = (double)screen.height / screen.width;
        return ratio > 1.789 && ratio < 2;
    }

    public static void SetUid(string? uid)
    {
        if (uId.Length > ShortIdLength)
        {
            return;
        }

        Log.Info("set uid------------" + uid);
        uId = uid ?? string.Empty;
    }

    private static int WholeRatio()
    {
        var screen = GameEngine.RequireCurrent().Screen;
        return HasSize(screen) ? screen.height / screen.width : 0;
    }

    private static bool HasSize(ScreenInfo screen)
    {
        if (screen.width > 0 && screen.height > 0)
        {
            return true;
        }

        Log.Error(string.Create(CultureInfo.InvariantCulture, $"PlatformManager: the screen is {screen.width}x{screen.height}; treating it as a plain screen."));
        return false;
    }
}
