namespace Library.Resources;

/// <summary>Keeps, for assets loaded from bundles, which live objects use them.</summary>
public interface IResourcesHosted
{
    /// <summary>The record stored for the bundle path, revived; null when there is none.</summary>
    IObject? Get(string path);

    /// <summary>The record of the asset under the bundle path, created when new; null for no asset.</summary>
    IObject? Hosted(string path, object? obj);
}
