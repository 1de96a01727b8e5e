using Engine;

namespace Marvek.Model;

/// <summary>
/// The root of the data model: owns the design-table lookups, and is how the rest of the game reaches them
/// (<c>DataVO.instance.configDataManager</c>). The newest root is the current one.
/// </summary>
public sealed partial class DataVO
{
    public DataVO()
    {
        if (instance is not null)
        {
            Log.Error("More than one DataVO existed");
        }

        instance = this;
    }

    public static DataVO? instance { get; private set; }

    /// <summary>The scene the loading panel last started; nothing reads it.</summary>
    public string? CurrentScene { get; set; }

    public ConfigDataManager? configDataManager { get; private set; }

    /// <summary>Loads the design tables through the start scene's <see cref="DataManager"/>; the key is not used.</summary>
    /// <exception cref="LocalDataException">There is no loader, or the tables cannot be loaded.</exception>
    public void Initialize(string appKey)
    {
        if (DataManager.Instance is not { } loader)
        {
            const string message = "DataVO.Initialize: there is no DataManager component in the start scene, so the design tables cannot be loaded.";
            Log.Error(message);
            throw new LocalDataException(message);
        }

        loader.Init();
    }

    /// <summary>Replaces the design-table lookups with freshly built ones.</summary>
    public void InitConfigDataManager()
    {
        configDataManager?.Dispose();
        configDataManager = new ConfigDataManager();
        configDataManager.Init();
    }
}
