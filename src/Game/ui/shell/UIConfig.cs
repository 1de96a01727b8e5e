using Engine;

namespace Marvek.UI;

/// <summary>One request to open a panel; callers make a fresh one for each request.</summary>
public sealed class UIConfig
{
    /// <summary>The panel's name: it picks the template and keys the cache and the open list.</summary>
    public string name = string.Empty;

    /// <summary>Kept with the open panel; the panel manager does not act on it.</summary>
    public bool hideAllBefore = true;

    /// <summary>Carried with the request; nothing acts on it.</summary>
    public bool withBackground = true;

    /// <summary>On input, an existing panel object to adopt instead of loading; set to the shown panel's transform each time it is shown.</summary>
    public Transform? transform;
}
