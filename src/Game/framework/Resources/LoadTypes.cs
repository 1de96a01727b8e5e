namespace Library.Resources;

/// <summary>Where an asset is loaded from.</summary>
public enum LoadTypes
{
    /// <summary>The engine's built-in resources.</summary>
    Resources = 0,

    /// <summary>Asset bundles, through the bundle loader.</summary>
    AssetBundle = 1,
}
