using Engine;

namespace Marvek.UI;

/// <summary>One scene load as the loading flow passes it around: what to load, how, and how much of the bar it fills.</summary>
public sealed record LoadingStructure
{
    public string bundleName { get; init; } = string.Empty;

    public string sceneName { get; init; } = string.Empty;

    public bool isAsync { get; init; }

    public bool sceneActivation { get; init; }

    /// <summary>The share of the loading bar this load covers, 0 to 1.</summary>
    public float progressRate { get; init; }

    public bool ignoreRepeat { get; init; }

    /// <summary>A load from a bundle, asynchronous and activating the scene when done.</summary>
    public static LoadingStructure LoadingBundle(string bundleName, string sceneName, float progressRate, bool ignoreRepeat) => new()
    {
        bundleName = bundleName ?? string.Empty,
        sceneName = CheckScene(sceneName),
        isAsync = true,
        sceneActivation = true,
        progressRate = CheckRate(progressRate, sceneName),
        ignoreRepeat = ignoreRepeat,
    };

    /// <summary>A load of a built-in scene.</summary>
    public static LoadingStructure LoadingDirective(string sceneName, bool async, bool activation, float progressRate) => new()
    {
        sceneName = CheckScene(sceneName),
        isAsync = async,
        sceneActivation = activation,
        progressRate = CheckRate(progressRate, sceneName),
    };

    private static string CheckScene(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            Log.Error("LoadingStructure: a scene load needs a scene name; this one has none and loads nothing.");
            return string.Empty;
        }

        return sceneName;
    }

    private static float CheckRate(float progressRate, string? sceneName)
    {
        if (progressRate is >= 0f and <= 1f)
        {
            return progressRate;
        }

        float safe = float.IsNaN(progressRate) ? 0f : Math.Clamp(progressRate, 0f, 1f);
        Log.Error($"LoadingStructure: the load of \"{sceneName}\" has the bar share {progressRate}, outside 0 to 1; {safe} is used.");
        return safe;
    }
}
