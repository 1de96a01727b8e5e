using Engine;

namespace Marvek.World;

/// <summary>
/// A scene component holding templates by name, with the pool they are spawned from. When it wakes it
/// creates its pool on its own object, lists the templates of <see cref="showList"/> in order, and publishes itself.
/// </summary>
public abstract class PreLoadConfig<TInfo> : Behaviour, IHasShowList
    where TInfo : PrefabConfigInfo, new()
{
    /// <summary>The templates, set by the scene before the component wakes.</summary>
    public List<Template?> showList { get; set; } = new();

    public List<TInfo> abPreferences { get; } = new();

    public override void Awake()
    {
        CreatePoolManager();
        FillPreferences();
        Publish();
    }

    public bool IsInitAbPreferences() => abPreferences.Count > 10;

    public void ClearList()
    {
        abPreferences.Clear();
        showList.Clear();
    }

    protected abstract void CreatePoolManager();

    protected abstract void Publish();

    /// <summary>The first template listed under exactly that name; none, with a logged error, when there is none.</summary>
    protected Template? FindByName(string name, string missingMessage)
    {
        // A plain loop: every arrival asks, and a predicate would be made anew each time.
        foreach (var info in abPreferences)
        {
            if (info.prefabName == name)
            {
                return info.prefab ?? Missing(name, missingMessage);
            }
        }

        return Missing(name, missingMessage);
    }

    private static Template? Missing(string name, string missingMessage)
    {
        DebugController.DebugError(missingMessage + name);
        return null;
    }

    private void FillPreferences()
    {
        foreach (var template in showList)
        {
            if (template is null)
            {
                DebugController.DebugError($"{GetType().Name}: an empty entry in the template list is skipped.");
                continue;
            }

            abPreferences.Add(new TInfo { prefabName = template.name, prefab = template });
        }
    }
}

/// <summary>A template list the scene fills before it wakes.</summary>
public interface IHasShowList
{
    List<Template?> showList { get; set; }
}
