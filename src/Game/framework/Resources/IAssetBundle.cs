using Engine;
using Engine.Bundles;

namespace Library.Resources;

/// <summary>Loads asset bundles from the asset folder, with the bundles they depend on, and assets out of them.</summary>
public interface IAssetBundle
{
    /// <summary>The bundle at the path (leading and trailing "/" removed), or null.</summary>
    AssetBundle? LoadAssetBundle(string path);

    /// <summary>Calls back with the bundle at the path, or null.</summary>
    Routine? LoadAssetBundleAsync(string path, Action<AssetBundle?> callback);

    /// <summary>The asset of that name and type in the bundle named by the path's directory, or null.</summary>
    object? LoadAsset(string path, Type type);

    /// <summary>Every asset of the type in the bundle, or null when the bundle is missing.</summary>
    object[]? LoadAssetAll(string path, Type type);

    /// <summary>Calls back with the asset of that name and type in the bundle named by the path's directory, or null.</summary>
    Routine? LoadAssetAsync(string path, Type type, Action<object?> callback);

    /// <summary>Calls back with every asset of the type (an empty array when the bundle is missing).</summary>
    Routine? LoadAssetAllAsync(string path, Type type, Action<object[]> callback);

    /// <summary>False while any bundle file is being loaded; else unloads everything and gives true.</summary>
    bool UnloadAll();

    /// <summary>True when unloaded or not loaded; false while a pending load protects the bundle.</summary>
    bool UnloadAssetBundle(string assetbundlePath);
}
