using Engine;

namespace Library.Resources;

/// <summary>The handle of one loaded asset: take it as the type you need, or clone it into the scene.</summary>
public interface IObject
{
    /// <summary>A fresh scene object built from the asset, named exactly like it; null when the asset is not a template.</summary>
    SceneObject? Instantiate();

    /// <summary>The asset as a <typeparamref name="T"/>; null when it is absent or of another type.</summary>
    T? Get<T>(object? hostedObject)
        where T : class;

    object? Get(object? hostedObject);

    object? Original { get; }
}

/// <summary>The plain handle: the asset as loaded (possibly none); the host is ignored.</summary>
public sealed class DefaultObjectWrapper : IObject
{
    private readonly object? target;

    public DefaultObjectWrapper(object? target) => this.target = target;

    public object? Original => target;

    public object? Get(object? hostedObject) => target;

    public T? Get<T>(object? hostedObject)
        where T : class => target as T;

    public SceneObject? Instantiate() => Clone(target);

    /// <summary>Clones a template; code finds objects by name, so the clone carries the template's name unchanged.</summary>
    internal static SceneObject? Clone(object? asset)
    {
        if (asset is not Template template)
        {
            return null;
        }

        var clone = EngineObject.Instantiate(template);
        clone.name = template.name;
        return clone;
    }

    /// <summary>The name an asset is known by, for messages.</summary>
    internal static string NameOf(object asset) => asset switch
    {
        Template t => t.name,
        TextAsset t => t.name,
        Texture t => t.name,
        AudioClip c => c.name,
        EngineObject o => o.name,
        _ => asset.ToString() ?? string.Empty,
    };
}
