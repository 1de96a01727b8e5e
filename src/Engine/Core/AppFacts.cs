using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The platforms the game knows by name; the desktop build runs as <see cref="LinuxPlayer"/> on Linux.</summary>
public enum RuntimePlatform
{
    OSXEditor,
    OSXPlayer,
    WindowsPlayer,
    WindowsEditor,
    IPhonePlayer,
    Android,
    LinuxPlayer,
    LinuxEditor,
    WebGLPlayer,
}

public enum SystemLanguage
{
    English,
    ChineseSimplified,
    ChineseTraditional,
    Chinese,
    German,
    French,
    Spanish,
    Japanese,
    Korean,
    Russian,
    Portuguese,
    Italian,
    Unknown,
}

/// <summary>Facts about the running program: platform, folders, frame rate, language, focus and quitting.</summary>
public sealed class AppFacts
{
    public const string DefaultDataFolderName = "game";

    internal AppFacts(EngineOptions options)
    {
        platform = options.Platform ?? DetectPlatform();
        persistentDataPath = options.PersistentDataPath ?? DefaultDataFolder(options.DataFolderName);
        SettingsVariablePrefix = options.SettingsVariablePrefix;
        streamingAssetsPath = options.AssetsRoot ?? AssetFolder.Locate();
        systemLanguage = options.SystemLanguage ?? DetectLanguage(CultureInfo.CurrentUICulture);
    }

    public RuntimePlatform platform { get; }

    public bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public bool isEditor => platform is RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.LinuxEditor;

    /// <summary>Where the save and other player files live (created on first use by whoever writes there).</summary>
    public string persistentDataPath { get; }

    /// <summary>The folder of built-in assets (the repository's assets folder, copied beside the program).</summary>
    public string streamingAssetsPath { get; }

    public string dataPath => AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);

    public string version { get; set; } = "1.0.0";

    /// <summary>Frames per second asked of the host; 0 or less runs as fast as the host can.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Seconds of inactivity before the screen may sleep; negative values mean never.</summary>
    public int sleepTimeout { get; set; } = -2;

    public SystemLanguage systemLanguage { get; set; }

    public bool isFocused { get; internal set; } = true;

    public bool isPaused { get; internal set; }

    public bool isQuitting { get; internal set; }

    internal string SettingsVariablePrefix { get; }

    internal bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the program; the quit path runs at the end of the current frame.</summary>
    public void Quit() => QuitRequested = true;

    public static SystemLanguage DetectLanguage(CultureInfo culture)
    {
        string name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            bool traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }

        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "ru" => SystemLanguage.Russian,
            "pt" => SystemLanguage.Portuguese,
            "it" => SystemLanguage.Italian,
            _ => culture == CultureInfo.InvariantCulture ? SystemLanguage.English : SystemLanguage.Unknown,
        };
    }

    /// <summary>The XDG data home (or its usual default) with the program's own folder.</summary>
    public static string DefaultDataFolder(string folderName)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseFolder = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseFolder, folderName);
    }

    private static RuntimePlatform DetectPlatform()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            return RuntimePlatform.WindowsPlayer;
        }

        return RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    }
}

/// <summary>The drawable area of the host, in pixels.</summary>
public sealed class ScreenInfo
{
    public int width { get; internal set; } = 540;

    public int height { get; internal set; } = 960;

    public float dpi { get; set; } = 96f;
}
