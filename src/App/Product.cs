using Engine;

namespace Marvek.Desktop;

/// <summary>What makes the engine this game's on the desktop: where its save lives and how its settings are named.</summary>
internal static class Product
{
    public const string DataFolderName = "marvek-driving-academy";
    public const string VariablePrefix = "MARVEK_";
    public const string DataDirVariable = VariablePrefix + "DATA_DIR";

    /// <summary>The save folder: <paramref name="dataDir"/>, else MARVEK_DATA_DIR, else the game's folder under the XDG data home.</summary>
    public static string SaveFolder(string? dataDir)
    {
        dataDir ??= Environment.GetEnvironmentVariable(DataDirVariable);
        return string.IsNullOrWhiteSpace(dataDir) ? AppFacts.DefaultDataFolder(DataFolderName) : Path.GetFullPath(dataDir);
    }

    public static EngineOptions EngineOptions(string saveFolder) => new()
    {
        PersistentDataPath = saveFolder,
        DataFolderName = DataFolderName,
        SettingsVariablePrefix = VariablePrefix,
    };
}
