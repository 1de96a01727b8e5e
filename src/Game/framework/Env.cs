using Engine;
using Library.API;

namespace Library;

public enum DebugLevels
{
    Prod = 0,
    Staging = 1,
    Dev = 2,
    Auto = 3,
}

/// <summary>The run-time environment: debug level, asset folder and platform names.</summary>
public sealed class Env : IEnv
{
    private string assetPath = string.Empty;

    public DebugLevels DebugLevel { get; set; } = DebugLevels.Dev;

    /// <summary>Whether asset bundles are enciphered; nothing turns it on.</summary>
    public bool IsAssetBundleCrypt { get; set; }

    /// <summary>The asset folder: the one set, else the persistent data folder.</summary>
    public string AssetPath => string.IsNullOrEmpty(assetPath) ? PersistentDataPath : assetPath;

    public string StreamingAssetsPath => Facts.streamingAssetsPath;

    public string DataPath => Facts.dataPath;

    public string PersistentDataPath => Facts.persistentDataPath;

    public RuntimePlatform Platform => Facts.platform;

    /// <summary>Bundles are always built for the Android layout.</summary>
    public RuntimePlatform SwitchPlatform => RuntimePlatform.Android;

    private static AppFacts Facts => GameEngine.RequireCurrent().Application;

    public void SetDebugLevel(DebugLevels level) => DebugLevel = level;

    public void SetAssetPath(string path) => assetPath = path;

    /// <summary>The platform's folder name; without an argument, the running platform's.</summary>
    public string PlatformToName(RuntimePlatform? platform = null) => (platform ?? Platform) switch
    {
        RuntimePlatform.OSXEditor or RuntimePlatform.OSXPlayer => "OSX",
        RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor => "Win",
        RuntimePlatform.IPhonePlayer => "IOS",
        RuntimePlatform.Android => "Android",
        RuntimePlatform.LinuxPlayer => "Linux",
        _ => throw new ArgumentException("Undefined Platform"),
    };
}
