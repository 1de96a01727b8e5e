/*
 * Offers path-based loading, immediate or by callback, with assets wrapped in handles that may be
 * empty.
 */
using Engine;

namespace Library.Resources;

/// <summary>The framework's loader of assets by path.</summary>
public interface IResources
{
    /// <summary>
    /// The extension needs its dot, being appended verbatim: "ui/icon" with ".png" becomes
    /// "ui/icon.png".
    /// </summary>
    void AddExtension(Type type, string extension);

    IObject? Load(string path, LoadTypes loadType);

    IObject? Load(string path, Type type, LoadTypes loadType);

    IObject? Load<T>(string path, LoadTypes loadType)
        where T : class;

    IObject[] LoadAll(string path, LoadTypes loadType);

    Routine? LoadAsync(string path, Action<IObject> callback, LoadTypes loadType);

    Routine? LoadAsync(string path, Type type, Action<IObject> callback, LoadTypes loadType);

    Routine? LoadAsync<T>(string path, Action<IObject> callback, LoadTypes loadType)
        where T : class;

    /// <summary>
    /// Unlike LoadAsync, Resources honours loadType here; lacking a bundle loader, it passes an
    /// empty array and returns null.
    /// </summary>
    Routine? LoadAllAsync(string path, Action<IObject[]> callback, LoadTypes loadType);
}
