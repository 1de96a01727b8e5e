using Engine;

namespace Library.Resources;

/// <summary>What the resource loader and its hosting tracker need of the asset-bundle loader.</summary>
public interface IAssetBundle
{
    /// <summary>The asset of that name and type in the bundle named by the path's directory, or null.</summary>
    object? LoadAsset(string path, Type type);

    /// <summary>Every asset of the type in the bundle, or null when the bundle is missing.</summary>
    object[]? LoadAssetAll(string path, Type type);

    /// <summary>Calls back with every asset of the type (an empty array when the bundle is missing).</summary>
    Routine? LoadAssetAllAsync(string path, Type type, Action<object[]> callback);

    /// <summary>True when unloaded or not loaded; false while a pending load protects the bundle.</summary>
    bool UnloadAssetBundle(string assetbundlePath);
}
